/*
 * Checks the generated courses at two levels. The shape tests read the centre line straight from
 * the geometry, with no host; the others load a course through the nested Scene helper, which
 * steps once so that the car exists, and then probe it with rays, walks over mesh vertices or a
 * short drive. The drawing test passes a loaded scene to ViewBudget, which walks the route and
 * prices the view from sampled spots by arithmetic, without rendering. Points, widths and
 * distances share one index along the road, and much of the checking leans on that.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// The generated passes: their figures against their descriptions, the shape of the road, the real
/// colliders probed with the real physics, the pieces every scene carries, and what the chase camera
/// has to draw from anywhere along the road.
/// </summary>
public sealed class CourseTests
{
    private readonly ITestOutputHelper _out;

    public CourseTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Locations => new(GameNames.Locations);

    public static TheoryData<string> Scenes => new(GameNames.Courses);

    /// <summary>
    /// Owns a host with one course loaded and its car spawned. Dispose it before making another:
    /// the go flag it clears is static and shared between hosts.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(string name, int quality = QualitySettings.Medium)
        {
            Log = new Log();
            // Sink is already set here, because property initializers run before the constructor's
            // body.
            Log.AddSink(Sink);
            Host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, Log, backgroundLoading: false);
            Host.ThrowOnHookFailure = true;
            // Set before the load, so the scene is built under the chosen level.
            Host.Quality.Level = quality;
            Host.LoadScene(name);
            // The car and its camera arrive with the spawner's start.
            Host.Step(0f);
            Route = Host.FindObjectOfType<CourseRoute>() ?? throw new InvalidOperationException($"{name} has no route.");
        }

        public Log Log { get; }
        public MemoryLogSink Sink { get; } = new();
        public GameHost Host { get; }
        public CourseRoute Route { get; }

        public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

        public void Dispose()
        {
            Stage2CarControl.go = false;
            Host.Dispose();
        }
    }

    private static string Down(string location, bool night = false) => GameNames.Course(location, uphill: false, night);

    // ---- figures and shape ----

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_route_is_as_long_and_drops_as_far_as_the_description_says(string location)
    {
        var d = CourseCatalog.Get(location);
        using var scene = new Scene(Down(location));
        _out.WriteLine($"{location}: {scene.Route.LengthMeters:F0} m, drop {scene.Route.DropMeters:F0} m");
        // Ten percent either way: a target of 4000 m accepts 3600 to 4400 m.
        Assert.InRange(scene.Route.LengthMeters, d.TargetLength * 0.9f, d.TargetLength * 1.1f);
        Assert.InRange(scene.Route.DropMeters, d.TargetDrop * 0.9f, d.TargetDrop * 1.1f);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_road_never_comes_near_itself_and_has_its_hairpins(string location)
    {
        var d = CourseCatalog.Get(location);
        var line = CourseGeometry.For(location).Line;
        Assert.Equal(-1, line.FirstClash());
        Assert.True(line.Hairpins >= d.MinHairpins, $"{line.Hairpins} hairpins");
        // Hairpins are tight but never tighter than a car can take.
        float tightest = 0f;
        // Curvature is one over the radius, so the largest absolute value marks the tightest bend.
        // The range works both ways: 0.08 gives 12.5 m and passes, 0.04 gives 25 m and fails
        // because the pass would have no real hairpin.
        for (int i = 0; i < line.Count; i++)
            tightest = MathF.Max(tightest, MathF.Abs(line.Curvature[i]));
        Assert.InRange(1f / tightest, 12f, 20f);
        // Legs of different bends stay 28 m apart centre to centre.
        for (int i = 0; i < line.Count; i += 5)
        {
            // The second index starts LegGap samples on, since points close together along the
            // road are naturally close on the ground. Taking every fifth sample in both loops cuts
            // the pairs to about a twenty-fifth, and the 0.01 allows for rounding.
            for (int j = i + (int)CentreLine.LegGap; j < line.Count; j += 5)
                Assert.True(Vector2.Distance(new(line.X[i], line.Z[i]), new(line.X[j], line.Z[j])) >= CentreLine.MinSeparation - 0.01f, $"{i} and {j}");
        }
    }

    [Fact]
    public void Track19_is_the_twistiest_pass_with_the_most_hairpins_to_the_kilometre()
    {
        var twisty = CourseGeometry.For(GameNames.Track19).Line;
        Assert.True(twisty.Hairpins >= 8, $"{twisty.Hairpins} hairpins");
        // Compared per kilometre, so that a longer pass does not win by length alone: 10 hairpins
        // in 4 km make 2.5. The comparison below is strict, so a tie fails as well.
        float perKm = twisty.Hairpins / (twisty.Length / 1000f);
        foreach (var other in GameNames.Locations)
        {
            if (other == GameNames.Track19)
                continue;
            var line = CourseGeometry.For(other).Line;
            _out.WriteLine($"{other}: {line.Hairpins} hairpins in {line.Length:F0} m");
            Assert.True(line.Hairpins / (line.Length / 1000f) < perKm, $"{other} is twistier than Track19");
        }
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void Grades_stay_under_12_percent_and_change_gently_enough_to_hover_over_at_speed(string location)
    {
        var line = CourseGeometry.For(location).Line;
        const int span = 10;
        // The bounds keep both i - span and i + span inside the line, which leaves the first and
        // last ten samples out of the grade check too.
        for (int i = span; i + span < line.Count; i++)
        {
            float grade = (line.Y[i + 1] - line.Y[i]) / CentreLine.Step;
            Assert.InRange(MathF.Abs(grade), 0f, CentreLine.MaxGrade);
            // Second difference over 10 m: the vertical curve's radius.
            float bend = (line.Y[i + span] - 2f * line.Y[i] + line.Y[i - span]) / (span * span * CentreLine.Step * CentreLine.Step);
            if (bend < 0f)
                Assert.True(-1f / bend >= 250f, $"crest of radius {-1f / bend:F0} at {i} m");
            else if (bend > 0f)
                Assert.True(1f / bend >= 150f, $"dip of radius {1f / bend:F0} at {i} m");
        }
    }

    // ---- colliders, with the real physics ----

    [Theory]
    [MemberData(nameof(Locations))]
    public void Barriers_close_both_sides_all_along_and_the_road_lies_under_every_route_point(string location)
    {
        using var scene = new Scene(Down(location));
        var physics = PhysicsWorld.Of(scene.Host);
        int mask = GameNames.AllButCharacters(scene.Host.Layers);
        var points = scene.Route.Points;
        var widths = scene.Route.HalfWidths;
        for (int i = 0; i < points.Count; i++)
        {
            // The direction at a point is taken from its two neighbours, clamped at the ends,
            // where it becomes one-sided. Flattened, and turned a quarter in plan, it gives the
            // right-hand side: heading (0, 0, 1) yields (1, 0, 0).
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            along.Y = 0f;
            var right = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            foreach (float side in new[] { -1f, 1f })
            {
                foreach (float height in new[] { 0.6f, 1.8f })
                {
                    // The reach is half a metre past the half width, so a barrier set too far out
                    // counts as missing. Both heights must hit, which also catches a barrier that
                    // is too low or has a gap beneath it.
                    bool hit = physics.Raycast(points[i] + new Vector3(0f, height, 0f), right * side, widths[i] + 0.5f, mask, out var wall);
                    Assert.True(hit, $"no barrier {(side < 0 ? "left" : "right")} of point {i} at {scene.Route.Distances[i]:F0} m");
                    Assert.Equal(CourseSceneBuilder.BarrierObject, wall.Collider.GameObject.Name);
                    Assert.Equal(GameNames.WallTag, wall.Collider.GameObject.Tag);
                }
            }
            // From 3 m above to 3 m below the route point. The name check matters as much as the
            // hit, because land under a hole in the road would stop the ray too.
            Assert.True(physics.Raycast(points[i] + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 6f, mask, out var ground), $"no road under point {i}");
            Assert.Equal(CourseSceneBuilder.RoadObject, ground.Collider.GameObject.Name);
            Assert.Equal(points[i].Y, ground.Point.Y, 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void No_ground_shows_through_the_road_anywhere_between_its_barriers(string location)
    {
        using var scene = new Scene(Down(location));
        // The land's triangles, bucketed on a plan grid so each road point looks at a few.
        const float cell = 25f;
        var buckets = new Dictionary<(int, int), List<(Vector3, Vector3, Vector3)>>();
        foreach (var r in scene.Host.FindObjectsOfType<MeshRenderer>())
        {
            var m = r.Mesh!;
            // The spaces around the words match whole words inside a mesh name, so a name that
            // merely contains the letters is not taken for land.
            if (!m.Name.Contains(" Ground ", StringComparison.Ordinal) && !m.Name.Contains(" Land ", StringComparison.Ordinal))
                continue;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                var a = m.Vertices[m.Indices[t]];
                var b = m.Vertices[m.Indices[t + 1]];
                var c = m.Vertices[m.Indices[t + 2]];
                // A triangle goes into every cell its bounding box touches, so a road point need
                // only look in its own. Floor matters for negative coordinates: -3 / 25 must land
                // in cell -1, where a bare cast would give 0 and merge the cells either side of
                // the origin.
                int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) / cell), x1 = (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) / cell);
                int z0 = (int)MathF.Floor(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) / cell), z1 = (int)MathF.Floor(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) / cell);
                for (int x = x0; x <= x1; x++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!buckets.TryGetValue((x, z), out var list))
                            buckets[(x, z)] = list = new();
                        list.Add((a, b, c));
                    }
                }
            }
        }
        // Guards against an empty pass: if the land meshes were renamed, no triangle would be
        // collected and nothing could rise above the road.
        Assert.NotEmpty(buckets);

        var points = scene.Route.Points;
        var widths = scene.Route.HalfWidths;
        float worst = float.MinValue, worstAt = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            along.Y = 0f;
            var right = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            // Nine positions across the road, from barrier to barrier less half a metre: a half
            // width of 5 is sampled from -4.5 to 4.5. The limit of 1.001 keeps the last position
            // in.
            for (float f = -1f; f <= 1.001f; f += 0.25f)
            {
                var p = points[i] + right * f * (widths[i] - 0.5f);
                // No land in this cell means nothing can show through here, so the point is passed
                // over.
                if (!buckets.TryGetValue(((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell)), out var list))
                    continue;
                foreach (var (a, b, c) in list)
                {
                    // HeightOn gives null when the point is off the triangle, and the pattern lets
                    // only real heights through. The comparison is with the route point's own
                    // height, for positions at the sides as well.
                    if (HeightOn(a, b, c, p.X, p.Z) is { } y && y - points[i].Y > worst)
                    {
                        worst = y - points[i].Y;
                        worstAt = scene.Route.Distances[i];
                    }
                }
            }
        }
        _out.WriteLine($"{location}: the ground comes at most {worst:F2} above the road (at {worstAt:F0} m)");
        Assert.True(worst < 0f, $"{location}: the ground rises {worst:F2} above the road at {worstAt:F0} m");
    }

    /// <summary>Height of the triangle's plane over x, z when the point lies on the triangle in plan.</summary>
    private static float? HeightOn(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // Barycentric weights in plan; d is twice the signed area, and a triangle seen edge-on has
        // almost none, so it is refused before the division. With a (0, 2, 0), b (10, 4, 0) and c
        // (0, 6, 10), the point x 2, z 3 has d 100 and weights 0.5, 0.2 and 0.3, hence the height
        // 1 + 0.8 + 1.8 = 3.6.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f)
            return null;
        float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        // The small negative allowance lets a point on a shared edge belong to both triangles
        // instead of slipping between them through rounding.
        if (l1 < -1e-5f || l2 < -1e-5f || l3 < -1e-5f)
            return null;
        return l1 * a.Y + l2 * b.Y + l3 * c.Y;
    }

    [Theory]
    [InlineData(GameNames.Haruna, false)]
    [InlineData(GameNames.Haruna, true)]
    [InlineData(GameNames.Track21, true)]
    public void The_car_waits_on_the_start_line_facing_the_route_and_the_finish_spans_its_end(string location, bool uphill)
    {
        using var scene = new Scene(GameNames.Course(location, uphill, night: false));
        var points = scene.Route.Points;
        var spawn = scene.Find(CourseSceneBuilder.SpawnObject).Transform;
        // At ride height over the start of the route, and the spawned car exactly there.
        Assert.True(Vector3.Distance(points[0] + Vector3.UnitY * HoverCar.RideHeight, spawn.Position) < 0.05f);
        var car = scene.Host.FindWithTag(GameNames.PlayerTag)!;
        Assert.True(Vector3.Distance(spawn.Position, car.Transform.Position) < 0.01f);
        Assert.True(Rotations.Angle(spawn.Rotation, car.Transform.Rotation) < 0.1f);
        var ahead = Vector3.Normalize(points[2] - points[0]);
        Assert.True(Vector3.Dot(spawn.Forward, ahead) > 0.99f);
        Assert.True(Vector3.Dot(spawn.Up, Vector3.UnitY) > 0.99f);

        var finish = scene.Find(CourseSceneBuilder.FinishObject);
        var box = finish.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.NotNull(finish.GetComponent<FinishLine>());
        var last = points[^1];
        // The route's last point lies inside the volume, which spans the road from barrier to barrier.
        var local = finish.Transform.InverseTransformPoint(last + new Vector3(0f, 1f, 0f)) - box.Center;
        Assert.True(MathF.Abs(local.X) < 0.1f && MathF.Abs(local.Z) < 0.1f && MathF.Abs(local.Y) < box.Size.Y * 0.5f);
        Assert.True(box.Size.X >= 2f * scene.Route.HalfWidths[^1] - 0.01f);
        var end = Vector3.Normalize(points[^1] - points[^3]);
        // The absolute value accepts a finish facing along the route or against it; what counts is
        // that it lies square across the road.
        Assert.True(MathF.Abs(Vector3.Dot(finish.Transform.Forward, end)) > 0.99f);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_uphill_route_is_the_downhill_route_driven_backwards(string location)
    {
        Vector3[] down, up;
        // The points are copied out and the first scene is disposed before the second is made, so
        // two hosts never share the static car state. The comparison is exact: the uphill route
        // must hold the same points, not merely close ones.
        using (var scene = new Scene(Down(location)))
            down = scene.Route.Points.ToArray();
        using (var scene = new Scene(GameNames.Course(location, uphill: true, night: false)))
            up = scene.Route.Points.ToArray();
        Array.Reverse(up);
        Assert.Equal(down, up);
    }

    // ---- what each scene carries ----

    [Theory]
    [InlineData(GameNames.Haruna, false)]
    [InlineData(GameNames.Haruna, true)]
    [InlineData(GameNames.Track19, true)]
    [InlineData(GameNames.Track20, false)]
    public void Day_has_a_sun_and_night_a_moon_street_lamps_and_headlights(string location, bool night)
    {
        using var scene = new Scene(Down(location, night));
        var air = scene.Host.FindObjectOfType<Atmosphere>()!;
        Assert.Equal(night, air.Night);
        var lights = scene.Host.FindObjectsOfType<Light>();
        // Single also fails on a second match, so a scene with both sun and moon is caught here.
        var sky = Assert.Single(lights, l => l.Type == LightType.Directional);
        Assert.Equal(night ? "Moon" : "Sun", sky.GameObject.Name);
        Assert.True(sky.Transform.Forward.Y < -0.3f, "the sky light shines down");
        int lamps = lights.Count(l => l.Type == LightType.Point);
        var beam = lights.Where(l => l.Type == LightType.Spot).ToArray();
        if (night)
        {
            // A lamp at least every 60 m of road, and the headlights ride on the car.
            Assert.True(lamps >= scene.Route.LengthMeters / 60f, $"{lamps} lamps");
            var light = Assert.Single(beam);
            // The beam's topmost parent must be the player's car, which is what makes it move with
            // the car. A dot product above 0.95 keeps it within about 18 degrees of straight
            // ahead.
            Assert.Equal(GameNames.PlayerTag, light.Transform.Root.GameObject.Tag);
            Assert.True(Vector3.Dot(light.Transform.Forward, light.Transform.Root.Forward) > 0.95f);
        }
        else
        {
            Assert.Equal(0, lamps);
            Assert.Empty(beam);
        }
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void Trees_and_details_are_on_their_layers_and_none_stand_between_the_barriers(string location)
    {
        using var scene = new Scene(Down(location));
        var line = CourseGeometry.For(location).Line;
        int trees = 0, details = 0;
        foreach (var r in scene.Host.FindObjectsOfType<MeshRenderer>())
        {
            string name = r.Mesh!.Name;
            bool tree = name.Contains(" Trees ", StringComparison.Ordinal);
            bool detail = name.Contains(" Details ", StringComparison.Ordinal) || name.Contains(" Signs ", StringComparison.Ordinal);
            if (tree)
            {
                trees++;
                Assert.Equal(GameNames.FarSceneryLayer, r.GameObject.Layer);
            }
            if (detail)
            {
                details++;
                Assert.Equal(GameNames.NearSceneryLayer, r.GameObject.Layer);
            }
            if (!tree && !detail)
                continue;
            foreach (var v in r.Mesh.Vertices)
            {
                // Each vertex is measured against the nearest sample of the whole line, since a
                // chunk of scenery may lie beside more than one leg of the road.
                int nearest = Nearest(line, v);
                float dist = Vector2.Distance(new(v.X, v.Z), new(line.X[nearest], line.Z[nearest]));
                // Overhanging branches are allowed: with a half width of 5, a vertex 3 m from the
                // centre line passes only if it is more than 4 m above the road there. The 0.05 is
                // for pieces standing right at the barrier.
                Assert.True(dist >= line.HalfWidth[nearest] - 0.05f || v.Y > line.Y[nearest] + 4f, $"{name} reaches onto the road at {nearest} m");
            }
        }
        // Without this the test would pass on a course that had no scenery, or whose mesh names
        // had changed.
        Assert.True(trees > 0 && details > 0);
    }

    /// <summary>
    /// Nearest in plan, ignoring height. Squared distances order the same as real ones and spare
    /// the root; of equal distances the lower index is kept.
    /// </summary>
    private static int Nearest(CentreLine line, Vector3 v)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float dx = v.X - line.X[i], dz = v.Z - line.Z[i];
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    // ---- drawing budget ----

    [Theory]
    [InlineData(GameNames.Haruna, false)]
    [InlineData(GameNames.Haruna, true)]
    [InlineData(GameNames.Track19, false)]
    [InlineData(GameNames.Track19, true)]
    [InlineData(GameNames.Track20, false)]
    [InlineData(GameNames.Track20, true)]
    [InlineData(GameNames.Track21, false)]
    [InlineData(GameNames.Track21, true)]
    public void From_anywhere_on_the_road_the_chase_camera_sees_few_enough_triangles_and_meshes(string location, bool night)
    {
        // Both directions are measured, because the camera looks the other way and a different
        // part of the scenery fills the view.
        foreach (bool uphill in new[] { false, true })
        {
            using var scene = new Scene(GameNames.Course(location, uphill, night));
            var camera = scene.Host.FindObjectOfType<Camera>()!;
            var renderers = scene.Host.FindObjectsOfType<MeshRenderer>();
            var (cost, triangles, meshes, at, parts) = ViewBudget.Worst(scene.Route, camera, renderers);
            _out.WriteLine($"{scene.Host.ActiveSceneName}: at most {cost} triangle-equivalents, {triangles} triangles in {meshes} meshes (at {at:F0} m): {parts}");
            // Measured windowed on the software GL at 1280x720: these views draw in 6-7 ms at most.
            Assert.True(cost <= (night ? 14500 : 18500), $"{triangles} triangles in {meshes} meshes in view at {at:F0} m");
        }
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_same_description_always_gives_the_same_road_and_meshes(string location)
    {
        var cached = CourseGeometry.For(location).Line;
        // Generated directly, not asked for through For, so the comparison is with a road made
        // anew. The values must be equal to the last bit, with no tolerance.
        var fresh = CentreLine.Generate(CourseCatalog.Get(location));
        Assert.Equal(cached.SubSeed, fresh.SubSeed);
        Assert.Equal(cached.X, fresh.X);
        Assert.Equal(cached.Z, fresh.Z);
        Assert.Equal(cached.Y, fresh.Y);
        // The pieces are made side by side: put together, they must come out the same every time.
        var a = CourseGeometry.For(location);
        var b = CourseGeometry.Generate(CourseCatalog.Get(location));
        SameMesh(a.RoadCollider, b.RoadCollider);
        SameMesh(a.BarrierCollider, b.BarrierCollider);
        Assert.Equal(a.Meshes.Count, b.Meshes.Count);
        // Compared index by index, so the order of the pieces has to repeat as well as their
        // content.
        for (int i = 0; i < a.Meshes.Count; i++)
        {
            Assert.Equal(a.Meshes[i].Layer, b.Meshes[i].Layer);
            SameMesh(a.Meshes[i].Mesh, b.Meshes[i].Mesh);
        }
    }

    /// <summary>
    /// The name comes first, so a mismatch in the order of pieces shows up as two names, not as a
    /// long difference in vertices.
    /// </summary>
    private static void SameMesh(Mesh a, Mesh b)
    {
        Assert.Equal(a.Name, b.Name);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Indices, b.Indices);
        Assert.Equal(a.Colors, b.Colors);
    }

    // ---- every scene ----

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_course_loads_by_name_and_drives_for_a_few_seconds_without_errors(string name)
    {
        // The name is given in lower case on purpose: finding a course must not depend on its
        // letters' case.
        using var scene = new Scene(name.ToLowerInvariant());
        Assert.Equal(name, scene.Host.ActiveSceneName, ignoreCase: true);
        // 300 steps of a sixtieth make five seconds.
        for (int i = 0; i < 300; i++)
            scene.Host.Step(1f / 60f);
        Assert.Equal(0, scene.Log.ErrorCount);
        var car = scene.Host.FindWithTag(GameNames.PlayerTag)!;
        // Still over the road: it has not fallen through nor left the course.
        int segment = scene.Route.NearestSegment(car.Transform.Position);
        var road = scene.Route.Points[segment];
        // Measured from the first point of the nearest segment, so the slope within a segment
        // counts towards the 4 m. Below zero the car would have sunk through the road.
        Assert.InRange(car.Transform.Position.Y - road.Y, 0f, 4f);
    }
}

/// <summary>
/// What the renderer would draw from a chase camera along a route: every mesh whose bounding sphere
/// meets the 60-degree 16:9 view within its layer's draw distance.
/// </summary>
internal static class ViewBudget
{
    /// <summary>
    /// On the software GL the frame-rate goal is measured on, one draw costs about what a hundred
    /// triangles in view do (merging chunks into fewer, bigger meshes made the frame faster though
    /// more triangles reached the GL).
    /// </summary>
    public const int DrawCallCost = 100;

    /// <summary>The view that costs most, in triangle-equivalents, and what it holds.</summary>
    public static (int Cost, int Triangles, int Meshes, float At, string Parts) Worst(CourseRoute route, Camera camera, MeshRenderer[] renderers, float every = 10f)
    {
        // Indexed by layer. A zero means the layer has no distance of its own, and InView then
        // falls back to the camera's far plane.
        var distances = new float[32];
        distances[GameNames.FarSceneryLayer] = cullingdistances.FarSceneryDistance;
        distances[GameNames.NearSceneryLayer] = cullingdistances.NearSceneryDistance;
        int worst = 0, worstTriangles = 0, worstMeshes = 0;
        float worstAt = 0f, next = 0f;
        string worstParts = "";
        var points = route.Points;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            // Samples are at least the given distance apart, but fall on route points: with points
            // every 4 m and a spacing of 10, the views are taken at 0, 12 and 24 m. The loop stops
            // one point early because the heading needs a next point.
            if (route.Distances[i] < next)
                continue;
            next = route.Distances[i] + every;
            var forward = points[i + 1] - points[i];
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            var car = points[i] + new Vector3(0f, HoverCar.RideHeight, 0f);
            // Rebuilt from the route, not read from the camera object: the eye sits 8.5 m behind
            // the car and 3.2 m above it, and looks at a spot 6 m ahead and 1 m up. The camera
            // supplies only its far plane.
            var eye = car - forward * 8.5f + new Vector3(0f, 3.2f, 0f);
            var parts = new Dictionary<string, (int Triangles, int Meshes)>();
            var (triangles, meshes) = InView(eye, car + new Vector3(0f, 1f, 0f) + forward * 6f, camera.FarClipPlane, distances, renderers, parts);
            int cost = triangles + DrawCallCost * meshes;
            // Strictly greater, so of equal views the first along the route is reported.
            if (cost > worst)
            {
                worst = cost;
                worstTriangles = triangles;
                worstMeshes = meshes;
                worstAt = route.Distances[i];
                // What the worst view is made of, so it is plain what to thin.
                worstParts = string.Join(", ", parts.OrderByDescending(p => p.Value.Triangles).Select(p => $"{p.Key} {p.Value.Triangles}/{p.Value.Meshes}"));
            }
        }
        return (worst, worstTriangles, worstMeshes, worstAt, worstParts);
    }

    /// <summary>A mesh's kind: its name without the location and chunk number.</summary>
    private static string Kind(string name)
    {
        var words = name.Split(' ');
        // The last word is dropped only if it is a number, and the first is always skipped:
        // "Haruna Ground 12" becomes "Ground". A name of one word leaves an empty kind, the Max
        // keeping the count from going negative.
        int end = words.Length > 1 && int.TryParse(words[^1], out _) ? words.Length - 1 : words.Length;
        return string.Join(' ', words, 1, Math.Max(0, end - 1));
    }

    private static (int Triangles, int Meshes) InView(Vector3 eye, Vector3 target, float far, float[] distances, MeshRenderer[] renderers, Dictionary<string, (int Triangles, int Meshes)> parts)
    {
        var look = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        var up = Vector3.Cross(look, right);
        float tanV = MathF.Tan(30f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
        // Lengths of the unnormalised normals of the side planes. Dividing by them turns the plane
        // tests below into distances in metres, comparable with a radius.
        float nh = MathF.Sqrt(1f + tanH * tanH), nv = MathF.Sqrt(1f + tanV * tanV);
        int triangles = 0, meshes = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.GameObject.ActiveInHierarchy)
                continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(r.Mesh.Bounds.Center, world);
            // Half the diagonal of the bounds, so the sphere encloses the mesh however it is
            // turned.
            float radius = r.Mesh.Bounds.Size.Length() * 0.5f;
            var v = centre - eye;
            int layer = r.GameObject.Layer;
            float limit = distances[layer] > 0f ? distances[layer] : far;
            // The sphere's near edge decides, so a big mesh whose centre is too far away still
            // counts while part of it is within the limit.
            if (v.Length() - radius > limit)
                continue;
            float z = Vector3.Dot(v, look), x = Vector3.Dot(v, right), y = Vector3.Dot(v, up);
            // Dropped when the sphere lies wholly behind the eye or outside one of the four sides.
            // At z 10 the right edge is at x 10.26, so a centre at x 15 is about 3.3 outside that
            // plane: a radius of 3 is dropped, one of 4 kept. A sphere near a corner may be kept
            // though unseen, which errs towards a higher cost.
            if (z < -radius || (x - z * tanH) / nh > radius || (-x - z * tanH) / nh > radius || (y - z * tanV) / nv > radius || (-y - z * tanV) / nv > radius)
                continue;
            triangles += r.Mesh.TriangleCount;
            meshes++;
            string kind = Kind(r.Mesh.Name);
            // A kind not met before leaves the pair at zero, so the sum below starts it off
            // without a separate case.
            parts.TryGetValue(kind, out var part);
            parts[kind] = (part.Triangles + r.Mesh.TriangleCount, part.Meshes + 1);
        }
        return (triangles, meshes);
    }
}
