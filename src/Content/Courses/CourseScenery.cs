using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// What stands beside a pass at one quality level: trees, rocks, posts and grass, bend signs for each
/// direction, and the street lamps with the points their lights shine from. Nothing stands on the
/// road or between the barriers.
/// </summary>
public sealed class CourseScenery
{
    /// <summary>Full trees stand this far out from the barrier; beyond, cheap distant ones.</summary>
    private const float NearTrees = 36f;
    private const float FarTrees = 150f;

    /// <summary>Distant trees start this far out: nearer, a cone looks like the cone it is.</summary>
    private const float FarTreesFrom = 52f;

    /// <summary>Trees are gathered in square cells this wide, one mesh each, so distant ones drop out.</summary>
    private const float TreeCell = 300f;

    /// <summary>Distant trees are cheap, so they gather in bigger cells: fewer meshes to draw.</summary>
    private const float FarTreeCell = 240f;

    public CourseScenery(CourseGeometry g, int quality)
    {
        Quality = quality;
        var chunks = new ChunkedMeshes(g.Description.Name);
        chunks.Kind("Trees", GameNames.FarSceneryLayer);
        chunks.Kind("Far Trees", GameNames.FarSceneryLayer);
        chunks.Kind("Details", GameNames.NearSceneryLayer);
        PlantTrees(g, chunks, quality);
        PlaceDetails(g, chunks, quality);
        PlaceRoadside(g, chunks, quality);

        // By day the lenses are plain and ride in their poles' meshes; by night they glow, on their own.
        var poles = new ChunkedMeshes(g.Description.Name);
        poles.Kind("Lamps", GameNames.NearSceneryLayer);
        Lamps = PlaceLamps(g, poles, quality);
        NightLamps = poles.Build();
        var heads = new ChunkedMeshes(g.Description.Name);
        heads.Kind("Lamp Heads", GameNames.FarSceneryLayer);
        // Windows are dark glass by day and lit by night: they ride with the lenses of the hour.
        CourseLandmarks.Build(g, p => chunks.For("Trees", Cell(p, TreeCell)), chunk => poles.For("Lamps", chunk), chunk => heads.For("Lamp Heads", chunk));
        Meshes = chunks.Build();
        // The lens glows in the lamp's own light; by day it is the pale glass it is.
        var glow = Color.Lerp(g.Description.LampColor, Color.White, 0.45f);
        foreach (var lamp in Lamps)
        {
            CourseArt.AddLampHead(heads.For("Lamp Heads", g.ChunkOf(lamp.S)), lamp.Head, lamp.Yaw, glow);
            CourseArt.AddLampHead(poles.For("Lamps", g.ChunkOf(lamp.S)), lamp.Head, lamp.Yaw);
        }
        LampHeads = heads.Build();
        DayLamps = poles.Build();

        Signs = new IReadOnlyList<CourseMesh>[2];
        for (int dir = 0; dir < 2; dir++)
        {
            var signs = new ChunkedMeshes(g.Description.Name + (dir == 0 ? " Down" : " Up"));
            signs.Kind("Signs", GameNames.NearSceneryLayer);
            PlaceSigns(g, signs, uphill: dir == 1);
            Signs[dir] = signs.Build();
        }
    }

    public int Quality { get; }

    /// <summary>Trees and details.</summary>
    public IReadOnlyList<CourseMesh> Meshes { get; }

    /// <summary>The lamp poles with their lenses, for the day.</summary>
    public IReadOnlyList<CourseMesh> DayLamps { get; }

    /// <summary>The lamp poles alone, for the night, when <see cref="LampHeads"/> glow.</summary>
    public IReadOnlyList<CourseMesh> NightLamps { get; }

    /// <summary>The lamps' glowing lenses.</summary>
    public IReadOnlyList<CourseMesh> LampHeads { get; }

    /// <summary>Bend signs facing the downhill traffic [0] or the uphill traffic [1].</summary>
    public IReadOnlyList<CourseMesh>[] Signs { get; }

    public IReadOnlyList<Lamp> Lamps { get; }

    public readonly record struct Lamp(float S, Vector3 Head, float Yaw);

    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Somewhere off the road that no other leg of the road comes near, or false.</summary>
    private static bool Clear(CourseGeometry g, Vector3 p, float margin)
    {
        float dist = g.Terrain.DistanceToRoad(p.X, p.Z, out int j);
        return j < 0 || dist > g.Line.HalfWidth[j] + margin;
    }

    private static void PlantTrees(CourseGeometry g, ChunkedMeshes chunks, int quality)
    {
        var d = g.Description;
        var line = g.Line;
        var rng = new Random(d.Seed + 101);
        float share = quality == 0 ? 0.5f : quality == 2 ? 1.5f : 1f;
        float nearSpacing = 100f / (d.TreeDensity * share);
        float farSpacing = nearSpacing / d.FarTreeShare;
        foreach (float side in new[] { -1f, 1f })
        {
            for (float s = Range(rng, 0f, nearSpacing); s < line.Length; s += nearSpacing * Range(rng, 0.6f, 1.4f))
            {
                float lateral = line.HalfWidthAt(s) + Range(rng, 7f, NearTrees);
                var p = line.PointAt(s) + line.RightAt(s) * side * lateral;
                if (!Clear(g, p, 6f))
                    continue;
                // Within the bank's reach the bank is the ground; past a cut-short bank, the cleared shelf is.
                p.Y = g.Terrain.Height(p.X, p.Z) - 0.2f;
                if (p.Y < g.Terrain.LakeLevel + 0.5f)
                    continue;
                float height = Range(rng, 9f, 17f);
                int seed = rng.Next();
                var b = chunks.For("Trees", Cell(p, TreeCell));
                float pick = (float)rng.NextDouble();
                if (pick < d.CedarShare)
                    CourseArt.AddCedar(b, p, height * 1.15f, seed);
                else if (pick < d.CedarShare + d.PineShare)
                    CourseArt.AddPine(b, p, height * 0.85f, seed);
                else
                    CourseArt.AddBroadleaf(b, p, height * 0.7f, seed);
            }
            for (float s = Range(rng, 0f, farSpacing); s < line.Length; s += farSpacing * Range(rng, 0.6f, 1.4f))
            {
                float lateral = line.HalfWidthAt(s) + Range(rng, FarTreesFrom, FarTrees);
                var p = line.PointAt(s) + line.RightAt(s) * side * lateral;
                if (!Clear(g, p, FarTreesFrom * 0.4f))
                    continue;
                p.Y = g.Terrain.Ground(p.X, p.Z) - 0.3f;
                if (p.Y < g.Terrain.LakeLevel + 0.5f)
                    continue;
                CourseArt.AddFarTree(chunks.For("Far Trees", Cell(p, FarTreeCell)), p, Range(rng, 9f, 16f), rng.Next());
            }
        }
    }

    private static int Cell(Vector3 p, float size) => ((int)MathF.Floor(p.X / size) + 500) * 1000 + (int)MathF.Floor(p.Z / size) + 500;

    private static void PlaceDetails(CourseGeometry g, ChunkedMeshes chunks, int quality)
    {
        var d = g.Description;
        var line = g.Line;
        var rng = new Random(d.Seed + 202);
        // Delineator posts behind the rails, so the edge of the road reads in the dark.
        foreach (float side in new[] { -1f, 1f })
        {
            for (float s = 5f; s < line.Length - 5f; s += 45f)
            {
                if (g.WallOn(s, side))
                    continue;
                var p = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + 0.7f);
                p.Y -= 0.05f;
                CourseArt.AddMarkerPost(chunks.For("Details", g.ChunkOf(s)), p, line.HeadingAt(s), rng.Next());
            }
        }
        float share = quality == 0 ? 0.5f : quality == 2 ? 1.4f : 1f;
        float rockSpacing = 100f / MathF.Max(0.1f, d.RockDensity * share * 0.45f);
        for (float s = Range(rng, 0f, rockSpacing); s < line.Length; s += rockSpacing * Range(rng, 0.5f, 1.5f))
        {
            float side = rng.NextDouble() < 0.5 ? -1f : 1f;
            var p = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + Range(rng, 3f, 22f));
            if (!Clear(g, p, 3f))
                continue;
            p.Y = g.Terrain.Height(p.X, p.Z) - 0.15f;
            CourseArt.AddRock(chunks.For("Details", g.ChunkOf(s)), p, Range(rng, 0.7f, 2.4f), rng.Next());
        }
        float grassSpacing = 100f / MathF.Max(0.1f, d.GrassDensity * share * 0.5f);
        for (float s = Range(rng, 0f, grassSpacing); s < line.Length; s += grassSpacing * Range(rng, 0.5f, 1.5f))
        {
            float side = rng.NextDouble() < 0.5 ? -1f : 1f;
            var p = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + Range(rng, 1.5f, 14f));
            if (!Clear(g, p, 1.2f))
                continue;
            p.Y = g.Terrain.Height(p.X, p.Z);
            CourseArt.AddGrassTuft(chunks.For("Details", g.ChunkOf(s)), p, Range(rng, 0.5f, 1f), rng.Next());
        }
    }

    /// <summary>
    /// What lines this pass's road and no other's: a row of tall cedars close behind the rails, a
    /// wooden fence along the drop, reeds where the ground meets the lake.
    /// </summary>
    private static void PlaceRoadside(CourseGeometry g, ChunkedMeshes chunks, int quality)
    {
        var d = g.Description;
        var line = g.Line;
        var rng = new Random(d.Seed + 303);
        if (d.RoadsideTrees > 0f)
        {
            float share = quality == 0 ? 0.6f : quality == 2 ? 1.3f : 1f;
            float spacing = 100f / (d.RoadsideTrees * share);
            foreach (float side in new[] { -1f, 1f })
            {
                for (float s = Range(rng, 0f, spacing); s < line.Length; s += spacing * Range(rng, 0.7f, 1.3f))
                {
                    var p = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + Range(rng, 2.5f, 6f));
                    if (!Clear(g, p, 2f))
                        continue;
                    p.Y = g.Terrain.Height(p.X, p.Z) - 0.2f;
                    CourseArt.AddTallCedar(chunks.For("Trees", Cell(p, TreeCell)), p, Range(rng, 15f, 22f), rng.Next());
                }
            }
        }
        if (d.Fence)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                for (float s = 4f; s < line.Length - 6f; s += 6f)
                {
                    if (g.MountainSide(s) * side > 0.05f)
                        continue;
                    float lateral = line.HalfWidthAt(s) + 2.2f;
                    var a = line.PointAt(s) + line.RightAt(s) * side * lateral;
                    var c = line.PointAt(s + 6f) + line.RightAt(s + 6f) * side * lateral;
                    if (!Clear(g, a, 1.5f) || !Clear(g, c, 1.5f))
                        continue;
                    a.Y = g.Terrain.Height(a.X, a.Z);
                    c.Y = g.Terrain.Height(c.X, c.Z);
                    LandmarkArt.AddFenceSection(chunks.For("Details", g.ChunkOf(s)), a, c, -line.RightAt(s) * side, rng.Next());
                }
            }
        }
        if (d.Reeds)
        {
            float lake = g.Terrain.LakeLevel;
            for (float s = 2f; s < line.Length; s += 4f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + Range(rng, 3f, 40f));
                    float h = g.Terrain.Height(p.X, p.Z);
                    if (h < lake - 0.4f || h > lake + 1.6f || !Clear(g, p, 1f))
                        continue;
                    p.Y = MathF.Max(h, lake) - 0.1f;
                    LandmarkArt.AddReeds(chunks.For("Details", g.ChunkOf(s)), p, Range(rng, 0.8f, 1.3f), rng.Next());
                }
            }
        }
    }

    /// <summary>Chevron boards round the outside of every tight bend, facing the traffic that meets it.</summary>
    private static void PlaceSigns(CourseGeometry g, ChunkedMeshes chunks, bool uphill)
    {
        var line = g.Line;
        for (float s = 0f; s < line.Length; s += 16f)
        {
            float k = line.CurvatureAt(s);
            if (MathF.Abs(k) < 1f / 35f)
                continue;
            // The outside of the bend is away from the side it turns toward.
            float outside = -MathF.Sign(k);
            var p = line.PointAt(s) + line.RightAt(s) * outside * (line.HalfWidthAt(s) + 0.8f);
            p.Y -= 0.05f;
            float yaw = line.HeadingAt(s) + (uphill ? MathF.PI : 0f);
            // Driving downhill a right-hand bend (k > 0) points right; driven the other way it points left.
            bool right = (k > 0f) != uphill;
            CourseArt.AddChevronSign(chunks.For("Signs", g.ChunkOf(s)), p, yaw, right);
        }
    }

    /// <summary>
    /// Street lamps behind the barrier, arms over the road: every 45 m or so, closer through bends so the
    /// next bend is always lit, half as many at low quality.
    /// </summary>
    private static List<Lamp> PlaceLamps(CourseGeometry g, ChunkedMeshes chunks, int quality)
    {
        var line = g.Line;
        var lamps = new List<Lamp>();
        float scale = quality == 0 ? 2f : 1f;
        int n = 0;
        for (float s = 8f; s < line.Length - 4f; n++)
        {
            float k = MathF.Abs(line.CurvatureAt(s + 10f));
            float side = k > 1f / 80f ? -MathF.Sign(line.CurvatureAt(s + 10f)) : ((n & 1) == 0 ? 1f : -1f);
            var foot = line.PointAt(s) + line.RightAt(s) * side * (line.HalfWidthAt(s) + 0.9f);
            foot.Y -= 0.1f;
            // The arm reaches toward +X turned by yaw: toward the road from either side.
            float yaw = line.HeadingAt(s) + (side > 0f ? MathF.PI : 0f);
            var head = CourseArt.AddStreetLamp(chunks.For("Lamps", g.ChunkOf(s)), foot, yaw, 3.2f);
            lamps.Add(new Lamp(s, head, yaw));
            float spacing = k > 1f / 30f ? 40f : k > 1f / 90f ? 46f : 54f;
            s += spacing * scale;
        }
        return lamps;
    }
}
