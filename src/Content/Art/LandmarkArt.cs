using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The buildings and structures that make each pass its own place: shrine gates, houses, masts,
/// bridges, dams, wind turbines, barns, pylons, boat houses, a hotel and a lighthouse, with the
/// fences and reeds along the road. Each stands on its foot, turned by yaw about the up axis (its
/// front toward local -Z). Windows go into two extra builders: dark glass by day, glowing by night.
/// </summary>
public static class LandmarkArt
{
    private static readonly Color ShrineRed = new(0.8f, 0.18f, 0.1f);
    private static readonly Color ShrineBlack = new(0.1f, 0.09f, 0.09f);
    private static readonly Color Stone = new(0.58f, 0.57f, 0.54f);
    private static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    private static readonly Color WindowGlow = new(1f, 0.8f, 0.45f);
    private static readonly Color WarningRed = new(0.85f, 0.12f, 0.1f);
    private static readonly Color White = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    private static readonly Color Wood = new(0.42f, 0.28f, 0.17f);
    private static readonly Color Hay = new(0.82f, 0.7f, 0.38f);
    private static readonly Color BarnRed = new(0.58f, 0.16f, 0.12f);
    private static readonly Color DamConcrete = new(0.74f, 0.73f, 0.69f);

    private static Quaternion Yaw(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    private static Vector3 At(Vector3 foot, Quaternion q, float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);

    private static void Box(MeshBuilder b, Vector3 foot, Quaternion q, float x, float y, float z, float w, float h, float d, Color colour) =>
        LowPoly.Box(b, At(foot, q, x, y + h * 0.5f, z), new Vector3(w, h, d), q, colour);

    /// <summary>A square beam between two points; 8 triangles (its ends are left open).</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float half, Color colour)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-8f)
            return;
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(along, MathF.Abs(along.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side) * half;
        var up = Vector3.Normalize(Vector3.Cross(side, along)) * half;
        LowPoly.Quad(b, from + up - side, from + up + side, to + up + side, to + up - side, colour, up);
        LowPoly.Quad(b, from - up - side, from - up + side, to - up + side, to - up - side, Shade(colour, -0.06f), -up);
        LowPoly.Quad(b, from + side + up, from + side - up, to + side - up, to + side + up, colour, side);
        LowPoly.Quad(b, from - side + up, from - side - up, to - side - up, to - side + up, Shade(colour, -0.03f), -side);
    }

    /// <summary>A quad seen from both sides.</summary>
    private static void Card(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color colour)
    {
        var n = Vector3.Cross(c - a, d - a);
        LowPoly.Quad(b, a, c, d, e, colour, n);
        LowPoly.Quad(b, a, c, d, e, Shade(colour, -0.05f), -n);
    }

    /// <summary>A pitched roof over a w by d footprint at height h, ridge along local x; 6 triangles.</summary>
    private static void Roof(MeshBuilder b, Vector3 foot, Quaternion q, float w, float d, float h, float pitch, Color colour)
    {
        float x = w * 0.5f + 0.3f, z = d * 0.5f + 0.3f, ridge = h + pitch;
        LowPoly.Quad(b, At(foot, q, -x, h, -z), At(foot, q, -x, ridge, 0f), At(foot, q, x, ridge, 0f), At(foot, q, x, h, -z), colour, Vector3.Transform(new Vector3(0f, 1f, -1f), q));
        LowPoly.Quad(b, At(foot, q, -x, h, z), At(foot, q, -x, ridge, 0f), At(foot, q, x, ridge, 0f), At(foot, q, x, h, z), Shade(colour, -0.06f), Vector3.Transform(new Vector3(0f, 1f, 1f), q));
        LowPoly.Tri(b, At(foot, q, -w * 0.5f, h, -d * 0.5f), At(foot, q, -w * 0.5f, ridge - 0.3f, 0f), At(foot, q, -w * 0.5f, h, d * 0.5f), Shade(colour, -0.1f), Vector3.Transform(-Vector3.UnitX, q));
        LowPoly.Tri(b, At(foot, q, w * 0.5f, h, -d * 0.5f), At(foot, q, w * 0.5f, ridge - 0.3f, 0f), At(foot, q, w * 0.5f, h, d * 0.5f), Shade(colour, -0.1f), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>Rows of windows on the front and back faces of a block: dark glass by day, lit by night.</summary>
    private static void Windows(MeshBuilder day, MeshBuilder night, Vector3 foot, Quaternion q, float w, float d, int storeys, float storey, int seed)
    {
        int across = Math.Max(1, (int)(w / 2.6f));
        for (int f = 0; f < 2; f++)
        {
            float z = (f == 0 ? -1f : 1f) * (d * 0.5f + 0.03f);
            var outward = Vector3.Transform(new Vector3(0f, 0f, z), q);
            for (int s = 0; s < storeys; s++)
            {
                for (int i = 0; i < across; i++)
                {
                    float x = -w * 0.5f + (i + 0.5f) * w / across;
                    float y = s * storey + storey * 0.4f;
                    var a = At(foot, q, x - 0.5f, y, z);
                    var c = At(foot, q, x - 0.5f, y + 0.9f, z);
                    var e = At(foot, q, x + 0.5f, y + 0.9f, z);
                    var g = At(foot, q, x + 0.5f, y, z);
                    LowPoly.Quad(day, a, c, e, g, Glass, outward);
                    // Not every room is lived in.
                    if (Hash(seed, f * 97 + s * 13 + i) % 5 != 0)
                        LowPoly.Quad(night, a, c, e, g, Shade(WindowGlow, (Hash(seed, i + 50) % 7) * -0.02f), outward);
                }
            }
        }
    }

    /// <summary>A house: walls, a pitched roof and lit windows; about 24 triangles and 4 a window.</summary>
    public static void AddHouse(MeshBuilder b, MeshBuilder day, MeshBuilder night, Vector3 foot, float yaw, float w, float d, int storeys, Color wall, Color roof, int seed)
    {
        var q = Yaw(yaw);
        float h = storeys * 2.8f;
        Box(b, foot, q, 0f, -1f, 0f, w, h + 1f, d, wall);
        Roof(b, foot, q, w, d, h, 1.2f + 0.3f * storeys, roof);
        Windows(day, night, foot, q, w, d, storeys, 2.8f, seed);
    }

    /// <summary>A hotel block of several storeys with a flat roof and many windows.</summary>
    public static void AddHotel(MeshBuilder b, MeshBuilder day, MeshBuilder night, Vector3 foot, float yaw, int seed)
    {
        var q = Yaw(yaw);
        const float w = 34f, d = 12f;
        const int storeys = 6;
        Box(b, foot, q, 0f, -2f, 0f, w, storeys * 3f + 2f, d, new Color(0.86f, 0.82f, 0.74f));
        Box(b, foot, q, 0f, storeys * 3f, 0f, w + 0.6f, 0.6f, d + 0.6f, new Color(0.45f, 0.32f, 0.26f));
        // The name board on the roof, and its glow by night.
        Box(b, foot, q, 0f, storeys * 3f + 0.6f, 0f, 12f, 2.2f, 0.4f, WarningRed);
        Windows(day, night, foot, q, w, d, storeys, 3f, seed);
    }

    /// <summary>A shrine's red gate with its black top beam, two stone lanterns and the steps up behind it.</summary>
    public static void AddShrineGate(MeshBuilder b, MeshBuilder night, Vector3 foot, float yaw, float climb)
    {
        var q = Yaw(yaw);
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Box(b, foot, q, x, -0.5f, 0f, 0.55f, 5.6f, 0.55f, ShrineRed);
            Box(b, foot, q, x, -0.3f, 0f, 0.8f, 0.6f, 0.8f, ShrineBlack);
            // A lantern each side, in front of the gate.
            Box(b, foot, q, x * 1.6f, -0.3f, -1.5f, 0.5f, 1.5f, 0.5f, Stone);
            Box(b, foot, q, x * 1.6f, 1.2f, -1.5f, 0.8f, 0.6f, 0.8f, Stone);
            Box(b, foot, q, x * 1.6f, 1.8f, -1.5f, 1.1f, 0.25f, 1.1f, Shade(Stone, -0.08f));
            Box(night, foot, q, x * 1.6f, 1.25f, -1.5f, 0.84f, 0.4f, 0.5f, WindowGlow);
        }
        Box(b, foot, q, 0f, 3.9f, 0f, 5.6f, 0.35f, 0.35f, ShrineRed);
        Box(b, foot, q, 0f, 4.8f, 0f, 6.6f, 0.45f, 0.7f, ShrineRed);
        Box(b, foot, q, 0f, 5.25f, 0f, 7.4f, 0.3f, 0.85f, ShrineBlack);
        // Stone steps up the slope behind the gate.
        for (int i = 0; i < 8; i++)
            Box(b, foot, q, 0f, -1f + i * climb / 8f, 1f + i * 1.1f, 3.2f, 1f, 1.2f, Shade(Stone, (i & 1) * -0.04f));
    }

    /// <summary>A tall radio mast in red and white bands, its warning lamps lit by night.</summary>
    public static void AddRadioMast(MeshBuilder b, MeshBuilder night, Vector3 foot, float height)
    {
        const int bands = 7;
        for (int i = 0; i < bands; i++)
        {
            float y0 = height * i / bands, y1 = height * (i + 1) / bands;
            float r0 = 1.4f - 1.1f * i / bands, r1 = 1.4f - 1.1f * (i + 1) / bands;
            LowPoly.Frustum(b, foot + Vector3.UnitY * y0, 0f, y1 - y0, r0, r1, 3, (i & 1) == 0 ? WarningRed : White, cap: false);
        }
        // Dishes on the mast, and a hut at its foot.
        LowPoly.Box(b, foot + new Vector3(0f, height * 0.6f, 0f), new Vector3(2.2f, 2.2f, 0.5f), WhiteShade);
        LowPoly.Box(b, foot + new Vector3(4f, 1.5f, 0f), new Vector3(5f, 3.4f, 4f), new Color(0.7f, 0.7f, 0.66f));
        LowPoly.Box(night, foot + new Vector3(0f, height, 0f), new Vector3(1f, 1f, 1f), WarningRed);
        LowPoly.Box(night, foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(1.4f, 0.8f, 1.4f), WarningRed);
    }

    private static readonly Color WhiteShade = new(0.82f, 0.83f, 0.82f);

    /// <summary>
    /// A steel arch bridge high over the road, across the gorge: the deck along local x, an arch under
    /// it springing from far below, and the posts between them.
    /// </summary>
    public static void AddArchBridge(MeshBuilder b, Vector3 centre, float yaw, float span, float rise)
    {
        var q = Yaw(yaw);
        float half = span * 0.5f;
        const float deckW = 7f;
        // Deck: girder faces either side, the road slab on top, the underside darker.
        Box(b, centre, q, 0f, -1.6f, 0f, span, 1.6f, deckW, ShrineRed);
        Box(b, centre, q, 0f, 0f, 0f, span, 0.3f, deckW + 0.4f, new Color(0.5f, 0.5f, 0.5f));
        const int segments = 8;
        foreach (float z in new[] { -deckW * 0.4f, deckW * 0.4f })
        {
            for (int i = 0; i < segments; i++)
            {
                float x0 = -half + span * i / segments, x1 = -half + span * (i + 1) / segments;
                float y0 = ArchY(x0 / half, rise), y1 = ArchY(x1 / half, rise);
                var a = At(centre, q, x0, y0, z);
                var c = At(centre, q, x1, y1, z);
                Beam(b, a, c, 0.7f, ShrineRed);
                if (i > 0 && (i & 1) == 0)
                    Beam(b, a, At(centre, q, x0, -1.6f, z), 0.3f, Shade(ShrineRed, -0.08f));
            }
        }
    }

    /// <summary>The arch's height below the deck at u (-1 to 1 across the span).</summary>
    public static float ArchY(float u, float rise) => -1.6f - rise * u * u;

    /// <summary>A concrete dam wall across the valley, its face toward local -Z, buttresses down it and a walkway on top.</summary>
    public static void AddDam(MeshBuilder b, MeshBuilder night, Vector3 foot, float yaw, float width, float height)
    {
        var q = Yaw(yaw);
        float half = width * 0.5f;
        // The face leans back as it rises; built in bands so it reads as poured in lifts.
        const int lifts = 6;
        for (int i = 0; i < lifts; i++)
        {
            float y0 = height * i / lifts, y1 = height * (i + 1) / lifts;
            float z0 = -8f + 8f * i / lifts, z1 = -8f + 8f * (i + 1) / lifts;
            LowPoly.Quad(b, At(foot, q, -half, y0, z0), At(foot, q, -half, y1, z1), At(foot, q, half, y1, z1), At(foot, q, half, y0, z0), Shade(DamConcrete, (i & 1) * -0.04f), Vector3.Transform(new Vector3(0f, 0.2f, -1f), q));
        }
        Box(b, foot, q, 0f, height, 0.5f, width + 4f, 2f, 5f, Shade(DamConcrete, 0.05f));
        for (float x = -half + 15f; x < half - 10f; x += 22f)
        {
            Box(b, foot, q, x, 0f, -9f, 3f, height * 0.85f, 3f, Shade(DamConcrete, -0.1f));
            LowPoly.Box(night, At(foot, q, x, height + 2.4f, -1.5f), new Vector3(1f, 0.8f, 1f), WindowGlow);
        }
        // The spillway's dark gates in the middle.
        Box(b, foot, q, 0f, height * 0.55f, -2f, 18f, height * 0.35f, 0.5f, new Color(0.3f, 0.32f, 0.33f));
    }

    /// <summary>A wind turbine: a white tower, the nacelle and three blades, turned by yaw.</summary>
    public static void AddWindTurbine(MeshBuilder b, MeshBuilder night, Vector3 foot, float yaw, float height, int seed)
    {
        var q = Yaw(yaw);
        LowPoly.Frustum(b, foot - Vector3.UnitY * 2f, 0f, height + 2f, 1.8f, 0.9f, 5, White, cap: false);
        var hub = At(foot, q, 0f, height + 1f, -1.5f);
        Box(b, foot, q, 0f, height, 0.8f, 1.8f, 2f, 5f, White);
        float turn = (Hash(seed, 1) % 120) / 120f * MathF.Tau / 3f;
        for (int i = 0; i < 3; i++)
        {
            float a = turn + i * MathF.Tau / 3f;
            var dir = Vector3.Transform(new Vector3(MathF.Sin(a), MathF.Cos(a), 0f), q);
            var side = Vector3.Transform(new Vector3(MathF.Cos(a), -MathF.Sin(a), 0f), q);
            float len = height * 0.55f;
            Card(b, hub + side * 0.9f, hub + dir * len + side * 0.2f, hub + dir * len - side * 0.2f, hub - side * 0.9f, White);
        }
        LowPoly.Box(night, At(foot, q, 0f, height + 2.2f, 1.5f), new Vector3(0.8f, 0.6f, 0.8f), WarningRed);
    }

    /// <summary>A red barn with a grey roof.</summary>
    public static void AddBarn(MeshBuilder b, Vector3 foot, float yaw)
    {
        var q = Yaw(yaw);
        Box(b, foot, q, 0f, -1f, 0f, 14f, 7f, 9f, BarnRed);
        Roof(b, foot, q, 14f, 9f, 6f, 3.5f, new Color(0.36f, 0.37f, 0.4f));
        // The big doors: white frames on the front.
        Box(b, foot, q, 0f, 0f, -4.55f, 5f, 4.5f, 0.1f, White);
        Box(b, foot, q, 0f, 0.3f, -4.6f, 4.2f, 3.9f, 0.1f, Shade(BarnRed, -0.12f));
    }

    /// <summary>A round hay bale, lying on its side; 16 triangles.</summary>
    public static void AddHayBale(MeshBuilder b, Vector3 foot, float yaw)
    {
        var q = Yaw(yaw);
        const int sides = 6;
        const float r = 0.8f, half = 0.65f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0f, r + MathF.Cos(a0) * r, MathF.Sin(a0) * r);
            var p1 = new Vector3(0f, r + MathF.Cos(a1) * r, MathF.Sin(a1) * r);
            var o = (p0 + p1) * 0.5f - new Vector3(0f, r, 0f);
            LowPoly.Quad(b, At(foot, q, -half, p0.Y, p0.Z), At(foot, q, half, p0.Y, p0.Z), At(foot, q, half, p1.Y, p1.Z), At(foot, q, -half, p1.Y, p1.Z), Shade(Hay, (i & 1) * -0.05f), Vector3.Transform(o, q));
            LowPoly.Tri(b, At(foot, q, half, r, 0f), At(foot, q, half, p0.Y, p0.Z), At(foot, q, half, p1.Y, p1.Z), Shade(Hay, 0.05f), Vector3.Transform(Vector3.UnitX, q));
            LowPoly.Tri(b, At(foot, q, -half, r, 0f), At(foot, q, -half, p0.Y, p0.Z), At(foot, q, -half, p1.Y, p1.Z), Shade(Hay, 0.05f), Vector3.Transform(-Vector3.UnitX, q));
        }
    }

    /// <summary>A lattice pylon: four legs leaning in, two cross arms; returns the tips of its arms, where the wires hang.</summary>
    public static (Vector3 Left, Vector3 Right) AddPylon(MeshBuilder b, Vector3 foot, float yaw, float height)
    {
        var q = Yaw(yaw);
        var top = At(foot, q, 0f, height, 0f);
        foreach (var (x, z) in new[] { (-3f, -3f), (3f, -3f), (3f, 3f), (-3f, 3f) })
            Beam(b, At(foot, q, x, -1f, z), top + Vector3.Transform(new Vector3(x * 0.15f, 0f, z * 0.15f), q), 0.18f, Steel);
        // Cross bracing on the two faces that show.
        Beam(b, At(foot, q, -3f, 0f, -3f), At(foot, q, 1.6f, height * 0.5f, -1.6f), 0.1f, Steel);
        Beam(b, At(foot, q, 3f, 0f, -3f), At(foot, q, -1.6f, height * 0.5f, -1.6f), 0.1f, Steel);
        var left = At(foot, q, -8f, height * 0.8f, 0f);
        var right = At(foot, q, 8f, height * 0.8f, 0f);
        Beam(b, left, right, 0.25f, Steel);
        Beam(b, At(foot, q, -6f, height * 0.62f, 0f), At(foot, q, 6f, height * 0.62f, 0f), 0.22f, Steel);
        return (left, right);
    }

    /// <summary>A wire sagging between two points, as a thin dark strip seen from both sides.</summary>
    public static void AddWire(MeshBuilder b, Vector3 from, Vector3 to, float sag)
    {
        const int pieces = 4;
        var dark = new Color(0.15f, 0.15f, 0.16f);
        for (int i = 0; i < pieces; i++)
        {
            float t0 = (float)i / pieces, t1 = (float)(i + 1) / pieces;
            var a = Vector3.Lerp(from, to, t0) - Vector3.UnitY * (sag * 4f * t0 * (1f - t0));
            var c = Vector3.Lerp(from, to, t1) - Vector3.UnitY * (sag * 4f * t1 * (1f - t1));
            Card(b, a, c, c + Vector3.UnitY * 0.08f, a + Vector3.UnitY * 0.08f, dark);
        }
    }

    /// <summary>A boat house on stilts at the water's edge, its jetty and two boats, front toward the water (local +Z).</summary>
    public static void AddBoatHouse(MeshBuilder b, MeshBuilder day, MeshBuilder night, Vector3 foot, float yaw, float water, int seed)
    {
        var q = Yaw(yaw);
        float deck = water + 0.8f - foot.Y;
        foreach (var (x, z) in new[] { (-3.5f, 0f), (3.5f, 0f), (-3.5f, 7f), (3.5f, 7f) })
            Box(b, foot, q, x, water - 1f - foot.Y, z, 0.4f, deck + 1f, 0.4f, Wood);
        Box(b, foot, q, 0f, deck, 3.5f, 8f, 3.4f, 8f, new Color(0.5f, 0.33f, 0.2f));
        Roof(b, foot, q, 8f, 8f, deck + 3.4f, 2f, new Color(0.22f, 0.26f, 0.3f));
        Windows(day, night, At(foot, q, 0f, deck + 0.2f, 3.5f), q, 8f, 8f, 1, 2.8f, seed);
        // The jetty runs out over the water, a boat tied either side of it.
        Box(b, foot, q, 6f, deck - 0.3f, 12f, 2f, 0.3f, 22f, Shade(Wood, 0.06f));
        foreach (float x in new[] { 3.8f, 8.2f })
        {
            var hull = At(foot, q, x, water - foot.Y - 0.2f, 14f + x);
            LowPoly.Box(b, hull + Vector3.UnitY * 0.35f, new Vector3(1.6f, 0.7f, 4.5f), q, White);
            LowPoly.Box(b, hull + Vector3.UnitY * 0.8f, new Vector3(1.2f, 0.3f, 1.6f), q, SignBlue);
        }
    }

    private static readonly Color SignBlue = new(0.15f, 0.3f, 0.6f);

    /// <summary>A white lighthouse with red bands and a lamp room that shines by night.</summary>
    public static void AddLighthouse(MeshBuilder b, MeshBuilder night, Vector3 foot)
    {
        const float height = 17f;
        const int bands = 4;
        for (int i = 0; i < bands; i++)
        {
            float y0 = height * i / bands, y1 = height * (i + 1) / bands;
            float r0 = 2.4f - 0.8f * i / bands, r1 = 2.4f - 0.8f * (i + 1) / bands;
            LowPoly.Frustum(b, foot + Vector3.UnitY * (y0 - (i == 0 ? 1f : 0f)), 0f, y1 - y0 + (i == 0 ? 1f : 0f), r0, r1, 8, (i & 1) == 0 ? White : WarningRed, cap: false);
        }
        LowPoly.Frustum(b, foot + Vector3.UnitY * height, 0f, 0.4f, 2.2f, 2.2f, 8, new Color(0.2f, 0.2f, 0.22f));
        LowPoly.Frustum(b, foot + Vector3.UnitY * (height + 0.4f), 0f, 2f, 1.2f, 1.2f, 6, Glass, cap: false);
        LowPoly.Frustum(night, foot + Vector3.UnitY * (height + 0.45f), 0f, 1.9f, 1.25f, 1.25f, 6, new Color(1f, 0.95f, 0.75f), cap: false);
        LowPoly.Frustum(b, foot + Vector3.UnitY * (height + 2.4f), 0f, 1.4f, 1.5f, 0f, 6, WarningRed);
    }

    /// <summary>One length of post-and-rail fence in weathered wood, seen from the road; 6 triangles.</summary>
    public static void AddFenceSection(MeshBuilder b, Vector3 from, Vector3 to, Vector3 roadSide, int seed)
    {
        var n = new Vector3(roadSide.X, 0f, roadSide.Z);
        n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitX;
        var wood = Shade(Wood, (Hash(seed, 3) % 5) * 0.02f);
        foreach (float y in new[] { 1.05f, 0.6f })
            LowPoly.Quad(b, from + Vector3.UnitY * (y + 0.12f), to + Vector3.UnitY * (y + 0.12f), to + Vector3.UnitY * y, from + Vector3.UnitY * y, Shade(wood, 0.05f), n);
        var along = Vector3.Normalize(to - from) * 0.08f;
        var foot = from - n * 0.05f - Vector3.UnitY * 0.3f;
        LowPoly.Quad(b, foot - along, foot - along + Vector3.UnitY * 1.6f, foot + along + Vector3.UnitY * 1.6f, foot + along, Shade(wood, -0.04f), n);
    }

    /// <summary>A clump of reeds at the water's edge; 8 triangles.</summary>
    public static void AddReeds(MeshBuilder b, Vector3 foot, float size, int seed)
    {
        var colour = Color.Lerp(new Color(0.55f, 0.52f, 0.3f), new Color(0.35f, 0.45f, 0.22f), (Hash(seed, 1) % 100) / 100f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4f + (Hash(seed, 10 + i) % 100) / 300f;
            var across = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.35f * size;
            var lean = new Vector3(MathF.Sin(a * 3f), 0f, MathF.Cos(a * 5f)) * 0.25f * size;
            var tip = foot + lean + Vector3.UnitY * (1.6f + 0.4f * (i & 1)) * size;
            var n = Vector3.Cross(across, tip - foot);
            LowPoly.Tri(b, foot - across, foot + across, tip, colour, n);
            LowPoly.Tri(b, foot - across, foot + across, tip, Shade(colour, -0.05f), -n);
        }
    }

    private static uint Hash(int seed, int salt)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return h;
        }
    }

    private static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}
