using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// Everything of one pass that does not depend on the direction, the time of day or the quality
/// level: the centre line, the road and barrier colliders, the drawn road, rails, banks and ground in
/// chunks, and the mountains on the horizon. Made once per location and shared by its four scenes.
/// </summary>
public sealed class CourseGeometry
{
    /// <summary>Road per drawn chunk.</summary>
    public const float ChunkLength = 400f;

    /// <summary>The road collider runs this far under the barriers.</summary>
    public const float ColliderOverlap = 0.8f;

    /// <summary>Barrier faces run from this far under the road to <see cref="BarrierTop"/> above it.</summary>
    public const float BarrierFoot = 0.5f;
    public const float BarrierTop = 3f;

    /// <summary>
    /// The barrier gives like a guard rail: a car may press this far into it while the rail slows it at
    /// <see cref="BarrierGiveRate"/> a second, so a strike lands over a few hundredths of a second rather
    /// than in one step, and the tofu suffers in proportion to the speed into the rail.
    /// </summary>
    public const float BarrierGive = 0.3f;
    public const float BarrierGiveRate = 15f;
    public const float BarrierYieldForce = 8000f;

    /// <summary>Makes <paramref name="barrier"/> give as every course's barrier does.</summary>
    public static void GiveLikeABarrier(Collider barrier)
    {
        barrier.Give = BarrierGive;
        barrier.GiveRate = BarrierGiveRate;
        barrier.YieldForce = BarrierYieldForce;
    }

    /// <summary>Edge lines sit this far in from the barrier faces; beyond them is shoulder.</summary>
    public const float ShoulderWidth = 1.1f;

    public const float PaintLift = 0.025f;

    private static readonly Dictionary<string, Lazy<CourseGeometry>> Cache = CreateCache();

    private readonly Lazy<CourseScenery>[] _scenery;

    private CourseGeometry(CourseDescription d)
    {
        Description = d;
        Line = CentreLine.Generate(d);
        Terrain = new CourseTerrain(Line, d);
        ColliderRings = Rings(0.1f, 1.5f, 6f);
        var rings = Rings(0.36f, 2.5f, 14f);
        VisualRings = Simplify(rings, 30f, 0.015f);
        // Rails keep shorter lengths: a post stands at the start of a length, and they should not thin out.
        RailRings = Simplify(rings, 16f, 0.015f);
        // The colliders and the drawn pieces share nothing but the line, the land and the rings: made side by side.
        Mesh? road = null, barrier = null;
        List<CourseMesh>? meshes = null;
        Parallel.Invoke(
            () =>
            {
                road = BuildRoadCollider();
                barrier = BuildBarrierCollider();
                // Their triangles for the physics too, once for every load of the pass's courses.
                MeshCollider.Prepare(road);
                MeshCollider.Prepare(barrier);
            },
            () => meshes = BuildMeshes());
        RoadCollider = road!;
        BarrierCollider = barrier!;
        Meshes = meshes!;
        (RoutePoints, RouteHalfWidths) = BuildRoute();
        _scenery = new Lazy<CourseScenery>[3];
        for (int q = 0; q < _scenery.Length; q++)
        {
            int level = q;
            _scenery[q] = new Lazy<CourseScenery>(() => new CourseScenery(this, level));
        }
    }

    public CourseDescription Description { get; }

    public CentreLine Line { get; }

    public CourseTerrain Terrain { get; }

    /// <summary>Distances along the centre line of the collider's cross-sections.</summary>
    public float[] ColliderRings { get; }

    /// <summary>Distances along the centre line of the drawn road's cross-sections.</summary>
    public float[] VisualRings { get; }

    /// <summary>The guard rails' and walls' cross-sections.</summary>
    public float[] RailRings { get; }

    public Mesh RoadCollider { get; }

    /// <summary>Both barrier faces the whole way along, and the end walls.</summary>
    public Mesh BarrierCollider { get; }

    /// <summary>The drawn road, rails, banks, ground and horizon, in chunks.</summary>
    public IReadOnlyList<CourseMesh> Meshes { get; }

    /// <summary>The downhill route, top line to bottom line, at road height.</summary>
    public Vector3[] RoutePoints { get; }

    public float[] RouteHalfWidths { get; }

    /// <summary>The location's shared geometry, made on first use on whichever thread asks.</summary>
    public static CourseGeometry For(string location) =>
        Cache.TryGetValue(location, out var lazy) ? lazy.Value : throw new ArgumentException($"There is no course at '{location}'.", nameof(location));

    /// <summary>Made from scratch, bypassing the cache: for measuring a cold build.</summary>
    public static CourseGeometry Generate(CourseDescription d) => new(d);

    /// <summary>The trees, details and lamps for a quality level (0 to 2).</summary>
    public CourseScenery Scenery(int quality) => _scenery[Math.Clamp(quality, 0, _scenery.Length - 1)].Value;

    private static Dictionary<string, Lazy<CourseGeometry>> CreateCache()
    {
        var cache = new Dictionary<string, Lazy<CourseGeometry>>(StringComparer.OrdinalIgnoreCase);
        foreach (var pass in CourseTable.Passes)
        {
            var d = CourseCatalog.Get(pass.Key);
            cache[d.Name] = new Lazy<CourseGeometry>(() => new CourseGeometry(d), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return cache;
    }

    public int ChunkOf(float s) => Math.Clamp((int)(s / ChunkLength), 0, (int)(Line.Length / ChunkLength));

    // ---- rings ----

    /// <summary>
    /// Cross-sections closer in bends (no more than <paramref name="turn"/> radians apart), never
    /// closer than <paramref name="min"/> nor further than <paramref name="max"/>, with one at every
    /// chunk boundary so the chunks meet edge to edge.
    /// </summary>
    private float[] Rings(float turn, float min, float max)
    {
        var rings = new List<float> { 0f };
        float s = 0f, length = Line.Length;
        while (s < length)
        {
            float k = MathF.Max(MathF.Abs(Line.CurvatureAt(s)), MathF.Abs(Line.CurvatureAt(s + min)));
            float step = k > 1e-5f ? Math.Clamp(turn / k, min, max) : max;
            float next = MathF.Min(s + step, length);
            float boundary = (MathF.Floor(s / ChunkLength) + 1f) * ChunkLength;
            if (next > boundary - 0.5f && boundary < length)
                next = boundary;
            if (length - next < min * 0.5f)
                next = length;
            rings.Add(next);
            s = next;
        }
        return rings.ToArray();
    }

    /// <summary>
    /// Drops the cross-sections whose edges lie on the straight line between their neighbours' edges
    /// (within <paramref name="tolerance"/>, in plan and height), up to <paramref name="max"/> apart:
    /// long straight grades draw with a few long quads, and paint never sinks into the road it is on.
    /// </summary>
    private float[] Simplify(float[] rings, float max, float tolerance)
    {
        var kept = new List<float> { rings[0] };
        int from = 0;
        for (int r = 1; r < rings.Length; r++)
        {
            bool last = r == rings.Length - 1;
            bool boundary = MathF.Abs(rings[r] / ChunkLength - MathF.Round(rings[r] / ChunkLength)) < 1e-4f;
            if (last || boundary || rings[r + 1] - rings[from] > max || !Straight(rings, from, r + 1, tolerance))
            {
                kept.Add(rings[r]);
                from = r;
            }
        }
        return kept.ToArray();
    }

    /// <summary>True if every ring between <paramref name="a"/> and <paramref name="c"/> has both edges on the line between theirs.</summary>
    private bool Straight(float[] rings, int a, int c, float tolerance)
    {
        foreach (float side in Sides)
        {
            float reach = side * (Line.HalfWidthAt(rings[a]) + 0.3f);
            var p0 = Across(rings[a], reach);
            var p1 = Across(rings[c], side * (Line.HalfWidthAt(rings[c]) + 0.3f));
            for (int m = a + 1; m < c; m++)
            {
                float t = (rings[m] - rings[a]) / (rings[c] - rings[a]);
                var q = Across(rings[m], side * (Line.HalfWidthAt(rings[m]) + 0.3f));
                if (Vector3.Distance(q, Vector3.Lerp(p0, p1, t)) > tolerance)
                    return false;
                // The middle of the road too: the centre line's paint sits on it.
                var mid = Vector3.Lerp(Line.PointAt(rings[a]), Line.PointAt(rings[c]), t);
                if (Vector3.Distance(Line.PointAt(rings[m]), mid) > tolerance)
                    return false;
            }
        }
        return true;
    }

    private Vector3 Across(float s, float lateral, float lift = 0f)
    {
        var p = Line.PointAt(s) + Line.RightAt(s) * lateral;
        p.Y += lift;
        return p;
    }

    // ---- colliders ----

    private Mesh BuildRoadCollider()
    {
        var b = new MeshBuilder();
        var rings = ColliderRings;
        float[] across = { -1f, -0.35f, 0.35f, 1f };
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            float w0 = Line.HalfWidthAt(s0) + ColliderOverlap, w1 = Line.HalfWidthAt(s1) + ColliderOverlap;
            for (int k = 0; k + 1 < across.Length; k++)
            {
                LowPoly.Quad(b,
                    Across(s0, across[k] * w0), Across(s1, across[k] * w1),
                    Across(s1, across[k + 1] * w1), Across(s0, across[k + 1] * w0),
                    Color.White, Vector3.UnitY);
            }
        }
        return b.Build($"{Description.Name} Road Collider");
    }

    private Mesh BuildBarrierCollider()
    {
        var b = new MeshBuilder();
        var rings = ColliderRings;
        var down = new Vector3(0f, -BarrierFoot, 0f);
        var up = new Vector3(0f, BarrierTop, 0f);
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            foreach (float side in Sides)
            {
                var a = Across(s0, side * Line.HalfWidthAt(s0));
                var c = Across(s1, side * Line.HalfWidthAt(s1));
                var inward = -side * Line.RightAt(0.5f * (s0 + s1));
                LowPoly.Quad(b, a + down, c + down, c + up, a + up, Color.White, inward);
            }
        }
        // End walls across both ends, a little wider than the road so the corners are closed.
        foreach (var (s, facing) in new[] { (0f, 1f), (Line.Length, -1f) })
        {
            float w = Line.HalfWidthAt(s) + 1f;
            var l = Across(s, -w);
            var rr = Across(s, w);
            LowPoly.Quad(b, l + down, rr + down, rr + up, l + up, Color.White, Line.DirectionAt(s) * facing);
        }
        return b.Build($"{Description.Name} Barrier Collider");
    }

    private static readonly float[] Sides = { -1f, 1f };

    // ---- route ----

    private (Vector3[] Points, float[] HalfWidths) BuildRoute()
    {
        var points = new List<Vector3>();
        var widths = new List<float>();
        float top = Line.TopLine, bottom = Line.BottomLine;
        points.Add(Line.PointAt(top));
        widths.Add(Line.HalfWidthAt(top));
        foreach (float s in ColliderRings)
        {
            if (s <= top + 0.25f || s >= bottom - 0.25f)
                continue;
            points.Add(Line.PointAt(s));
            widths.Add(Line.HalfWidthAt(s));
        }
        points.Add(Line.PointAt(bottom));
        widths.Add(Line.HalfWidthAt(bottom));
        return (points.ToArray(), widths.ToArray());
    }

    /// <summary>+1 where the mountain is on the right of the downhill driver at <paramref name="s"/>, -1 on the left, 0 along the fall line.</summary>
    public float MountainSide(float s) => Terrain.MountainSide((int)Math.Clamp(s / CentreLine.Step, 0f, Line.Count - 1));

    /// <summary>A retaining wall stands on this side at <paramref name="s"/>; elsewhere a guard rail.</summary>
    public bool WallOn(float s, float side)
    {
        if (MountainSide(s) * side > 0.05f)
            return true;
        // The outside of a tight bend opens onto the drop even in a gorge.
        return Description.Gorge && Line.CurvatureAt(s) * side > -1f / 24f;
    }

    // ---- drawn pieces ----

    private static readonly Color Paint = new(0.93f, 0.93f, 0.88f);
    private static readonly Color YellowPaint = new(0.95f, 0.7f, 0.12f);
    private static readonly Color GripRed = new(0.52f, 0.2f, 0.17f);
    private static readonly Color Water = new(0.2f, 0.36f, 0.46f);

    private List<CourseMesh> BuildMeshes()
    {
        var chunks = new ChunkedMeshes(Description.Name);
        chunks.Kind("Road", 0);
        chunks.Kind("Rails", GameNames.NearSceneryLayer);
        chunks.Kind("Banks", GameNames.FarSceneryLayer);
        chunks.Kind("Markings", GameNames.NearSceneryLayer);
        chunks.Kind("Ground", 0);
        chunks.Kind("Water", 0);
        chunks.Kind("Mountains", 0);
        // Each part into pieces of its own, side by side, then put together in this order: the same
        // meshes, triangle for triangle, as made one after another.
        Action<ChunkedMeshes>[] parts =
        {
            BuildRoadSurface,
            BuildMarkings,
            BuildBarrierVisuals,
            BuildBanks,
            c => CourseGround.Build(this, c),
            BuildHorizon,
        };
        var made = new ChunkedMeshes[parts.Length];
        Parallel.For(0, parts.Length, i =>
        {
            made[i] = new ChunkedMeshes(Description.Name);
            parts[i](made[i]);
        });
        foreach (var part in made)
            chunks.Append(part);
        return chunks.Build();
    }

    private void BuildRoadSurface(ChunkedMeshes chunks)
    {
        var noise = new Noise(Description.Seed + 3);
        var rings = VisualRings;
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            var b = chunks.For("Road", ChunkOf(0.5f * (s0 + s1)));
            float w0 = Line.HalfWidthAt(s0), w1 = Line.HalfWidthAt(s1);
            float shade = (noise.At(s0 * 0.03f) - 0.5f) * 0.05f;
            var asphalt = Shade(Description.Asphalt, shade);
            LowPoly.Quad(b, Across(s0, -w0 - 0.3f), Across(s1, -w1 - 0.3f), Across(s1, w1 + 0.3f), Across(s0, w0 + 0.3f), asphalt, Vector3.UnitY);
        }
    }

    private void BuildMarkings(ChunkedMeshes chunks)
    {
        var d = Description;
        var rings = VisualRings;
        const float line = 0.2f;
        // Solid edge lines, ring to ring; where the pass has it, the red grip surface between them through tight bends.
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            var b = chunks.For("Markings", ChunkOf(0.5f * (s0 + s1)));
            foreach (float side in Sides)
            {
                float e0 = side * (Line.HalfWidthAt(s0) - ShoulderWidth), e1 = side * (Line.HalfWidthAt(s1) - ShoulderWidth);
                LowPoly.Quad(b, Across(s0, e0, PaintLift), Across(s1, e1, PaintLift), Across(s1, e1 - side * line, PaintLift), Across(s0, e0 - side * line, PaintLift), d.EdgePaint, Vector3.UnitY);
            }
            if (d.RedBends && MathF.Abs(Line.CurvatureAt(0.5f * (s0 + s1))) > 1f / 40f)
            {
                float g0 = Line.HalfWidthAt(s0) - ShoulderWidth - line, g1 = Line.HalfWidthAt(s1) - ShoulderWidth - line;
                LowPoly.Quad(b, Across(s0, -g0, PaintLift * 0.6f), Across(s1, -g1, PaintLift * 0.6f), Across(s1, g1, PaintLift * 0.6f), Across(s0, g0, PaintLift * 0.6f), GripRed, Vector3.UnitY);
            }
        }
        BuildCentreLine(chunks, line);
        if (d.SlowBars)
            BuildSlowBars(chunks);
    }

    /// <summary>The centre line as the pass paints it.</summary>
    private void BuildCentreLine(ChunkedMeshes chunks, float line)
    {
        var style = Description.Centre;
        if (style == CentreMarking.None)
            return;
        float s = Line.TopLine - 60f;
        float end = Line.BottomLine + 60f;
        float h = line * 0.5f;
        while (s < end)
        {
            float k = MathF.Max(MathF.Abs(Line.CurvatureAt(s)), MathF.Abs(Line.CurvatureAt(s + 3f)));
            bool tight = style == CentreMarking.DashedYellowInBends && k > 1f / 45f;
            bool solid = tight || style == CentreMarking.DoubleYellow;
            // A solid line bends in pieces as the edge lines do.
            float dash = solid ? Math.Clamp(0.2f / MathF.Max(k, 1e-4f), 3f, 8f) : style == CentreMarking.DashedWhite ? 6f : 4f;
            float s1 = s + dash;
            var b = chunks.For("Markings", ChunkOf(s));
            if (style == CentreMarking.DoubleYellow)
            {
                foreach (float side in Sides)
                {
                    float o = side * 0.2f;
                    LowPoly.Quad(b, Across(s, o - h * 0.75f, PaintLift), Across(s1, o - h * 0.75f, PaintLift), Across(s1, o + h * 0.75f, PaintLift), Across(s, o + h * 0.75f, PaintLift), YellowPaint, Vector3.UnitY);
                }
            }
            else
            {
                LowPoly.Quad(b, Across(s, -h, PaintLift), Across(s1, -h, PaintLift), Across(s1, h, PaintLift), Across(s, h, PaintLift), tight ? YellowPaint : Paint, Vector3.UnitY);
            }
            s = s1 + (solid ? 0f : style == CentreMarking.DashedWhite ? 6f : 8f);
        }
    }

    /// <summary>
    /// Rows of short white bars across both lanes on the way into every tight bend, from either
    /// direction: they drum under the tyres and tell the driver to brake.
    /// </summary>
    private void BuildSlowBars(ChunkedMeshes chunks)
    {
        const float tight = 1f / 40f, bar = 0.45f, gap = 2.2f;
        bool inBend = false;
        for (float s = Line.TopLine; s < Line.BottomLine; s += 2f)
        {
            bool now = MathF.Abs(Line.CurvatureAt(s)) > tight;
            if (now == inBend)
                continue;
            inBend = now;
            // Into the bend going down (before s) and, at its end, into it going up (after s).
            float dir = now ? -1f : 1f;
            for (int i = 0; i < 4; i++)
            {
                float a = s + dir * (8f + i * gap);
                if (a < Line.TopLine || a + bar > Line.BottomLine)
                    continue;
                var b = chunks.For("Markings", ChunkOf(a));
                float w0 = Line.HalfWidthAt(a) - ShoulderWidth - 0.5f;
                // One bar right across, under the centre line's paint.
                LowPoly.Quad(b, Across(a, -w0, PaintLift * 0.8f), Across(a + bar, -w0, PaintLift * 0.8f), Across(a + bar, w0, PaintLift * 0.8f), Across(a, w0, PaintLift * 0.8f), Paint, Vector3.UnitY);
            }
        }
    }

    /// <summary>Guard rails on the drop side; a low concrete wall against the mountain.</summary>
    private void BuildBarrierVisuals(ChunkedMeshes chunks)
    {
        var d = Description;
        var rings = RailRings;
        var posts = new float[2];
        var walled = new bool[2];
        float height = d.WallHeight;
        const float thick = 0.45f;
        var concrete = d.WallColor;
        var concreteTop = Shade(d.WallColor, 0.08f);
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            var b = chunks.For("Rails", ChunkOf(0.5f * (s0 + s1)));
            for (int k = 0; k < 2; k++)
            {
                float side = Sides[k];
                float w0 = side * Line.HalfWidthAt(s0), w1 = side * Line.HalfWidthAt(s1);
                var inward = -side * Line.RightAt(0.5f * (s0 + s1));
                bool wall = WallOn(0.5f * (s0 + s1), side);
                if (r > 0 && wall != walled[k])
                {
                    // Where a wall starts or stops, its end is closed: it faces the rail beside it.
                    var along = Line.DirectionAt(s0) * (wall ? -1f : 1f);
                    LowPoly.Quad(b, Across(s0, w0, -0.2f), Across(s0, w0, height), Across(s0, w0 + side * thick, height), Across(s0, w0 + side * thick, -0.2f), concrete, along);
                }
                walled[k] = wall;
                if (wall)
                {
                    WallFace(b, s0, s1, w0, w1, height, concrete, inward);
                    LowPoly.Quad(b, Across(s0, w0, height), Across(s1, w1, height), Across(s1, w1 + side * thick, height), Across(s0, w0 + side * thick, height), concreteTop, Vector3.UnitY);
                    // On the drop side the ground falls away behind the wall, so its back shows from below.
                    if (MountainSide(0.5f * (s0 + s1)) * side <= 0.05f)
                        LowPoly.Quad(b, Across(s0, w0 + side * thick, height), Across(s1, w1 + side * thick, height), Across(s1, w1 + side * thick, -0.8f), Across(s0, w0 + side * thick, -0.8f), concrete, -inward);
                    posts[k] = 0f;
                }
                else
                {
                    bool post = posts[k] <= 0f;
                    if (post)
                        posts[k] = 16f;
                    posts[k] -= s1 - s0;
                    if (d.Rails == RailKind.Pipe)
                        CourseArt.AddPipeRailSection(b, Across(s0, w0), Across(s1, w1), inward, d.RailColor);
                    else
                        CourseArt.AddGuardRailSection(b, Across(s0, w0), Across(s1, w1), inward, 0.8f, post, d.RailColor);
                }
            }
        }
        // Yellow and black boards on the end walls.
        foreach (var (s, facing) in new[] { (0f, 1f), (Line.Length, -1f) })
        {
            var b = chunks.For("Road", ChunkOf(s));
            float w = Line.HalfWidthAt(s) + 1f;
            const int boards = 8;
            for (int i = 0; i < boards; i++)
            {
                float x0 = -w + 2f * w * i / boards, x1 = -w + 2f * w * (i + 1) / boards;
                var colour = (i & 1) == 0 ? YellowPaint : new Color(0.08f, 0.08f, 0.09f);
                LowPoly.Quad(b, Across(s, x0, -0.3f), Across(s, x1, -0.3f), Across(s, x1, BarrierTop), Across(s, x0, BarrierTop), colour, Line.DirectionAt(s) * facing);
            }
        }
    }

    /// <summary>The wall's face toward the road: plain concrete in one piece, or dressed stone in courses of two shades.</summary>
    private void WallFace(MeshBuilder b, float s0, float s1, float w0, float w1, float height, Color colour, Vector3 inward)
    {
        if (!Description.StoneWalls)
        {
            LowPoly.Quad(b, Across(s0, w0, -0.2f), Across(s1, w1, -0.2f), Across(s1, w1, height), Across(s0, w0, height), colour, inward);
            return;
        }
        int courses = Math.Max(2, (int)MathF.Round(height / 0.42f));
        for (int c = 0; c < courses; c++)
        {
            float y0 = c == 0 ? -0.2f : height * c / courses, y1 = height * (c + 1) / courses;
            var shade = (c & 1) == 0 ? colour : Shade(colour, -0.07f);
            LowPoly.Quad(b, Across(s0, w0, y0), Across(s1, w1, y0), Across(s1, w1, y1), Across(s0, w0, y1), shade, inward);
        }
    }

    /// <summary>
    /// Banks beside the road, laid along it, from under the road's edge out to where the ground takes
    /// over: the cut face up the mountain, the fill down the drop. Cut short on the inside of tight bends
    /// and before they reach another leg of the road.
    /// </summary>
    private void BuildBanks(ChunkedMeshes chunks)
    {
        var rings = VisualRings;
        var d = Description;
        // How far each ring's bank reaches on either side, and whether it lies flat there: every ring
        // ends one length and starts the next, so each is worked out once, and the rings side by side.
        var reaches = new float[Sides.Length, rings.Length];
        var flat = new bool[Sides.Length, rings.Length];
        Parallel.For(0, rings.Length, r =>
        {
            for (int k = 0; k < Sides.Length; k++)
            {
                reaches[k, r] = BankReach(rings[r], Sides[k]);
                flat[k, r] = Flat(rings[r], Sides[k], reaches[k, r]);
            }
        });
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            float s0 = rings[r], s1 = rings[r + 1];
            var b = chunks.For("Banks", ChunkOf(0.5f * (s0 + s1)));
            for (int k = 0; k < Sides.Length; k++)
            {
                float side = Sides[k];
                float reach0 = reaches[k, r], reach1 = reaches[k, r + 1];
                // Where the bank runs flat to the ground it meets, one strip covers it: half the triangles.
                bool one = flat[k, r] && flat[k, r + 1];
                for (int e = 0; e + 1 < BankOffsets.Length; e++)
                {
                    int outer = one ? BankOffsets.Length - 1 : e + 1;
                    var a0 = BankPoint(s0, side, e, reach0);
                    var a1 = BankPoint(s1, side, e, reach1);
                    var c0 = BankPoint(s0, side, outer, reach0);
                    var c1 = BankPoint(s1, side, outer, reach1);
                    float steep = MathF.Abs(c0.Y - a0.Y) / MathF.Max(0.5f, Horizontal(c0 - a0));
                    var earth = Color.Lerp(d.Earth, d.Grass, d.BankGrass);
                    var colour = e == 0 && !one ? (steep > 0.9f ? d.Rock : earth) : steep > 1.1f ? d.Rock : Color.Lerp(d.Grass, d.GrassFar, 0.3f * e);
                    LowPoly.Quad(b, a0, a1, c1, c0, colour, Vector3.UnitY);
                    if (one)
                        break;
                }
            }
        }
    }

    /// <summary>True if the bank's middle edge lies within half a metre of the line from its inner edge to its outer one.</summary>
    private bool Flat(float s, float side, float reach)
    {
        var a = BankPoint(s, side, 0, reach);
        var m = BankPoint(s, side, 1, reach);
        var c = BankPoint(s, side, BankOffsets.Length - 1, reach);
        float t = Horizontal(m - a) / MathF.Max(0.01f, Horizontal(c - a));
        return MathF.Abs(m.Y - (a.Y + (c.Y - a.Y) * t)) < 0.5f;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Lateral offsets of the bank's edges, past the barrier face.</summary>
    private static readonly float[] BankOffsets = { 0.3f, 12f, CourseTerrain.ClearReach + 2f };

    private Vector3 BankPoint(float s, float side, int edge, float reach)
    {
        float w = Line.HalfWidthAt(s);
        float offset = MathF.Min(BankOffsets[edge], reach * BankOffsets[edge] / BankOffsets[^1]);
        if (edge == BankOffsets.Length - 1)
            offset = reach;
        if (edge == 0)
        {
            var p = Across(s, side * (w + offset));
            p.Y -= 0.05f;
            return p;
        }
        var q = Across(s, side * (w + offset));
        // The outer edge tucks just under the ground it meets.
        q.Y = Terrain.Height(q.X, q.Z) + (edge == BankOffsets.Length - 1 ? -0.4f : 0.08f);
        return q;
    }

    /// <summary>How far out from the barrier a bank may reach on <paramref name="side"/> at <paramref name="s"/>.</summary>
    private float BankReach(float s, float side)
    {
        float reach = BankOffsets[2];
        float k = Line.CurvatureAt(s);
        // The inside of a bend is the side the road turns toward.
        if (k * side > 1e-4f)
            reach = MathF.Min(reach, 0.85f / MathF.Abs(k) - Line.HalfWidthAt(s));
        // Banks of two legs meet halfway between them.
        int self = (int)(s / CentreLine.Step);
        float w = Line.HalfWidthAt(s);
        for (float o = 3f; o <= reach; o += 3f)
        {
            var p = Across(s, side * (w + o));
            float dist = Terrain.DistanceToRoad(p.X, p.Z, out int j);
            if (j >= 0 && Math.Abs(j - self) > 60 && dist - Line.HalfWidth[j] < o)
                return MathF.Max(0.5f, o - 3f);
        }
        return MathF.Max(0.5f, reach);
    }

    private void BuildHorizon(ChunkedMeshes chunks)
    {
        var d = Description;
        var (centre, radius) = Extent();
        float lowest = float.MaxValue;
        for (int i = 0; i < Line.Count; i++)
            lowest = MathF.Min(lowest, Line.Y[i]);
        var b = chunks.For("Mountains", 0);
        CourseArt.AddMountainRing(b, new Vector3(centre.X, 0f, centre.Y), radius + 900f, lowest - 60f, 320f + d.TargetDrop * 0.6f, 36, d.MountainRock, d.MountainHaze, d.Seed);
        if (d.Lake)
        {
            float y = Terrain.LakeLevel;
            float r = radius + 800f;
            var c = new Vector3(centre.X, y, centre.Y);
            const int tiles = 3;
            for (int i = 0; i < tiles; i++)
            {
                for (int k = 0; k < tiles; k++)
                {
                    float x0 = c.X - r + 2f * r * i / tiles, x1 = c.X - r + 2f * r * (i + 1) / tiles;
                    float z0 = c.Z - r + 2f * r * k / tiles, z1 = c.Z - r + 2f * r * (k + 1) / tiles;
                    LowPoly.Quad(chunks.For("Water", i * tiles + k), new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), Water, Vector3.UnitY);
                }
            }
        }
    }

    /// <summary>Centre of the road in plan and the radius that holds all of it.</summary>
    public (Vector2 Centre, float Radius) Extent()
    {
        var (minX, maxX, minZ, maxZ) = Line.PlanBounds();
        var centre = new Vector2(0.5f * (minX + maxX), 0.5f * (minZ + maxZ));
        float radius = 0.5f * MathF.Sqrt((maxX - minX) * (maxX - minX) + (maxZ - minZ) * (maxZ - minZ));
        return (centre, radius);
    }

    public static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}
