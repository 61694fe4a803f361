/*
 * Paints the course selection screen's sprites in code and offers them to an AssetRegistry under
 * fixed paths. PaintList builds a table from path to lazy sprite when the class is first used;
 * Register hands out delegates that read the table and PaintAll forces each entry, so a sprite is
 * painted once whichever asks first. Plates and badges are drawn from signed distances such as
 * RoundBox, which are negative inside the shape. PaintThumbnail picks a scene method, and each
 * scene works back to front through a Thumb: sky first, then land and road, and trees last,
 * because Forest needs the samples Road returns. Noise and random sources have fixed seeds, so the
 * pictures repeat from run to run.
 */
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The course chooser's pictures: a thumbnail of each pass by day and by night, the card frames and the
/// selection glow, the arrows, the go plate and the small badges. Painted once per run, at twice the
/// size they show at on the reference screen so they stay sharp on big windows.
/// </summary>
public static class LevelSelectArt
{
    public const string Folder = "UI/LevelSelect/";
    public const string PanelPath = Folder + "Panel";
    public const string CardFramePath = Folder + "CardFrame";
    public const string HighlightPath = Folder + "Highlight";
    public const string ArrowRightPath = Folder + "ArrowRight";
    public const string ArrowLeftPath = Folder + "ArrowLeft";
    public const string GoPlatePath = Folder + "GoPlate";
    public const string DownhillBadgePath = Folder + "BadgeDownhill";
    public const string UphillBadgePath = Folder + "BadgeUphill";
    public const string NightBadgePath = Folder + "BadgeNight";
    public const string DotPath = Folder + "Dot";
    public const string StatsPlatePath = Folder + "StatsPlate";

    /// <summary>Sizes in canvas units; the layout uses the same numbers so nothing is stretched out of shape.</summary>
    public const float CardWidth = 232f, CardHeight = 152f;
    /// <summary>
    /// Room round the card on each side of the highlight sprite. It has to exceed the 13 units that
    /// the accent rim reaches out from the card's edge, or the rim would be cut off.
    /// </summary>
    public const float HighlightPad = 22f;
    public const float PanelWidth = 1160f, PanelHeight = 440f;
    public const float ArrowSize = 64f;
    public const float GoWidth = 280f, GoHeight = 72f;
    public const float BadgeSize = 34f;
    public const float StatsWidth = 490f, StatsHeight = 80f;

    /// <summary>
    /// Pixels painted per canvas unit. Lengths written as "n * S" are in canvas units; bare numbers
    /// such as 2.5f in the distance formulas are pixels.
    /// </summary>
    private const int S = 2;
    private const float CardRadius = 14f;

    /// <summary>The passes in page order, as their thumbnails are named.</summary>
    public static readonly string[] Passes = CourseTable.PassKeys;

    /// <summary>
    /// Keyed by asset path. The initialiser reads Passes, and static fields fill in textual order,
    /// so Passes has to stay declared above this one. Lazy in its default mode lets one thread
    /// paint while others wait for the same sprite, so PaintAll and a registry lookup can overlap.
    /// </summary>
    private static readonly Dictionary<string, Lazy<Sprite>> Painted = PaintList();

    /// <summary>
    /// Builds the key that PaintList stores thumbnails under, so callers should come through here
    /// rather than spell the path themselves. For "Haruna" by night it gives
    /// "UI/LevelSelect/HarunaNight".
    /// </summary>
    public static string ThumbnailPath(string pass, bool night) => Folder + pass + (night ? "Night" : "Day");

    /// <summary>
    /// Paints nothing itself: the registry receives delegates, and the first one to read a Lazy's
    /// value pays for the painting unless PaintAll already has.
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var (path, sprite) in Painted)
            assets.AddLazy(path, () => sprite.Value);
    }

    /// <summary>Paints everything now; the title scene calls this off the main thread while the loading screen shows.</summary>
    public static void PaintAll()
    {
        // Each picture is independent, so they are painted side by side.
        Parallel.ForEach(Painted.Values, sprite => _ = sprite.Value);
    }

    /// <summary>
    /// Only wraps the paint methods and must not run them. It executes during static
    /// initialisation, when Foliage, declared further down, is still null.
    /// </summary>
    private static Dictionary<string, Lazy<Sprite>> PaintList()
    {
        var list = new Dictionary<string, Lazy<Sprite>>(StringComparer.Ordinal)
        {
            [PanelPath] = new(PaintPanel),
            [CardFramePath] = new(PaintCardFrame),
            [HighlightPath] = new(PaintHighlight),
            [ArrowRightPath] = new(() => PaintArrow(right: true)),
            [ArrowLeftPath] = new(() => PaintArrow(right: false)),
            [GoPlatePath] = new(PaintGoPlate),
            [StatsPlatePath] = new(PaintStatsPlate),
            [DownhillBadgePath] = new(() => PaintSlopeBadge(uphill: false)),
            [UphillBadgePath] = new(() => PaintSlopeBadge(uphill: true)),
            [NightBadgePath] = new(PaintNightBadge),
            [DotPath] = new(() => new SpritePainter(32, 32).Circle(16, 16, 13, Color.White).ToSprite("LevelSelectDot")),
        };
        // Two entries for each pass. A pass key without a case in PaintThumbnail is accepted here
        // and throws only when its picture is painted.
        foreach (var pass in Passes)
        {
            foreach (bool night in new[] { false, true })
            {
                string p = pass;
                bool n = night;
                list[ThumbnailPath(pass, night)] = new(() => PaintThumbnail(p, n));
            }
        }
        return list;
    }

    // ---- frames, plates and badges ----

    /// <summary>The dark glass the whole chooser sits on.</summary>
    public static Sprite PaintPanel()
    {
        // Sized without S, so one pixel is one canvas unit here and the insets and radii below are
        // in both.
        int w = (int)PanelWidth, h = (int)PanelHeight;
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f;
        var top = new Color(0.10f, 0.11f, 0.17f, 0.9f);
        var bottom = new Color(0.04f, 0.05f, 0.08f, 0.95f);
        // Half sizes of cx - 1 and cy - 1 leave a pixel of margin for the soft edge.
        p.Shape((x, y) => RoundBox(x, y, cx, cy, cx - 1, cy - 1, 26), (_, y) => Color.Lerp(top, bottom, y / h));
        // A faint rim, brighter along the top where the light falls.
        p.Shape((x, y) => MathF.Abs(RoundBox(x, y, cx, cy, cx - 2.5f, cy - 2.5f, 24.5f)) - 0.9f,
            (_, y) => MenuArt.Cream.WithAlpha(0.22f - 0.14f * y / h));
        return p.ToSprite("LevelSelectPanel");
    }

    /// <summary>A thin light rim laid over each thumbnail.</summary>
    public static Sprite PaintCardFrame()
    {
        // The sprite is 464 by 304 pixels, the same as a thumbnail, so it can lie exactly over
        // one.
        int w = (int)CardWidth * S, h = (int)CardHeight * S;
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f;
        // Taking the absolute distance to an outline and subtracting 1.6 leaves a band 1.6 pixels
        // to either side of it. The outline is 2.5 pixels in from the edge and its radius is
        // smaller by the same 2.5, which keeps it concentric with the corners RoundCorners cuts.
        p.Shape((x, y) => MathF.Abs(RoundBox(x, y, cx, cy, cx - 2.5f, cy - 2.5f, CardRadius * S - 2.5f)) - 1.6f, MenuArt.Cream.WithAlpha(0.45f));
        return p.ToSprite("LevelSelectCardFrame");
    }

    /// <summary>The mark of the chosen course: a warm glow round the card and a crisp accent rim, clear of the focus ring.</summary>
    public static Sprite PaintHighlight()
    {
        // (232 + 2 * 22) * 2 by (152 + 2 * 22) * 2 makes 552 by 392 pixels, with the card's own
        // area in the middle.
        int w = (int)(CardWidth + 2 * HighlightPad) * S, h = (int)(CardHeight + 2 * HighlightPad) * S;
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f;
        float hw = CardWidth * S / 2f, hh = CardHeight * S / 2f, r = CardRadius * S;
        // Growing the half sizes and the radius by the same amount keeps the outline parallel to
        // the card's, corners included.
        p.Shape((x, y) => RoundBox(x, y, cx, cy, hw + 12 * S, hh + 12 * S, r + 12 * S), MenuArt.Accent.WithAlpha(0.55f), 16 * S);
        // The rim's centre line is 11 units outside the card and it is 2 units thick either way,
        // so it covers 9 to 13 units out and leaves the card's edge free.
        p.Shape((x, y) => MathF.Abs(RoundBox(x, y, cx, cy, hw + 11 * S, hh + 11 * S, r + 11 * S)) - 2f * S, MenuArt.Accent);
        return p.ToSprite("LevelSelectHighlight");
    }

    /// <summary>A round dark plate with a cream chevron; the left one is its mirror.</summary>
    public static Sprite PaintArrow(bool right)
    {
        int s = (int)ArrowSize * S;
        var p = new SpritePainter(s, s);
        float c = s / 2f;
        // A shadow 2 units below the centre, drawn first so that the plate covers all but its
        // lower edge. It reaches 64 + 4 + 58 = 126 of the 128 pixels.
        p.Circle(c, c + 2 * S, c - 3 * S, new Color(0, 0, 0, 0.35f));
        p.Circle(c, c, c - 4 * S, new Color(0.09f, 0.10f, 0.15f, 0.92f));
        p.Ring(c, c, c - 5 * S, 1.3f * S, MenuArt.Cream.WithAlpha(0.55f));
        // Mirrors only the chevron's x positions. With c = 64, the right arrow has its tip at x =
        // 80 and its arms start at x = 52; the left arrow has 48 and 76.
        float dir = right ? 1f : -1f;
        float tipX = c + dir * 8f * S, backX = c - dir * 6f * S;
        p.Capsule(backX, c - 13f * S, tipX, c, 3.6f * S, MenuArt.Cream);
        p.Capsule(backX, c + 13f * S, tipX, c, 3.6f * S, MenuArt.Cream);
        return p.ToSprite(right ? "LevelSelectArrowRight" : "LevelSelectArrowLeft");
    }

    /// <summary>The go button: an accent plate, lighter at the top, with a darker lip below.</summary>
    public static Sprite PaintGoPlate()
    {
        int w = (int)GoWidth * S, h = (int)GoHeight * S;
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f, r = 18f * S;
        var light = new Color(1f, 0.76f, 0.36f);
        var deep = new Color(0.92f, 0.48f, 0.08f);
        // The lip spans rows 10 to 142 of 144 and the plate painted next spans 4 to 136, so 6
        // pixels, or 3 units, of the lip stay visible below it. Painting them the other way round
        // would hide the plate's foot.
        p.Shape((x, y) => RoundBox(x, y, cx, cy + 2 * S, cx - 1, cy - 3 * S, r), new Color(0.55f, 0.26f, 0.02f));
        p.Shape((x, y) => RoundBox(x, y, cx, cy - 1 * S, cx - 1, cy - 3 * S, r), (_, y) => Color.Lerp(light, deep, y / h));
        // A highlight just inside the plate's edge, whose alpha falls from 0.55 at the top to
        // nothing at the foot.
        p.Shape((x, y) => MathF.Abs(RoundBox(x, y, cx, cy - 1 * S, cx - 3 * S, cy - 5 * S, r - 2 * S)) - 0.8f * S,
            (_, y) => new Color(1f, 0.95f, 0.8f, 0.55f * (1f - y / h)));
        return p.ToSprite("LevelSelectGoPlate");
    }

    /// <summary>A darker inset under the reward and the best time, so the footer reads as one strip.</summary>
    public static Sprite PaintStatsPlate()
    {
        int w = (int)StatsWidth * S, h = (int)StatsHeight * S;
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f, r = 16f * S;
        // The shading runs opposite to the panel's: the fill is denser at the top and the rim
        // below is brighter at the foot, which makes the plate look sunk in rather than raised.
        p.Shape((x, y) => RoundBox(x, y, cx, cy, cx - 1, cy - 1, r), (_, y) => new Color(0f, 0f, 0.02f, 0.45f - 0.15f * y / h));
        p.Shape((x, y) => MathF.Abs(RoundBox(x, y, cx, cy, cx - 1.5f * S, cy - 1.5f * S, r - 1.5f * S)) - 0.6f * S,
            (_, y) => MenuArt.Cream.WithAlpha(0.05f + 0.12f * y / h));
        return p.ToSprite("LevelSelectStatsPlate");
    }

    /// <summary>Which way the course runs: an arrow down the slope or up it.</summary>
    public static Sprite PaintSlopeBadge(bool uphill)
    {
        int s = (int)BadgeSize * S;
        var p = BadgePlate(s);
        // y grows downwards, so d = 1 puts the tip below the centre for a downhill course and d =
        // -1 puts it above.
        float c = s / 2f, d = uphill ? -1f : 1f;
        float tip = c + d * 9f * S, tail = c - d * 9f * S;
        p.Capsule(c, tail, c, tip, 2.2f * S, MenuArt.Accent);
        // Each barb starts 6.5 units back from the tip against the arrow's direction, so
        // multiplying by d turns the head together with the shaft.
        p.Capsule(c - 6.5f * S, tip - d * 6.5f * S, c, tip, 2.2f * S, MenuArt.Accent);
        p.Capsule(c + 6.5f * S, tip - d * 6.5f * S, c, tip, 2.2f * S, MenuArt.Accent);
        return p.ToSprite(uphill ? "LevelSelectBadgeUphill" : "LevelSelectBadgeDownhill");
    }

    public static Sprite PaintNightBadge()
    {
        int s = (int)BadgeSize * S;
        var p = BadgePlate(s);
        float c = s / 2f, r = 9.5f * S;
        var moon = new Color(1f, 0.93f, 0.7f);
        // A crescent: the moon's disc less a disc shifted up and right.
        p.Shape((x, y) => MathF.Max(Dist(x, y, c, c) - r, -(Dist(x, y, c + 5f * S, c - 4f * S) - r * 0.85f)), moon);
        return p.ToSprite("LevelSelectBadgeNight");
    }

    /// <summary>
    /// Returns the painter rather than a sprite so that the caller can draw its symbol on top
    /// before calling ToSprite.
    /// </summary>
    private static SpritePainter BadgePlate(int s)
    {
        var p = new SpritePainter(s, s);
        float c = s / 2f;
        p.Circle(c, c, c - 1, new Color(0.06f, 0.07f, 0.11f, 0.82f));
        p.Ring(c, c, c - 2f * S, 0.8f * S, MenuArt.Cream.WithAlpha(0.5f));
        return p;
    }

    // ---- thumbnails ----

    public static Sprite PaintThumbnail(string pass, bool night)
    {
        int w = (int)CardWidth * S, h = (int)CardHeight * S;
        var t = new Thumb(new SpritePainter(w, h), night);
        switch (pass)
        {
            // These names have to match the keys in CourseTable.PassKeys. Each scene paints both
            // day and night, with Thumb changing the colours.
            case "Haruna": PaintHaruna(t); break;
            case "Track19": PaintGorge(t); break;
            case "Track20": PaintAutumnHills(t); break;
            case "Track21": PaintLake(t); break;
            default: throw new ArgumentException($"No thumbnail is painted for '{pass}'.", nameof(pass));
        }
        // Darken the foot of the picture so the card's label reads over it.
        float foot = h * 0.6f;
        // Goes on after the scene so that it darkens trees and road too. Alpha climbs from 0 at
        // 60% of the height to 0.7 at the bottom; halfway between it is 0.7 * 0.5^1.3, about 0.28.
        t.P.Shape((_, y) => foot - y, (_, y) => new Color(0, 0, 0, 0.7f * MathF.Pow((y - foot) / (h - foot), 1.3f)));
        var sprite = t.P.ToSprite("LevelSelect" + pass + (night ? "Night" : "Day"));
        // Cutting the corners comes last, because anything painted later would fill them in again.
        RoundCorners(sprite, CardRadius * S);
        return sprite;
    }

    /// <summary>Mt. Haruna: a forested slope, the road climbing it in tight hairpins, the range blue behind.</summary>
    private static void PaintHaruna(Thumb t)
    {
        var p = t.P;
        // Sky fills the whole canvas and sets LightU and LightV, so it has to come before
        // everything else in a scene.
        t.Sky(new Color(0.42f, 0.62f, 0.90f), new Color(0.86f, 0.90f, 0.93f), 0.78f, 0.2f);
        var far = new Noise(101);
        var mid = new Noise(102);
        var near = new Noise(103);
        // The old volcano itself, its top cut flat by the crater, blue with distance.
        p.Silhouette(u => 0.56f + 0.07f * far.Fractal(u * 3f, 4), t.C(new Color(0.60f, 0.67f, 0.79f)));
        // The cone would peak at 0.54 + 0.34 = 0.88 but is capped at 0.80, which makes a flat top
        // from about u = 0.28 to 0.44. The ripple is added after the cap so that the rim isn't
        // ruler straight. Ridge functions give heights up from the foot, unlike road and polygon
        // points, whose v runs down from the top.
        p.Silhouette(u => MathF.Min(0.80f, 0.54f + 0.34f * MathF.Max(0f, 1f - MathF.Abs(u - 0.36f) / 0.34f)) + 0.015f * far.Fractal(u * 9f, 2),
            t.C(new Color(0.47f, 0.56f, 0.70f)));
        Func<float, float> ridge = u => 0.52f + 0.07f * mid.Fractal(u * 4f + 2, 3);
        p.Silhouette(ridge, t.C(new Color(0.20f, 0.36f, 0.28f)));
        t.TreeLine(ridge, 3, new Color(0.13f, 0.27f, 0.19f), 5, round: false);
        t.Hill(u => 0.485f + 0.04f * near.Fractal(u * 3f + 5, 3) - 0.04f * u, new Color(0.32f, 0.52f, 0.27f), new Color(0.17f, 0.34f, 0.16f));
        (float, float)[] road = { (-0.04f, 0.99f), (0.80f, 0.885f), (0.18f, 0.745f), (0.74f, 0.64f), (0.32f, 0.56f), (0.60f, 0.52f) };
        // Road points run from the viewer into the distance. The samples go on to Forest, which
        // plants nothing on them.
        var samples = t.Road(road, 26f, 4f, lampEvery: 7);
        t.Forest(samples, seed: 7, count: 130, fromV: 0.5f, kind: Tree.Cedar, new Color(0.12f, 0.30f, 0.15f));
    }

    /// <summary>Track 19: grey rock walls close in on both sides; the road zig-zags along the gorge floor.</summary>
    private static void PaintGorge(Thumb t)
    {
        var p = t.P;
        t.Sky(new Color(0.46f, 0.64f, 0.86f), new Color(0.90f, 0.88f, 0.84f), 0.5f, 0.12f);
        var far = new Noise(201);
        p.Silhouette(u => 0.50f + 0.22f * far.Fractal(u * 2.5f + 1, 4), t.C(new Color(0.60f, 0.62f, 0.70f)));
        // A level floor: the function ignores u and returns the same height for each column.
        t.Hill(_ => 0.47f, new Color(0.58f, 0.55f, 0.50f), new Color(0.40f, 0.37f, 0.33f));
        (float, float)[] road = { (0.50f, 1.12f), (0.66f, 0.92f), (0.36f, 0.81f), (0.62f, 0.71f), (0.42f, 0.625f), (0.53f, 0.57f) };
        // The first point lies below the picture at v = 1.12, so the road runs off the foot
        // instead of ending in view.
        var samples = t.Road(road, 22f, 3f, lampEvery: 6);
        // Rocks go down before the walls, so the walls cover the ones that land too far to the
        // side.
        t.Rocks(samples, seed: 21, count: 28, fromV: 0.55f);
        var rock = new Color(0.50f, 0.46f, 0.42f);
        var lit = new Color(0.66f, 0.61f, 0.55f);
        var shade = new Color(0.34f, 0.31f, 0.29f);
        (float, float)[] left = { (0, 0), (0.20f, 0), (0.27f, 0.12f), (0.24f, 0.26f), (0.37f, 0.40f), (0.31f, 0.50f), (0.30f, 0.62f), (0.20f, 0.76f), (0.14f, 0.92f), (0.08f, 1), (0, 1) };
        (float, float)[] right = { (1, 0), (0.82f, 0), (0.76f, 0.10f), (0.80f, 0.24f), (0.64f, 0.38f), (0.69f, 0.50f), (0.70f, 0.64f), (0.82f, 0.80f), (0.88f, 1), (1, 1) };
        t.Polygon(left, rock);
        t.Polygon(right, rock);
        // Lit faces on the left wall, shaded clefts on the right, so the gorge has depth.
        t.Polygon(new[] { (0.20f, 0f), (0.27f, 0.12f), (0.24f, 0.26f), (0.37f, 0.40f), (0.31f, 0.50f), (0.22f, 0.36f), (0.14f, 0.18f) }, lit);
        t.Polygon(new[] { (0.30f, 0.62f), (0.20f, 0.76f), (0.14f, 0.92f), (0.06f, 0.8f), (0.16f, 0.64f) }, lit);
        t.Polygon(new[] { (0.76f, 0.10f), (0.80f, 0.24f), (0.64f, 0.38f), (0.74f, 0.40f), (0.9f, 0.22f), (0.86f, 0.06f) }, shade);
        t.Polygon(new[] { (0.70f, 0.64f), (0.82f, 0.80f), (0.88f, 1f), (0.96f, 1f), (0.86f, 0.7f) }, shade);
        // Cracks down both walls. The remainders by 2 and 3 vary where each starts and ends, and
        // the right side sits 0.04 lower so that the two walls don't mirror each other.
        for (int i = 0; i < 7; i++)
        {
            float v = 0.08f + i * 0.13f;
            t.Line(0.02f + 0.03f * (i % 2), v, 0.16f + 0.04f * (i % 3), v + 0.05f, 1.2f, shade);
            t.Line(0.98f - 0.02f * (i % 2), v + 0.04f, 0.85f - 0.03f * (i % 3), v + 0.09f, 1.2f, shade.WithAlpha(0.8f));
        }
        t.Forest(samples, seed: 19, count: 10, fromV: 0.5f, kind: Tree.Pine, new Color(0.16f, 0.30f, 0.16f), minU: 0.05f, maxU: 0.95f);
    }

    /// <summary>Track 20: rolling hills in autumn colour, the road sweeping across them in long fast curves.</summary>
    private static void PaintAutumnHills(Thumb t)
    {
        var p = t.P;
        t.Sky(new Color(0.48f, 0.66f, 0.90f), new Color(0.97f, 0.88f, 0.76f), 0.4f, 0.2f);
        var far = new Noise(301);
        var mid = new Noise(302);
        var near = new Noise(303);
        p.Silhouette(u => 0.50f + 0.08f * far.Fractal(u * 3f, 3), t.C(new Color(0.64f, 0.58f, 0.66f)));
        Func<float, float> midHill = u => 0.45f + 0.07f * mid.Fractal(u * 2.5f + 4, 3);
        // Uses the same function as the hill painted next, so the crowns stand on its ridge and
        // the hill then hides their lower parts.
        t.TreeLine(midHill, 3, new Color(0.70f, 0.30f, 0.12f), 7, round: true);
        t.Hill(midHill, new Color(0.84f, 0.56f, 0.24f), new Color(0.72f, 0.40f, 0.16f));
        t.Hill(u => 0.39f + 0.07f * near.Fractal(u * 2f + 9, 3), new Color(0.82f, 0.68f, 0.30f), new Color(0.62f, 0.48f, 0.18f));
        // The nearest slope stays at 0.16 up to u = 0.45, then rises to 0.16 + 0.22 * 0.55 = 0.281
        // at the right edge.
        t.Hill(u => 0.16f + 0.22f * MathF.Max(0f, u - 0.45f), new Color(0.68f, 0.36f, 0.15f), new Color(0.48f, 0.22f, 0.09f));
        (float, float)[] road = { (0.02f, 1.14f), (0.34f, 0.90f), (0.80f, 0.74f), (0.66f, 0.635f), (0.36f, 0.58f), (0.24f, 0.555f) };
        var samples = t.Road(road, 26f, 4f, lampEvery: 7);
        t.Forest(samples, seed: 29, count: 46, fromV: 0.55f, kind: Tree.Broadleaf, new Color(0.80f, 0.30f, 0.10f));
    }

    /// <summary>Track 21: a lake under the mountains, the road running straight along its shore.</summary>
    private static void PaintLake(Thumb t)
    {
        var p = t.P;
        t.Sky(new Color(0.40f, 0.60f, 0.90f), new Color(0.84f, 0.90f, 0.96f), 0.82f, 0.16f);
        var far = new Noise(401);
        // The power of 1.6 flattens low noise values more than high ones, which leaves separate
        // peaks. A fractional power of a negative number is NaN, so this counts on Fractal
        // returning zero or more.
        Func<float, float> range = u => 0.50f + 0.30f * MathF.Pow(far.Fractal(u * 2.2f + 3, 4), 1.6f) + 0.04f * MathF.Sin(u * 5f);
        p.Silhouette(range, t.C(new Color(0.50f, 0.58f, 0.72f)));
        // Snow on the high tops, thicker the higher they reach.
        var snow = t.C(new Color(0.92f, 0.94f, 0.97f));
        p.Shape((x, y) =>
        {
            float height = range(x / t.W);
            float top = (1f - height) * t.H;
            // Inside means between the ridge and the snow's lower limit. A peak of height 0.73
            // gets (0.73 - 0.63) * 0.8 = 0.08 of the picture, about 24 pixels; at 0.63 and below
            // the band has no depth.
            return MathF.Max(top - y, y - (top + MathF.Max(0f, height - 0.63f) * t.H * 0.8f));
        }, snow);
        float shoreV = 0.52f;
        var waterTop = t.C(new Color(0.46f, 0.64f, 0.80f));
        var waterFoot = t.C(new Color(0.20f, 0.40f, 0.58f));
        float waterY = shoreV * t.H;
        // Water covers everything from the shoreline to the foot; the near shore is painted over
        // it further down.
        p.Shape((_, y) => waterY - y, (_, y) => Color.Lerp(waterTop, waterFoot, (y - waterY) / (t.H - waterY)));
        // The range mirrored in the still water, fainter.
        var mirror = t.C(new Color(0.34f, 0.45f, 0.60f)).WithAlpha(0.55f);
        // Returns 1, which is outside, above the waterline. Below it the reflection reaches down
        // by the ridge's height over the shoreline, squashed to 0.55: a ridge at 0.70 gives (0.70
        // - 0.48) * 304 * 0.55, about 37 pixels.
        p.Shape((x, y) => y < waterY ? 1f : (y - waterY) - (range(x / t.W) - (1f - shoreV)) * t.H * 0.55f, mirror);
        for (int i = 0; i < 9; i++)
        {
            // Glints start at u = 0.45 or further right, since the near shore takes up the left of
            // the picture.
            float v = shoreV + 0.03f + i * 0.025f, u = 0.45f + 0.5f * Hash(i, 3);
            t.Line(u, v, u + 0.08f + 0.06f * Hash(i, 4), v, 0.7f, new Color(1, 1, 1, t.Night ? 0.12f : 0.35f));
        }
        if (t.Night)
        {
            // The moon's path on the water, placed by the LightU that Sky stored. The ellipses get
            // narrower and fainter towards the viewer.
            for (int i = 0; i < 8; i++)
                p.Ellipse(t.LightU * t.W, (shoreV + 0.03f + i * 0.04f) * t.H, (10f - i) * S * 0.9f, 1.2f * S, new Color(1f, 0.95f, 0.75f, 0.45f - i * 0.04f));
        }
        var grass = new Color(0.34f, 0.52f, 0.25f);
        // Painted 0.015 of the height above the grass that follows, so a strip of about 4.5 pixels
        // shows as the beach. The height drops below zero near u = 0.84, and the water stays
        // visible beyond that.
        p.Silhouette(u => 0.47f - 0.62f * MathF.Pow(u, 1.6f), t.C(new Color(0.72f, 0.68f, 0.56f)));
        t.Hill(u => 0.455f - 0.62f * MathF.Pow(u, 1.6f), grass, new Color(0.18f, 0.34f, 0.15f));
        (float, float)[] road = { (0.74f, 1.14f), (0.58f, 0.90f), (0.34f, 0.70f), (0.18f, 0.59f), (0.08f, 0.545f) };
        var samples = t.Road(road, 26f, 3f, lampEvery: 6);
        t.Forest(samples, seed: 37, count: 34, fromV: 0.5f, kind: Tree.Pine, new Color(0.14f, 0.30f, 0.17f), minU: 0f, maxU: 0.45f);
    }

    /// <summary>
    /// Forest draws any kind without a case of its own as a Broadleaf, so a new member needs a case
    /// there as well.
    /// </summary>
    private enum Tree
    {
        Cedar,
        Pine,
        Broadleaf,
    }

    /// <summary>One thumbnail being painted: the painter, whether it is night, and the shared brushes.</summary>
    private sealed class Thumb
    {
        public Thumb(SpritePainter p, bool night)
        {
            P = p;
            Night = night;
        }

        /// <summary>
        /// Drawing straight on P bypasses the night conversion, so scenes wrap those colours in C.
        /// Polygon, Line, Hill, TreeLine, Forest and Rocks take day colours and convert them
        /// inside; passing them a converted colour would darken it twice.
        /// </summary>
        public SpritePainter P { get; }

        public bool Night { get; }

        public float W => P.Width;

        public float H => P.Height;

        /// <summary>Where the sun (or, at night, the moon) hangs, 0-1 across and down.</summary>
        public float LightU { get; private set; }

        public float LightV { get; private set; }

        /// <summary>A day colour as it looks at night: dark, and shifted to blue.</summary>
        public Color C(Color day) => Night ? new Color(day.R * 0.2f + 0.025f, day.G * 0.24f + 0.035f, day.B * 0.32f + 0.08f, day.A) : day;

        /// <summary>
        /// The two colours apply by day only, since the night gradient is fixed. Moving the moon by
        /// 0.16 affects only positions beyond 0.5: 0.82 becomes 0.66, while 0.5 stays.
        /// </summary>
        public void Sky(Color top, Color horizon, float sunU, float sunV)
        {
            // The moon keeps clear of the night badge in the card's top right corner.
            LightU = Night && sunU > 0.5f ? sunU - 0.16f : sunU;
            LightV = sunV;
            if (!Night)
            {
                P.VerticalGradient(top, horizon);
                Glow(sunU * W, sunV * H, 34 * S, new Color(1f, 0.97f, 0.88f, 0.03f), 16);
                P.Circle(sunU * W, sunV * H, 7 * S, new Color(1f, 0.99f, 0.94f));
                return;
            }
            P.VerticalGradient(new Color(0.02f, 0.03f, 0.10f), new Color(0.13f, 0.11f, 0.24f));
            // Seeded from the sun's position, so scenes with different sunU values get different
            // stars and each keeps its own from run to run.
            var rng = new Random(5 + (int)(sunU * 100));
            for (int i = 0; i < 70; i++)
            {
                float x = (float)rng.NextDouble() * W, y = (float)rng.NextDouble() * H * 0.5f;
                P.Circle(x, y, (0.5f + (float)rng.NextDouble() * 0.6f) * S, new Color(1, 1, 0.95f, 0.3f + (float)rng.NextDouble() * 0.6f));
            }
            Glow(LightU * W, sunV * H, 24 * S, new Color(0.85f, 0.9f, 1f, 0.025f), 12);
            P.Circle(LightU * W, sunV * H, 7 * S, new Color(0.98f, 0.96f, 0.88f));
        }

        public void Polygon(ReadOnlySpan<(float U, float V)> points, Color day)
        {
            var px = new (float, float)[points.Length];
            for (int i = 0; i < points.Length; i++)
                px[i] = (points[i].U * W, points[i].V * H);
            P.Polygon(px, C(day));
        }

        /// <summary>
        /// Ends are fractions of the picture but the radius is in canvas units. C leaves alpha
        /// alone, so translucent lines stay translucent at night.
        /// </summary>
        public void Line(float u0, float v0, float u1, float v1, float radius, Color day) =>
            P.Capsule(u0 * W, v0 * H, u1 * W, v1 * H, radius * S, C(day));

        /// <summary>
        /// The road through the given points (0-1 across and down), as a smooth curve that narrows into the
        /// distance, with its centre line by day and a row of lamps by night. Returns the curve's samples
        /// (x, y, half width, in pixels) so trees can keep off it.
        /// </summary>
        public List<(float X, float Y, float R)> Road(ReadOnlySpan<(float U, float V)> points, float nearWidth, float farWidth, int lampEvery)
        {
            // Needs at least one point, with the farthest last, because the final sample is given
            // farWidth outright. The smallest V must be below 1, or the depth division has nothing
            // to divide by.
            var samples = new List<(float X, float Y, float R)>();
            float vFar = float.MaxValue;
            foreach (var pt in points)
                vFar = MathF.Min(vFar, pt.V);
            const int steps = 18;
            for (int i = 0; i < points.Length - 1; i++)
            {
                // The curve needs a neighbour on either side of each segment; at the ends the end
                // point itself is used twice.
                var a = points[Math.Max(0, i - 1)];
                var b = points[i];
                var c = points[i + 1];
                var d = points[Math.Min(points.Length - 1, i + 2)];
                // Stops short of s = 1 because the next segment begins at that same point; the
                // very last point is added after the loops. Six points give 5 * 18 + 1 = 91
                // samples.
                for (int k = 0; k < steps; k++)
                {
                    float s = k / (float)steps;
                    float u = CatmullRom(a.U, b.U, c.U, d.U, s), v = CatmullRom(a.V, b.V, c.V, d.V, s);
                    // 0 at the farthest point and 1 at the foot, clamped because points may lie
                    // below the picture and the curve can swing past its points. Squaring it keeps
                    // the road thin for longer: at depth 0.5, widths 26 and 4 give 4 + 22 * 0.25 =
                    // 9.5 units.
                    float depth = Math.Clamp((v - vFar) / (1f - vFar), 0f, 1f);
                    samples.Add((u * W, v * H, (farWidth + (nearWidth - farWidth) * depth * depth) * S * 0.5f));
                }
            }
            var last = points[^1];
            samples.Add((last.U * W, last.V * H, farWidth * S * 0.5f));

            var verge = C(new Color(0.72f, 0.70f, 0.64f));
            var tarmac = Night ? new Color(0.07f, 0.07f, 0.09f) : new Color(0.25f, 0.25f, 0.28f);
            // The whole verge is laid before any tarmac. In a single pass, each segment's verge
            // would cut across the tarmac of the one before. It also narrows with distance, by way
            // of r0.
            for (int i = 1; i < samples.Count; i++)
            {
                var (x0, y0, r0) = samples[i - 1];
                var (x1, y1, r1) = samples[i];
                P.Capsule(x0, y0, x1, y1, (r0 + r1) * 0.5f + 0.9f * S * (0.4f + r0 / (nearWidth * S)), verge);
            }
            for (int i = 1; i < samples.Count; i++)
            {
                var (x0, y0, r0) = samples[i - 1];
                var (x1, y1, r1) = samples[i];
                P.Capsule(x0, y0, x1, y1, (r0 + r1) * 0.5f, tarmac);
            }
            if (!Night)
            {
                // Every second segment gets a line over its first half, which makes dashes with
                // gaps three times as long. They shorten with distance because the samples bunch
                // up there.
                for (int i = 1; i < samples.Count; i += 2)
                {
                    var (x0, y0, r0) = samples[i - 1];
                    var (x1, y1, _) = samples[i];
                    P.Capsule(x0, y0, (x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Max(0.35f, r0 * 0.09f), new Color(0.96f, 0.94f, 0.85f, 0.85f));
                }
                return samples;
            }
            for (int i = 0; i < samples.Count; i += lampEvery)
            {
                var (x, y, r) = samples[i];
                // Lamps stand beside the road on the side the next bend turns away from.
                var (nx, ny, _) = samples[Math.Min(samples.Count - 1, i + 1)];
                // The lamp's offset is the road's step turned a quarter, (-dy, dx), so heading
                // straight up the picture, (0, -1), puts it to the right. The last sample is
                // compared with itself; the floor of 1e-3 then keeps the division finite and the
                // lamp lands on the road's end.
                float dx = nx - x, dy = ny - y, len = MathF.Max(1e-3f, MathF.Sqrt(dx * dx + dy * dy));
                float lx = x - dy / len * (r + 2 * S), ly = y + dx / len * (r + 2 * S);
                // Scales lamps with the road: 1.2 where it has its full near width, falling
                // towards 0.5 as it narrows.
                float size = 0.5f + 0.7f * r / (nearWidth * S * 0.5f);
                Glow(lx, ly, 6f * S * size, new Color(1f, 0.72f, 0.32f, 0.1f), 6);
                P.Circle(lx, ly, 1.2f * S * size, new Color(1f, 0.92f, 0.74f));
            }
            return samples;
        }

        /// <summary>Small trees along a ridge line, where it meets the sky.</summary>
        public void TreeLine(Func<float, float> ridge, int spacing, Color day, int seed, bool round)
        {
            var colour = C(day);
            // One tree per slot of spacing units, shifted by less than a slot so that they stay in
            // order. The last may fall slightly past the right edge, so ridge can be asked for a u
            // just over 1. The different seed offsets keep position, size and colour independent
            // of each other.
            for (int x = 0; x < W; x += spacing * S)
            {
                float jitter = Hash(x, seed);
                float u = (x + jitter * spacing * S) / W;
                float top = (1f - ridge(u)) * H;
                float h = (4f + 5f * Hash(x, seed + 1)) * S;
                if (round)
                    P.Circle(u * W, top + (Hash(x, seed + 2) - 0.3f) * 3f * S, h * (0.25f + 0.3f * Hash(x, seed + 3)), C(Foliage[(int)(Hash(x, seed + 4) * Foliage.Length) % Foliage.Length]));
                else
                    P.Polygon(new[] { (u * W, top - h), (u * W + h * 0.32f, top + 2 * S), (u * W - h * 0.32f, top + 2 * S) }, colour);
            }
        }

        /// <summary>Ground below a ridge line, shading from its far colour at the ridge to its near colour at the foot.</summary>
        public void Hill(Func<float, float> heightAt, Color far, Color near)
        {
            var top = C(far);
            var foot = C(near);
            // The ridge once per column: the painter asks for every pixel.
            var ridge = new float[P.Width];
            for (int i = 0; i < ridge.Length; i++)
                ridge[i] = (1f - heightAt((i + 0.5f) / W)) * H;
            // Casting x to int finds the column computed above. The floor of 1 guards the colour
            // division where the ridge is at or below the foot of the picture, as on the right of
            // the lake's shore.
            P.Shape((x, y) => ridge[(int)x] - y, (x, y) => Color.Lerp(top, foot, (y - ridge[(int)x]) / MathF.Max(1f, H - ridge[(int)x])));
        }

        /// <summary>A soft glow from rings of faint colour, cheap enough to scatter by the dozen.</summary>
        public void Glow(float x, float y, float radius, Color c, int rings)
        {
            // The circles share a centre and shrink, so the faint colour builds up inwards. With
            // ordinary blending, six rings of alpha 0.1 give 0.1 at the rim and 1 - 0.9^6, about
            // 0.47, in the middle.
            for (int i = 0; i < rings; i++)
                P.Circle(x, y, radius * (1f - i / (float)rings), c);
        }

        /// <summary>Trees strewn below <paramref name="fromV"/>, bigger nearer the viewer, none on the road.</summary>
        public void Forest(List<(float X, float Y, float R)> road, int seed, int count, float fromV, Tree kind, Color day, float minU = 0f, float maxU = 1f)
        {
            var rng = new Random(seed);
            var spots = new List<(float X, float Y, float Size, int Seed)>();
            // Rejected spots are tried again, up to four tries per wanted tree, so a crowded
            // picture may end up with fewer than count. An accepted tree draws one more random
            // number than a rejected one, so changing the road also moves the trees that come
            // after.
            for (int i = 0; i < count * 4 && spots.Count < count; i++)
            {
                float u = minU + (float)rng.NextDouble() * (maxU - minU);
                // The power of 0.8 pushes spots towards the viewer, and 1.02 lets some trees root
                // just below the picture's edge.
                float v = fromV + (float)Math.Pow(rng.NextDouble(), 0.8) * (1.02f - fromV);
                float depth = (v - fromV) / (1.02f - fromV);
                // 5 units tall at the far end and 35 at the near one, then varied by a quarter
                // either way. At depth 0.5 that is 12.5 units, so 25 pixels before the variation.
                float size = (5f + 30f * depth * depth) * S * (0.75f + 0.5f * (float)rng.NextDouble());
                float x = u * W, y = v * H;
                // Tests the foot with a margin for the tree's width, then a point half way up,
                // because a tall tree would otherwise cover the stretch of road behind it.
                if (NearRoad(road, x, y, size * (kind == Tree.Broadleaf ? 0.45f : 0.3f) + 2 * S) || NearRoad(road, x, y - size * 0.5f, size * 0.25f))
                    continue;
                spots.Add((x, y, size, rng.Next()));
            }
            // Far trees first, so nearer ones overlap them.
            spots.Sort((a, b) => a.Y.CompareTo(b.Y));
            foreach (var (x, y, size, s) in spots)
            {
                switch (kind)
                {
                    // Cedars and pines get small variations of the given colour; a broadleaf uses
                    // the seed to pick its crown from Foliage instead.
                    case Tree.Cedar: Cedar(x, y, size, Vary(day, s, 0.05f)); break;
                    case Tree.Pine: Pine(x, y, size, Vary(day, s, 0.05f)); break;
                    default: Broadleaf(x, y, size, s); break;
                }
            }
        }

        public void Rocks(List<(float X, float Y, float R)> road, int seed, int count, float fromV)
        {
            var rng = new Random(seed);
            for (int i = 0; i < count; i++)
            {
                float u = 0.2f + (float)rng.NextDouble() * 0.6f;
                float v = fromV + (float)rng.NextDouble() * (1f - fromV);
                float size = (1.5f + 7f * (v - fromV) / (1f - fromV)) * S;
                float x = u * W, y = v * H;
                // A rock too near the road is dropped without another try, so count is an upper
                // limit. Its random numbers are drawn before the test, so dropping one doesn't
                // move the rest.
                if (NearRoad(road, x, y, size + 2 * S))
                    continue;
                P.Ellipse(x, y, size, size * 0.6f, C(Vary(new Color(0.40f, 0.37f, 0.34f), i, 0.06f)));
                P.Ellipse(x - size * 0.25f, y - size * 0.2f, size * 0.5f, size * 0.28f, C(new Color(0.62f, 0.58f, 0.53f)));
            }
        }

        /// <summary>
        /// The foot stands at (x, y) and h is the full height. Two overlapping triangles make the
        /// tiers, the lower one painted second, and each is darkened on its right half.
        /// </summary>
        private void Cedar(float x, float y, float h, Color day)
        {
            var dark = C(Shade(day, -0.04f));
            var colour = C(day);
            float w = h * 0.36f;
            P.Capsule(x, y, x, y - h * 0.2f, MathF.Max(0.5f, h * 0.025f), C(new Color(0.30f, 0.2f, 0.13f)));
            P.Polygon(new[] { (x, y - h), (x + w * 0.5f, y - h * 0.12f), (x - w * 0.5f, y - h * 0.12f) }, colour);
            P.Polygon(new[] { (x, y - h), (x + w * 0.5f, y - h * 0.12f), (x + w * 0.05f, y - h * 0.12f) }, dark);
            P.Polygon(new[] { (x, y - h * 0.8f), (x + w * 0.6f, y - h * 0.02f), (x - w * 0.6f, y - h * 0.02f) }, colour);
            P.Polygon(new[] { (x, y - h * 0.8f), (x + w * 0.6f, y - h * 0.02f), (x + w * 0.05f, y - h * 0.02f) }, dark);
        }

        /// <summary>
        /// A bare trunk with two flat crowns, the upper one smaller, lighter and set to the right;
        /// its top is at 0.96 of h.
        /// </summary>
        private void Pine(float x, float y, float h, Color day)
        {
            var colour = C(day);
            P.Capsule(x, y, x, y - h * 0.55f, MathF.Max(0.5f, h * 0.03f), C(new Color(0.45f, 0.27f, 0.17f)));
            P.Ellipse(x, y - h * 0.62f, h * 0.26f, h * 0.14f, colour);
            P.Ellipse(x + h * 0.06f, y - h * 0.85f, h * 0.18f, h * 0.11f, C(Shade(day, 0.04f)));
        }

        private void Broadleaf(float x, float y, float h, int seed)
        {
            // The mask keeps the index from going negative, whatever the seed's sign.
            var crown = C(Foliage[(seed & 0x7fff) % Foliage.Length]);
            P.Capsule(x, y, x, y - h * 0.45f, MathF.Max(0.5f, h * 0.04f), C(new Color(0.30f, 0.22f, 0.16f)));
            P.Circle(x - h * 0.14f, y - h * 0.55f, h * 0.22f, crown);
            P.Circle(x + h * 0.15f, y - h * 0.58f, h * 0.2f, crown);
            P.Circle(x, y - h * 0.75f, h * 0.24f, crown);
            // The highlight isn't passed through C; its alpha drops from 0.22 to 0.04 at night
            // instead.
            P.Circle(x - h * 0.06f, y - h * 0.8f, h * 0.1f, new Color(1f, 0.95f, 0.8f, Night ? 0.04f : 0.22f));
        }

        private static bool NearRoad(List<(float X, float Y, float R)> road, float x, float y, float margin)
        {
            // Treats the road as a row of circles, one for each sample, widened by the margin.
            // Comparing squares avoids a square root in a test that runs for every sample and
            // tree.
            foreach (var (rx, ry, rr) in road)
            {
                float dx = x - rx, dy = y - ry, reach = rr + margin;
                if (dx * dx + dy * dy < reach * reach)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Autumn crowns: maple red, orange, ginkgo yellow, deep red, and the odd one still green.</summary>
    private static readonly Color[] Foliage =
    {
        new(0.80f, 0.22f, 0.08f),
        new(0.90f, 0.46f, 0.10f),
        new(0.92f, 0.72f, 0.18f),
        new(0.64f, 0.15f, 0.10f),
        new(0.34f, 0.48f, 0.20f),
        new(0.85f, 0.57f, 0.15f),
    };

    // ---- helpers ----

    private static float CatmullRom(float a, float b, float c, float d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        // Gives b at t = 0 and c at t = 1, so the road passes through its points. a and d only
        // shape the slope, which at b is (c - a) / 2, and neighbouring segments therefore join
        // without a kink.
        return 0.5f * (2 * b + (c - a) * t + (2 * a - 5 * b + 4 * c - d) * t2 + (3 * b - a - 3 * c + d) * t3);
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>Signed distance to a rounded box centred at (cx, cy) with half sizes hw, hh.</summary>
    internal static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // A radius larger than the smaller half size would turn the box inside out, so it is
        // capped there.
        r = MathF.Min(r, MathF.Min(hw, hh));
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The first term measures outside the corners and the second inside the box. With half
        // sizes 10 and r = 4, the point (10, 0) gives 4 + 0 - 4 = 0, on the edge; the centre gives
        // 0 - 6 - 4 = -10.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A repeatable 0-1 value for an index, so scattered things land in the same place every build.</summary>
    private static float Hash(int i, int seed)
    {
        // Relies on integer overflow wrapping round, which is C#'s default; in a checked context
        // large indexes would throw.
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        // Keeps 24 bits, which a float holds exactly, so the result can be 0 but never reaches 1.
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0x1000000;
    }

    private static Color Vary(Color c, int seed, float amount)
    {
        // Spreads the hash over -amount to +amount. With 0.05, a hash of 0.9 adds 0.04 to red and
        // green and 0.02 to blue, so the tint shifts a little along with the brightness.
        float d = (Hash(seed, 91) - 0.5f) * 2f * amount;
        return new Color(Math.Clamp(c.R + d, 0, 1), Math.Clamp(c.G + d, 0, 1), Math.Clamp(c.B + d * 0.5f, 0, 1), c.A);
    }

    private static Color Shade(Color c, float by) =>
        new(Math.Clamp(c.R + by, 0, 1), Math.Clamp(c.G + by, 0, 1), Math.Clamp(c.B + by, 0, 1), c.A);

    /// <summary>Cuts the picture's corners round, leaving them see-through.</summary>
    private static void RoundCorners(Sprite sprite, float radius)
    {
        float cx = sprite.Width / 2f, cy = sprite.Height / 2f;
        // The changes are written through this buffer and nothing is returned, so the caller
        // depends on Pixels being the sprite's live data.
        var px = sprite.Pixels;
        for (int y = 0; y < sprite.Height; y++)
        {
            for (int x = 0; x < sprite.Width; x++)
            {
                // Measured from the pixel's centre: half a pixel or more inside the outline gives
                // 1, on the outline 0.5, half a pixel outside 0. That one pixel ramp smooths the
                // corner.
                float cover = Math.Clamp(0.5f - RoundBox(x + 0.5f, y + 0.5f, cx, cy, cx, cy, radius), 0f, 1f);
                if (cover < 1f)
                {
                    // Four bytes to a pixel with alpha as the fourth. Scaling the existing alpha,
                    // 200 to 100 at half cover, keeps any transparency already there.
                    int i = (y * sprite.Width + x) * 4 + 3;
                    px[i] = (byte)MathF.Round(px[i] * cover);
                }
            }
        }
    }
}
