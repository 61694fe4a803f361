using System.Collections.Concurrent;
using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The hover coupe every packaged car is made from: a low wedge on four hover pads, glass canopy,
/// side skirts, a glowing belly, and the lights and effects the car controller switches.
/// The origin sits on the underside, level with the hover points.
/// </summary>
public static class HoverCar
{
    public const string AssetPath = "Cars/HoverCar";

    /// <summary>How high above the road the origin rides at rest: where the four pads of <see cref="CarTuning"/> hold up its weight.</summary>
    public const float RideHeight = 1.13f;

    /// <summary>Hover pads, nose-right first; level with the origin, so in the air they only level the car.</summary>
    public static readonly Vector3[] HoverPoints =
    {
        new(0.8f, 0f, 1.6f),
        new(-0.8f, 0f, 1.6f),
        new(0.8f, 0f, -1.6f),
        new(-0.8f, 0f, -1.6f),
    };

    /// <summary>
    /// The body's collision shape: from the skirts' lower edge to the roof (the pads' ray origins never
    /// sink into the road), in plan the skirts' width along the middle with the nose and tail corners cut
    /// back, so that a glancing blow meets the car nearer its middle and pushes it off the barrier instead
    /// of only spinning it round.
    /// </summary>
    public static readonly Vector3[] HullPoints = BuildHullPoints();

    private static Vector3[] BuildHullPoints()
    {
        // Half widths along the car, nose first.
        (float X, float Z)[] outline = { (0.7f, 2.3f), (0.95f, 1.95f), (1.02f, 1.55f), (1.02f, -1.6f), (0.95f, -1.95f), (0.7f, -2.26f) };
        const float bottom = -0.12f, top = 1.18f;
        var points = new List<Vector3>();
        foreach (var (x, z) in outline)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                points.Add(new Vector3(side * x, bottom, z));
                points.Add(new Vector3(side * x, top, z));
            }
        }
        return points.ToArray();
    }

    private static readonly string[] PadNames = { "FR", "FL", "RR", "RL" };
    private static readonly float[] Sides = { 1f, -1f };

    public static readonly Color DefaultPaint = new(0.96f, 0.52f, 0.12f);
    public static readonly Color DefaultStripe = new(0.97f, 0.95f, 0.88f);

    private static readonly Color Trim = new(0.13f, 0.13f, 0.15f);
    private static readonly Color Belly = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Glass = new(0.1f, 0.19f, 0.26f);
    private static readonly Color Screen = new(0.22f, 0.36f, 0.46f);
    private static readonly Color Glow = new(0.35f, 0.95f, 1f);

    private static readonly ConcurrentDictionary<(Color, Color), Lazy<Mesh>> Bodies = new();
    private static readonly Lazy<Mesh> LazyGlow = new(BuildGlow);
    private static readonly Lazy<Mesh> LazyHeadlights = new(BuildHeadlights);
    private static readonly Lazy<Mesh> LazyTailLights = new(BuildTailLights);
    private static readonly Lazy<Mesh> LazyReverseLights = new(BuildReverseLights);
    private static readonly Lazy<Mesh> LazyShadow = new(BuildShadow);

    /// <summary>
    /// What a body gives the shared parts: its tail and reverse lamp meshes, where those meshes sit
    /// in the car, and the right-hand brake trail's start (the left mirrors it).
    /// </summary>
    public readonly record struct BodyLamps(Mesh Tail, Mesh Reverse, Vector3 Offset, Vector3 TrailRight);

    public static ObjectTemplate Template { get; } = new("HoverCar", host => Build(host));

    public static void Register(AssetRegistry assets) => assets.Add(AssetPath, Template);

    /// <summary>The painted body, built once per paint.</summary>
    public static Mesh BodyMesh(Color paint, Color stripe) =>
        Bodies.GetOrAdd((paint, stripe), key => new Lazy<Mesh>(() => BuildBody(key.Item1, key.Item2))).Value;

    public static Mesh GlowMesh => LazyGlow.Value;

    /// <summary>A complete driveable car at the origin: tag Player, every part on the Characters layer.</summary>
    public static GameObject Build(GameHost host) => Build(host, DefaultPaint, DefaultStripe);

    public static GameObject Build(GameHost host, Color paint, Color stripe) =>
        Build(host, "HoverCar", root => AddHoverBody(root, paint, stripe));

    /// <summary>
    /// A driveable car with the body <paramref name="body"/> adds to the root: the pads, lamps, effects,
    /// physics and controller are the same for every body, so every car drives alike.
    /// </summary>
    public static GameObject Build(GameHost host, string name, Func<GameObject, BodyLamps> body)
    {
        var root = new GameObject(host, name) { Tag = GameNames.PlayerTag };
        var lamps = body(root);

        var shadow = Part(root, "Shadow");
        shadow.AddComponent<MeshRenderer>(r => r.Mesh = LazyShadow.Value);
        shadow.AddComponent<HoverShadow>();

        var brakesOn = Light(root, "BrakesON", lamps.Tail, new Color(1f, 0.1f, 0.06f), unlit: true, lamps.Offset);
        var brakesOff = Light(root, "BrakesOFF", lamps.Tail, new Color(0.38f, 0.05f, 0.05f), unlit: false, lamps.Offset);
        var reverseOn = Light(root, "ReverseLightsOn", lamps.Reverse, new Color(1f, 1f, 0.94f), unlit: true, lamps.Offset);
        var reverseOff = Light(root, "ReverseLightsOff", lamps.Reverse, new Color(0.42f, 0.42f, 0.45f), unlit: false, lamps.Offset);

        var pads = new GameObject[HoverPoints.Length];
        var dust = new ParticleEmitter?[HoverPoints.Length];
        for (int i = 0; i < HoverPoints.Length; i++)
        {
            pads[i] = Part(root, "HoverPoint " + PadNames[i], HoverPoints[i]);
            dust[i] = Part(root, "Dust " + PadNames[i], HoverPoints[i]).AddComponent<ParticleEmitter>(p =>
            {
                p.Emitting = false;
                p.RateOverTime = 40f;
                p.Lifetime = 0.9f;
                p.StartSize = 0.5f;
                p.EndSize = 2.2f;
                p.Speed = 2.5f;
                p.MaxParticles = 64;
                p.Color = new Color(0.58f, 0.52f, 0.44f, 0.55f);
            });
        }

        var trail = lamps.TrailRight;
        var leftTrail = BrakeTrail(root, "BrakeTrail L", new Vector3(-trail.X, trail.Y, trail.Z));
        var rightTrail = BrakeTrail(root, "BrakeTrail R", trail);

        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = CarTuning.Standard.Mass;
            rb.AngularDrag = CarTuning.Standard.AngularDrag;
            rb.InertiaTensor = CarTuning.Standard.Inertia;
        });
        root.AddComponent<HullCollider>(c => c.Points = HullPoints);
        root.AddComponent<Stage2CarControl>(car =>
        {
            car.m_hoverForce = CarTuning.Standard.HoverForce;
            car.m_hoverHeight = CarTuning.Standard.HoverHeight;
            car.m_hoverPoints = pads;
            car.dustTrails = dust;
            car.BrakesON = brakesOn;
            car.BrakesOFF = brakesOff;
            car.ReverseLightsOn = reverseOn;
            car.ReverseLightsOff = reverseOff;
            car.LeftBrakeTrail = leftTrail;
            car.RightBrakeTrail = rightTrail;
        });
        root.AddComponent<PlayerDriveLink>();
        SetLayer(root, GameNames.CharactersLayerNumber);
        return root;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 at = default)
    {
        var go = new GameObject(parent.Host, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>The hover coupe's own body: hull, glow and headlamps.</summary>
    private static BodyLamps AddHoverBody(GameObject root, Color paint, Color stripe)
    {
        Part(root, "Body").AddComponent<MeshRenderer>(r => r.Mesh = BodyMesh(paint, stripe));
        Part(root, "Underglow").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GlowMesh;
            r.Unlit = true;
        });
        Part(root, "Headlights").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LazyHeadlights.Value;
            r.Unlit = true;
        });
        return new BodyLamps(LazyTailLights.Value, LazyReverseLights.Value, Vector3.Zero, new Vector3(0.66f, 0.58f, -2.3f));
    }

    private static GameObject Light(GameObject root, string name, Mesh mesh, Color color, bool unlit, Vector3 at)
    {
        var go = Part(root, name, at);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = color;
            r.Unlit = unlit;
        });
        return go;
    }

    private static Trail BrakeTrail(GameObject root, string name, Vector3 at) =>
        Part(root, name, at).AddComponent<Trail>(t =>
        {
            t.Emitting = false;
            t.Lifetime = 0.45f;
            t.Width = 0.15f;
            t.MinVertexDistance = 0.3f;
            t.Color = new Color(1f, 0.12f, 0.08f, 0.7f);
        });

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }

    // ---- the body ----

    /// <summary>One cross-section of the hull, right half; the left is its mirror.</summary>
    private readonly record struct Station(float Z, float Bottom, float BottomHalf, float Shoulder, float ShoulderHalf, float Top, float TopHalf, float Crown)
    {
        public float Middle => (Bottom + Top) * 0.5f;

        /// <summary>Outline from the belly's centre up to the spine, x positive.</summary>
        public Vector3 Point(int i, float side) => i switch
        {
            0 => new(0f, Bottom, Z),
            1 => new(side * BottomHalf, Bottom, Z),
            2 => new(side * ShoulderHalf, Shoulder, Z),
            3 => new(side * TopHalf, Top, Z),
            4 => new(side * 0.24f, Top + Crown * 0.8f, Z),
            _ => new(0f, Top + Crown, Z),
        };
    }

    // Nose low and sharp, the deck rising to a flat tail: the wedge reads from behind as well as from the side.
    private static readonly Station[] Hull =
    {
        new(2.32f, 0.1f, 0.7f, 0.24f, 0.8f, 0.33f, 0.6f, 0.02f),
        new(1.75f, 0.02f, 0.84f, 0.34f, 0.95f, 0.5f, 0.74f, 0.04f),
        new(0.75f, 0f, 0.86f, 0.4f, 0.98f, 0.67f, 0.8f, 0.06f),
        new(-0.6f, 0f, 0.86f, 0.44f, 1f, 0.74f, 0.82f, 0.05f),
        new(-1.8f, 0f, 0.86f, 0.46f, 0.98f, 0.78f, 0.8f, 0.04f),
        new(-2.25f, 0.06f, 0.8f, 0.46f, 0.92f, 0.76f, 0.76f, 0.03f),
    };

    private static float HullTop(float z)
    {
        for (int i = 0; i < Hull.Length - 1; i++)
        {
            var a = Hull[i];
            var b = Hull[i + 1];
            if (z <= a.Z && z >= b.Z)
                return a.Top + (b.Top - a.Top) * (a.Z - z) / (a.Z - b.Z);
        }
        return Hull[^1].Top;
    }

    private static Mesh BuildBody(Color paint, Color stripe)
    {
        var b = new MeshBuilder();
        var lower = Color.Lerp(paint, Color.Black, 0.3f);
        Color[] bands = { Belly, lower, paint, paint, stripe };
        for (int s = 0; s < Hull.Length - 1; s++)
        {
            var a = Hull[s];
            var n = Hull[s + 1];
            var axis = new Vector3(0f, (a.Middle + n.Middle) * 0.5f, (a.Z + n.Z) * 0.5f);
            foreach (float side in Sides)
            {
                for (int k = 0; k < 5; k++)
                {
                    var p0 = a.Point(k, side);
                    var p1 = a.Point(k + 1, side);
                    var q1 = n.Point(k + 1, side);
                    var q0 = n.Point(k, side);
                    var centre = (p0 + p1 + q0 + q1) * 0.25f;
                    var outward = centre - axis;
                    outward.Z = 0f;
                    LowPoly.Quad(b, p0, p1, q1, q0, bands[k], outward);
                }
            }
        }
        Cap(b, Hull[0], Trim, Trim, Vector3.UnitZ);
        Cap(b, Hull[^1], new Color(0.16f, 0.16f, 0.18f), Color.Lerp(paint, Color.Black, 0.35f), -Vector3.UnitZ);

        AddCanopy(b, paint);

        // Skirts hang below the hull along both sides; the glow strip runs under their lower edge.
        foreach (float side in Sides)
        {
            LowPoly.Box(b, new Vector3(side * 0.96f, 0.03f, -0.1f), new Vector3(0.12f, 0.3f, 3.5f), Trim);
            // A dark intake behind the door, and the hover pods under the corners.
            LowPoly.Quad(b,
                new Vector3(side * 1.005f, 0.42f, -0.75f), new Vector3(side * 1.005f, 0.42f, -1.45f),
                new Vector3(side * 0.985f, 0.6f, -1.55f), new Vector3(side * 0.99f, 0.6f, -0.95f),
                Trim, new Vector3(side, 0.2f, 0f));
        }
        foreach (var pad in HoverPoints)
            LowPoly.Frustum(b, pad + new Vector3(0, -0.14f, 0), 0f, 0.16f, 0.28f, 0.34f, 6, Trim, cap: false);

        // Splitter under the nose and a rear wing on two struts.
        LowPoly.Box(b, new Vector3(0f, 0.06f, 2.24f), new Vector3(1.5f, 0.05f, 0.3f), Trim);
        foreach (float side in Sides)
        {
            LowPoly.Box(b, new Vector3(side * 0.55f, 0.88f, -1.98f), new Vector3(0.07f, 0.24f, 0.16f), Trim);
            LowPoly.Box(b, new Vector3(side * 0.93f, 1.02f, -2.02f), new Vector3(0.05f, 0.22f, 0.5f), Trim);
        }
        LowPoly.Box(b, new Vector3(0f, 1.02f, -2.02f), new Vector3(1.82f, 0.06f, 0.46f), Rotations.Euler(-6f, 0f, 0f), Color.Lerp(paint, Color.Black, 0.15f));
        return b.Build("HoverCarBody");
    }

    /// <summary>Closes one end of the hull with a fan from its middle: <paramref name="lower"/> below the shoulder line.</summary>
    private static void Cap(MeshBuilder b, Station s, Color lower, Color upper, Vector3 outward)
    {
        var centre = new Vector3(0f, s.Shoulder, s.Z);
        foreach (float side in Sides)
        {
            for (int k = 0; k < 5; k++)
                LowPoly.Tri(b, centre, s.Point(k, side), s.Point(k + 1, side), k < 2 ? lower : upper, outward);
        }
    }

    private static void AddCanopy(MeshBuilder b, Color paint)
    {
        // The canopy's foot sinks a little into the deck so no seam shows along it.
        float frontZ = 0.6f, roofFrontZ = -0.05f, roofRearZ = -0.85f, rearZ = -1.75f;
        Vector3 FrontBase(float side) => new(side * 0.72f, HullTop(frontZ) - 0.02f, frontZ);
        Vector3 RoofFront(float side) => new(side * 0.56f, 1.17f, roofFrontZ);
        Vector3 RoofRear(float side) => new(side * 0.54f, 1.15f, roofRearZ);
        Vector3 RearBase(float side) => new(side * 0.74f, HullTop(rearZ) - 0.02f, rearZ);

        var up = Vector3.UnitY;
        LowPoly.Quad(b, FrontBase(1), FrontBase(-1), RoofFront(-1), RoofFront(1), Screen, new Vector3(0, 0.6f, 1f));
        LowPoly.Quad(b, RoofFront(1), RoofFront(-1), RoofRear(-1), RoofRear(1), paint, up);
        LowPoly.Quad(b, RoofRear(1), RoofRear(-1), RearBase(-1), RearBase(1), Glass, new Vector3(0, 0.7f, -1f));
        foreach (float side in Sides)
        {
            var outward = new Vector3(side, 0.25f, 0f);
            LowPoly.Quad(b, FrontBase(side), RoofFront(side), RoofRear(side), RearBase(side), Glass, outward);
            // A painted pillar strip where the roof meets the side glass.
            var drop = new Vector3(side * 0.025f, -0.07f, 0f);
            LowPoly.Quad(b, RoofFront(side), RoofRear(side), RoofRear(side) + drop, RoofFront(side) + drop, paint, outward);
        }
    }

    // ---- lights and glow ----

    private static Mesh BuildGlow()
    {
        var b = new MeshBuilder();
        var down = -Vector3.UnitY;
        LowPoly.Quad(b, new(0.6f, -0.01f, 1.7f), new(-0.6f, -0.01f, 1.7f), new(-0.6f, -0.01f, -1.8f), new(0.6f, -0.01f, -1.8f), Glow, down);
        foreach (float side in Sides)
        {
            float x = side * 1.025f;
            LowPoly.Quad(b, new(x, -0.11f, 1.6f), new(x, -0.11f, -1.8f), new(x, -0.06f, -1.8f), new(x, -0.06f, 1.6f), Glow, new Vector3(side, 0, 0));
        }
        // The pads' emitter rings, seen from below and from the side.
        foreach (var pad in HoverPoints)
            LowPoly.Frustum(b, pad + new Vector3(0, -0.18f, 0), 0f, 0.04f, 0.3f, 0.3f, 6, Glow, cap: false);
        // A thin strip under the tail: the belly glow shows to the chase camera.
        LowPoly.Quad(b, new(0.7f, 0.08f, -2.27f), new(-0.7f, 0.08f, -2.27f), new(-0.7f, 0.14f, -2.27f), new(0.7f, 0.14f, -2.27f), Glow, -Vector3.UnitZ);
        return b.Build("HoverCarGlow");
    }

    /// <summary>A soft patch the size of the car: dark in the middle, fading out at the rim.</summary>
    private static Mesh BuildShadow()
    {
        var b = new MeshBuilder();
        const int sides = 16;
        var up = Vector3.UnitY;
        int centre = b.AddVertex(Vector3.Zero, up, new Color(0f, 0f, 0f, 0.5f));
        int[] inner = new int[sides], outer = new int[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            // A squashed circle, flattened toward a rectangle so the patch follows the car's outline.
            float x = MathF.Sign(MathF.Sin(a)) * MathF.Pow(MathF.Abs(MathF.Sin(a)), 0.6f);
            float z = MathF.Sign(MathF.Cos(a)) * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.6f);
            inner[i] = b.AddVertex(new Vector3(x * 0.8f, 0f, z * 2f), up, new Color(0f, 0f, 0f, 0.42f));
            outer[i] = b.AddVertex(new Vector3(x * 1.35f, 0f, z * 2.7f), up, new Color(0f, 0f, 0f, 0f));
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            // Going round clockwise seen from above, so the patch faces up.
            b.AddTriangle(centre, inner[i], inner[j]);
            b.AddTriangle(inner[i], outer[i], outer[j]);
            b.AddTriangle(inner[i], outer[j], inner[j]);
        }
        return b.Build("HoverCarShadow");
    }

    private static Mesh BuildHeadlights()
    {
        var b = new MeshBuilder();
        var lamp = new Color(1f, 0.97f, 0.86f);
        var front = Hull[0];
        var next = Hull[1];
        foreach (float side in Sides)
        {
            // Slim lamps on the nose's upper facet, lifted a hair off it.
            Vector3 Lerp(Vector3 a, Vector3 c, float t) => a + (c - a) * t;
            var a0 = Lerp(front.Point(2, side), front.Point(3, side), 0.15f);
            var a1 = Lerp(front.Point(2, side), front.Point(3, side), 0.95f);
            var b0 = Lerp(next.Point(2, side), next.Point(3, side), 0.15f);
            var b1 = Lerp(next.Point(2, side), next.Point(3, side), 0.95f);
            var c0 = Lerp(a0, b0, 0.45f);
            var c1 = Lerp(a1, b1, 0.45f);
            var lift = new Vector3(side * 0.01f, 0.012f, 0.01f);
            LowPoly.Quad(b, a0 + lift, a1 + lift, c1 + lift, c0 + lift, lamp, new Vector3(side * 0.6f, 0.6f, 0.5f));
            // And a running-light slit across the nose tip.
            LowPoly.Quad(b,
                new(side * 0.2f, 0.22f, front.Z + 0.005f), new(side * 0.66f, 0.22f, front.Z + 0.005f),
                new(side * 0.62f, 0.27f, front.Z + 0.005f), new(side * 0.2f, 0.27f, front.Z + 0.005f),
                lamp, Vector3.UnitZ);
        }
        return b.Build("HoverCarHeadlights");
    }

    private static Mesh BuildTailLights()
    {
        var b = new MeshBuilder();
        float z = Hull[^1].Z - 0.012f;
        var back = -Vector3.UnitZ;
        foreach (float side in Sides)
        {
            LowPoly.Quad(b, new(side * 0.42f, 0.5f, z), new(side * 0.88f, 0.5f, z), new(side * 0.8f, 0.66f, z), new(side * 0.42f, 0.66f, z), Color.White, back);
        }
        // A light bar joins the two clusters across the tail.
        LowPoly.Quad(b, new(-0.42f, 0.56f, z), new(0.42f, 0.56f, z), new(0.42f, 0.6f, z), new(-0.42f, 0.6f, z), Color.White, back);
        return b.Build("HoverCarTailLights");
    }

    private static Mesh BuildReverseLights()
    {
        var b = new MeshBuilder();
        float z = Hull[^1].Z - 0.012f;
        foreach (float side in Sides)
            LowPoly.Quad(b, new(side * 0.56f, 0.34f, z), new(side * 0.8f, 0.34f, z), new(side * 0.8f, 0.43f, z), new(side * 0.56f, 0.43f, z), Color.White, -Vector3.UnitZ);
        return b.Build("HoverCarReverseLights");
    }
}
