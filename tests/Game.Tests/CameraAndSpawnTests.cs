/*
 * Checks the chase camera's two stored views, the way its rig follows the car, and the creation of
 * the player's car from the profile. Each test builds a headless host, adds the component under
 * test to a fresh object and steps the host so that the component starts, then reads the results
 * from the scene, the in-memory profile or the log. Stored values must be written before that
 * first step, because that is when they are read. CameraController.Height and Distance are static,
 * so tests that depend on them set them first.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The view's height and distance are static and would leak from one test into the next, so both
/// the constructor and Dispose put them back to the near view, 2 and -4.6.
/// </summary>
public sealed class CameraButtonTests : IDisposable
{
    private readonly MemoryProfileBackend _save = new();
    private readonly GameHost _host;
    private readonly Camera _camera;

    public CameraButtonTests()
    {
        _host = new TestHost(profile: _save).Host;
        _host.MakeCurrent();
        // The lens starts at 60 and 0.3, which differ from the 75 and 0.5 a button press sets, so
        // the tests can tell an untouched lens from a changed one.
        _camera = new GameObject(_host, "Chase Camera").AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.3f;
        });
        CameraController.Height = 2f;
        CameraController.Distance = -4.6f;
    }

    public void Dispose()
    {
        CameraController.Height = 2f;
        CameraController.Distance = -4.6f;
        _host.Dispose();
    }

    /// <summary>
    /// Stands for the start of a course: the camera is assigned while the component is added, and
    /// one step lets it start and apply the stored mode before the caller looks at it.
    /// </summary>
    private changecamerabutton Button()
    {
        var button = new GameObject(_host, "Camera").AddComponent<changecamerabutton>(b => b.camera1 = _camera);
        _host.Step(0.02f);
        return button;
    }

    /// <summary>A stored mode (null: none) and the mode, view and stored value a course starts with.</summary>
    [Theory]
    [InlineData(null, 1, 2f, -4.6f, null)]
    [InlineData(1, 1, 2f, -4.6f, 1)]
    [InlineData(2, 2, 2.5f, -5.5f, 2)]
    [InlineData(3, 2, 2.5f, -5.5f, 2)] // an odd stored mode starts the far view and is mended
    public void A_course_starts_in_the_stored_mode(int? stored, int mode, float height, float distance, int? saved)
    {
        // Has to come before Button, whose step reads the stored mode.
        if (stored is { } s)
            _save.SaveInt("Camera", s);
        var button = Button();

        Assert.Equal(mode, button.cameranumber);
        Assert.Equal(height, CameraController.Height);
        Assert.Equal(distance, CameraController.Distance);
        // The fallback of -1 stands for nothing stored: with no stored mode, starting a course
        // must not write one. A stored 3 has to come back as 2.
        Assert.Equal(saved ?? -1, _save.LoadInt("Camera", -1));
        // Mode 1 at start leaves the scene's lens alone.
        Assert.Equal(mode == 1 ? 60f : 75f, _camera.FieldOfView);
    }

    [Fact]
    public void Pressing_twice_goes_to_the_far_view_and_back_saving_each_and_setting_the_lens()
    {
        var button = Button();
        button.Changecam();
        Assert.Equal((2, 2.5f, -5.5f, 2), (button.cameranumber, CameraController.Height, CameraController.Distance, _save.LoadInt("Camera", 0)));
        Assert.Equal((75f, 0.5f), (_camera.FieldOfView, _camera.NearClipPlane));

        // Moved away from 75 so that the next check proves the second press sets the lens again
        // instead of finding it left over from the first.
        _camera.FieldOfView = 40f;
        button.Changecam();
        Assert.Equal((1, 2f, -4.6f, 1), (button.cameranumber, CameraController.Height, CameraController.Distance, _save.LoadInt("Camera", 0)));
        Assert.Equal((75f, 0.5f), (_camera.FieldOfView, _camera.NearClipPlane));

        // Any other mode is left alone, and nothing is saved.
        button.cameranumber = 7;
        // The stored mode stays 1 from the press before, while the unknown 7 remains in the
        // component.
        button.Changecam();
        Assert.Equal((7, 1), (button.cameranumber, _save.LoadInt("Camera", 0)));
    }

    [Fact]
    public void The_next_course_after_one_in_the_far_view_starts_in_the_far_view()
    {
        Button().Changecam();
        // With the statics back at the near view, only the stored mode 2 can bring the far view to
        // the next button.
        CameraController.Height = 2f;
        CameraController.Distance = -4.6f;
        var next = Button();
        Assert.Equal((2, 2.5f, -5.5f), (next.cameranumber, CameraController.Height, CameraController.Distance));
    }
}

public sealed class ChaseRigTests
{
    [Fact]
    public void The_rig_leaves_the_car_at_start_and_keeps_only_its_heading_swinging_after_it()
    {
        using var host = new TestHost().Host;
        CameraController.Height = 2f;
        CameraController.Distance = -4.6f;
        var car = new GameObject(host, "Car");
        car.Transform.SetPositionAndRotation(new Vector3(10f, 5f, 0f), Rotations.Euler(0f, 90f, 0f));
        var rig = new GameObject(host, "Camera Rig");
        rig.Transform.SetParent(car.Transform, false);
        rig.AddComponent<seperatecamera>();
        // The rig begins as a child of the car, so it needs the car as an explicit target to go on
        // following once it has left its parent.
        rig.AddComponent<CameraController>(c => c.SetTarget(car.Transform));
        host.Step(1f / 60f);
        Assert.Null(rig.Transform.Parent);

        // Settled behind the car, which faces +X: 4.6 back along -X and 2 up.
        for (int i = 0; i < 300; i++)
            host.Step(1f / 60f);
        // From the car at (10, 5, 0), 10 - 4.6 gives 5.4 and 5 + 2 gives 7. Five seconds of frames
        // are enough for the lag to die out.
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(5.4f, 7f, 0f)) < 0.01f, rig.Transform.Position.ToString());

        // Rolled upside down and pitched: the rig stays level and behind.
        car.Transform.Rotation = Rotations.Euler(20f, 90f, 180f);
        for (int i = 0; i < 300; i++)
            host.Step(1f / 60f);
        Assert.True(Vector3.Distance(rig.Transform.Up, Vector3.UnitY) < 1e-3f, rig.Transform.Up.ToString());
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(5.4f, 7f, 0f)) < 0.05f, rig.Transform.Position.ToString());

        // A turn is followed with a lag: one frame of 1/60 s closes a twentieth of the way.
        car.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        host.Step(1f / 60f);
        // Measured from the old heading of 90 degrees: a twentieth of the quarter turn is 4.5
        // degrees, so the range rejects both a rig that snaps round and one that stands still.
        float turned = Rotations.Angle(rig.Transform.Rotation, Rotations.Euler(0f, 90f, 0f));
        Assert.InRange(turned, 3f, 6f);
    }

    [Fact]
    public void A_long_frame_swings_the_rig_all_the_way_and_no_further()
    {
        // A factor of 1 has to land on the target itself, even for a turn close to half a circle.
        var q = CameraController.Nlerp(Quaternion.Identity, Rotations.Euler(0f, 170f, 0f), 1f);
        Assert.True(Rotations.Angle(q, Rotations.Euler(0f, 170f, 0f)) < 0.01f);
        // The short way round from 10 to 350 degrees goes through 0.
        var half = CameraController.Nlerp(Rotations.Euler(0f, 10f, 0f), Rotations.Euler(0f, 350f, 0f), 0.5f);
        // The two headings are 20 degrees apart through 0. Their quaternions can come out with
        // opposite signs, and a blend that ignored this would end up facing 180 degrees instead.
        Assert.True(Rotations.Angle(half, Quaternion.Identity) < 0.01f);
    }
}

public sealed class SpawnerTests : IDisposable
{
    private readonly MemoryProfileBackend _save = new();
    private readonly GameHost _host;
    /// <summary>
    /// Records the path of each template as it is instantiated, so a test can prove that one car
    /// was built and no other was tried first.
    /// </summary>
    private readonly List<string> _asked = new();

    public SpawnerTests()
    {
        var assets = new AssetRegistry();
        // These four are the complete stock: AE85 in base paint for day and night, Style1 by day
        // only and Style2 by night only. Any other path has no template.
        foreach (var path in new[] { "Car Avatars/Day/AE85", "Car Avatars/Day/AE85Style1", "Car Avatars/Night/AE85night", "Car Avatars/Night/AE85Style2night" })
        {
            string name = path;
            assets.Add(path, new ObjectTemplate(name, h =>
            {
                _asked.Add(name);
                // The tag is what Spawn searches for afterwards.
                return new GameObject(h, name) { Tag = "Player" };
            }));
        }
        _host = new TestHost(assets: assets, profile: _save).Host;
        _host.MakeCurrent();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns null if no tagged car appeared, leaving the caller's check of the name to report it.
    /// A car that did appear must stand free of any parent in exactly the pose of the spawn point,
    /// which is deliberately far from the origin and turned.
    /// </summary>
    private GameObject? Spawn(bool night)
    {
        var spot = new GameObject(_host, "SpawnPoint");
        spot.Transform.SetPositionAndRotation(new Vector3(3f, 40f, -7f), Rotations.Euler(0f, 123f, 0f));
        var spawner = new GameObject(_host, "Spawner");
        if (night)
            spawner.AddComponent<SpawnCarNight>(s => s.spawnspot = spot.Transform);
        else
            spawner.AddComponent<SpawnCar>(s => s.spawnspot = spot.Transform);
        _host.Step(0.02f);
        var car = _host.FindWithTag("Player");
        if (car != null)
        {
            Assert.Null(car.Transform.Parent);
            Assert.Equal(spot.Transform.Position, car.Transform.Position);
            Assert.True(Rotations.Angle(spot.Transform.Rotation, car.Transform.Rotation) < 0.01f);
        }
        return car;
    }

    /// <summary>What the profile holds (null: nothing) and the path the car comes from.</summary>
    [Theory]
    [InlineData(null, null, false, "Car Avatars/Day/AE85")]
    [InlineData("AE85", "Style1", false, "Car Avatars/Day/AE85Style1")]
    [InlineData(null, null, true, "Car Avatars/Night/AE85night")]
    [InlineData("AE85", "Style2", true, "Car Avatars/Night/AE85Style2night")]
    public void The_spawner_creates_the_stored_car_in_its_stored_paint_at_the_spawn_point(string? car, string? style, bool night, string path)
    {
        if (car != null)
            _save.SaveString("playercar", car);
        // The paint is stored per car, under the car's name followed by "playerstyle", for example
        // "AE85playerstyle".
        if (style != null)
            _save.SaveString((car ?? "AE85") + "playerstyle", style);
        var spawned = Spawn(night);

        Assert.Equal(path, spawned?.Name);
        Assert.Single(_asked);
        Assert.Equal(0, _host.Log.WarningCount);
    }

    /// <summary>
    /// Each row is a stored car, a stored paint and whether it is night. The car names include an
    /// empty one, a very long one, one with path steps and some with control characters; "style1"
    /// differs from a stocked paint only in case and must still be turned down.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedChoices => new()
    {
        { "NoSuchCar", "", false },
        { "", "", true },
        { new string('A', 10240), "", false },
        { "../Night/AE85", "", false },
        { "AE85\0", "", true },
        { "AE85\n2026-01-01T00:00:00.000Z ERROR \u001b[31mforged", "", false },
        // A paint the car lacks, and one that no car has.
        { "AE85", "Style3", true },
        { "CRX", "Style1", false },
        { "AE85", "style1", false },
    };

    // A course without a car shows black with a running clock and never finishes.
    [Theory]
    [MemberData(nameof(DamagedChoices))]
    public void A_stored_car_or_paint_the_garage_could_not_have_stored_spawns_the_starting_car_in_base_paint(string car, string style, bool night)
    {
        // Added before the spawn so that the warning is caught.
        var lines = new MemoryLogSink();
        _host.Log.AddSink(lines);
        _save.SaveString("playercar", car);
        // Stored under the damaged name itself, since the paint's key is built from the stored
        // car.
        _save.SaveString(car + "playerstyle", style);
        var spawned = Spawn(night);

        Assert.Equal(night ? "Car Avatars/Night/AE85night" : "Car Avatars/Day/AE85", spawned?.Name);
        Assert.Equal("AE85", _host.FindObjectOfType<CarSpawner>()!.SpawnedCar);
        Assert.Equal(1, lines.Count(LogLevel.Warning));
        // The stored text may hold line breaks or escape codes and run to 10240 characters, yet
        // the warning has to stay one short line without control characters, so that a profile
        // value cannot pass for further log entries.
        var warning = lines.Lines.Single(l => l.Level == LogLevel.Warning).Line;
        Assert.DoesNotContain(warning, c => char.IsControl(c));
        Assert.True(warning.Length < 300, warning);
    }
}
