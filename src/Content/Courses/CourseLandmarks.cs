using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// Puts each pass's landmarks where the road sees them: near the share of the way down its
/// description asks, on ground no other leg of the road crosses, and not far above or below the road
/// so they show over the rail. Buildings go into the far-scenery cells with the trees; their windows
/// into the day's (dark glass) and the night's (lit) lamp pieces of the same road chunk.
/// </summary>
public static class CourseLandmarks
{
    private static readonly Color[] Walls = { new(0.86f, 0.82f, 0.72f), new(0.72f, 0.66f, 0.58f), new(0.9f, 0.88f, 0.84f), new(0.6f, 0.5f, 0.4f) };
    private static readonly Color[] Roofs = { new(0.2f, 0.22f, 0.26f), new(0.42f, 0.2f, 0.16f), new(0.25f, 0.32f, 0.42f), new(0.3f, 0.28f, 0.26f) };

    public static void Build(CourseGeometry g, Func<Vector3, MeshBuilder> cell, Func<int, MeshBuilder> day, Func<int, MeshBuilder> night)
    {
        var d = g.Description;
        var line = g.Line;
        var rng = new Random(d.Seed + 404);
        foreach (var spot in d.Landmarks)
        {
            float s = line.TopLine + (line.BottomLine - line.TopLine) * spot.At;
            int chunk = g.ChunkOf(s);
            var dayGlass = day(chunk);
            var glow = night(chunk);
            switch (spot.Kind)
            {
                case LandmarkKind.ShrineGate:
                    if (Find(g, s, 2f, 8f, 3f, 4f, mountain: true) is { } gate)
                        LandmarkArt.AddShrineGate(cell(gate.P), glow, gate.P, FacingRoad(g, gate), 3f);
                    break;
                case LandmarkKind.Village:
                    for (int i = 0; i < 6; i++)
                    {
                        if (Find(g, s + (i - 2.5f) * 22f, 8f + (i % 2) * 10f, 34f, 5f, 7f, mountain: (i & 1) == 0) is { } house)
                        {
                            int k = rng.Next(Walls.Length);
                            LandmarkArt.AddHouse(cell(house.P), dayGlass, glow, house.P - Vector3.UnitY * 0.2f, FacingRoad(g, house), 8f + rng.Next(4), 6f + rng.Next(3), 1 + rng.Next(2), Walls[k], Roofs[rng.Next(Roofs.Length)], rng.Next());
                        }
                    }
                    break;
                case LandmarkKind.RadioMast:
                    if (Find(g, s, 40f, 90f, 40f, 12f, mountain: true) is { } mast)
                        LandmarkArt.AddRadioMast(cell(mast.P), glow, mast.P, 55f);
                    break;
                case LandmarkKind.RockShed:
                    BuildRockShed(g, cell, s, 70f);
                    break;
                case LandmarkKind.GorgeBridge:
                    {
                        const float span = 150f, rise = 40f;
                        var p = line.PointAt(s) + Vector3.UnitY * 24f;
                        p.Y += BridgeLift(g, p, line.RightAt(s), span, rise);
                        LandmarkArt.AddArchBridge(cell(p), p, line.HeadingAt(s), span, rise);
                        break;
                    }
                case LandmarkKind.Dam:
                    {
                        // Across the valley beyond the bottom of the pass, facing up the road.
                        float end = line.BottomLine;
                        var dir = line.DirectionAt(end);
                        dir.Y = 0f;
                        dir = Vector3.Normalize(dir);
                        var p = line.PointAt(end) + dir * 190f;
                        p.Y = MathF.Min(g.Terrain.Height(p.X, p.Z), line.PointAt(end).Y) - 15f;
                        LandmarkArt.AddDam(cell(p), glow, p, MathF.Atan2(dir.X, dir.Z), 240f, 75f);
                        break;
                    }
                case LandmarkKind.WindTurbines:
                    for (int i = 0; i < 4; i++)
                    {
                        if (Find(g, s + (i - 1.5f) * 60f, 110f + 40f * (i & 1), 260f, 80f, 20f, mountain: i < 2) is { } t)
                            LandmarkArt.AddWindTurbine(cell(t.P), glow, t.P, line.HeadingAt(s) + 0.4f, 42f + rng.Next(8), rng.Next());
                    }
                    break;
                case LandmarkKind.Farm:
                    if (Find(g, s, 16f, 40f, 5f, 12f, mountain: false) is { } farm)
                    {
                        float yaw = FacingRoad(g, farm);
                        LandmarkArt.AddBarn(cell(farm.P), farm.P - Vector3.UnitY * 0.3f, yaw);
                        var across = line.DirectionAt(farm.S);
                        if (Find(g, farm.S + 30f, 10f, 30f, 5f, 7f, mountain: false) is { } home)
                            LandmarkArt.AddHouse(cell(home.P), dayGlass, glow, home.P - Vector3.UnitY * 0.2f, FacingRoad(g, home), 9f, 7f, 2, Walls[2], Roofs[0], rng.Next());
                        for (int i = 0; i < 5; i++)
                        {
                            var bale = farm.P + across * (-14f - i * 3.5f) + farm.Out * (2f + (i & 1) * 4f);
                            if (Clear(g, bale, 3f))
                            {
                                bale.Y = g.Terrain.Height(bale.X, bale.Z) - 0.1f;
                                LandmarkArt.AddHayBale(cell(bale), bale, yaw + i);
                            }
                        }
                    }
                    break;
                case LandmarkKind.Pylons:
                    BuildPylons(g, cell, s);
                    break;
                case LandmarkKind.BoatHouse:
                    if (Shore(g, s) is { } shore)
                        LandmarkArt.AddBoatHouse(cell(shore.P), dayGlass, glow, shore.P, MathF.Atan2(shore.Out.X, shore.Out.Z), g.Terrain.LakeLevel, rng.Next());
                    break;
                case LandmarkKind.LakeHotel:
                    if (Find(g, s, 16f, 40f, 6f, 22f, mountain: true) is { } hotel)
                        LandmarkArt.AddHotel(cell(hotel.P), dayGlass, glow, hotel.P - Vector3.UnitY * 0.5f, FacingRoad(g, hotel), rng.Next());
                    break;
                case LandmarkKind.Lighthouse:
                    if (Shore(g, s) is { } light)
                        LandmarkArt.AddLighthouse(cell(light.P), glow, light.P - Vector3.UnitY * 0.5f);
                    break;
            }
        }
    }

    /// <summary>A place beside the road: where it stands, the road's distance it is beside, and the way out from the road.</summary>
    private readonly record struct Place(Vector3 P, float S, Vector3 Out);

    /// <summary>
    /// The first clear place near <paramref name="s"/>, from <paramref name="near"/> to <paramref name="far"/>
    /// metres out from the barrier, no more than <paramref name="rise"/> above or below the road, trying
    /// the mountain side or the drop side first as asked.
    /// </summary>
    private static Place? Find(CourseGeometry g, float s, float near, float far, float rise, float clear, bool mountain)
    {
        var line = g.Line;
        for (int tries = 0; tries < 30; tries++)
        {
            float at = Math.Clamp(s + ((tries + 1) / 2) * 8f * ((tries & 1) == 1 ? 1f : -1f), 5f, line.Length - 5f);
            float up = g.MountainSide(at);
            float first = MathF.Abs(up) < 0.05f ? 1f : mountain ? up : -up;
            foreach (float side in new[] { first, -first })
            {
                for (float lateral = near; lateral <= far; lateral += 4f)
                {
                    var road = line.PointAt(at);
                    var outward = line.RightAt(at) * side;
                    var p = road + outward * (line.HalfWidthAt(at) + lateral);
                    if (!Clear(g, p, clear))
                        continue;
                    p.Y = g.Terrain.Height(p.X, p.Z);
                    if (MathF.Abs(p.Y - road.Y) > rise || p.Y < g.Terrain.LakeLevel + 0.8f)
                        continue;
                    return new Place(p, at, outward);
                }
            }
        }
        return null;
    }

    /// <summary>The water's edge near <paramref name="s"/>: the last dry ground out from the road before the lake.</summary>
    private static Place? Shore(CourseGeometry g, float s)
    {
        var line = g.Line;
        float lake = g.Terrain.LakeLevel;
        for (int tries = 0; tries < 30; tries++)
        {
            float at = Math.Clamp(s + ((tries & 1) == 0 ? 1f : -1f) * ((tries + 1) / 2) * 10f, 5f, line.Length - 5f);
            foreach (float side in new[] { -1f, 1f })
            {
                var outward = line.RightAt(at) * side;
                var road = line.PointAt(at);
                Vector3? dry = null;
                for (float lateral = 6f; lateral <= 140f; lateral += 4f)
                {
                    var p = road + outward * (line.HalfWidthAt(at) + lateral);
                    float h = g.Terrain.Height(p.X, p.Z);
                    if (h > lake + 0.6f)
                    {
                        dry = Clear(g, p, 8f) ? p with { Y = h } : null;
                        continue;
                    }
                    if (dry is { } edge)
                        return new Place(edge, at, outward);
                    break;
                }
            }
        }
        return null;
    }

    private static bool Clear(CourseGeometry g, Vector3 p, float margin)
    {
        float dist = g.Terrain.DistanceToRoad(p.X, p.Z, out int j);
        return j < 0 || dist > g.Line.HalfWidth[j] + margin;
    }

    /// <summary>The yaw that turns a piece's front (local -Z) toward the road.</summary>
    private static float FacingRoad(CourseGeometry g, Place place) => MathF.Atan2(place.Out.X, place.Out.Z);

    /// <summary>
    /// A rock-fall shed over the road: a concrete roof from the wall on the mountain side to a row of
    /// columns on the drop side, dark underneath, for <paramref name="length"/> metres.
    /// </summary>
    private static void BuildRockShed(CourseGeometry g, Func<Vector3, MeshBuilder> cell, float s, float length)
    {
        var line = g.Line;
        const float height = 6f, step = 5f;
        var concrete = new Color(0.66f, 0.65f, 0.62f);
        var under = new Color(0.22f, 0.22f, 0.23f);
        float from = Math.Clamp(s - length * 0.5f, 10f, line.Length - length - 10f);
        for (float a = from; a < from + length; a += step)
        {
            float b0 = a, b1 = a + step;
            var p0 = line.PointAt(b0);
            var p1 = line.PointAt(b1);
            var b = cell(p0);
            float up = g.MountainSide(a);
            float hill = MathF.Abs(up) < 0.05f ? 1f : MathF.Sign(up);
            float w0 = line.HalfWidthAt(b0) + 0.6f, w1 = line.HalfWidthAt(b1) + 0.6f;
            var r0 = line.RightAt(b0);
            var r1 = line.RightAt(b1);
            var lift = Vector3.UnitY * height;
            var up0 = p0 + lift;
            var up1 = p1 + lift;
            // Roof slab: its top and its dark underside, sloped a little toward the drop.
            var a0 = up0 + r0 * hill * w0;
            var a1 = up1 + r1 * hill * w1;
            var c0 = up0 - r0 * hill * w0 - Vector3.UnitY * 0.5f;
            var c1 = up1 - r1 * hill * w1 - Vector3.UnitY * 0.5f;
            LowPoly.Quad(b, a0, a1, c1, c0, under, -Vector3.UnitY);
            LowPoly.Quad(b, a0 + Vector3.UnitY * 0.8f, a1 + Vector3.UnitY * 0.8f, c1 + Vector3.UnitY * 0.8f, c0 + Vector3.UnitY * 0.8f, concrete, Vector3.UnitY);
            LowPoly.Quad(b, c0, c1, c1 + Vector3.UnitY * 0.8f, c0 + Vector3.UnitY * 0.8f, concrete, -r0 * hill);
            // The back wall up to the roof on the mountain side, a column at the edge on the other.
            LowPoly.Quad(b, p0 + r0 * hill * w0, p1 + r1 * hill * w1, a1, a0, Shade(concrete, -0.05f), -r0 * hill);
            if (((int)((a - from) / step) & 1) == 1)
                continue;
            var foot = p0 - r0 * hill * (w0 + 0.1f) - Vector3.UnitY * 0.3f;
            LowPoly.Box(b, foot + Vector3.UnitY * (height * 0.5f), new Vector3(0.7f, height + 0.4f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, line.HeadingAt(b0)), concrete);
        }
    }

    /// <summary>How much higher the bridge must stand so its arch clears every leg of the road under it by 5 m.</summary>
    private static float BridgeLift(CourseGeometry g, Vector3 deck, Vector3 across, float span, float rise)
    {
        float lift = 0f;
        float half = span * 0.5f;
        for (float x = -half; x <= half; x += 2.5f)
        {
            var p = deck + across * x;
            float dist = g.Terrain.DistanceToRoad(p.X, p.Z, out int j);
            if (j < 0 || dist > g.Line.HalfWidth[j] + 3f)
                continue;
            float u = x / half;
            float arch = deck.Y + LandmarkArt.ArchY(u, rise);
            lift = MathF.Max(lift, g.Line.Y[j] + 5f - arch);
        }
        return lift;
    }

    /// <summary>A power line striding across the road: a pylon either side, wires between.</summary>
    private static void BuildPylons(CourseGeometry g, Func<Vector3, MeshBuilder> cell, float s)
    {
        var line = g.Line;
        var road = line.PointAt(s);
        var right = line.RightAt(s);
        float yaw = line.HeadingAt(s);
        (Vector3, Vector3)? last = null;
        foreach (float side in new[] { -1f, 1f })
        {
            for (float lateral = 30f; lateral < 90f; lateral += 6f)
            {
                var p = road + right * side * (line.HalfWidthAt(s) + lateral);
                if (!Clear(g, p, 10f))
                    continue;
                p.Y = g.Terrain.Height(p.X, p.Z);
                var arms = LandmarkArt.AddPylon(cell(p), p, yaw, 34f);
                if (last is { } other)
                {
                    var b = cell(road);
                    LandmarkArt.AddWire(b, other.Item1, arms.Item1, 6f);
                    LandmarkArt.AddWire(b, other.Item2, arms.Item2, 6f);
                }
                last = arms;
                break;
            }
        }
    }

    private static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}
