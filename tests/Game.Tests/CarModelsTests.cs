/*
 * Holds the packaged cars to the tables that describe them, then drives them. The theory rows are
 * built from CarTable, so a car or style added there gets its own cases without a change here.
 * xUnit makes a new instance per case, so the constructor gives each case a fresh host and log,
 * while the static Stage2CarControl.go outlives a case and is reset at both ends. Most checks load
 * a template by path and measure its meshes as built, without stepping the host; the hover test
 * builds a road and runs frames, and the lineup test loads a whole scene.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// The 47 garage cars as packaged: every display model and every drivable car in every style it
/// offers, loaded by path and built from the template, then the drivable ones dropped on a flat road.
/// </summary>
public sealed class CarModelsTests : IDisposable
{
    /// <summary>
    /// Seconds per step: the hover test's 30 settling steps are half a second and its 60 throttle
    /// steps a full one.
    /// </summary>
    private const float Frame = 1f / 60f;

    // 47 of them on the garage or lineup screen at once must stay cheap to draw.
    private const int TriangleBudget = 3000;

    /// <summary>
    /// Takes measured figures, so a passing run still shows how near a car is to its limits.
    /// </summary>
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// Collects what the host logs; several tests end by requiring that it holds no errors, which
    /// catches a problem that was logged rather than thrown.
    /// </summary>
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;

    public CarModelsTests(ITestOutputHelper output)
    {
        _out = output;
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        // The flag is static, so a value left by another test would let the car drive during the
        // settling phase.
        Stage2CarControl.go = false;
    }

    public void Dispose()
    {
        Stage2CarControl.go = false;
        _host.Dispose();
    }

    // ---- the table of cases ----

    /// <summary>Every car and style, by key: the game's own catalogue of 47 and their style counts.</summary>
    private static readonly (string Key, int Styles)[] Garage = FromCatalogue();

    /// <summary>
    /// Keeps the table's own order, which the catalogue test depends on when it compares Garage[i],
    /// CarTable.All[i] and CarDesigns.Cars[i] by one index.
    /// </summary>
    private static (string Key, int Styles)[] FromCatalogue()
    {
        var rows = new (string, int)[CarTable.All.Count];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = (CarTable.All[i].Key, CarTable.All[i].Styles);
        return rows;
    }

    /// <summary>
    /// Indexed by style number below a car's style count, so it needs at least as many names as the
    /// largest count in the table.
    /// </summary>
    private static readonly string[] StyleNames = GameNames.Styles;

    /// <summary>
    /// One row per car and style. With the counts listed in CarSelectTests, 47 cars give 57 rows,
    /// because six of them have two or three paints.
    /// </summary>
    public static TheoryData<string, string> CarStyles()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, styles) in Garage)
        {
            for (int s = 0; s < styles; s++)
                data.Add(key, StyleNames[s]);
        }
        return data;
    }

    /// <summary>
    /// Doubles the car and style rows with a day and a night case, so 57 pairs become 114 rows.
    /// </summary>
    public static TheoryData<string, string, bool> Avatars()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var (key, styles) in Garage)
        {
            for (int s = 0; s < styles; s++)
            {
                data.Add(key, StyleNames[s], false);
                data.Add(key, StyleNames[s], true);
            }
        }
        return data;
    }

    public static TheoryData<string> MultiStyleCars()
    {
        var data = new TheoryData<string>();
        foreach (var (key, styles) in Garage)
        {
            // A car with one style has no pair to compare, so its case would pass without testing
            // anything.
            if (styles > 1)
                data.Add(key);
        }
        return data;
    }

    // ---- helpers ----

    private GameObject Load(string path, Vector3 at)
    {
        // A missing path comes back as null, and the assertion turns that into a message naming
        // the path instead of a failure inside Instantiate.
        var template = _host.Assets.Load<ObjectTemplate>(path);
        Assert.True(template != null, $"'{path}' is not packaged.");
        return _host.Instantiate(template, at, Quaternion.Identity);
    }

    private static int Triangles(GameObject root)
    {
        // Three indices make one triangle. Inactive parts count too, so hiding a part does not
        // bring a car under budget.
        int n = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            n += r.Mesh!.Indices.Length / 3;
        return n;
    }

    /// <summary>A mesh's extent along each local axis.</summary>
    private static Vector3 Size(Mesh mesh)
    {
        // The bounds start inside out so that the first vertex sets both of them. A mesh without
        // vertices would give a negative infinite size, which fails the wheel checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return max - min;
    }

    /// <summary>
    /// The four wheels: fronts each under their pivot, rears on the root, each a disc about its local x,
    /// its bottom on <paramref name="groundY"/> (car space) and inside the half-extent <paramref name="footprint"/>.
    /// </summary>
    private static void AssertWheels(GameObject car, float groundY, Vector2 footprint)
    {
        var wheels = CarWheels.Of(car);
        Assert.True(wheels != null, $"{car.Name} lacks a wheel or a pivot.");
        // The parent links matter for steering: turning a front pivot carries its wheel along,
        // while a rear wheel hangs straight from the car.
        Assert.Same(wheels.PivotFL.Transform, wheels.WheelFL.Transform.Parent);
        Assert.Same(wheels.PivotFR.Transform, wheels.WheelFR.Transform.Parent);
        Assert.Same(car.Transform, wheels.PivotFL.Transform.Parent);
        Assert.Same(car.Transform, wheels.PivotFR.Transform.Parent);
        Assert.Same(car.Transform, wheels.WheelRL.Transform.Parent);
        Assert.Same(car.Transform, wheels.WheelRR.Transform.Parent);

        // The flags give the expected side and end in car space, where left is negative x and
        // front is positive z.
        foreach (var (wheel, left, front) in new[] { (wheels.WheelFL, true, true), (wheels.WheelFR, false, true), (wheels.WheelRL, true, false), (wheels.WheelRR, false, false) })
        {
            var mesh = wheel.GetComponent<MeshRenderer>()!.Mesh!;
            // Z spans corner to corner, so it is the true diameter, and Y may fall a little short.
            // A ten-sided disc has Y at 0.95 of Z and passes; a six-sided one has 0.87 and fails.
            var size = Size(mesh);
            // Round in y-z (a many-sided disc, a corner on the z axis) and thin along x: turning about local x rolls it.
            Assert.True(size.Y > size.Z * 0.9f && size.Y < size.Z + 0.001f && size.X < size.Z * 0.6f, $"{car.Name} {wheel.Name}: {size}.");
            // Taken in car space, so the result does not depend on where the caller placed the
            // car.
            var centre = car.Transform.InverseTransformPoint(wheel.Transform.Position);
            float radius = size.Z * 0.5f;
            Assert.True(MathF.Abs(centre.Y - radius - groundY) < 0.03f, $"{car.Name} {wheel.Name}: bottom at {centre.Y - radius:F2}, not {groundY:F2}.");
            Assert.Equal(left, centre.X < 0f);
            Assert.Equal(front, centre.Z > 0f);
            // The footprint's Y holds the half-length along z. The wheel's own half-width and
            // radius are added, so its outer edge has to fit and not just its centre.
            Assert.True(MathF.Abs(centre.X) + size.X * 0.5f <= footprint.X && MathF.Abs(centre.Z) + radius <= footprint.Y,
                $"{car.Name} {wheel.Name} at {centre} sticks out of {footprint}.");
        }
    }

    /// <summary>Every part of the car on the Characters layer, so its own hover rays pass through it.</summary>
    private static void AssertLayer(Transform t, string path)
    {
        // Returning before the loop exempts everything below the camera rig as well as the rig
        // itself.
        if (t.GameObject.Name == CarAvatars.CameraRigObject)
            return;
        Assert.True(t.GameObject.Layer == GameNames.CharactersLayerNumber, $"{path}: '{t.GameObject.Name}' is on layer {t.GameObject.Layer}.");
        for (int i = 0; i < t.ChildCount; i++)
            AssertLayer(t.GetChild(i), path);
    }


    // ---- the catalogue ----

    [Fact]
    public void Every_car_of_the_table_is_designed_in_garage_order_with_a_paint_for_each_style()
    {
        // Equal lengths are required first, so the shared index below stays within both lists.
        Assert.Equal(Garage.Length, CarDesigns.Cars.Length);
        for (int i = 0; i < Garage.Length; i++)
        {
            Assert.Equal(Garage[i].Key, CarDesigns.Cars[i].Key);
            Assert.Equal(Garage[i].Styles, CarDesigns.Cars[i].Paints.Length);
            Assert.Equal(CarTable.All[i].Body, CarDesigns.Cars[i].Shape.Body);
        }
        // Keys are case-sensitive: the lower-case z of the 350z is its own spelling.
        Assert.NotNull(CarDesigns.Find("350z"));
        Assert.Null(CarDesigns.Find("350Z"));
        // CRX has a single style, so a path asking for Style1 has to load nothing, and do so as
        // null rather than by throwing.
        Assert.Null(_host.Assets.Load<ObjectTemplate>(GameNames.CarModelPath("CRX", "Style1")));
    }

    [Fact]
    public void No_two_cars_of_one_body_kind_share_a_base_colour()
    {
        // Cars of one shape are told apart by their paint first: white wedges in a row all look alike.
        foreach (var kind in CarDesigns.Cars.GroupBy(c => c.Shape.Body))
        {
            var cars = kind.ToArray();
            for (int a = 0; a < cars.Length; a++)
            {
                // Starting at a + 1 compares each pair once and keeps a car from being compared
                // with itself.
                for (int b = a + 1; b < cars.Length; b++)
                {
                    Color p = cars[a].Paints[0].Body, q = cars[b].Paints[0].Body;
                    // Straight-line distance in RGB. A difference of 0.1 in all three channels is
                    // 0.17 and fails; 0.11 in all three is 0.19 and passes.
                    float apart = Vector3.Distance(new Vector3(p.R, p.G, p.B), new Vector3(q.R, q.G, q.B));
                    Assert.True(apart > 0.18f, $"{kind.Key}: {cars[a].Key} and {cars[b].Key} are only {apart:F2} apart in their base paint.");
                }
            }
        }
    }

    // ---- garage models ----

    [Theory]
    [MemberData(nameof(CarStyles))]
    public void Every_garage_model_is_meshes_only_tagged_Player_standing_on_its_wheels(string key, string style)
    {
        var model = Load(GameNames.CarModelPath(key, style), new Vector3(0f, 5f, 0f));

        Assert.Equal(GameNames.PlayerTag, model.Tag);
        Assert.Empty(model.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(model.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(model.GetComponentsInChildren<Stage2CarControl>(includeInactive: true));

        // These are half-extents, which is why the length written to the output doubles Z.
        var extent = CarBody.Extent(CarDesigns.Find(key)!.Shape);
        AssertWheels(model, 0f, new Vector2(extent.X, extent.Z));
        int triangles = Triangles(model);
        _out.WriteLine($"{key}{style}: {triangles} triangles, {extent.Z * 2f:F2} long");
        // The lower bound catches a model that loads but has lost most of its geometry.
        Assert.InRange(triangles, 300, TriangleBudget);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(MultiStyleCars))]
    public void The_styles_of_a_car_differ_in_paint_at_a_glance(string key)
    {
        var car = CarDesigns.Find(key)!;
        var tops = new Color[car.StyleCount];
        // The cars may all sit at the origin, because TopColour reads mesh vertices and no frame
        // is stepped.
        for (int s = 0; s < tops.Length; s++)
            tops[s] = CarLooks.TopColour(Load(GameNames.CarModelPath(key, StyleNames[s]), Vector3.Zero));
        for (int a = 0; a < tops.Length; a++)
        {
            for (int b = a + 1; b < tops.Length; b++)
            {
                // The limit is stricter than between different cars: 0.2 in every channel is 0.35
                // and fails, 0.25 is 0.43 and passes.
                float apart = Vector3.Distance(new Vector3(tops[a].R, tops[a].G, tops[a].B), new Vector3(tops[b].R, tops[b].G, tops[b].B));
                Assert.True(apart > 0.4f, $"{key}: '{StyleNames[a]}' and '{StyleNames[b]}' are only {apart:F2} apart.");
            }
        }
    }

    // ---- drivable cars ----

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_drivable_car_carries_the_same_driving_parts_and_its_own_wheels(string key, string style, bool night)
    {
        string path = night ? GameNames.NightCarPath(key, style) : GameNames.DayCarPath(key, style);
        var car = Load(path, new Vector3(0f, 50f, 0f));

        Assert.Equal(key + style + (night ? "night" : ""), car.Name);
        Assert.Equal(GameNames.PlayerTag, car.Tag);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.Equal(CarTuning.Standard.Mass, body.Mass);
        Assert.Equal(CarTuning.Standard.AngularDrag, body.AngularDrag);
        Assert.Equal(CarTuning.Standard.Inertia, body.InertiaTensor);
        // Exactly one collider may exist in the whole hierarchy, inactive ones included, and it
        // must be the shared hull, so that cars of different looks collide alike.
        var hull = Assert.Single(car.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Equal(HoverCar.HullPoints, Assert.IsType<HullCollider>(hull).Points);
        var control = car.GetComponent<Stage2CarControl>()!;
        Assert.Equal(CarTuning.Standard.HoverForce, control.m_hoverForce);
        // Compared as an ordered array of local positions, so the same points in another order
        // fail.
        Assert.Equal(HoverCar.HoverPoints, control.m_hoverPoints.Select(p => p.Transform.LocalPosition).ToArray());
        Assert.All(control.dustTrails, d => Assert.True(d!.Transform.IsChildOf(car.Transform)));
        Assert.NotNull(control.BrakesON);
        Assert.NotNull(control.ReverseLightsOff);
        Assert.NotNull(car.GetComponent<PlayerDriveLink>());
        AssertLayer(car.Transform, path);

        // The wheels meet the road the car hovers over, within the collider's footprint.
        AssertWheels(car, CarModels.DrivableGround, new Vector2(HoverCar.HullPoints.Max(p => p.X), HoverCar.HullPoints.Max(p => p.Z)));
        // In car space the road lies at minus the ride height, so the wheel bottoms have to stay
        // above that level.
        Assert.True(CarModels.DrivableGround > -HoverCar.RideHeight, "The wheels would sink into the road.");

        // By night the lamps glow and the beam shines from them; by day the glass is lit by the sun.
        var lamps = car.Transform.Find("Headlights")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(night, lamps.Unlit);
        int spots = car.GetComponentsInChildren<Light>(includeInactive: true).Count(l => l.Type == LightType.Spot);
        Assert.Equal(night ? 1 : 0, spots);

        int triangles = Triangles(car);
        // A drivable car may use 600 triangles more than a garage model, 3600 in all.
        Assert.True(triangles <= TriangleBudget + 600, $"{path}: {triangles} triangles.");
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_drivable_car_hovers_at_ride_height_and_pulls_away_level(string key, string style, bool night)
    {
        var road = TestRoad.Build(_host, new RoadPath(Vector3.Zero).Straight(200f), 8f);
        // Starts at the ride height the car should keep, so the settling phase tests holding that
        // height and not recovery from a drop.
        var spawn = road.Route.Points[20] + new Vector3(0f, HoverCar.RideHeight, 0f);
        string path = night ? GameNames.NightCarPath(key, style) : GameNames.DayCarPath(key, style);
        var car = Load(path, spawn);

        for (int i = 0; i < 30; i++)
            _host.Step(Frame);
        // Read before go and the throttle are set, so it measures pure hovering.
        float held = car.Transform.Position.Y;
        Stage2CarControl.go = true;
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        float lowest = float.MaxValue, worstTilt = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step(Frame);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
            // Up.Y is the cosine of the lean from vertical, about 0.9976 at the 4 degree limit.
            // Rounding can push it just past 1, where Acos gives NaN, hence the clamp.
            worstTilt = MathF.Max(worstTilt, MathF.Acos(Math.Clamp(car.Transform.Up.Y, -1f, 1f)) * Rotations.Rad2Deg);
        }

        // The road runs along z, so the z difference is the distance driven.
        float moved = car.Transform.Position.Z - spawn.Z;
        _out.WriteLine($"{path}: held at {held:F2}, lowest {lowest:F2}, tilt {worstTilt:F1} deg, moved {moved:F1}");
        Assert.InRange(held, HoverCar.RideHeight - 0.15f, HoverCar.RideHeight + 0.15f);
        Assert.True(lowest > HoverCar.RideHeight - 0.3f, $"{path}: sank to {lowest:F2}.");
        Assert.True(worstTilt < 4f, $"{path}: tilted {worstTilt:F1} degrees.");
        Assert.True(moved > 3f, $"{path}: moved only {moved:F1} in a second of throttle.");
    }

    // ---- the lineup ----

    [Fact]
    public void The_lineup_shows_every_car_once_in_view_of_its_camera()
    {
        _host.LoadScene(CarLineupSceneBuilder.SceneName);
        _host.Step(Frame);
        var camera = _host.Find("Main Camera")!.GetComponent<Camera>()!;
        // Half the view's height at depth 1. With a 60 degree field it is 0.577, so at depth 10
        // the view reaches 5.77 up and 10.26 sideways at 16:9.
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        const float aspect = 16f / 9f;
        foreach (var car in CarDesigns.Cars)
        {
            var model = _host.Find(car.Key);
            Assert.True(model != null, $"{car.Key} is missing from the lineup.");
            Assert.Equal(car.Paints[0].Body, CarLooks.TopColour(model));
            var p = camera.Transform.InverseTransformPoint(model.Transform.Position);
            // The depth test comes first and short-circuits, so the divisions see a positive
            // depth. The quotients run from -1 to 1 across the view, and 0.95 keeps the car's
            // origin off the very edge.
            Assert.True(p.Z > camera.NearClipPlane && MathF.Abs(p.X / (p.Z * tan * aspect)) < 0.95f && MathF.Abs(p.Y / (p.Z * tan)) < 0.95f,
                $"{car.Key} is out of the camera's view at {p}.");
        }
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }
}
