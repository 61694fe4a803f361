using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The pieces the course builder strews along a pass: trees, rocks, posts, signs, lamps, rails, gates and
/// the mountains round the horizon. Each appends flat-shaded, vertex-coloured triangles to a shared
/// builder, stands with its foot on <c>position</c>, and varies only by its seed, so the same course
/// always looks the same. Triangle counts are tight: thousands of these are drawn every frame.
/// </summary>
public static class CourseArt
{
    // ---- palette ----

    private static readonly Color CedarNeedles = new(0.11f, 0.25f, 0.14f);
    private static readonly Color CedarBark = new(0.36f, 0.22f, 0.14f);
    private static readonly Color PineNeedles = new(0.2f, 0.36f, 0.16f);
    private static readonly Color PineBark = new(0.5f, 0.29f, 0.19f);
    private static readonly Color BroadleafBark = new(0.3f, 0.24f, 0.18f);
    private static readonly Color RockGrey = new(0.5f, 0.49f, 0.47f);
    private static readonly Color Grass = new(0.34f, 0.5f, 0.2f);
    private static readonly Color PostWhite = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Reflector = new(0.95f, 0.4f, 0.08f);
    private static readonly Color SignYellow = new(0.98f, 0.78f, 0.1f);
    private static readonly Color SignBlack = new(0.07f, 0.07f, 0.08f);
    private static readonly Color SignBack = new(0.55f, 0.56f, 0.58f);
    private static readonly Color SignRed = new(0.82f, 0.1f, 0.09f);
    private static readonly Color SignWhite = new(0.95f, 0.95f, 0.93f);
    private static readonly Color SignBlue = new(0.1f, 0.2f, 0.55f);
    private static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    private static readonly Color DarkSteel = new(0.3f, 0.31f, 0.34f);
    private static readonly Color LampGlow = new(1f, 0.84f, 0.56f);
    private static readonly Color Galvanised = new(0.66f, 0.68f, 0.7f);
    private static readonly Color GalvanisedShade = new(0.52f, 0.54f, 0.57f);
    private static readonly Color GalvanisedTop = new(0.84f, 0.86f, 0.88f);
    private static readonly Color ChequerWhite = new(0.93f, 0.93f, 0.92f);
    private static readonly Color ChequerBlack = new(0.07f, 0.07f, 0.08f);
    private static readonly Color StartRed = new(0.85f, 0.12f, 0.1f);

    /// <summary>Autumn on the pass: mostly warm crowns, with the odd one still green.</summary>
    private static readonly Color[] Foliage =
    {
        new(0.78f, 0.2f, 0.08f),  // maple red
        new(0.88f, 0.45f, 0.1f),  // orange
        new(0.88f, 0.7f, 0.16f),  // ginkgo yellow
        new(0.62f, 0.14f, 0.1f),  // deep red
        new(0.3f, 0.46f, 0.18f),  // still green
        new(0.82f, 0.55f, 0.14f), // amber
    };

    /// <summary>Paint sits this far proud of what it is painted on, clear of the depth buffer's reach.</summary>
    private const float PaintLift = 0.03f;

    // ---- trees ----

    /// <summary>A Japanese cedar: a thin trunk under three stacked, narrow cones; 24 triangles.</summary>
    public static void AddCedar(MeshBuilder b, Vector3 position, float height, int seed)
    {
        float h = MathF.Max(height, 0.5f);
        float girth = 0.85f + 0.3f * Rand(seed, 1);
        var needles = Vary(CedarNeedles, seed, 0.05f);
        float twist = Rand(seed, 2) * MathF.Tau;
        var lean = new Vector3(Rand(seed, 3) - 0.5f, 0f, Rand(seed, 4) - 0.5f) * (0.05f * h);

        // Trunk: a thin three-sided spike whose tip is lost in the lowest tier.
        Spike(b, position, 0.05f * h * girth, 0.4f * h, 3, twist, lean * 0.3f, Vary(CedarBark, seed + 7, 0.04f));

        // Three tiers, each narrower, the lowest closed underneath as it is seen from the road below.
        Tier(b, position, 0.17f * h, 0.62f * h, 0.2f * h * girth, 6, twist + 0.4f, lean * 0.45f, Shade(needles, -0.02f), seed, true);
        Tier(b, position, 0.42f * h, 0.84f * h, 0.155f * h * girth, 5, twist + 1.1f, lean * 0.75f, needles, seed + 1, false);
        Tier(b, position, 0.64f * h, h, 0.105f * h * girth, 5, twist + 2.3f, lean, Shade(needles, 0.025f), seed + 2, false);
    }

    /// <summary>A tall roadside cedar, cheap as it stands by the hundred: a trunk under one long cone; 8 triangles.</summary>
    public static void AddTallCedar(MeshBuilder b, Vector3 position, float height, int seed)
    {
        float h = MathF.Max(height, 0.5f);
        var needles = Vary(CedarNeedles, seed, 0.05f);
        float twist = Rand(seed, 2) * MathF.Tau;
        var lean = new Vector3(Rand(seed, 3) - 0.5f, 0f, Rand(seed, 4) - 0.5f) * (0.03f * h);
        Spike(b, position, 0.035f * h, 0.35f * h, 3, twist, lean * 0.3f, Vary(CedarBark, seed + 7, 0.04f));
        Tier(b, position, 0.22f * h, h, 0.13f * h, 5, twist, lean, needles, seed, false);
    }

    /// <summary>A red pine: tall bare trunk carrying two irregular, flattened clumps of needles; 23 triangles.</summary>
    public static void AddPine(MeshBuilder b, Vector3 position, float height, int seed)
    {
        float h = MathF.Max(height, 0.5f);
        var needles = Vary(PineNeedles, seed, 0.05f);
        float twist = Rand(seed, 2) * MathF.Tau;
        // Pines lean and sprawl; the top clump sits off the trunk's foot.
        float la = Rand(seed, 3) * MathF.Tau;
        var lean = new Vector3(MathF.Sin(la), 0f, MathF.Cos(la)) * ((0.04f + 0.08f * Rand(seed, 4)) * h);

        var top = position + lean + new Vector3(0f, 0.7f * h, 0f);
        Spike(b, position, 0.045f * h, 0.74f * h, 3, twist, lean, Vary(PineBark, seed + 5, 0.05f));

        // The crown: a round hexagonal bulb reaching the full height...
        Clump(b, top, 0.27f * h, 0.3f * h, 0.17f * h, 6, twist + 0.3f, needles, seed);

        // ...and a smaller clump lower down on the far side of the lean.
        float sa = la + MathF.PI * (0.7f + 0.6f * Rand(seed, 6));
        var side = position + lean * 0.5f + new Vector3(MathF.Sin(sa) * 0.17f * h, 0.47f * h, MathF.Cos(sa) * 0.17f * h);
        Clump(b, side, 0.17f * h, 0.13f * h, 0.09f * h, 4, twist + 1.7f, Shade(needles, -0.03f), seed + 11);
    }

    /// <summary>A maple or oak: a short trunk under a knobbly icosahedral crown; 26 triangles.</summary>
    public static void AddBroadleaf(MeshBuilder b, Vector3 position, float height, int seed)
    {
        float h = MathF.Max(height, 0.5f);
        int pick = (int)(Hash(seed, 1) % (uint)Foliage.Length);
        var leaves = Vary(Foliage[pick], seed, 0.06f);
        float twist = Rand(seed, 2) * MathF.Tau;

        float r = (0.3f + 0.06f * Rand(seed, 3)) * h;
        var crown = position + new Vector3((Rand(seed, 4) - 0.5f) * 0.1f * h, h - r * 0.95f, (Rand(seed, 5) - 0.5f) * 0.1f * h);
        Prism(b, position, 0.05f * h, 0.035f * h, crown.Y - position.Y, 3, twist, crown - position - new Vector3(0f, crown.Y - position.Y, 0f), Vary(BroadleafBark, seed + 3, 0.04f), false);

        // Icosahedron, knobbled per vertex; a shade lighter on top where the sun falls.
        Span<Vector3> v = stackalloc Vector3[12];
        IcosaVertices(v);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist);
        for (int i = 0; i < 12; i++)
        {
            float k = 0.82f + 0.3f * Rand(seed, 20 + i);
            var p = Vector3.Transform(v[i], q) * k;
            v[i] = crown + new Vector3(p.X * r * 1.1f, p.Y * r * 0.95f, p.Z * r * 1.1f);
        }
        // Keep the crown's top at the asked height whatever the knobbling did.
        float maxY = float.MinValue;
        for (int i = 0; i < 12; i++)
            maxY = MathF.Max(maxY, v[i].Y);
        float drop = maxY - (position.Y + h);
        for (int i = 0; i < 12; i++)
            v[i].Y -= drop;
        var centre = crown - new Vector3(0f, drop, 0f);
        for (int f = 0; f < IcosaFaces.Length; f += 3)
        {
            Vector3 a = v[IcosaFaces[f]], c = v[IcosaFaces[f + 1]], d = v[IcosaFaces[f + 2]];
            var mid = (a + c + d) / 3f;
            float up = (mid.Y - centre.Y) / r;
            var colour = Shade(leaves, 0.05f * up + 0.03f * (Rand(seed, 40 + f) - 0.5f));
            LowPoly.Tri(b, a, c, d, colour, mid - centre);
        }
    }

    /// <summary>A tree on a far slope: one five-sided cone; 5 triangles.</summary>
    public static void AddFarTree(MeshBuilder b, Vector3 position, float height, int seed)
    {
        float h = MathF.Max(height, 0.5f);
        // Mostly cedar-dark, now and then an autumn crown among them.
        var colour = (Hash(seed, 9) & 7) == 0
            ? Color.Lerp(Foliage[(int)(Hash(seed, 1) % (uint)Foliage.Length)], CedarNeedles, 0.35f)
            : Vary(CedarNeedles, seed, 0.06f);
        var lean = new Vector3(Rand(seed, 3) - 0.5f, 0f, Rand(seed, 4) - 0.5f) * (0.04f * h);
        Tier(b, position, -0.05f * h, h, (0.2f + 0.06f * Rand(seed, 5)) * h, 5, Rand(seed, 2) * MathF.Tau, lean, colour, seed, false);
    }

    // ---- small things by the road ----

    /// <summary>A boulder half sunk in the ground: two offset rings and a peak; 15 triangles.</summary>
    public static void AddRock(MeshBuilder b, Vector3 position, float size, int seed)
    {
        float s = MathF.Max(size, 0.05f);
        var grey = Vary(RockGrey, seed, 0.07f);
        float twist = Rand(seed, 1) * MathF.Tau;
        float squash = 0.55f + 0.3f * Rand(seed, 2);
        const int n = 5;
        Span<Vector3> low = stackalloc Vector3[n];
        Span<Vector3> high = stackalloc Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a0 = twist + i * MathF.Tau / n;
            float a1 = a0 + MathF.PI / n;
            float r0 = s * (0.42f + 0.16f * Rand(seed, 10 + i));
            float r1 = s * (0.26f + 0.16f * Rand(seed, 20 + i));
            low[i] = position + new Vector3(MathF.Sin(a0) * r0, -0.12f * s, MathF.Cos(a0) * r0);
            high[i] = position + new Vector3(MathF.Sin(a1) * r1, s * squash * (0.5f + 0.25f * Rand(seed, 30 + i)), MathF.Cos(a1) * r1);
        }
        var peak = position + new Vector3((Rand(seed, 3) - 0.5f) * 0.2f * s, s * squash, (Rand(seed, 4) - 0.5f) * 0.2f * s);
        var core = position + new Vector3(0f, 0.3f * s * squash, 0f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Face(b, low[i], high[i], low[j], Shade(grey, -0.03f + 0.04f * Rand(seed, 40 + i)), core);
            Face(b, high[i], high[j], low[j], Shade(grey, -0.01f + 0.04f * Rand(seed, 50 + i)), core);
            Face(b, high[i], peak, high[j], Shade(grey, 0.03f + 0.03f * Rand(seed, 60 + i)), core);
        }
    }

    /// <summary>Three blades fanned from one foot, each drawn from both sides; 6 triangles.</summary>
    public static void AddGrassTuft(MeshBuilder b, Vector3 position, float size, int seed)
    {
        float s = MathF.Max(size, 0.02f);
        var green = Vary(Grass, seed, 0.06f);
        float twist = Rand(seed, 1) * MathF.Tau;
        for (int i = 0; i < 3; i++)
        {
            float a = twist + i * MathF.Tau / 3f + (Rand(seed, 10 + i) - 0.5f) * 0.8f;
            var across = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            var out_ = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float tall = s * (0.7f + 0.3f * Rand(seed, 20 + i));
            var tip = position + out_ * (0.35f * s) + new Vector3(0f, tall, 0f);
            var l = position - across * (0.09f * s) - new Vector3(0f, 0.02f * s, 0f);
            var r = position + across * (0.09f * s) - new Vector3(0f, 0.02f * s, 0f);
            var blade = Shade(green, 0.05f * (i - 1));
            var n = Vector3.Cross(r - l, tip - l);
            LowPoly.Tri(b, l, r, tip, blade, n);
            LowPoly.Tri(b, l, r, tip, Shade(blade, -0.04f), -n);
        }
    }

    /// <summary>A white delineator post, its orange reflector toward the traffic; 12 triangles.</summary>
    public static void AddMarkerPost(MeshBuilder b, Vector3 position, float yaw, int seed)
    {
        var q = Yaw(yaw + (Rand(seed, 1) - 0.5f) * 0.12f);
        float tall = 1.1f + (Rand(seed, 2) - 0.5f) * 0.06f;
        // The odd post knocked a little off true.
        var tilt = new Vector3(Rand(seed, 3) - 0.5f, 0f, Rand(seed, 4) - 0.5f) * 0.06f;
        var white = Vary(PostWhite, seed, 0.03f);
        const float w = 0.06f;
        float band = tall - 0.28f, bandTop = tall - 0.08f;
        Vector3 P(float x, float y, float z) => position + Vector3.Transform(new Vector3(x, y, z) + tilt * y, q);
        Vector3 D(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), q);
        const float foot = -0.15f;
        // Front (toward -Z): white, then the reflector band right under the slanted top.
        LowPoly.Quad(b, P(-w, foot, -w), P(-w, band, -w), P(w, band, -w), P(w, foot, -w), white, D(0, 0, -1));
        LowPoly.Quad(b, P(-w, band, -w), P(-w, bandTop, -w), P(w, bandTop, -w), P(w, band, -w), Reflector, D(0, 0, -1));
        LowPoly.Quad(b, P(w, foot, w), P(w, tall, w), P(-w, tall, w), P(-w, foot, w), Shade(white, -0.04f), D(0, 0, 1));
        // Sides follow the slanted top: low at the front, high at the back.
        LowPoly.Quad(b, P(w, foot, -w), P(w, bandTop, -w), P(w, tall, w), P(w, foot, w), white, D(1, 0, 0));
        LowPoly.Quad(b, P(-w, foot, w), P(-w, tall, w), P(-w, bandTop, -w), P(-w, foot, -w), white, D(-1, 0, 0));
        LowPoly.Quad(b, P(-w, bandTop, -w), P(-w, tall, w), P(w, tall, w), P(w, bandTop, -w), Shade(white, 0.03f), D(0, 1, -0.3f));
    }

    // ---- signs ----

    /// <summary>A yellow bend board with a black chevron, on a post; 16 triangles.</summary>
    public static void AddChevronSign(MeshBuilder b, Vector3 position, float yaw, bool pointsRight)
    {
        var q = Yaw(yaw);
        Vector3 P(float x, float y, float z) => position + Vector3.Transform(new Vector3(x, y, z), q);
        var front = Vector3.Transform(-Vector3.UnitZ, q);
        var back = -front;
        const float hw = 0.3f, bottom = 1.05f, top = 1.8f, depth = 0.03f;

        Post(b, position, q, 0.04f, new Vector3(0f, 0f, depth + 0.045f), top - 0.05f, DarkSteel);

        LowPoly.Quad(b, P(-hw, bottom, 0f), P(-hw, top, 0f), P(hw, top, 0f), P(hw, bottom, 0f), SignYellow, front);
        LowPoly.Quad(b, P(-hw, bottom, depth), P(-hw, top, depth), P(hw, top, depth), P(hw, bottom, depth), SignBack, back);
        LowPoly.Quad(b, P(-hw, top, 0f), P(-hw, top, depth), P(hw, top, depth), P(hw, top, 0f), SignBack, Vector3.UnitY);

        // The chevron's tip on the side the road bends to; its arms open on the other side.
        float s = pointsRight ? 1f : -1f;
        float mid = (bottom + top) * 0.5f, arm = (top - bottom) * 0.36f;
        float tip = 0.15f * s, open = -0.15f * s, thick = 0.15f * s;
        float z = -PaintLift * 0.5f;
        LowPoly.Quad(b, P(open - thick, mid + arm, z), P(open, mid + arm, z), P(tip, mid, z), P(tip - thick, mid, z), SignBlack, front);
        LowPoly.Quad(b, P(tip - thick, mid, z), P(tip, mid, z), P(open, mid - arm, z), P(open - thick, mid - arm, z), SignBlack, front);
    }

    /// <summary>A round speed-limit sign, red rim and blue figures, on a post; 24 triangles.</summary>
    public static void AddSpeedSign(MeshBuilder b, Vector3 position, float yaw, int seed)
    {
        var q = Yaw(yaw + (Rand(seed, 1) - 0.5f) * 0.08f);
        var front = Vector3.Transform(-Vector3.UnitZ, q);
        float centreY = 1.95f + (Rand(seed, 2) - 0.5f) * 0.1f;
        const float r = 0.32f, depth = 0.03f;
        var fade = Rand(seed, 3) * 0.06f;
        Post(b, position, q, 0.04f, new Vector3(0f, 0f, depth + 0.045f), centreY, DarkSteel);

        var c = position + Vector3.Transform(new Vector3(0f, centreY, 0f), q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Disc(b, c, right, Vector3.UnitY, front, r, 8, Shade(SignRed, fade));
        Disc(b, c + front * (PaintLift * 0.5f), right, Vector3.UnitY, front, r * 0.74f, 8, Shade(SignWhite, -fade));
        Disc(b, c - front * depth, right, Vector3.UnitY, -front, r * 0.98f, 6, SignBack);

        // The figures: one blue block, two digits' worth wide.
        float w = r * (0.4f + 0.08f * Rand(seed, 4)), ht = r * 0.26f;
        var f = c + front * PaintLift;
        LowPoly.Quad(b, f - right * w - Vector3.UnitY * ht, f - right * w + Vector3.UnitY * ht, f + right * w + Vector3.UnitY * ht, f + right * w - Vector3.UnitY * ht, SignBlue, front);
    }

    // ---- street lamps ----

    /// <summary>
    /// A grey steel pole with a long arm over the road and the lamp's housing at its end; 22 triangles.
    /// Returns the point under the housing where the glowing lens goes and the light shines from.
    /// </summary>
    public static Vector3 AddStreetLamp(MeshBuilder b, Vector3 position, float yaw, float armLength)
    {
        var q = Yaw(yaw);
        float arm = MathF.Max(armLength, 0.5f);
        const float poleTop = 7.6f, rise = 0.45f;
        Vector3 P(float x, float y, float z) => position + Vector3.Transform(new Vector3(x, y, z), q);

        // Tapered three-sided pole; its top is too thin and too high for anyone to see a cap.
        Prism(b, position + Vector3.UnitY * -0.3f, 0.12f, 0.075f, poleTop + 0.3f, 3, yaw + MathF.PI, Vector3.Zero, Steel, false);

        // The arm climbs gently from the pole's top out over the road.
        var start = P(0f, poleTop - 0.2f, 0f);
        var end = P(arm, poleTop + rise, 0f);
        Beam(b, start, end, Vector3.Transform(Vector3.UnitZ, q), 0.05f, Steel);

        // Housing: a flat box, open underneath where the lens hangs.
        const float len = 0.7f, wid = 0.17f, hi = 0.15f;
        float x0 = arm - len * 0.3f, x1 = arm + len * 0.7f, yb = poleTop + rise - hi * 0.6f, yt = yb + hi;
        var up = Vector3.UnitY;
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var side = Vector3.Transform(Vector3.UnitX, q);
        LowPoly.Quad(b, P(x0, yt, -wid), P(x0, yt, wid), P(x1, yt, wid), P(x1, yt, -wid), Shade(Steel, 0.05f), up);
        LowPoly.Quad(b, P(x0, yb, -wid), P(x0, yt, -wid), P(x1, yt, -wid), P(x1, yb, -wid), DarkSteel, -fwd);
        LowPoly.Quad(b, P(x0, yb, wid), P(x0, yt, wid), P(x1, yt, wid), P(x1, yb, wid), DarkSteel, fwd);
        LowPoly.Quad(b, P(x1, yb, -wid), P(x1, yt, -wid), P(x1, yt, wid), P(x1, yb, wid), DarkSteel, side);
        // The end toward the pole is left open: the arm runs into it.
        return P((x0 + x1) * 0.5f, yb, 0f);
    }

    /// <summary>The lamp's glowing lens under its housing: a shallow six-sided dish; 6 triangles.</summary>
    public static void AddLampHead(MeshBuilder b, Vector3 headPosition, float yaw, Color? glow = null)
    {
        var lens = glow ?? LampGlow;
        var q = Yaw(yaw);
        var along = Vector3.Transform(Vector3.UnitX, q);
        var across = Vector3.Transform(Vector3.UnitZ, q);
        var top = headPosition + Vector3.UnitY * 0.005f;
        var bottom = headPosition - Vector3.UnitY * 0.07f;
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.Tau / 6f, a1 = (i + 1) * MathF.Tau / 6f;
            var p0 = top + along * (MathF.Cos(a0) * 0.3f) + across * (MathF.Sin(a0) * 0.14f);
            var p1 = top + along * (MathF.Cos(a1) * 0.3f) + across * (MathF.Sin(a1) * 0.14f);
            var outward = (p0 + p1) * 0.5f - top - Vector3.UnitY * 0.1f;
            LowPoly.Tri(b, p0, p1, bottom, (i & 1) == 0 ? lens : Shade(lens, -0.06f), outward);
        }
    }

    // ---- road furniture ----

    /// <summary>
    /// One length of W-beam guard rail along the road's edge from <paramref name="from"/> to <paramref name="to"/>,
    /// its face toward <paramref name="roadSide"/>; the rail's top runs at <paramref name="postHeight"/> above the
    /// road (about 1.0), the post standing just under it behind the beam; 6 triangles, 12 with the post. The beam's
    /// thin top edge is left out: nobody sees it at driving height, and there are thousands of lengths.
    /// </summary>
    public static void AddGuardRailSection(MeshBuilder b, Vector3 from, Vector3 to, Vector3 roadSide, float postHeight, bool withPost, Color? paint = null)
    {
        var face = paint ?? Galvanised;
        var shade = paint is { } p ? Shade(p, -0.14f) : GalvanisedShade;
        var n = new Vector3(roadSide.X, 0f, roadSide.Z);
        n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitX;
        var back = -n;
        float top = MathF.Max(postHeight, 0.3f);
        float mid = top - 0.16f, bottom = top - 0.32f;
        const float groove = 0.06f, depth = 0.1f;
        var up = Vector3.UnitY;

        Vector3 A(Vector3 p, float y, float setBack) => p + up * y + back * setBack;
        // Upper and lower halves of the W, meeting in a groove; lighter on top, shaded underneath.
        LowPoly.Quad(b, A(from, top, 0f), A(to, top, 0f), A(to, mid, groove), A(from, mid, groove), face, n + up * 0.4f);
        LowPoly.Quad(b, A(from, mid, groove), A(to, mid, groove), A(to, bottom, 0f), A(from, bottom, 0f), shade, n - up * 0.4f);
        LowPoly.Quad(b, A(from, top, depth), A(from, bottom, depth), A(to, bottom, depth), A(to, top, depth), shade, back);

        if (withPost)
        {
            // A steel pipe behind the beam, sunk a little so it meets sloping ground.
            var foot = from + back * (depth + 0.07f);
            float yaw = MathF.Atan2(n.X, n.Z);
            Prism(b, foot - up * 0.4f, 0.07f, 0.07f, top - 0.03f + 0.4f, 3, yaw, Vector3.Zero, shade, false);
        }
    }

    /// <summary>
    /// One length of pipe railing: two painted pipes on posts two metres apart, as along a promenade;
    /// 4 triangles for the pipes and 6 for each post.
    /// </summary>
    public static void AddPipeRailSection(MeshBuilder b, Vector3 from, Vector3 to, Vector3 roadSide, Color paint)
    {
        var n = new Vector3(roadSide.X, 0f, roadSide.Z);
        n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitX;
        var up = Vector3.UnitY;
        var back = -n * 0.05f;
        foreach (float y in new[] { 0.95f, 0.55f })
        {
            // Each pipe a flat strip facing the road, a shade darker underneath.
            LowPoly.Quad(b, from + up * (y + 0.06f) + back, to + up * (y + 0.06f) + back, to + up * y + back, from + up * y + back, paint, n + up * 0.3f);
        }
        // The posts are flat strips toward the road: nobody sees their backs, and there are many.
        float length = Vector3.Distance(from, to);
        int posts = Math.Max(1, (int)(length / 3f));
        var along = length > 1e-4f ? (to - from) / length * 0.05f : Vector3.Zero;
        for (int i = 0; i < posts; i++)
        {
            var foot = Vector3.Lerp(from, to, (float)i / posts) + back * 1.5f;
            LowPoly.Quad(b, foot - along - up * 0.3f, foot - along + up * 1.02f, foot + along + up * 1.02f, foot + along - up * 0.3f, Shade(paint, -0.12f), n);
        }
    }

    /// <summary>
    /// A gantry over the road: two legs and a banner, chequered for the finish or striped red and white for
    /// the start, on both faces; at most 120 triangles.
    /// </summary>
    public static void AddFinishGate(MeshBuilder b, Vector3 centre, float yaw, float roadWidth, bool finish)
    {
        var q = Yaw(yaw);
        float span = MathF.Max(roadWidth, 2f) + 2f;
        float half = span * 0.5f;
        const float bannerBottom = 5.4f, bannerHeight = 1.4f, bannerDepth = 0.3f, leg = 0.25f;
        float bannerTop = bannerBottom + bannerHeight;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);

        foreach (float sx in stackalloc float[] { -1f, 1f })
        {
            var foot = centre + Vector3.Transform(new Vector3(sx * half, -0.3f, 0f), q);
            Prism(b, foot, leg * 1.414f, leg * 1.414f, bannerTop + 0.3f + 0.3f, 4, yaw + MathF.PI / 4f, Vector3.Zero, DarkSteel, true);
        }

        LowPoly.Box(b, P(0f, bannerBottom + bannerHeight * 0.5f, 0f), new Vector3(span, bannerHeight, bannerDepth), q, ChequerWhite);

        // Cells proud of both faces: black squares on white, or red stripes on white.
        const int rows = 2;
        float cell = bannerHeight / rows;
        int cols = Math.Clamp((int)MathF.Round(span / cell), 4, 22);
        float w = span / cols;
        foreach (float face in stackalloc float[] { -1f, 1f })
        {
            float z = face * (bannerDepth * 0.5f + PaintLift * 0.5f);
            var outward = Vector3.Transform(new Vector3(0f, 0f, face), q);
            for (int c = 0; c < cols; c++)
            {
                float x0 = -half + c * w, x1 = x0 + w;
                if (finish)
                {
                    float y0 = bannerBottom + (c & 1) * cell, y1 = y0 + cell;
                    LowPoly.Quad(b, P(x0, y0, z), P(x0, y1, z), P(x1, y1, z), P(x1, y0, z), ChequerBlack, outward);
                }
                else if ((c & 1) == 0)
                {
                    // Slanted stripes, leaning the same way seen from either side.
                    float lean = w * 0.5f * face;
                    float a = Math.Clamp(x0 - lean, -half, half), bb = Math.Clamp(x0 + lean, -half, half);
                    float c1 = Math.Clamp(x1 + lean, -half, half), d = Math.Clamp(x1 - lean, -half, half);
                    LowPoly.Quad(b, P(a, bannerBottom, z), P(bb, bannerTop, z), P(c1, bannerTop, z), P(d, bannerBottom, z), StartRed, outward);
                }
            }
        }
    }

    /// <summary>A chequered line painted across the road, two squares deep; at most 60 triangles.</summary>
    public static void AddStartGrid(MeshBuilder b, Vector3 centre, float yaw, float roadWidth)
    {
        var q = Yaw(yaw);
        float width = MathF.Max(roadWidth, 1f);
        int cols = Math.Clamp((int)MathF.Round(width / 0.5f), 2, 15);
        float cell = width / cols;
        float y = PaintLift;
        Vector3 P(float x, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        for (int row = 0; row < 2; row++)
        {
            float z0 = (row - 1) * cell, z1 = z0 + cell;
            for (int c = 0; c < cols; c++)
            {
                float x0 = -width * 0.5f + c * cell, x1 = x0 + cell;
                LowPoly.Quad(b, P(x0, z0), P(x0, z1), P(x1, z1), P(x1, z0), ((row + c) & 1) == 0 ? ChequerWhite : ChequerBlack, Vector3.UnitY);
            }
        }
    }

    // ---- backdrop ----

    /// <summary>
    /// A ring of peaks round <paramref name="centre"/>, each faceted toward the centre with a cap of
    /// <paramref name="snowOrHaze"/> on the taller ones; 6 triangles a peak.
    /// </summary>
    public static void AddMountainRing(MeshBuilder b, Vector3 centre, float radius, float baseY, float peakHeight, int peaks, Color rock, Color snowOrHaze, int seed)
    {
        if (peaks <= 0 || radius <= 0f || peakHeight <= 0f)
            return;
        float step = MathF.Tau / peaks;
        for (int i = 0; i < peaks; i++)
        {
            int s = seed * 977 + i * 31;
            float a = (i + (Rand(s, 1) - 0.5f) * 0.5f) * step;
            // Neighbours overlap so the skyline never shows a gap; a ring of very few peaks gets broad massifs, not wraparound ones.
            float hw = MathF.Min(step * (0.85f + 0.4f * Rand(s, 2)), 0.7f);
            float r = radius * (0.95f + 0.1f * Rand(s, 3));
            float h = peakHeight * (0.45f + 0.55f * Rand(s, 4));
            float width = r * hw;

            var left = Ring(centre, a - hw, r, baseY);
            var right = Ring(centre, a + hw, r, baseY);
            // The front ridge's foot comes toward the centre about as far as the peak is high: steep, but not a wall.
            float pull = MathF.Min(h * (0.9f + 0.6f * Rand(s, 6)), width * 0.7f);
            var foot = Ring(centre, a + (Rand(s, 5) - 0.5f) * hw * 0.5f, r - pull, baseY);
            var apex = Ring(centre, a + (Rand(s, 7) - 0.5f) * hw * 0.6f, r + width * 0.15f, baseY + h);
            // Shoulders at their own heights, bulging out sideways, so no two peaks are the same cone.
            var sideways = Vector3.Normalize(right - left) * width;
            var ml = Vector3.Lerp(left, apex, 0.4f + 0.35f * Rand(s, 8)) - sideways * (0.12f * Rand(s, 11));
            var mr = Vector3.Lerp(right, apex, 0.4f + 0.35f * Rand(s, 12)) + sideways * (0.12f * Rand(s, 13));
            var mf = Vector3.Lerp(foot, apex, 0.45f + 0.3f * Rand(s, 14)) + sideways * (0.3f * (Rand(s, 15) - 0.5f));

            var inward = new Vector3(centre.X - apex.X, 0f, centre.Z - apex.Z);
            inward = Vector3.Normalize(inward) + Vector3.UnitY * 0.3f;
            var lit = Shade(rock, 0.03f * (Rand(s, 9) - 0.5f) + 0.03f);
            var dark = Shade(rock, 0.03f * (Rand(s, 10) - 0.5f) - 0.03f);
            // Only the taller peaks hold snow; lower ones get a faint touch of it.
            float capT = h > peakHeight * 0.72f ? 1f : 0.3f;
            var cap = Color.Lerp(rock, snowOrHaze, capT);
            LowPoly.Tri(b, left, ml, mf, lit, inward);
            LowPoly.Tri(b, left, mf, foot, lit, inward);
            LowPoly.Tri(b, foot, mf, mr, dark, inward);
            LowPoly.Tri(b, foot, mr, right, dark, inward);
            LowPoly.Tri(b, ml, apex, mf, cap, inward);
            LowPoly.Tri(b, mf, apex, mr, Shade(cap, -0.05f), inward);
        }
    }

    // ---- shared shapes ----

    /// <summary>A cone from radius at <paramref name="baseY"/> to a point at <paramref name="apexY"/>, optionally closed underneath.</summary>
    private static void Tier(MeshBuilder b, Vector3 foot, float baseY, float apexY, float radius, int sides, float twist, Vector3 lean, Color colour, int seed, bool closed)
    {
        var apex = foot + lean + Vector3.UnitY * apexY;
        var centre = foot + Vector3.UnitY * baseY + lean * (baseY / MathF.Max(apexY, 1e-3f));
        Span<Vector3> ring = stackalloc Vector3[8];
        for (int i = 0; i < sides; i++)
        {
            float a = twist + i * MathF.Tau / sides;
            float r = radius * (0.88f + 0.24f * Rand(seed, 100 + i));
            ring[i] = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
        }
        for (int i = 0; i < sides; i++)
        {
            var p0 = ring[i];
            var p1 = ring[(i + 1) % sides];
            var outward = (p0 + p1) * 0.5f - centre + Vector3.UnitY * (radius * 0.4f);
            LowPoly.Tri(b, p0, apex, p1, Shade(colour, 0.03f * (Rand(seed, 120 + i) - 0.5f)), outward);
        }
        if (closed)
        {
            var under = Shade(colour, -0.05f);
            for (int i = 1; i < sides - 1; i++)
                LowPoly.Tri(b, ring[0], ring[i], ring[i + 1], under, -Vector3.UnitY);
        }
    }

    /// <summary>A thin pyramid from the ground up to a point; trunks whose tips hide in the crown.</summary>
    private static void Spike(MeshBuilder b, Vector3 foot, float radius, float height, int sides, float twist, Vector3 lean, Color colour)
    {
        var tip = foot + lean + Vector3.UnitY * height;
        var bottom = foot - Vector3.UnitY * (0.1f * radius + 0.05f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + i * MathF.Tau / sides, a1 = twist + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            LowPoly.Tri(b, bottom + d0 * radius, tip, bottom + d1 * radius, colour, d0 + d1);
        }
    }

    /// <summary>A squat bipyramid of needles: a ring of <paramref name="sides"/> round a raised top and a shallow bottom.</summary>
    private static void Clump(MeshBuilder b, Vector3 centre, float radius, float up, float down, int sides, float twist, Color colour, int seed)
    {
        Span<Vector3> ring = stackalloc Vector3[8];
        for (int i = 0; i < sides; i++)
        {
            float a = twist + i * MathF.Tau / sides;
            float r = radius * (0.75f + 0.4f * Rand(seed, 200 + i));
            ring[i] = centre + new Vector3(MathF.Sin(a) * r, radius * 0.3f * (Rand(seed, 210 + i) - 0.5f), MathF.Cos(a) * r);
        }
        var top = centre + Vector3.UnitY * up;
        var bottom = centre - Vector3.UnitY * down;
        for (int i = 0; i < sides; i++)
        {
            var p0 = ring[i];
            var p1 = ring[(i + 1) % sides];
            var side = (p0 + p1) * 0.5f - centre;
            LowPoly.Tri(b, p0, top, p1, Shade(colour, 0.03f + 0.03f * (Rand(seed, 220 + i) - 0.5f)), side + Vector3.UnitY * radius * 0.3f);
            LowPoly.Tri(b, p0, p1, bottom, Shade(colour, -0.05f), side - Vector3.UnitY * radius * 0.3f);
        }
    }

    /// <summary>Upright n-sided prism or frustum, its top offset by <paramref name="shift"/>; open at the bottom.</summary>
    private static void Prism(MeshBuilder b, Vector3 foot, float bottomRadius, float topRadius, float height, int sides, float twist, Vector3 shift, Color colour, bool cap)
    {
        var topCentre = foot + shift + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + i * MathF.Tau / sides, a1 = twist + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            LowPoly.Quad(b, foot + d0 * bottomRadius, topCentre + d0 * topRadius, topCentre + d1 * topRadius, foot + d1 * bottomRadius, colour, d0 + d1);
        }
        if (!cap)
            return;
        var first = topCentre + new Vector3(MathF.Sin(twist), 0f, MathF.Cos(twist)) * topRadius;
        for (int i = 1; i < sides - 1; i++)
        {
            float a0 = twist + i * MathF.Tau / sides, a1 = twist + (i + 1) * MathF.Tau / sides;
            LowPoly.Tri(b, first, topCentre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * topRadius, topCentre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * topRadius, Shade(colour, 0.04f), Vector3.UnitY);
        }
    }

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>, its ends open (they sit inside other parts).</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, Vector3 across, float halfWidth, Color colour)
    {
        var along = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(across - along * Vector3.Dot(across, along));
        var up = Vector3.Cross(along, side);
        if (up.Y < 0f)
            up = -up;
        side *= halfWidth;
        up *= halfWidth;
        LowPoly.Quad(b, from + up - side, from + up + side, to + up + side, to + up - side, Shade(colour, 0.04f), up);
        LowPoly.Quad(b, from - up - side, from - up + side, to - up + side, to - up - side, Shade(colour, -0.05f), -up);
        LowPoly.Quad(b, from + side + up, from + side - up, to + side - up, to + side + up, colour, side);
        LowPoly.Quad(b, from - side + up, from - side - up, to - side - up, to - side + up, colour, -side);
    }

    /// <summary>A sign post: a thin three-sided pipe behind the board.</summary>
    private static void Post(MeshBuilder b, Vector3 position, Quaternion q, float radius, Vector3 offset, float height, Color colour)
    {
        var foot = position + Vector3.Transform(offset, q) - Vector3.UnitY * 0.2f;
        Prism(b, foot, radius, radius, height + 0.2f, 3, 0f, Vector3.Zero, colour, false);
    }

    /// <summary>A flat regular polygon facing <paramref name="normal"/>, spanned by <paramref name="x"/> and <paramref name="y"/>.</summary>
    private static void Disc(MeshBuilder b, Vector3 centre, Vector3 x, Vector3 y, Vector3 normal, float radius, int sides, Color colour)
    {
        float twist = MathF.PI / sides;
        var first = centre + (x * MathF.Cos(twist) + y * MathF.Sin(twist)) * radius;
        for (int i = 1; i < sides - 1; i++)
        {
            float a0 = twist + i * MathF.Tau / sides, a1 = twist + (i + 1) * MathF.Tau / sides;
            var p0 = centre + (x * MathF.Cos(a0) + y * MathF.Sin(a0)) * radius;
            var p1 = centre + (x * MathF.Cos(a1) + y * MathF.Sin(a1)) * radius;
            LowPoly.Tri(b, first, p0, p1, colour, normal);
        }
    }

    /// <summary>A triangle wound to face away from <paramref name="core"/>.</summary>
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color colour, Vector3 core) =>
        LowPoly.Tri(b, p0, p1, p2, colour, (p0 + p1 + p2) / 3f - core);

    private static readonly int[] IcosaFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static void IcosaVertices(Span<Vector3> v)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        float s = 1f / MathF.Sqrt(1f + t * t);
        v[0] = new Vector3(-1, t, 0) * s;
        v[1] = new Vector3(1, t, 0) * s;
        v[2] = new Vector3(-1, -t, 0) * s;
        v[3] = new Vector3(1, -t, 0) * s;
        v[4] = new Vector3(0, -1, t) * s;
        v[5] = new Vector3(0, 1, t) * s;
        v[6] = new Vector3(0, -1, -t) * s;
        v[7] = new Vector3(0, 1, -t) * s;
        v[8] = new Vector3(t, 0, -1) * s;
        v[9] = new Vector3(t, 0, 1) * s;
        v[10] = new Vector3(-t, 0, -1) * s;
        v[11] = new Vector3(-t, 0, 1) * s;
    }

    // ---- helpers ----

    private static Quaternion Yaw(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    private static Vector3 Ring(Vector3 centre, float angle, float radius, float y) =>
        new(centre.X + MathF.Sin(angle) * radius, y, centre.Z + MathF.Cos(angle) * radius);

    /// <summary>A small integer hash: the same seed and salt always give the same bits.</summary>
    private static uint Hash(int seed, int salt)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return h;
    }

    /// <summary>0..1 from a seed and a salt.</summary>
    private static float Rand(int seed, int salt) => (Hash(seed, salt) & 0xFFFFFF) / 16777216f;

    /// <summary>The colour a little lighter or darker by seed, so a stand of trees is not one flat green.</summary>
    private static Color Vary(Color c, int seed, float by) => Shade(c, (Rand(seed, 77) - 0.5f) * 2f * by);

    private static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}
