/*
 * Paints the loading background, the tofu icon and a plain panel in code, and registers each
 * painter method with an AssetRegistry under its path. Each painter builds its own SpritePainter,
 * lays shapes from back to front and ends in ToSprite, so the order of calls is the depth order.
 * Fixed seeds for the stars and ridges give the same picture on each run.
 */
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The pictures of the loading screen and the menus, painted once and packaged.</summary>
public static class MenuArt
{
    public const string LoadingBackgroundPath = "UI/LoadingBackground";
    public const string TofuIconPath = "UI/TofuIcon";
    public const string PanelPath = "UI/Panel";

    /// <summary>
    /// RaceArt takes its own palette from these three colours, so a change here recolours the race
    /// screen as well.
    /// </summary>
    public static readonly Color Cream = new(0.98f, 0.95f, 0.86f);
    public static readonly Color Ink = new(0.06f, 0.07f, 0.11f);
    public static readonly Color Accent = new(1f, 0.62f, 0.16f);

    public static void Register(AssetRegistry assets)
    {
        assets.AddLazy(LoadingBackgroundPath, PaintLoadingBackground);
        assets.AddLazy(TofuIconPath, PaintTofuIcon);
        assets.AddLazy(PanelPath, PaintPanel);
    }

    /// <summary>A white rounded square that tints and stretches into any plate.</summary>
    public static Sprite PaintPanel() => new SpritePainter(64, 64).RoundedRect(0, 0, 64, 64, 14, Color.White).ToSprite("Panel");

    /// <summary>Night over the passes: layered ridges, a moon, and a lit switchback on the nearest slope.</summary>
    public static Sprite PaintLoadingBackground()
    {
        const int w = 640, h = 360;
        var p = new SpritePainter(w, h);
        p.VerticalGradient(new Color(0.04f, 0.05f, 0.13f), new Color(0.20f, 0.13f, 0.24f));
        // Each star draws x, y, radius and alpha from this one sequence, in that order; an extra
        // draw would move the stars after it. The 0.55 factor keeps y under 198 of 360.
        var stars = new Random(7);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)stars.NextDouble() * w, y = (float)stars.NextDouble() * h * 0.55f;
            p.Circle(x, y, 0.6f + (float)stars.NextDouble() * 0.7f, new Color(1, 1, 0.95f, 0.35f + (float)stars.NextDouble() * 0.5f));
        }
        p.Circle(500, 70, 30, new Color(1f, 0.97f, 0.86f, 0.12f));
        p.Circle(500, 70, 22, new Color(0.98f, 0.96f, 0.88f));
        var far = new Noise(11);
        var mid = new Noise(12);
        var near = new Noise(13);
        // Fractal stays within 0..1, so this ridge's values run from 0.42 to 0.64 and the next
        // one's from 0.30 to 0.50. Nearer ridges are lower and painted later, which leaves the
        // farther ones showing above them.
        p.Silhouette(u => 0.42f + 0.22f * far.Fractal(u * 5f, 4), new Color(0.16f, 0.14f, 0.26f));
        p.Silhouette(u => 0.30f + 0.20f * mid.Fractal(u * 4f + 3, 4), new Color(0.10f, 0.09f, 0.18f));
        p.Silhouette(u => 0.12f + 0.22f * near.Fractal(u * 2.5f + 8, 3) + 0.1f * u, new Color(0.05f, 0.05f, 0.10f));
        // A road of lamps zig-zagging down the near slope.
        float[] turns = { 0.18f, 0.62f, 0.3f, 0.78f, 0.45f };
        // Five turns make four legs, each starting where the last ended: leg 0 runs from (115.2,
        // 265) to (396.8, 285), and the last ends at y 345. Lamps at the shared bends are painted
        // twice.
        for (int leg = 0; leg < turns.Length - 1; leg++)
        {
            float y0 = h - 95 + leg * 20, y1 = y0 + 20;
            float x0 = turns[leg] * w, x1 = turns[leg + 1] * w;
            for (int k = 0; k <= 10; k++)
            {
                float t = k / 10f;
                p.Circle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, 1.6f, new Color(1f, 0.78f, 0.42f, 0.9f));
                p.Circle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, 4f, new Color(1f, 0.7f, 0.3f, 0.12f));
            }
        }
        return p.ToSprite("LoadingBackground");
    }

    /// <summary>A block of tofu seen from above and the side.</summary>
    public static Sprite PaintTofuIcon()
    {
        const int s = 128;
        var p = new SpritePainter(s, s);
        (float, float)[] top = { (64, 14), (116, 40), (64, 66), (12, 40) };
        (float, float)[] left = { (12, 40), (64, 66), (64, 116), (12, 90) };
        (float, float)[] right = { (64, 66), (116, 40), (116, 90), (64, 116) };
        // The three faces share corners, all meeting at (64, 66), so a moved corner must move in
        // each array that lists it.
        p.Polygon(left, new Color(0.90f, 0.85f, 0.70f));
        p.Polygon(right, new Color(0.80f, 0.74f, 0.58f));
        p.Polygon(top, Cream);
        // Soft highlight on the top face.
        p.Circle(56, 36, 10, new Color(1, 1, 1, 0.35f));
        return p.ToSprite("TofuIcon");
    }
}
