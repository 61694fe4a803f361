using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The pictures of a run: the countdown, the tofu on the dash as it takes a beating, the round buttons and
/// the results panel. All painted in code in the menus' palette, each with a dark edge or shadow so it reads
/// over a bright sky and a night road alike.
/// </summary>
public static class RaceArt
{
    /// <summary>Where every picture of the race screen is kept.</summary>
    public const string Folder = "UI/Race";

    public const string Countdown3Path = "UI/Race/Countdown3";
    public const string Countdown2Path = "UI/Race/Countdown2";
    public const string Countdown1Path = "UI/Race/Countdown1";
    public const string GoPath = "UI/Race/CountdownGo";

    /// <summary>Intact first, then ever more damaged; the last is crushed.</summary>
    public static readonly string[] TofuPaths =
    {
        "UI/Race/Tofu", "UI/Race/Tofu1", "UI/Race/Tofu2", "UI/Race/Tofu3", "UI/Race/Tofu4", "UI/Race/Tofu5", "UI/Race/Tofu6",
    };

    public const string PauseButtonPath = "UI/Race/Pause";
    public const string PlayButtonPath = "UI/Race/Play";
    public const string MenuButtonPath = "UI/Race/Menu";
    public const string RetryButtonPath = "UI/Race/Retry";
    public const string CameraButtonPath = "UI/Race/Camera";
    public const string ResultsPanelPath = "UI/Race/Results";

    /// <summary>The dark plates under the race screen's figures, and the light rim round each.</summary>
    public static readonly Color PlateColor = MenuArt.Ink.WithAlpha(0.72f);
    // A light edge round the dark plates, so they stand out against a night sky as much as a day one.
    public static readonly Color RimColor = MenuArt.Cream.WithAlpha(0.38f);
    public const int RimWidth = 3;

    /// <summary>The picture of a rimmed plate of <paramref name="size"/> units; it spans the rim as well.</summary>
    public static string PlatePath(Vector2 size) => $"{Folder}/Plate {(int)size.X}x{(int)size.Y}";

    public const int CountdownSize = 256;
    public const int TofuSize = 160;
    public const int ButtonSize = 128;
    public const int ResultsWidth = 768;
    public const int ResultsHeight = 480;

    /// <summary>Height of the results panel's header band, where the heading goes.</summary>
    public const int ResultsHeaderHeight = 90;

    private static readonly Color Cream = MenuArt.Cream;
    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Accent = MenuArt.Accent;
    private static readonly Color Shadow = new(0f, 0f, 0.02f, 0.55f);

    public static void Register(AssetRegistry assets)
    {
        assets.AddLazy(Countdown3Path, () => PaintCountdown(3));
        assets.AddLazy(Countdown2Path, () => PaintCountdown(2));
        assets.AddLazy(Countdown1Path, () => PaintCountdown(1));
        assets.AddLazy(GoPath, () => PaintCountdown(0));
        for (int i = 0; i < TofuPaths.Length; i++)
        {
            int damage = i;
            assets.AddLazy(TofuPaths[i], () => PaintTofu(damage));
        }
        assets.AddLazy(PauseButtonPath, PaintPauseButton);
        assets.AddLazy(PlayButtonPath, PaintPlayButton);
        assets.AddLazy(MenuButtonPath, PaintMenuButton);
        assets.AddLazy(RetryButtonPath, PaintRetryButton);
        assets.AddLazy(CameraButtonPath, PaintCameraButton);
        assets.AddLazy(ResultsPanelPath, PaintResultsPanel);
        foreach (var size in RaceScreenBuilder.PlateSizes)
            assets.AddLazy(PlatePath(size), () => PaintRimmedPlate((int)size.X, (int)size.Y));
    }

    // ---- plates ----

    /// <summary>
    /// A plate inside its rim, as one picture of the plate's size in units plus the rim all round. It is
    /// what the panel picture gives stretched once over the rim and once over the plate, laid one over the
    /// other, pixel for pixel at the screen's own size, so the screen blends each of these pixels once.
    /// </summary>
    public static Sprite PaintRimmedPlate(int width, int height)
    {
        var panel = MenuArt.PaintPanel();
        int w = width + 2 * RimWidth, h = height + 2 * RimWidth;
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var rim = Stretched(panel, (x + 0.5f) / w, (y + 0.5f) / h) * RimColor.ToVector4();
                float px = x + 0.5f - RimWidth, py = y + 0.5f - RimWidth;
                var c = rim;
                if (px > 0f && px < width && py > 0f && py < height)
                {
                    var plate = Stretched(panel, px / width, py / height) * PlateColor.ToVector4();
                    float a = plate.W + rim.W * (1f - plate.W);
                    var rgb = a > 0f ? (new Vector3(plate.X, plate.Y, plate.Z) * plate.W + new Vector3(rim.X, rim.Y, rim.Z) * rim.W * (1f - plate.W)) / a : Vector3.Zero;
                    c = new Vector4(rgb, a);
                }
                int i = (y * w + x) * 4;
                bytes[i] = ToByte(c.X);
                bytes[i + 1] = ToByte(c.Y);
                bytes[i + 2] = ToByte(c.Z);
                bytes[i + 3] = ToByte(c.W);
            }
        }
        return new Sprite(PlatePath(new Vector2(width, height)), w, h, bytes);
    }

    /// <summary>The picture sampled at (u, v) as a stretched texture is: between its four nearest texels, edges held.</summary>
    private static Vector4 Stretched(Sprite s, float u, float v)
    {
        float tx = u * s.Width - 0.5f, ty = v * s.Height - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float fx = tx - x0, fy = ty - y0;
        var top = Vector4.Lerp(Texel(s, x0, y0), Texel(s, x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(Texel(s, x0, y0 + 1), Texel(s, x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Texel(Sprite s, int x, int y)
    {
        x = Math.Clamp(x, 0, s.Width - 1);
        y = Math.Clamp(y, 0, s.Height - 1);
        int i = (y * s.Width + x) * 4;
        var p = s.Pixels;
        return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) / 255f;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- countdown ----

    /// <summary>3, 2 or 1, or 0 for GO: fat rounded pen strokes in a thick dark outline over a soft shadow.</summary>
    public static Sprite PaintCountdown(int number)
    {
        var p = new SpritePainter(CountdownSize, CountdownSize);
        switch (number)
        {
            case 3:
                // Two bowls meeting at a short middle nub.
                var three = new Glyph()
                    .Arc(126, 86, 34, 218, 450)
                    .Arc(126, 158, 38, 270, 508)
                    .Line(112, 120, 126, 120);
                PaintGlyph(p, three, 23, new Color(0.95f, 0.30f, 0.13f), 50, 198, false);
                return p.ToSprite("Countdown3");
            case 2:
                var two = new Glyph()
                    .Arc(128, 90, 38, 195, 400)
                    .Line(157, 114, 88, 196)
                    .Line(88, 196, 172, 196);
                PaintGlyph(p, two, 24, new Color(0.99f, 0.54f, 0.10f), 50, 198, false);
                return p.ToSprite("Countdown2");
            case 1:
                var one = new Glyph()
                    .Line(131, 54, 131, 196)
                    .Line(131, 54, 97, 80)
                    .Line(93, 196, 167, 196);
                PaintGlyph(p, one, 24, new Color(1f, 0.78f, 0.14f), 50, 198, false);
                return p.ToSprite("Countdown1");
            case 0:
                // Both letters tall and narrow, stadium-shaped, so the pair fits the square at a big size.
                var go = new Glyph()
                    .Arc(72, 95, 30, 180, 330).Line(42, 95, 42, 153).Arc(72, 153, 30, 0, 180)
                    .Line(102, 153, 102, 128).Line(102, 128, 78, 128)
                    .Arc(184, 95, 30, 180, 360).Arc(184, 153, 30, 0, 180)
                    .Line(154, 95, 154, 153).Line(214, 95, 214, 153);
                PaintGlyph(p, go, 18, new Color(0.24f, 0.82f, 0.28f), 47, 201, true);
                return p.ToSprite("CountdownGo");
            default:
                throw new ArgumentOutOfRangeException(nameof(number), number, "The countdown runs 3, 2, 1, then 0 for GO.");
        }
    }

    private static void PaintGlyph(SpritePainter p, Glyph g, float pen, Color colour, float top, float bottom, bool creamLip)
    {
        const float edge = 8f;
        // Every layer is the same strokes at a whole-pixel offset, so the distances are worked out once.
        int size = p.Width;
        var field = new float[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                field[y * size + x] = g.Distance(x + 0.5f, y + 0.5f);
        }
        float D(float x, float y)
        {
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            return ix >= 0 && iy >= 0 && ix < size && iy < size ? field[iy * size + ix] : g.Distance(x, y);
        }
        var light = Color.Lerp(colour, Cream, 0.45f);
        var deep = Color.Lerp(colour, Ink, 0.3f);
        var lip = creamLip ? Cream : Color.Lerp(colour, Cream, 0.7f);
        p.Shape((x, y) => D(x - 5, y - 8) - pen - edge, Shadow, 12f);
        p.Shape((x, y) => D(x, y) - pen - edge, Ink);
        p.Shape((x, y) => D(x, y) - pen, (x, y) => Color.Lerp(light, colour, (y - top) / (bottom - top) * 1.6f));
        // A darker band along the underside of each stroke and a bright lip along its top give it body.
        p.Shape((x, y) => MathF.Max(D(x, y) - pen, pen - D(x, y + 8)), deep.WithAlpha(0.8f));
        p.Shape((x, y) => MathF.Max(D(x, y) - pen + 5, pen - 5 - D(x, y - 5)), lip.WithAlpha(creamLip ? 0.95f : 0.75f));
    }

    /// <summary>A letter as pen strokes along its centre: straight lines and circular arcs.</summary>
    private sealed class Glyph
    {
        private readonly List<(float X0, float Y0, float X1, float Y1)> _lines = new();
        private readonly List<(float Cx, float Cy, float R, float From, float To)> _arcs = new();

        public Glyph Line(float x0, float y0, float x1, float y1)
        {
            _lines.Add((x0, y0, x1, y1));
            return this;
        }

        /// <summary>Degrees, turning clockwise on screen from pointing right.</summary>
        public Glyph Arc(float cx, float cy, float r, float fromDegrees, float toDegrees)
        {
            _arcs.Add((cx, cy, r, fromDegrees * MathF.PI / 180f, toDegrees * MathF.PI / 180f));
            return this;
        }

        public float Distance(float x, float y)
        {
            float d = float.MaxValue;
            foreach (var l in _lines)
                d = MathF.Min(d, SpritePainter.SegmentDistance(x, y, l.X0, l.Y0, l.X1, l.Y1));
            foreach (var a in _arcs)
                d = MathF.Min(d, SpritePainter.ArcDistance(x, y, a.Cx, a.Cy, a.R, a.From, a.To));
            return d;
        }
    }

    // ---- tofu ----

    // The block in the loading icon's view: x runs to the lower right, y to the lower left, z up.
    private const float TofuScale = 46f;
    private const float TofuRise = 0.92f;
    private const float TofuHalf = 0.5f;
    private const float TofuHeight = 0.95f;
    private const float TofuCx = 80f, TofuCy = 92f;
    private static readonly Vector3 TowardEye = Vector3.Normalize(new Vector3(1f, 1f, 1f / TofuRise));

    private static readonly Color TopFace = Cream;
    private static readonly Color LeftFace = new(0.90f, 0.85f, 0.70f);
    private static readonly Color RightFace = new(0.80f, 0.74f, 0.58f);
    private static readonly Color Crack = new(0.38f, 0.30f, 0.20f, 0.9f);
    private static readonly Color Pore = new(0.62f, 0.54f, 0.38f, 0.55f);
    private static readonly Vector3 ChipNormal = Vector3.Normalize(new Vector3(-1f, 1f, 0.9f));
    private const float ChipDepth = 0.84f;

    /// <summary>0 intact, then a hairline crack, cracks, a chipped corner, a split, chunks and 6 crushed flat.</summary>
    public static Sprite PaintTofu(int damage)
    {
        if (damage < 0 || damage >= TofuPaths.Length)
            throw new ArgumentOutOfRangeException(nameof(damage), damage, $"Tofu damage runs 0 to {TofuPaths.Length - 1}.");
        var p = new SpritePainter(TofuSize, TofuSize);
        PaintPlate(p);
        var block = Piece.Box(new Vector3(-TofuHalf, -TofuHalf, 0f), new Vector3(TofuHalf, TofuHalf, TofuHeight));
        var pieces = new List<Piece>();
        var rng = new Random(300 + damage);
        switch (damage)
        {
            case 0:
            case 1:
            case 2:
                pieces.Add(block);
                break;
            case 3:
                // The top left corner knocked off, where it changes the outline and shows at once.
                pieces.Add(block.Clip(ChipNormal, ChipDepth));
                AddCrumbs(pieces, rng, 6, new Vector2(-0.45f, 0.75f), 0.22f, 0.07f);
                break;
            case 4:
                {
                    // Split down the middle as the eye sees it, both halves leaning out; the chip stays missing
                    // and the far corner has gone the same way.
                    var n = Vector3.Normalize(new Vector3(1f, -1f, 0.08f));
                    var chipped = block.Clip(ChipNormal, ChipDepth).Clip(Vector3.Normalize(new Vector3(1f, -1f, 0.8f)), 0.86f);
                    var left = chipped.Clip(n, -0.02f);
                    var right = chipped.Clip(-n, -0.02f);
                    // Turned about the line of sight's ground track, so the halves fall left and right on screen.
                    pieces.Add(left.Turn(new Vector3(1f, 1f, 0f), -0.2f, new Vector3(-0.1f, 0.1f, 0f)).Rest(0f));
                    pieces.Add(right.Turn(new Vector3(1f, 1f, 0f), 0.17f, new Vector3(0.1f, -0.1f, 0f)).Rest(0f));
                    AddCrumbs(pieces, rng, 4, new Vector2(0.55f, 0.55f), 0.25f, 0.06f);
                    break;
                }
            case 5:
                {
                    var chunks = new List<Piece> { block };
                    chunks = Split(chunks, new Vector3(1f, -1f, 0.15f), 0.04f);
                    chunks = Split(chunks, new Vector3(1f, 0.9f, 0.3f), 0.18f);
                    chunks = Split(chunks, new Vector3(0.2f, -0.1f, 1f), 0.5f);
                    foreach (var c in chunks)
                        pieces.Add(Scatter(c, rng, 0.24f, 0.32f));
                    AddCrumbs(pieces, rng, 8, Vector2.Zero, 0.75f, 0.07f);
                    break;
                }
            default:
                {
                    // Crushed: pressed into a flat, torn slab with squashed lumps heaped on it.
                    var slab = Piece.Box(new Vector3(-0.72f, -0.68f, 0f), new Vector3(0.7f, 0.72f, 0.2f));
                    slab = slab.Clip(Vector3.Normalize(new Vector3(0.08f, -0.05f, 1f)), 0.12f);
                    slab = slab.Clip(Vector3.Normalize(new Vector3(1f, 1f, 0f)), 0.8f).Clip(Vector3.Normalize(new Vector3(-1f, -1f, 0f)), 0.78f);
                    slab = slab.Clip(Vector3.Normalize(new Vector3(1f, -1f, 0f)), 0.82f).Clip(Vector3.Normalize(new Vector3(-1f, 1f, 0f)), 0.8f);
                    pieces.Add(slab);
                    for (int i = 0; i < 9; i++)
                    {
                        float a = i * 2.4f + (float)rng.NextDouble(), r = i == 0 ? 0f : 0.18f + 0.42f * (float)rng.NextDouble();
                        var at = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                        float sx = 0.12f + 0.1f * (float)rng.NextDouble(), sy = 0.1f + 0.1f * (float)rng.NextDouble();
                        var lump = Piece.Box(at - new Vector3(sx, sy, 0f), at + new Vector3(sx, sy, 0.1f + 0.06f * (float)rng.NextDouble()));
                        var cut = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0.8f));
                        lump = lump.Clip(cut, Vector3.Dot(cut, at) + 0.08f);
                        var axis = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
                        lump = lump.Turn(axis, 0.5f * (float)rng.NextDouble(), Vector3.Zero).Rest(0.1f + 0.08f * MathF.Max(0f, 1f - r / 0.5f));
                        lump.Small = true;
                        pieces.Add(lump);
                    }
                    AddCrumbs(pieces, rng, 18, Vector2.Zero, 0.95f, 0.06f);
                    break;
                }
        }

        // Shadow of whatever stands on the plate.
        p.Shape((x, y) => SpritePainter.EllipseDistance(x, y, TofuCx, TofuCy + 3, damage >= 5 ? 52 : 40, damage >= 5 ? 22 : 17), new Color(0f, 0f, 0.02f, 0.45f), 10f);

        // Far pieces first.
        pieces.Sort((a, b) => Vector3.Dot(a.Centre, TowardEye).CompareTo(Vector3.Dot(b.Centre, TowardEye)));
        for (int i = 0; i < pieces.Count; i++)
            DrawPiece(p, pieces[i], new Random(damage * 100 + i));

        if (damage == 1 || damage == 2 || damage == 3)
            DrawCracks(p, damage, damage == 3);
        return p.ToSprite("Tofu" + (damage == 0 ? "" : damage.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static Vector2 Project(Vector3 v) =>
        new(TofuCx + (v.X - v.Y) * TofuScale, TofuCy + (v.X + v.Y) * TofuScale * 0.5f - v.Z * TofuScale * TofuRise);

    private static void PaintPlate(SpritePainter p)
    {
        const float rx = 70f, ry = 34f, cy = TofuCy + 4;
        p.Shape((x, y) => SpritePainter.EllipseDistance(x, y, TofuCx, cy + 7, rx + 2, ry + 2), Shadow, 10f);
        p.Ellipse(TofuCx, cy + 3, rx, ry, Ink);
        p.Shape((x, y) => SpritePainter.EllipseDistance(x, y, TofuCx, cy, rx - 3, ry - 3),
            (x, y) => Color.Lerp(new Color(0.20f, 0.21f, 0.27f), new Color(0.11f, 0.12f, 0.17f), (y - cy + ry) / (2 * ry)));
        // A thin warm lip so the plate belongs with the buttons.
        p.Shape((x, y) => MathF.Abs(SpritePainter.EllipseDistance(x, y, TofuCx, cy, rx - 4.5f, ry - 4.5f)) - 0.8f, Accent.WithAlpha(0.55f));
        p.Shape((x, y) => SpritePainter.EllipseDistance(x, y, TofuCx, cy + 1, rx - 9, ry - 7), new Color(0.08f, 0.09f, 0.13f, 0.6f), 6f);
    }

    private static void DrawPiece(SpritePainter p, Piece piece, Random rng)
    {
        var hull = Hull(piece);
        float edge = piece.Small ? 1.7f : 2.2f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (hx, hy) in hull)
        {
            x0 = MathF.Min(x0, hx); y0 = MathF.Min(y0, hy);
            x1 = MathF.Max(x1, hx); y1 = MathF.Max(y1, hy);
        }
        p.Shape((int)(x0 - 4), (int)(y0 - 4), (int)(x1 + 4), (int)(y1 + 4), (x, y) => SpritePainter.PolygonDistance(hull, x, y) - edge, (_, _) => Ink);
        foreach (var face in piece.Faces)
        {
            var n = face.Normal;
            if (Vector3.Dot(n, TowardEye) <= 0.02f)
                continue;
            var pts = new (float X, float Y)[face.Points.Length];
            for (int i = 0; i < pts.Length; i++)
            {
                var s = Project(face.Points[i]);
                pts[i] = (s.X, s.Y);
            }
            p.Polygon(pts, Shade(n, face.Broken));
            if (face.Broken && !piece.Small)
                Pores(p, pts, rng);
        }
    }

    /// <summary>Lit as the icon is: the top brightest, the face to the left next, the right one darkest; broken tofu is warmer and duller.</summary>
    private static Color Shade(Vector3 n, bool broken)
    {
        float wx = MathF.Max(n.X, 0f), wy = MathF.Max(n.Y, 0f), wz = MathF.Max(n.Z, 0f);
        wx *= wx; wy *= wy; wz *= wz;
        float sum = wx + wy + wz;
        var c = sum < 1e-4f
            ? RightFace
            : new Color(
                (RightFace.R * wx + LeftFace.R * wy + TopFace.R * wz) / sum,
                (RightFace.G * wx + LeftFace.G * wy + TopFace.G * wz) / sum,
                (RightFace.B * wx + LeftFace.B * wy + TopFace.B * wz) / sum);
        return broken ? new Color(c.R * 0.96f, c.G * 0.90f, c.B * 0.74f) : c;
    }

    private static void Pores(SpritePainter p, (float X, float Y)[] pts, Random rng)
    {
        float area = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            area += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        int count = (int)(MathF.Abs(area) * 0.5f / 90f);
        for (int k = 0; k < count; k++)
        {
            // A random blend of the corners lands inside the (convex) face.
            float x = 0, y = 0, total = 0;
            foreach (var q in pts)
            {
                float w = (float)rng.NextDouble();
                w *= w * w;
                x += q.X * w; y += q.Y * w; total += w;
            }
            p.Circle(x / total, y / total, 0.7f + (float)rng.NextDouble() * 0.8f, Pore);
        }
    }

    private static (float X, float Y)[] Hull(Piece piece)
    {
        var pts = new List<Vector2>();
        foreach (var f in piece.Faces)
        {
            foreach (var v in f.Points)
                pts.Add(Project(v));
        }
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var q = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        var result = new (float X, float Y)[hull.Count];
        for (int i = 0; i < hull.Count; i++)
            result[i] = (hull[i].X, hull[i].Y);
        return result;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Hairline cracks over the block's faces, one more set with each knock.</summary>
    private static void DrawCracks(SpritePainter p, int damage, bool chipped)
    {
        const float t = TofuHeight, h = TofuHalf;
        // Across the top from the left edge, then down the right-hand face.
        Polyline(p, chipped, damage == 1 ? 0.9f : 1.1f,
            new(-0.15f, h, t), new(-0.05f, 0.28f, t), new(0.08f, 0.2f, t), new(0.05f, 0.02f, t), new(0.2f, -0.1f, t), new(0.32f, -0.08f, t), new(h, -0.2f, t),
            new(h, -0.16f, 0.8f), new(h, -0.26f, 0.66f), new(h, -0.2f, 0.55f));
        if (damage == 1)
            return;
        Polyline(p, chipped, 1.1f,
            new(-h, -0.1f, t), new(-0.3f, -0.05f, t), new(-0.22f, -0.16f, t), new(-0.05f, -0.12f, t), new(0.05f, 0.02f, t));
        Polyline(p, chipped, 1.1f,
            new(-0.3f, h, t), new(-0.3f, h, 0.8f), new(-0.18f, h, 0.68f), new(-0.24f, h, 0.5f), new(-0.12f, h, 0.36f), new(-0.16f, h, 0.2f));
        Polyline(p, chipped, 1f,
            new(0.2f, -0.1f, t), new(0.22f, -0.3f, t), new(0.12f, -h, t), new(0.12f, -h, t));
        Polyline(p, chipped, 1f,
            new(h, 0.1f, 0.32f), new(h, 0.0f, 0.22f), new(h, 0.06f, 0.1f), new(h, -0.05f, 0f));
        if (damage == 2)
            return;
        Polyline(p, chipped, 1f,
            new(-0.22f, -0.16f, t), new(-0.3f, -0.34f, t), new(-0.24f, -h, t), new(-0.24f, -h, t));
    }

    private static void Polyline(SpritePainter p, bool chipped, float width, params Vector3[] points)
    {
        for (int i = 1; i < points.Length; i++)
        {
            // No crack runs over where the chip was knocked away.
            if (chipped && Vector3.Dot(points[i - 1], ChipNormal) > ChipDepth - 0.02f || Vector3.Dot(points[i], ChipNormal) > ChipDepth - 0.02f)
                continue;
            var a = Project(points[i - 1]);
            var b = Project(points[i]);
            p.Capsule(a.X, a.Y, b.X, b.Y, width * 0.5f, Crack);
        }
    }

    private static List<Piece> Split(List<Piece> pieces, Vector3 normal, float offset)
    {
        var n = Vector3.Normalize(normal);
        var result = new List<Piece>();
        foreach (var piece in pieces)
        {
            var a = piece.Clip(n, offset);
            var b = piece.Clip(-n, -offset);
            if (a.Faces.Count >= 4)
                result.Add(a);
            if (b.Faces.Count >= 4)
                result.Add(b);
        }
        return result;
    }

    /// <summary>Pushes a piece out from the middle, tips it over a little and sets it down on the plate.</summary>
    private static Piece Scatter(Piece piece, Random rng, float spread, float tilt)
    {
        var c = piece.Centre;
        var outward = new Vector3(c.X, c.Y, 0f);
        float reach = outward.Length();
        if (reach > 1e-3f)
            outward /= reach;
        var axis = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.6f);
        var moved = piece.Turn(axis, tilt * (0.3f + 0.7f * (float)rng.NextDouble()), outward * spread * (0.6f + (float)rng.NextDouble()));
        return moved.Rest(0f);
    }

    /// <summary>Little cubes of tofu strewn round a spot on the plate.</summary>
    private static void AddCrumbs(List<Piece> pieces, Random rng, int count, Vector2 around, float radius, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = radius * (0.6f + 0.4f * MathF.Sqrt((float)rng.NextDouble()));
            float s = size * (0.6f + 0.8f * (float)rng.NextDouble());
            var at = new Vector3(around.X + MathF.Cos(a) * r, around.Y + MathF.Sin(a) * r, 0f);
            // Keep them on the plate.
            if (at.X * at.X + at.Y * at.Y > 0.9f)
                at *= 0.9f / MathF.Sqrt(at.X * at.X + at.Y * at.Y);
            var crumb = Piece.Box(at - new Vector3(s, s, 0f), at + new Vector3(s, s, s * 1.6f));
            // A slanted top so no two crumbs look alike.
            var slant = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 1f));
            crumb = crumb.Clip(slant, Vector3.Dot(slant, at) + s * 1.1f);
            var axis = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            crumb = crumb.Turn(axis, 0.6f * (float)rng.NextDouble(), Vector3.Zero).Rest(0f);
            crumb.Small = true;
            pieces.Add(crumb);
        }
    }

    private sealed record Face(Vector3[] Points, bool Broken)
    {
        /// <summary>Outward normal, by Newell's sum so it holds for any convex ring.</summary>
        public Vector3 Normal
        {
            get
            {
                var n = Vector3.Zero;
                for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
                {
                    var a = Points[j];
                    var b = Points[i];
                    n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
                }
                float len = n.Length();
                return len > 1e-9f ? n / len : Vector3.UnitZ;
            }
        }
    }

    /// <summary>A convex lump of tofu: its faces wound anticlockwise seen from outside.</summary>
    private sealed class Piece
    {
        public Piece(List<Face> faces)
        {
            Faces = faces;
        }

        public List<Face> Faces { get; }

        /// <summary>Crumbs get a thinner outline and no pores.</summary>
        public bool Small { get; set; }

        public Vector3 Centre
        {
            get
            {
                var sum = Vector3.Zero;
                int n = 0;
                foreach (var f in Faces)
                {
                    foreach (var v in f.Points)
                    {
                        sum += v;
                        n++;
                    }
                }
                return n == 0 ? Vector3.Zero : sum / n;
            }
        }

        public static Piece Box(Vector3 min, Vector3 max)
        {
            Vector3 V(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            int[][] rings =
            {
                new[] { 0, 2, 3, 1 }, // bottom
                new[] { 4, 5, 7, 6 }, // top
                new[] { 0, 1, 5, 4 }, // -y
                new[] { 2, 6, 7, 3 }, // +y
                new[] { 0, 4, 6, 2 }, // -x
                new[] { 1, 3, 7, 5 }, // +x
            };
            var faces = new List<Face>();
            foreach (var r in rings)
                faces.Add(new Face(new[] { V(r[0]), V(r[1]), V(r[2]), V(r[3]) }, false));
            return new Piece(faces);
        }

        /// <summary>What is left where n.p is at most <paramref name="offset"/>; the cut is a broken face.</summary>
        public Piece Clip(Vector3 n, float offset)
        {
            var faces = new List<Face>();
            var cut = new List<Vector3>();
            var ring = new List<Vector3>();
            foreach (var f in Faces)
            {
                ring.Clear();
                for (int i = 0; i < f.Points.Length; i++)
                {
                    var a = f.Points[i];
                    var b = f.Points[(i + 1) % f.Points.Length];
                    float da = Vector3.Dot(n, a) - offset, db = Vector3.Dot(n, b) - offset;
                    if (da <= 0)
                        ring.Add(a);
                    if ((da < 0) != (db < 0) && da != db)
                    {
                        var x = a + (b - a) * (da / (da - db));
                        ring.Add(x);
                        cut.Add(x);
                    }
                }
                if (ring.Count >= 3)
                    faces.Add(new Face(ring.ToArray(), f.Broken));
            }
            var cap = Dedupe(cut);
            if (cap.Count >= 3)
            {
                var mid = Vector3.Zero;
                foreach (var v in cap)
                    mid += v;
                mid /= cap.Count;
                var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
                var w = Vector3.Cross(n, u);
                cap.Sort((a, b) => MathF.Atan2(Vector3.Dot(a - mid, w), Vector3.Dot(a - mid, u))
                    .CompareTo(MathF.Atan2(Vector3.Dot(b - mid, w), Vector3.Dot(b - mid, u))));
                faces.Add(new Face(cap.ToArray(), true));
            }
            return new Piece(faces) { Small = Small };
        }

        /// <summary>Turned about its own middle by <paramref name="angle"/> round <paramref name="axis"/>, then moved.</summary>
        public Piece Turn(Vector3 axis, float angle, Vector3 move)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
            var c = Centre;
            var faces = new List<Face>();
            foreach (var f in Faces)
            {
                var pts = new Vector3[f.Points.Length];
                for (int i = 0; i < pts.Length; i++)
                    pts[i] = Vector3.Transform(f.Points[i] - c, q) + c + move;
                faces.Add(new Face(pts, f.Broken));
            }
            return new Piece(faces) { Small = Small };
        }

        /// <summary>Set down so its lowest corner sits <paramref name="lift"/> above the plate.</summary>
        public Piece Rest(float lift)
        {
            float low = float.MaxValue;
            foreach (var f in Faces)
            {
                foreach (var v in f.Points)
                    low = MathF.Min(low, v.Z);
            }
            return Turn(Vector3.UnitZ, 0f, new Vector3(0f, 0f, lift - low));
        }

        private static List<Vector3> Dedupe(List<Vector3> points)
        {
            var result = new List<Vector3>();
            foreach (var v in points)
            {
                bool seen = false;
                foreach (var r in result)
                {
                    if (Vector3.DistanceSquared(r, v) < 1e-8f)
                    {
                        seen = true;
                        break;
                    }
                }
                if (!seen)
                    result.Add(v);
            }
            return result;
        }
    }

    // ---- buttons ----

    public static Sprite PaintPauseButton() => PaintButton("Pause", (x, y) =>
        MathF.Min(SpritePainter.SegmentDistance(x, y, 53, 46, 53, 78), SpritePainter.SegmentDistance(x, y, 75, 46, 75, 78)) - 7.5f);

    public static Sprite PaintPlayButton()
    {
        (float X, float Y)[] tri = { (55, 46), (55, 78), (82, 62) };
        return PaintButton("Play", (x, y) => SpritePainter.PolygonDistance(tri, x, y) - 5f);
    }

    public static Sprite PaintMenuButton()
    {
        (float X, float Y)[] roof = { (64, 39), (85, 58), (43, 58) };
        return PaintButton("Menu", (x, y) =>
        {
            float roofD = SpritePainter.PolygonDistance(roof, x, y) - 3.5f;
            float body = Box(x, y, 64, 70, 15, 14) - 2f;
            float chimney = Box(x, y, 78, 43, 3.5f, 7) - 1f;
            float door = Box(x, y, 64, 77, 4.5f, 7.5f) - 1.5f;
            return MathF.Max(MathF.Min(MathF.Min(roofD, body), chimney), -door);
        });
    }

    public static Sprite PaintRetryButton()
    {
        const float cx = 64, cy = 62, r = 19, pen = 5.5f;
        const float from = 20f * MathF.PI / 180f, to = 290f * MathF.PI / 180f;
        // The head sits at the stroke's open end, pointing on round the circle.
        float ex = cx + r * MathF.Cos(to), ey = cy + r * MathF.Sin(to);
        float tx = -MathF.Sin(to), ty = MathF.Cos(to);
        float rx = MathF.Cos(to), ry = MathF.Sin(to);
        (float X, float Y)[] head =
        {
            (ex + tx * 14, ey + ty * 14),
            (ex + rx * 13 - tx, ey + ry * 13 - ty),
            (ex - rx * 13 - tx, ey - ry * 13 - ty),
        };
        return PaintButton("Retry", (x, y) => MathF.Min(
            SpritePainter.ArcDistance(x, y, cx, cy, r, from, to) - pen,
            SpritePainter.PolygonDistance(head, x, y) - 1.5f));
    }

    public static Sprite PaintCameraButton() => PaintButton("Camera", (x, y) =>
    {
        float body = Box(x, y, 64, 67, 25, 16) - 6f;
        float hump = Box(x, y, 57, 48, 8, 5) - 2f;
        float lensHole = Circle(x, y, 64, 67, 12.5f);
        float lens = Circle(x, y, 64, 67, 7.5f);
        float flash = Circle(x, y, 82, 57, 2.8f);
        float shell = MathF.Max(MathF.Min(body, hump), MathF.Max(-lensHole, -flash));
        return MathF.Min(shell, lens);
    });

    /// <summary>The one round button every icon sits on: a dark glassy disc in an Accent rim.</summary>
    private static Sprite PaintButton(string name, Func<float, float, float> icon)
    {
        const float c = ButtonSize / 2f, cy = c - 2f, rim = 57f, face = 51.5f;
        var p = new SpritePainter(ButtonSize, ButtonSize);
        // The shadow only where the disc is not, so the translucent face does not pick it up.
        p.Shape((x, y) => MathF.Max(Circle(x, y, c, cy + 4, rim), -Circle(x, y, c, cy, rim - 1)), Shadow, 8f);
        p.Ring(c, cy, (rim + face) / 2f, (rim - face) / 2f, Accent);
        p.Ring(c, cy - 0.8f, rim - 1.6f, 0.8f, new Color(1f, 0.85f, 0.55f, 0.7f));
        p.Shape((x, y) => Circle(x, y, c, cy, face + 0.5f),
            (_, y) => Color.Lerp(new Color(0.17f, 0.18f, 0.25f, 0.9f), Ink.WithAlpha(0.86f), (y - cy + face) / (2f * face)));
        // A soft sheen across the upper half.
        p.Shape((x, y) => MathF.Max(SpritePainter.EllipseDistance(x, y, c, cy - 26, 38, 22), Circle(x, y, c, cy, face - 4)), new Color(1f, 1f, 1f, 0.07f), 6f);
        p.Shape((x, y) => icon(x - 1.5f, y - 2.5f), Ink.WithAlpha(0.7f), 3f);
        p.Shape(icon, (_, y) => Color.Lerp(Color.White, Cream, (y - 40f) / 40f));
        return p.ToSprite(name);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) =>
        MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Signed distance to an upright box of the given half sizes.</summary>
    private static float Box(float x, float y, float cx, float cy, float hx, float hy)
    {
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f);
    }

    // ---- results ----

    /// <summary>
    /// The panel behind the results: dark glass with an Accent header band for the heading, a chequered
    /// finish strip under it, a plain middle for the rows and a faint lift towards the foot.
    /// </summary>
    public static Sprite PaintResultsPanel()
    {
        const int w = ResultsWidth, h = ResultsHeight, band = ResultsHeaderHeight;
        const float radius = 30f, square = 8f;
        var p = new SpritePainter(w, h);
        float Panel(float x, float y) => Box(x, y, w / 2f, h / 2f, w / 2f - radius, h / 2f - radius) - radius + 0.5f;
        // Soft layers are cut off hard at the panel's edge, or they would haze its clear corners.
        Func<float, float, Color> Within(Color c) => (x, y) => c.WithAlpha(c.A * Math.Clamp(0.5f - Panel(x, y), 0f, 1f));

        Func<float, float, Color> Plain(Color c) => (_, _) => c;

        p.Shape(Panel, Ink.WithAlpha(0.88f));
        // The lighter foot, well below the rows, fading out before the middle.
        p.Shape(0, h / 2, w - 1, h - 1, (x, y) => SpritePainter.EllipseDistance(x, y, w / 2f, h + 50f, w * 0.6f, 170f), Within(new Color(0.55f, 0.6f, 0.78f, 0.14f)), 100f);
        // Header band, lit from above.
        p.Shape(0, 0, w - 1, band + 1, (x, y) => MathF.Max(Panel(x, y), y - band),
            (_, y) => y < band * 0.5f ? Color.Lerp(new Color(1f, 0.74f, 0.34f), Accent, y / (band * 0.5f)) : Color.Lerp(Accent, new Color(0.93f, 0.52f, 0.1f), (y - band * 0.5f) / (band * 0.5f)));
        // Speed streaks at either end of the band, clear of the heading in the middle.
        for (int i = 0; i < 3; i++)
        {
            float from = 34f + i * 30f, width = 18f - i * 5f, lean = band * 0.45f;
            (float X, float Y)[] left = { (from, band), (from + width, band), (from + width + lean, 0), (from + lean, 0) };
            (float X, float Y)[] right = { (w - from - lean, band), (w - from - lean + width, band), (w - from + width, 0), (w - from, 0) };
            var streak = Plain(new Color(1f, 0.92f, 0.7f, 0.22f - i * 0.05f));
            p.Shape((int)from - 2, 0, (int)(from + width + lean) + 2, band, (x, y) => MathF.Max(Panel(x, y), SpritePainter.PolygonDistance(left, x, y)), streak);
            p.Shape((int)(w - from - lean) - 2, 0, (int)(w - from + width) + 2, band, (x, y) => MathF.Max(Panel(x, y), SpritePainter.PolygonDistance(right, x, y)), streak);
        }
        p.Shape(0, 0, w - 1, 6, (x, y) => MathF.Max(Panel(x, y), MathF.Abs(y - 2.5f) - 1.5f), Plain(new Color(1f, 0.88f, 0.62f, 0.6f)));
        // The chequered strip: two rows of squares.
        int stripTop = band, stripBottom = band + 2 * (int)square;
        p.Shape(0, stripTop - 1, w - 1, stripBottom + 1, (x, y) => MathF.Max(Panel(x, y), MathF.Max(stripTop - y, y - stripBottom)),
            (x, y) => (((int)(x / square) + (int)((y - stripTop) / square)) & 1) == 0 ? Cream : new Color(0.03f, 0.03f, 0.05f));
        p.Shape(0, stripBottom - 1, w - 1, stripBottom + 4, (x, y) => MathF.Max(Panel(x, y), MathF.Abs(y - stripBottom - 1.5f) - 1.5f), Plain(Accent.WithAlpha(0.55f)));
        // A soft shadow the strip throws on the glass below it.
        p.Shape(0, stripBottom - 6, w - 1, stripBottom + 12, (x, y) => MathF.Max(stripBottom + 3 - y, y - stripBottom - 3), Within(new Color(0f, 0f, 0f, 0.35f)), 10f);
        // A fine warm edge all round keeps the panel's shape over a dark road: painted in bands that do not overlap.
        var edge = Plain(Accent.WithAlpha(0.5f));
        float Rim(float x, float y) => MathF.Abs(Panel(x, y) + 1.5f) - 1f;
        int r = (int)radius + 4;
        p.Shape(0, 0, w - 1, r - 1, Rim, edge);
        p.Shape(0, h - r, w - 1, h - 1, Rim, edge);
        p.Shape(0, r, 7, h - r - 1, Rim, edge);
        p.Shape(w - 8, r, w - 1, h - r - 1, Rim, edge);
        return p.ToSprite("Results");
    }
}
