using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The title scene's set, at dusk: the tofu shop's garage at the foot of the pass, its bay lit and open,
/// with the display spot inside; the forecourt in front of it where the two camera views stand; and
/// the mountain behind, the pass climbing it in lamp-lit switchbacks. Laid out in metres in a frame of
/// its own: across (u, to the right of both views), up (v) and ahead (w, the way both views look),
/// with the menu view's feet at the origin.
/// </summary>
public static class TitleSet
{
    /// <summary>The way both camera views face, degrees about the up axis.</summary>
    public const float Heading = 140f;

    public static readonly Vector3 Origin = new(MainMenu.MenuViewPosition.X, 0f, MainMenu.MenuViewPosition.Z);
    public static readonly Vector3 Ahead = new(MathF.Sin(Heading * Rotations.Deg2Rad), 0f, MathF.Cos(Heading * Rotations.Deg2Rad));
    public static readonly Vector3 Across = new(MathF.Sin((Heading + 90f) * Rotations.Deg2Rad), 0f, MathF.Cos((Heading + 90f) * Rotations.Deg2Rad));

    /// <summary>Where the display car stands: in the bay, in the middle of the garage view.</summary>
    public static readonly Vector3 SpotLocal = new(5.35f, 0f, 9.0f);

    /// <summary>The display car's heading in the set's frame: nose toward the views and to their left, so its flank shows.</summary>
    public const float SpotYaw = 215f;

    // The garage bay: open at the front, between two side walls, under a flat roof.
    private const float BayLeft = 2.7f, BayRight = 8.3f, BayFront = 4.4f, BayBack = 13.2f, BayHeight = 3.1f;

    private const float VendingU = -2.4f, VendingW = 12.5f;

    /// <summary>The left wall stops short of the opening, so the menu view sees into the lit bay.</summary>
    private const float LeftWallFront = 9.6f;

    private static readonly Lazy<Mesh> LazyGround = new(BuildGround);
    private static readonly Lazy<Mesh> LazyGarage = new(BuildGarage);
    private static readonly Lazy<Mesh> LazyMountain = new(BuildMountain);
    private static readonly Lazy<Mesh> LazyLamps = new(BuildLamps);

    public static Vector3 At(float u, float v, float w) => Origin + Across * u + Vector3.UnitY * v + Ahead * w;

    public static Vector3 At(Vector3 local) => At(local.X, local.Y, local.Z);

    public static Quaternion Facing(float yaw) => Rotations.Euler(0f, Heading + yaw, 0f);

    /// <summary>Builds the meshes; safe off the main thread.</summary>
    public static void Prepare()
    {
        _ = LazyGround.Value;
        _ = LazyGarage.Value;
        _ = LazyMountain.Value;
        _ = LazyLamps.Value;
    }

    /// <summary>The set with its light and air; returns the display spot.</summary>
    public static Transform Build(GameHost host)
    {
        new GameObject(host, "Atmosphere").AddComponent<Atmosphere>(a =>
        {
            a.Night = true;
            a.SkyTopColor = new Color(0.05f, 0.07f, 0.20f);
            a.SkyHorizonColor = new Color(0.93f, 0.52f, 0.36f);
            a.FogColor = new Color(0.36f, 0.26f, 0.36f);
            a.AmbientColor = new Color(0.20f, 0.21f, 0.31f);
            a.FogStart = 120f;
            a.FogEnd = 1400f;
        });
        var moon = new GameObject(host, "Moon");
        // The moon hangs up and to the left over the pass; its light falls back toward the views.
        var towardMoon = Vector3.Normalize(Ahead * 0.93f + Across * -0.38f + Vector3.UnitY * 0.5f);
        moon.Transform.Rotation = Rotations.LookRotation(-towardMoon);
        moon.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(0.62f, 0.66f, 0.86f);
            l.Intensity = 0.45f;
        });

        Draw(host, "Forecourt", LazyGround.Value, unlit: false);
        Draw(host, "Garage", LazyGarage.Value, unlit: false);
        Draw(host, "Mountain", LazyMountain.Value, unlit: false);
        Draw(host, "Lamps", LazyLamps.Value, unlit: true);

        // The bay's lamp over the display spot: a cone onto the car, sharp on the floor.
        var spot = new GameObject(host, "Bay Spot");
        spot.Transform.SetPositionAndRotation(At(5.3f, 3.0f, 6.9f), Rotations.LookRotation(At(SpotLocal) - At(5.3f, 3.0f, 6.9f)));
        spot.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.9f, 0.74f);
            l.Intensity = 2.2f;
            l.Range = 9f;
            l.SpotAngle = 95f;
        });
        PointLight(host, "Bay Light", At(5.5f, 2.8f, 10.4f), new Color(1f, 0.8f, 0.55f), 1.3f, 9f);
        PointLight(host, "Sign Light", At(5.5f, 3.9f, 3.9f), new Color(1f, 0.86f, 0.62f), 1.0f, 7f);
        PointLight(host, "Vending Machine", At(VendingU, 1.1f, VendingW - 0.9f), new Color(0.75f, 0.9f, 1f), 1.2f, 4.5f);
        PointLight(host, "Street Lamp", At(-5.5f, 5.6f, 13f), new Color(1f, 0.74f, 0.45f), 1.6f, 16f);

        var loadspot = new GameObject(host, "loadspot");
        loadspot.Transform.SetPositionAndRotation(At(SpotLocal), Facing(SpotYaw));
        return loadspot.Transform;
    }

    private static void PointLight(GameHost host, string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(host, name);
        go.Transform.Position = at;
        go.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    private static void Draw(GameHost host, string name, Mesh mesh, bool unlit)
    {
        var go = new GameObject(host, name);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Unlit = unlit;
        });
    }

    // ---- meshes, built in the set's frame and placed in the world as they are made ----

    /// <summary>Adds a box given in the set's frame (centre, size across/up/ahead), turned by <paramref name="yaw"/>.</summary>
    private static void Box(MeshBuilder b, float u, float v, float w, float su, float sv, float sw, Color c, float yaw = 0f) =>
        LowPoly.Box(b, At(u, v, w), new Vector3(su, sv, sw), Facing(yaw), c);

    /// <summary>The forecourt in metre squares, fine enough for the lamps' pools, and the street beside it.</summary>
    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        var noise = new Noise(77);
        var concrete = new Color(0.42f, 0.41f, 0.40f);
        var asphalt = new Color(0.16f, 0.16f, 0.18f);
        for (int i = -14; i < 22; i++)
        {
            for (int k = -8; k < 26; k++)
            {
                float u0 = i, u1 = i + 1, w0 = k, w1 = k + 1;
                bool street = u1 <= -3.5f;
                var c = street ? asphalt : concrete;
                c = Color.Lerp(c, Color.Black, 0.12f * noise.At(i * 0.37f, k * 0.37f));
                LowPoly.Quad(b, At(u0, 0, w0), At(u0, 0, w1), At(u1, 0, w1), At(u1, 0, w0), c, Vector3.UnitY);
            }
        }
        // The street's edge line and its dashes, running off toward the pass.
        var paint = new Color(0.85f, 0.84f, 0.78f);
        for (float w = -8; w < 26; w += 3f)
            Box(b, -9f, 0.01f, w + 0.8f, 0.15f, 0.02f, 1.6f, paint);
        Box(b, -3.7f, 0.01f, 9f, 0.12f, 0.02f, 34f, paint);
        // The kerb between the forecourt and the street.
        Box(b, -3.45f, 0.07f, 9f, 0.25f, 0.14f, 34f, new Color(0.55f, 0.54f, 0.52f));
        return b.Build("TitleForecourt");
    }

    /// <summary>The garage: walls, roof, the rolled-up shutter, the sign, and what a small workshop keeps.</summary>
    private static Mesh BuildGarage()
    {
        var b = new MeshBuilder();
        var wall = new Color(0.50f, 0.52f, 0.48f);
        var wallInside = new Color(0.62f, 0.60f, 0.54f);
        var trim = new Color(0.20f, 0.22f, 0.24f);
        var floor = new Color(0.52f, 0.50f, 0.47f);
        float midU = (BayLeft + BayRight) * 0.5f, midW = (BayFront + BayBack) * 0.5f;
        float depth = BayBack - BayFront;

        // The bay's floor, in squares for the lamp's pool; a painted frame round the display spot.
        for (float u = BayLeft; u < BayRight - 0.01f; u += 0.7f)
        {
            for (float w = BayFront; w < BayBack - 0.01f; w += 0.8f)
                LowPoly.Quad(b, At(u, 0.02f, w), At(u, 0.02f, w + 0.8f), At(u + 0.7f, 0.02f, w + 0.8f), At(u + 0.7f, 0.02f, w), floor, Vector3.UnitY);
        }
        var line = new Color(0.95f, 0.74f, 0.22f);
        Box(b, SpotLocal.X - 1.5f, 0.03f, SpotLocal.Z, 0.1f, 0.02f, 5.0f, line);
        Box(b, SpotLocal.X + 1.5f, 0.03f, SpotLocal.Z, 0.1f, 0.02f, 5.0f, line);

        // Side walls, the back wall and the roof with its eave over the opening.
        Box(b, BayLeft - 0.15f, BayHeight * 0.5f, (LeftWallFront + BayBack) * 0.5f, 0.3f, BayHeight, BayBack - LeftWallFront, wall);
        Box(b, BayLeft - 0.15f, BayHeight * 0.5f, BayFront + 0.15f, 0.3f, BayHeight, 0.3f, trim);
        Box(b, BayRight + 0.15f, BayHeight * 0.5f, midW, 0.3f, BayHeight, depth, wall);
        Box(b, midU, BayHeight * 0.5f, BayBack + 0.15f, BayRight - BayLeft + 0.6f, BayHeight, 0.3f, wallInside);
        Box(b, midU, BayHeight + 0.12f, midW - 0.4f, BayRight - BayLeft + 1.2f, 0.24f, depth + 1.6f, trim);
        // The lintel and the shutter rolled up under it.
        Box(b, midU, BayHeight - 0.25f, BayFront, BayRight - BayLeft + 0.6f, 0.5f, 0.3f, wall);
        Box(b, midU, BayHeight - 0.62f, BayFront + 0.3f, BayRight - BayLeft - 0.1f, 0.28f, 0.3f, new Color(0.38f, 0.40f, 0.42f));

        // The sign over the front: a dark board; its lit face is in the lamps.
        Box(b, midU, BayHeight + 0.75f, BayFront - 0.35f, 4.6f, 1.1f, 0.2f, trim);

        // Along the back wall: a bench, shelves with boxes, a stack of tyres, a board of tools.
        var wood = new Color(0.45f, 0.30f, 0.18f);
        var steel = new Color(0.34f, 0.36f, 0.40f);
        Box(b, 3.9f, 0.45f, BayBack - 0.45f, 1.8f, 0.9f, 0.7f, wood);
        Box(b, 3.9f, 0.92f, BayBack - 0.45f, 1.9f, 0.06f, 0.75f, new Color(0.55f, 0.40f, 0.24f));
        for (int s = 0; s < 3; s++)
        {
            float v = 1.55f + s * 0.5f;
            Box(b, 6.6f, v, BayBack - 0.25f, 2.2f, 0.05f, 0.45f, steel);
            for (int j = 0; j < 4; j++)
            {
                var box = j % 2 == 0 ? new Color(0.72f, 0.58f, 0.38f) : new Color(0.78f, 0.76f, 0.70f);
                Box(b, 5.75f + j * 0.55f, v + 0.19f, BayBack - 0.27f, 0.42f, 0.32f, 0.36f, box, yaw: (j * 7) % 5 - 2);
            }
        }
        Box(b, 3.9f, 1.8f, BayBack - 0.03f, 1.7f, 1.0f, 0.05f, new Color(0.30f, 0.34f, 0.30f));
        for (int t = 0; t < 6; t++)
            Box(b, 3.25f + t * 0.26f, 1.8f, BayBack - 0.07f, 0.05f, 0.5f + 0.1f * (t % 3), 0.04f, steel);
        var tyre = new Color(0.08f, 0.08f, 0.09f);
        for (int t = 0; t < 4; t++)
            LowPoly.Frustum(b, At(BayRight - 0.7f, t * 0.24f, BayBack - 1.2f), 0f, 0.22f, 0.33f, 0.33f, 12, tyre);
        LowPoly.Frustum(b, At(BayRight - 0.7f, 0.96f, BayBack - 1.2f), 0f, 0.01f, 0.18f, 0.18f, 12, new Color(0.5f, 0.5f, 0.52f));

        // The shop next door: its wall running off to the right, a lit window, the shop curtain.
        var shopWall = new Color(0.66f, 0.60f, 0.50f);
        Box(b, 12f, 2.4f, midW, 7f, 4.8f, depth, shopWall);
        Box(b, 12f, 4.95f, midW - 0.4f, 7.6f, 0.3f, depth + 1.4f, trim);
        var curtain = new Color(0.12f, 0.18f, 0.38f);
        for (int n = 0; n < 5; n++)
            Box(b, 9.6f + n * 0.5f, 2.3f, BayFront - 0.05f, 0.44f, 0.7f, 0.04f, curtain);

        // The vending machine on the corner of the forecourt.
        Box(b, VendingU, 0.95f, VendingW, 1.0f, 1.9f, 0.8f, new Color(0.85f, 0.2f, 0.18f));
        // The street lamp's pole and arm.
        LowPoly.Frustum(b, At(-6.5f, 0f, 13f), 0f, 5.8f, 0.11f, 0.08f, 6, steel);
        Box(b, -6.0f, 5.8f, 13f, 1.2f, 0.08f, 0.12f, steel);
        // A wooden utility pole and its wires across the sky.
        LowPoly.Frustum(b, At(-3.2f, 0f, 18f), 0f, 9f, 0.16f, 0.12f, 8, new Color(0.30f, 0.24f, 0.18f));
        Box(b, -3.2f, 8.5f, 18f, 1.8f, 0.12f, 0.12f, new Color(0.30f, 0.24f, 0.18f));
        var wire = new Color(0.05f, 0.05f, 0.06f);
        foreach (float end in new[] { -4f, -2.4f })
            Wire(b, At(end, 8.6f, 18f), At(end + 14f, 6.4f, 9.5f), wire);
        return b.Build("TitleGarage");
    }

    /// <summary>A sagging wire between two points, as thin boxes.</summary>
    private static void Wire(MeshBuilder b, Vector3 from, Vector3 to, Color c)
    {
        const int pieces = 10;
        for (int i = 0; i < pieces; i++)
        {
            float t0 = i / (float)pieces, t1 = (i + 1) / (float)pieces;
            var p0 = Vector3.Lerp(from, to, t0) - Vector3.UnitY * (0.8f * 4f * t0 * (1 - t0));
            var p1 = Vector3.Lerp(from, to, t1) - Vector3.UnitY * (0.8f * 4f * t1 * (1 - t1));
            var mid = (p0 + p1) * 0.5f;
            var dir = p1 - p0;
            LowPoly.Box(b, mid, new Vector3(0.03f, 0.03f, dir.Length()), Rotations.LookRotation(dir), c);
        }
    }

    // ---- the mountain ----

    private static readonly Noise Ridge = new(1402);

    /// <summary>Height of the land at (u, w): the valley floor, then the mountain rising ahead.</summary>
    private static float LandHeight(float u, float w)
    {
        float rise = Math.Clamp((w - 70f) / 520f, 0f, 1f);
        rise = rise * rise * (3f - 2f * rise);
        float n = Ridge.Fractal(u * 0.004f + 10f, w * 0.004f + 10f, 4);
        float peak = MathF.Exp(-MathF.Pow((u + 60f) / 380f, 2f));
        return rise * (60f + 150f * peak + 70f * n) - 2f;
    }

    /// <summary>Where the pass road climbs the face: zig-zags across, from the valley floor up to the saddle.</summary>
    private static readonly Vector2[] Switchbacks =
    {
        new(-30f, 60f), new(-60f, 160f), new(40f, 215f), new(-130f, 270f), new(20f, 325f), new(-150f, 375f), new(-10f, 425f), new(-120f, 470f), new(-60f, 520f),
    };

    private static Mesh BuildMountain()
    {
        var b = new MeshBuilder();
        const int cellsU = 70, cellsW = 56;
        const float u0 = -1100f, u1 = 1100f, w0 = 30f, w1 = 1500f;
        var rock = new Color(0.30f, 0.27f, 0.30f);
        var forest = new Color(0.10f, 0.17f, 0.14f);
        var snow = new Color(0.70f, 0.70f, 0.78f);
        for (int i = 0; i < cellsU; i++)
        {
            for (int k = 0; k < cellsW; k++)
            {
                // Cells grow with distance: fine near the valley, coarse far off.
                float a0 = k / (float)cellsW, a1 = (k + 1) / (float)cellsW;
                float wa = w0 + (w1 - w0) * a0 * a0, wb = w0 + (w1 - w0) * a1 * a1;
                float ua = u0 + (u1 - u0) * i / cellsU, ub = u0 + (u1 - u0) * (i + 1) / cellsU;
                Vector3 P(float u, float w) => At(u, LandHeight(u, w), w);
                var p00 = P(ua, wa);
                var p01 = P(ua, wb);
                var p11 = P(ub, wb);
                var p10 = P(ub, wa);
                float h = (p00.Y + p01.Y + p11.Y + p10.Y) * 0.25f;
                var c = h < 90f ? forest : h < 170f ? Color.Lerp(forest, rock, (h - 90f) / 80f) : Color.Lerp(rock, snow, Math.Clamp((h - 170f) / 40f, 0f, 1f));
                c = Color.Lerp(c, Color.Black, 0.15f * Ridge.At(i * 0.7f, k * 0.7f));
                LowPoly.Tri(b, p00, p01, p11, c, Vector3.UnitY);
                LowPoly.Tri(b, p00, p11, p10, c, Vector3.UnitY);
            }
        }
        // Firs on the lower slopes and the valley floor, thinning out toward the rock.
        var rng = new Random(140);
        var fir = new Color(0.06f, 0.12f, 0.09f);
        for (int t = 0; t < 900; t++)
        {
            float u = -500f + 1000f * rng.NextSingle();
            float w = 40f + 520f * rng.NextSingle();
            if (NearRoad(u, w) < 14f || (w < 60f && u > -60f))
                continue;
            float h = LandHeight(u, w);
            if (h > 120f)
                continue;
            float size = 5f + 6f * rng.NextSingle();
            LowPoly.Frustum(b, At(u, h - 0.5f, w), size * 0.35f, size * 2.3f, size * 0.5f, 0f, 5, fir);
        }
        // The road's bed, a pale band up the face.
        var bed = new Color(0.22f, 0.21f, 0.23f);
        for (int s = 0; s < Switchbacks.Length - 1; s++)
        {
            var a = Switchbacks[s];
            var c = Switchbacks[s + 1];
            const int steps = 16;
            for (int j = 0; j < steps; j++)
            {
                var p = Vector2.Lerp(a, c, j / (float)steps);
                var q = Vector2.Lerp(a, c, (j + 1) / (float)steps);
                var side = Vector2.Normalize(new Vector2(q.Y - p.Y, p.X - q.X)) * 4f;
                Vector3 R(Vector2 x) => At(x.X, LandHeight(x.X, x.Y) + 0.6f, x.Y);
                LowPoly.Quad(b, R(p - side), R(q - side), R(q + side), R(p + side), bed, Vector3.UnitY);
            }
        }
        return b.Build("TitleMountain");
    }

    private static float NearRoad(float u, float w)
    {
        float best = float.MaxValue;
        var p = new Vector2(u, w);
        for (int s = 0; s < Switchbacks.Length - 1; s++)
        {
            var a = Switchbacks[s];
            var ab = Switchbacks[s + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>Everything that glows: the lamps up the pass, the bay's tube, the sign, the shop window, the machine's front.</summary>
    private static Mesh BuildLamps()
    {
        var b = new MeshBuilder();
        var warm = new Color(1f, 0.86f, 0.58f);
        for (int s = 0; s < Switchbacks.Length - 1; s++)
        {
            var a = Switchbacks[s];
            var c = Switchbacks[s + 1];
            int count = (int)(Vector2.Distance(a, c) / 22f);
            for (int j = 0; j < count; j++)
            {
                var p = Vector2.Lerp(a, c, (j + 0.5f) / count);
                float size = 1.4f + 0.003f * p.Y;
                var at = At(p.X, LandHeight(p.X, p.Y) + 6f, p.Y);
                LowPoly.Box(b, at, new Vector3(size, size, size), Quaternion.Identity, warm);
            }
        }
        float midU = (BayLeft + BayRight) * 0.5f;
        Box(b, midU, BayHeight - 0.05f, 9.5f, 0.12f, 0.04f, 2.4f, new Color(1f, 0.97f, 0.9f));
        // The sign's face: cream, with the shop's red band.
        Box(b, midU, BayHeight + 0.75f, BayFront - 0.47f, 4.3f, 0.85f, 0.04f, new Color(0.98f, 0.93f, 0.80f));
        Box(b, midU, BayHeight + 0.45f, BayFront - 0.50f, 4.3f, 0.16f, 0.04f, new Color(0.85f, 0.16f, 0.12f));
        Box(b, 11.5f, 2.2f, BayFront - 0.02f, 2.6f, 1.6f, 0.04f, new Color(1f, 0.84f, 0.58f));
        Box(b, VendingU, 1.15f, VendingW - 0.42f, 0.8f, 1.2f, 0.04f, new Color(0.85f, 0.95f, 1f));
        Box(b, -5.4f, 5.72f, 13f, 0.5f, 0.1f, 0.3f, new Color(1f, 0.9f, 0.7f));
        return b.Build("TitleLamps");
    }
}
