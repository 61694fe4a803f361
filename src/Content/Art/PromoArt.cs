using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The promotion's own pictures: the tofu car side on, in two-tone, with its lights lit, and the dusk over the passes behind it.</summary>
public static class PromoArt
{
    public const string CarPath = "UI/Promo/Car";
    public const string BackdropPath = "UI/Promo/Backdrop";
    public const int CarWidth = 480, CarHeight = 170;

    public static void Register(AssetRegistry assets)
    {
        assets.AddLazy(CarPath, PaintCar);
        assets.AddLazy(BackdropPath, PaintBackdrop);
    }

    /// <summary>Dusk over layered ridges, the last light low on the left; the upper sky stays plain, for the words over it.</summary>
    public static Sprite PaintBackdrop()
    {
        const int w = 640, h = 360;
        var p = new SpritePainter(w, h);
        p.VerticalGradient(new Color(0.07f, 0.06f, 0.16f), new Color(0.55f, 0.30f, 0.30f));
        var stars = new Random(17);
        for (int i = 0; i < 70; i++)
        {
            float x = (float)stars.NextDouble() * w, y = (float)stars.NextDouble() * h * 0.35f;
            p.Circle(x, y, 0.5f + (float)stars.NextDouble() * 0.6f, new Color(1, 1, 0.95f, 0.25f + (float)stars.NextDouble() * 0.4f));
        }
        p.Circle(120, 250, 90, new Color(1f, 0.62f, 0.30f, 0.16f));
        var far = new Noise(21);
        var mid = new Noise(22);
        var near = new Noise(23);
        p.Silhouette(u => 0.40f + 0.16f * far.Fractal(u * 4f, 4), new Color(0.30f, 0.18f, 0.28f));
        p.Silhouette(u => 0.30f + 0.14f * mid.Fractal(u * 3.5f + 3, 4), new Color(0.17f, 0.11f, 0.20f));
        p.Silhouette(u => 0.20f + 0.10f * near.Fractal(u * 2.5f + 8, 3), new Color(0.08f, 0.06f, 0.12f));
        return p.ToSprite("PromoBackdrop");
    }

    /// <summary>A little hatchback side on, facing right: white over black, a headlight beam ahead of it.</summary>
    public static Sprite PaintCar()
    {
        var p = new SpritePainter(CarWidth, CarHeight);
        var white = new Color(0.94f, 0.94f, 0.92f);
        var black = new Color(0.08f, 0.08f, 0.10f);
        var glass = new Color(0.20f, 0.28f, 0.40f);
        // The beam first, so the car sits over it.
        (float X, float Y)[] beam = { (422f, 94f), (480f, 80f), (480f, 132f), (422f, 102f) };
        p.Shape((x, y) => SpritePainter.PolygonDistance(beam, x, y), (x, _) => new Color(1f, 0.93f, 0.7f, 0.55f * (1f - (x - 422f) / 70f)), softness: 4f);
        p.Ellipse(230, 150, 200, 12, new Color(0, 0, 0, 0.45f));
        // Lower body black, the upper white, the cabin set back.
        p.Polygon(new[] { (30f, 96f), (60f, 82f), (150f, 74f), (200f, 38f), (300f, 36f), (350f, 72f), (420f, 82f), (432f, 100f), (428f, 128f), (36f, 130f) }, white);
        p.Polygon(new[] { (32f, 108f), (430f, 108f), (428f, 130f), (36f, 132f) }, black);
        p.Polygon(new[] { (164f, 74f), (206f, 44f), (252f, 44f), (252f, 74f) }, glass);
        p.Polygon(new[] { (262f, 44f), (296f, 44f), (336f, 74f), (262f, 74f) }, glass);
        p.Capsule(150, 90, 410, 90, 1.2f, new Color(0.6f, 0.6f, 0.62f));
        p.RoundedRect(404, 90, 22, 8, 2, new Color(1f, 0.95f, 0.75f));
        p.RoundedRect(28, 94, 12, 10, 2, new Color(0.85f, 0.12f, 0.10f));
        foreach (float wx in new[] { 110f, 350f })
        {
            p.Circle(wx, 128, 31, black);
            p.Circle(wx, 128, 18, new Color(0.62f, 0.63f, 0.66f));
            p.Circle(wx, 128, 6, new Color(0.30f, 0.30f, 0.33f));
        }
        return p.ToSprite("PromoCar");
    }
}
