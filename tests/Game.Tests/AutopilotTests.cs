/*
 * Drives a car under autopilot along small generated roads with real physics, and checks how it
 * finishes, brakes, recovers from a barrier, copes with missing parts, yields to the player and
 * allocates. A test describes a RoadPath, builds a PilotRig around it, then either calls Drive,
 * which steps to the finish and returns the measurements as a PilotDrive, or steps frames itself.
 * The car is held until the static Stage2CarControl.go is set: Drive sets it, and tests that step
 * by hand must do so themselves. That flag outlives a host, so a rig clears it both when built and
 * when disposed, and rigs should not overlap.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// The provisional hover car on a test road with the real physics, the autopilot at the wheel: frame by
/// frame at 60 a second, with what a run report needs noted on the way.
/// </summary>
public sealed class PilotRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TestHost _test;

    /// <summary>
    /// The road comes as a function because it has to be built inside the host that this
    /// constructor creates. The order matters: the road supplies the car's starting pose, and a
    /// controller or route that a test wants missing is destroyed before the autopilot is added.
    /// With pilot set to false, Pilot stays null and Drive cannot be used.
    /// </summary>
    public PilotRig(Func<GameHost, TestRoad> road, bool pilot = true, bool controller = true, bool route = true)
    {
        _test = new TestHost(layers: GameNames.LayerNames, backgroundPreparation: false);
        Road = road(Host);
        Car = HoverCar.Build(Host);
        if (!controller)
            Host.Destroy(Car.GetComponent<Stage2CarControl>());
        var points = Road.Route.Points;
        var heading = points[1] - points[0];
        // The height difference is dropped from the heading, so the car starts level even where
        // the first stretch slopes.
        Car.Transform.SetPositionAndRotation(points[0] + new Vector3(0f, HoverCar.RideHeight, 0f), Rotations.LookRotation(new Vector3(heading.X, 0f, heading.Z)));
        if (!route)
        {
            // The step of zero length lets the host deal with the removal before the autopilot is
            // added, without any game time passing.
            Host.Destroy(Road.Route.GameObject);
            Host.Step(0f);
        }
        Body = Car.GetComponent<Rigidbody>()!;
        Hits = Car.AddComponent<WallHitRecorder>();
        if (pilot)
            Pilot = Car.AddComponent<Autopilot>();
        // Cleared ahead of the first step, so that a value left in the static cannot release the
        // car during set-up.
        Stage2CarControl.go = false;
        Host.Step(0f);
    }

    public GameHost Host => _test.Host;

    public Log Log => _test.Log;

    public MemoryLogSink Sink => _test.Sink;

    public TestRoad Road { get; }

    public GameObject Car { get; }

    public Rigidbody Body { get; }

    public WallHitRecorder Hits { get; }

    public Autopilot? Pilot { get; }

    /// <summary>
    /// Signed: negative when the car rolls backwards, and zero for a purely sideways slide, since
    /// the dot product keeps only the part of the velocity along the nose.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.Step(Frame);
    }

    /// <summary>
    /// Rounds instead of truncating because the division can land just under a whole number; 1.5
    /// seconds has to give 90 frames, not 89.
    /// </summary>
    public static int FramesIn(float seconds) => (int)MathF.Round(seconds / Frame);

    /// <summary>Drives until the finish or <paramref name="limitSeconds"/>, noting the figures a run report shows.</summary>
    public PilotDrive Drive(float limitSeconds, float watchFrom = float.NaN, float watchTo = float.NaN, float frame = Frame)
    {
        // Needs a rig with an autopilot. The figures are sampled once after each step, and the
        // loop ends at the first finish or at the limit, which is 3600 frames for 60 seconds at
        // the default frame length.
        var route = Road.Route;
        var pilot = Pilot!;
        var drive = new PilotDrive();
        Stage2CarControl.go = true;
        for (int i = 0; i < (int)MathF.Round(limitSeconds / frame) && Road.Finish.Finishes == 0; i++)
        {
            Host.Step(frame);
            var at = Car.Transform.Position;
            float s = pilot.Progress;
            float speed = ForwardSpeed;
            drive.MaxOffset = MathF.Max(drive.MaxOffset, MathF.Abs(pilot.LateralOffset));
            // Measured against the route's height at the car's own progress, so the figure means
            // the same on a slope as on the level.
            drive.MinHeight = MathF.Min(drive.MinHeight, at.Y - route.PointAtDistance(s).Y);
            drive.TopSpeed = MathF.Max(drive.TopSpeed, speed);
            // SpeedBefore is the peak speed ahead of the watched stretch and SlowestIn the lowest
            // speed within it. With the default NaN limits both comparisons are false, so neither
            // field is touched.
            if (s < watchFrom)
                drive.SpeedBefore = MathF.Max(drive.SpeedBefore, speed);
            else if (s <= watchTo)
                drive.SlowestIn = MathF.Min(drive.SlowestIn, speed);
            drive.Progress = s;
        }
        drive.Reached = Road.Finish.Finishes > 0;
        // Counted from the moment the autopilot noted its release, not from the start of the loop;
        // NaN when the finish was not reached.
        drive.Seconds = drive.Reached ? Road.Finish.FirstFinishTime - pilot.ReleasedTime : float.NaN;
        drive.WallHits = Hits.WallHits;
        drive.BackOffs = pilot.BackOffs;
        return drive;
    }

    /// <summary>
    /// These statics belong to the process and not to the host, so without the reset the next test
    /// would begin with this car's speeds and a released car.
    /// </summary>
    public void Dispose()
    {
        Stage2CarControl.go = false;
        Stage2CarControl.carspeed = 0;
        Stage2CarControl.sidespeed = 0;
        Host.Dispose();
    }
}

public sealed class PilotDrive
{
    public bool Reached;
    public float Seconds;
    public int WallHits;
    public int BackOffs;
    public float MaxOffset;
    /// <summary>
    /// Starts at the largest float so that the first sample replaces it.
    /// </summary>
    public float MinHeight = float.MaxValue;
    public float TopSpeed;
    public float SpeedBefore;
    /// <summary>
    /// Still at the largest float after a drive if no sample fell in the watched stretch; ToString
    /// then leaves the bend out.
    /// </summary>
    public float SlowestIn = float.MaxValue;
    public float Progress;

    public override string ToString() =>
        $"reached {Reached} in {Seconds:F2} s, {WallHits} wall hits, {BackOffs} back-offs, off the centre line at most {MaxOffset:F2}, " +
        $"lowest {MinHeight:F2} above the road, top speed {TopSpeed:F1}, " +
        (SlowestIn < float.MaxValue ? $"{SpeedBefore:F1} before the bend, {SlowestIn:F1} in it, " : "") + $"got to {Progress:F0}";
}

public sealed class AutopilotTests
{
    private readonly ITestOutputHelper _out;

    public AutopilotTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The names are keys into the switch in Path, which throws for one it does not know, so a new
    /// road needs an entry in both places.
    /// </summary>
    public static TheoryData<string, float> Roads => new()
    {
        // road, half width: the courses' own 4.9 on open roads, widened in hairpins
        { "s-bend", 5f },
        { "hairpin right", 7f },
        { "hairpin left", 7f },
        { "tight hairpin at open-road width", 5f },
        { "downhill hairpin", 7f },
        { "uphill hairpin", 7f },
    };

    /// <summary>A road by name; the apex range is where its tightest bend is, along the route.</summary>
    private static RoadPath Path(string road, out float apexFrom, out float apexTo)
    {
        var start = Vector3.Zero;
        switch (road)
        {
            case "s-bend":
                // 30 m one way straight into 30 m the other: the nose has to swing right through.
                apexFrom = 150f + 20f;
                apexTo = 150f + 75f;
                // A quarter circle of radius 30 is about 47 m long, so the bends run from 150 to
                // about 244 m and the change of direction comes near 197 m, inside the watched 170
                // to 225 m.
                return new RoadPath(start).Straight(150f).Arc(30f, 90f).Arc(30f, -90f).Straight(200f);
            case "hairpin right":
            case "hairpin left":
            case "tight hairpin at open-road width":
                // The half circle of radius 14 is about 44 m long, from 200 to 244 m. Watching 210
                // to 234 m leaves out some 10 m at each end, where the car may still be braking or
                // already accelerating.
                apexFrom = 200f + 10f;
                apexTo = 200f + 34f;
                return new RoadPath(start).Straight(200f).Arc(14f, road == "hairpin left" ? -180f : 180f).Straight(200f);
            case "downhill hairpin":
            case "uphill hairpin":
                apexFrom = 200f + 10f;
                apexTo = 200f + 34f;
                // The slope begins after 20 level metres, so the car starts on the flat; 20 plus
                // 180 m still puts the hairpin at 200 m, and the same watched range applies.
                float grade = road == "downhill hairpin" ? -0.1f : 0.1f;
                return new RoadPath(start).Straight(20f).Grade(grade).Straight(180f).Arc(14f, -180f).Straight(200f);
            default:
                throw new ArgumentException(road);
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void It_drives_the_road_to_the_finish_between_the_barriers_braking_for_the_bend(string road, float halfWidth)
    {
        var path = Path(road, out float apexFrom, out float apexTo);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, halfWidth));
        var drive = rig.Drive(60f, apexFrom, apexTo);
        _out.WriteLine($"{road}: {drive}");

        Assert.True(drive.Reached, $"{road}: {drive}");
        Assert.True(drive.WallHits == 0, $"{road}: {drive}");
        // Keeps the car's centre a metre or more from the barrier line: within 4 m of the centre
        // line at half width 5, within 6 m at 7.
        Assert.True(drive.MaxOffset < halfWidth - 1f, $"{road}: {drive}");
        Assert.True(drive.MinHeight > 0.3f, $"{road}: {drive}");
        // A car that peaked at 40 before the bend has to drop below 30 somewhere in it.
        Assert.True(drive.SlowestIn < drive.SpeedBefore * 0.75f, $"{road}: {drive}");
        // A demo run takes the straights at speed: no dawdling to stay tidy.
        Assert.True(drive.TopSpeed > 35f, $"{road}: {drive}");
        Assert.Equal(0, rig.Log.WarningCount + rig.Log.ErrorCount);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void It_drives_the_same_at_any_frame_rate(int framesPerSecond)
    {
        var path = Path("hairpin right", out _, out _);
        // Each call builds its own rig and disposes it before returning, so the two runs compared
        // below share no car or static state.
        PilotDrive At(float frame)
        {
            using var rig = new PilotRig(h => TestRoad.Build(h, path, 7f));
            return rig.Drive(60f, frame: frame);
        }
        var reference = At(1f / 50f); // one physics step a frame
        var drive = At(1f / framesPerSecond);
        _out.WriteLine($"{framesPerSecond} fps: {drive}");

        Assert.True(drive.Reached, drive.ToString());
        // Give or take a frame of the controller's own lag: it reads its pedals once a frame.
        Assert.InRange(drive.Seconds, reference.Seconds - 0.1f, reference.Seconds + 0.1f);
        Assert.InRange(drive.MaxOffset, reference.MaxOffset - 0.2f, reference.MaxOffset + 0.2f);
    }

    /// <summary>
    /// The rig has already put the car at the start of the route, so the test moves it before the
    /// drive begins. A yaw of 80 degrees leaves it 10 degrees short of square to the barrier, and
    /// finishing within the limit proves that it turned back along the road.
    /// </summary>
    [Fact]
    public void Nose_against_the_barrier_it_backs_off_and_carries_on_to_the_finish()
    {
        var path = new RoadPath(Vector3.Zero).Straight(150f);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, 5f, runOff: 40f));
        // Parked across the road, nose a hand's width from the right-hand barrier.
        rig.Car.Transform.SetPositionAndRotation(new Vector3(5f - 2.5f, HoverCar.RideHeight, 20f), Rotations.Euler(0f, 80f, 0f));
        var drive = rig.Drive(30f);
        _out.WriteLine(drive.ToString());

        Assert.True(drive.BackOffs >= 1, drive.ToString());
        Assert.True(drive.Reached, drive.ToString());
    }

    public static TheoryData<string, bool, bool> Missing => new()
    {
        // what is missing, route, controller
        { "no route", false, true },
        { "no controller", true, false },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Without_a_route_or_a_controller_it_leaves_the_car_alone_and_says_so_once(string missing, bool route, bool controller)
    {
        var path = new RoadPath(Vector3.Zero).Straight(100f);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, 5f), controller: controller, route: route);
        var start = rig.Car.Transform.Position;
        Stage2CarControl.go = true;
        rig.Frames(PilotRig.FramesIn(2f));

        // Exactly one warning over 120 released frames; a warning repeated each frame would fail
        // here.
        Assert.Equal(1, rig.Log.WarningCount);
        Assert.Equal(0, rig.Log.ErrorCount);
        Assert.True(float.IsNaN(rig.Pilot!.ReleasedTime), missing);
        // Without its controller the car has no pads and settles onto the road; it goes nowhere along it.
        var moved = rig.Car.Transform.Position - start;
        // Only X and Z are compared, so settling vertically does not count as movement.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.3f, $"{missing}: the car moved to {rig.Car.Transform.Position}.");
    }

    [Fact]
    public void Before_the_release_it_touches_nothing_and_keeps_no_release_time()
    {
        var path = new RoadPath(Vector3.Zero).Straight(100f);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, 5f));
        var control = rig.Car.GetComponent<Stage2CarControl>()!;
        var start = rig.Car.Transform.Position;
        rig.Frames(PilotRig.FramesIn(1.5f));

        Assert.True(float.IsNaN(rig.Pilot!.ReleasedTime));
        Assert.True(Vector3.Distance(start, rig.Car.Transform.Position) < 0.2f);

        Stage2CarControl.go = true;
        // Read after the flag is set but before the next step, so the autopilot can notice the
        // release a frame later; the tolerance of 0.03 s is just under two frames.
        float released = rig.Host.Time.Time;
        rig.Frames(PilotRig.FramesIn(1f));
        Assert.InRange(rig.Pilot.ReleasedTime, released - 0.03f, released + 0.03f);
        Assert.True(rig.Pilot.Progress > 5f, $"Only {rig.Pilot.Progress:F1} along a second after the release.");
        Assert.Equal(0, rig.Log.WarningCount + rig.Log.ErrorCount);
    }

    [Theory]
    [InlineData("steering", 0.5f, 0f)]
    [InlineData("brake", 0f, -1f)]
    public void A_touch_of_the_players_steering_or_pedal_takes_the_car_over_for_good(string touched, float steer, float pedal)
    {
        var path = new RoadPath(Vector3.Zero).Straight(900f);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, 8f));
        Stage2CarControl.go = true;
        rig.Frames(PilotRig.FramesIn(4f));
        float cruising = rig.ForwardSpeed;
        // Guards the rest of the test: the autopilot's own steering and pedals must not count as
        // the player's touch.
        Assert.False(rig.Pilot!.TakenOver);

        // A moment on the player's control, then let go.
        rig.Host.Input.SetAxis(ControlNames.Steer, steer);
        rig.Host.Input.SetAxis(ControlNames.Accelerate, pedal);
        // Three frames are 0.05 s of input. The axes then return to zero for three seconds, which
        // shows that the takeover outlasts the touch.
        rig.Frames(3);
        rig.Host.Input.SetAxis(ControlNames.Steer, 0f);
        rig.Host.Input.SetAxis(ControlNames.Accelerate, 0f);
        rig.Frames(PilotRig.FramesIn(3f));

        // Nobody drives now: the car coasts down as a released car does, where the autopilot would cruise.
        Assert.True(rig.Pilot.TakenOver, touched);
        Assert.True(cruising > 25f && rig.ForwardSpeed < 5f, $"{touched}: {cruising:F1} before, {rig.ForwardSpeed:F1} after");
        Assert.Single(rig.Sink.Lines, l => l.Line.Contains("takes the car over", StringComparison.Ordinal));
    }

    [Fact]
    public void Driving_through_a_bend_allocates_nothing_per_physics_step()
    {
        // Wide enough that the barriers stay out of the car's reach: new contacts cost the physics a little
        // memory, and that is not the autopilot's doing.
        var path = new RoadPath(Vector3.Zero).Straight(60f).Arc(30f, 90f).Straight(100f);
        using var rig = new PilotRig(h => TestRoad.Build(h, path, 12f));
        Stage2CarControl.go = true;
        // The physics grows its pair table once early on; what counts is every step after that.
        rig.Frames(PilotRig.FramesIn(2f));
        // The counter covers the calling thread only, which is the one stepping the host; the rig
        // also turns background preparation off.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(PilotRig.FramesIn(2f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The bend runs from 60 to about 107 m, so the lower limit proves that the car got into
        // it, and the upper one that it is still well short of the road's end at about 207 m.
        Assert.InRange(rig.Pilot!.Progress, 70f, 160f);
        Assert.Equal(0, rig.Hits.WallHits);
        Assert.Equal(0, allocated);
    }
}
