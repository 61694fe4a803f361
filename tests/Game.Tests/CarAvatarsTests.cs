using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// The packaged player cars as a course spawns them: loaded by path, dropped on a turned spawn over a
/// flat road with the real physics, then stepped frame by frame to see where the chase camera ends up.
/// </summary>
public sealed class CarAvatarsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const float Heading = 35f;

    // The narrowest window we expect; the field of view is vertical, so a wider one only shows more.
    private const float Aspect = 4f / 3f;

    private readonly ITestOutputHelper _out;
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;
    private readonly Vector3 _spawn;
    private readonly Quaternion _spawnRotation = Rotations.Euler(0f, Heading, 0f);

    public CarAvatarsTests(ITestOutputHelper output)
    {
        _out = output;
        var log = new Log();
        log.AddSink(_log);
        var assets = new AssetRegistry();
        CarAvatars.Register(assets);
        _host = new TestHost(assets: assets, layers: GameNames.LayerNames, log: log, backgroundPreparation: false).Host;
        var road = TestRoad.Build(_host, new RoadPath(Vector3.Zero, Heading).Straight(200f), 8f);
        // As a course places it: ride height above the road.
        _spawn = road.Route.Points[20] + new Vector3(0f, HoverCar.RideHeight, 0f);
        Stage2CarControl.go = false;
    }

    public void Dispose()
    {
        CameraController.Height = 2f;
        CameraController.Distance = -4.6f;
        Stage2CarControl.go = false;
        _host.Dispose();
    }

    private static readonly string[] StartingStyles = CarTable.Starting.StyleNames.ToArray();

    // The starting car in each paint, and the extremes of the garage: shortest, longest, widest, tallest with the biggest wing.
    public static TheoryData<string, string, bool> Paths()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var style in StartingStyles)
        {
            data.Add(CarTable.Starting.Key, style, false);
            data.Add(CarTable.Starting.Key, style, true);
        }
        foreach (var car in new[] { "Cappuccino", "Soarer", "SkylineR35", "Impreza08" })
        {
            data.Add(car, "", false);
            data.Add(car, "", true);
        }
        return data;
    }

    private static readonly (string Name, float Height, float Distance)[] Views =
    {
        ("near", 2f, -4.6f),
        ("far", 2.5f, -5.5f),
    };

    private static string PathOf(string car, string style, bool night) =>
        night ? GameNames.NightCarPath(car, style) : GameNames.DayCarPath(car, style);

    private GameObject Spawn(string style, bool night) => Spawn(CarTable.Starting.Key, style, night);

    private GameObject Spawn(string car, string style, bool night)
    {
        var template = _host.Assets.Load<ObjectTemplate>(PathOf(car, style, night));
        Assert.NotNull(template);
        return _host.Instantiate(template, _spawn, _spawnRotation);
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            _host.Step(Frame);
    }

    /// <summary>Where a world point lands in the camera's view: -1 to 1 across and up, and its depth.</summary>
    private static Vector3 Project(Camera camera, Vector3 world)
    {
        var p = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector3(p.X / (p.Z * tan * Aspect), p.Y / (p.Z * tan), p.Z);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_car_arrives_on_the_spawn_with_a_chase_camera_that_frames_it(string key, string style, bool night)
    {
        // A course's camera button exists before the car does; the car's camera must find it.
        var button = new GameObject(_host, "Camera Button").AddComponent<changecamerabutton>();
        var car = Spawn(key, style, night);

        Assert.Equal(_spawn, car.Transform.Position);
        Assert.True(Rotations.Angle(_spawnRotation, car.Transform.Rotation) < 0.01f);
        Assert.Equal(GameNames.PlayerTag, car.Tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<Collider>());
        Assert.NotNull(car.GetComponent<Stage2CarControl>());
        Assert.All(car.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.Equal(GameNames.CharactersLayerNumber, c.GameObject.Layer));

        var rig = Assert.Single(car.GetComponentsInChildren<CameraController>(includeInactive: true));
        var camera = rig.PlayerCamera;
        Assert.NotNull(camera);
        Assert.Same(rig.Transform, camera.Transform.Parent);
        Assert.Same(car.Transform, rig.Target);
        Assert.Same(camera, button.camera1);

        int spots = 0;
        foreach (var light in car.GetComponentsInChildren<Light>(includeInactive: true))
        {
            if (light.Type == LightType.Spot)
                spots++;
        }
        Assert.Equal(night ? 1 : 0, spots);

        Step();
        Assert.Null(rig.Transform.Parent);

        var box = VisualBounds(car);
        foreach (var (view, height, distance) in Views)
        {
            CameraController.Height = height;
            CameraController.Distance = distance;
            Step(30);

            // Behind and above along the car's heading, not off to a side.
            var offset = rig.Transform.Position - car.Transform.Position;
            var forward = Vector3.Normalize(new Vector3(car.Transform.Forward.X, 0f, car.Transform.Forward.Z));
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            Assert.InRange(Vector3.Dot(offset, forward), distance - 0.05f, distance + 0.05f);
            Assert.InRange(offset.Y, height - 0.05f, height + 0.05f);
            Assert.InRange(Vector3.Dot(offset, right), -0.05f, 0.05f);

            // The whole car as drawn in view, its centre in the lower middle, and the road ahead showing above it.
            var centre = Project(camera, car.Transform.TransformPoint(box.Center));
            var h = box.Size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var p = Project(camera, car.Transform.TransformPoint(corner));
                Assert.True(p.Z > camera.NearClipPlane && MathF.Abs(p.X) < 1f && MathF.Abs(p.Y) < 1f, $"{view}: corner {corner} lands at {p}.");
            }
            var roadAhead = Project(camera, car.Transform.Position - new Vector3(0f, HoverCar.RideHeight, 0f) + forward * 40f);
            _out.WriteLine($"{PathOf(key, style, night)} {view}: centre at {centre.X:F2}, {centre.Y:F2}; road 40 ahead at {roadAhead.Y:F2}");
            Assert.InRange(centre.X, -0.05f, 0.05f);
            Assert.InRange(centre.Y, -0.6f, -0.05f);
            Assert.InRange(roadAhead.Y, centre.Y, 1f);
        }
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    /// <summary>The box round everything drawn on the car but its shadow, in the car's own space.</summary>
    private static (Vector3 Center, Vector3 Size) VisualBounds(GameObject car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.GameObject.Name == "Shadow")
                continue;
            foreach (var v in r.Mesh!.Vertices)
            {
                var local = car.Transform.InverseTransformPoint(r.Transform.TransformPoint(v));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        return ((min + max) * 0.5f, max - min);
    }

    [Fact]
    public void The_three_paints_differ_at_a_glance_and_stay_the_same_by_night()
    {
        var paints = new Color[StartingStyles.Length];
        for (int s = 0; s < paints.Length; s++)
        {
            paints[s] = CarLooks.TopColour(Spawn(StartingStyles[s], night: false));
            _out.WriteLine($"'{StartingStyles[s]}': {paints[s]}");
            Assert.Equal(paints[s], CarLooks.TopColour(Spawn(StartingStyles[s], night: true)));
        }
        for (int a = 0; a < paints.Length; a++)
        {
            for (int b = a + 1; b < paints.Length; b++)
            {
                float apart = Vector3.Distance(new Vector3(paints[a].R, paints[a].G, paints[a].B), new Vector3(paints[b].R, paints[b].G, paints[b].B));
                Assert.True(apart > 0.4f, $"Styles '{StartingStyles[a]}' and '{StartingStyles[b]}' are only {apart:F2} apart.");
            }
        }
    }
}
