/*
 * Measures how the hover car rides, climbs, jumps, turns and meets walls by stepping the host at
 * 60 frames a second and reading the car's transform and rigid body. The constructor loads the
 * track and finds the car by its tag; a test usually calls Place, sets the input axes and then
 * steps, often sampling extremes each frame because a last reading alone would miss a brief dip or
 * spike. An axis keeps its value until it is set again. Stage2CarControl.go is static and outlives
 * the host, so Dispose turns it off.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;
using static TofuRun.Content.TestTrackSceneBuilder;

namespace TofuRun.Game.Tests;

/// <summary>
/// The packaged hover car on the test track with the real physics, base upgrade stage: each case a
/// short stepped run with the pedals pressed as a player would.
/// </summary>
public sealed class HoverCarTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _out;
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;
    private readonly PhysicsWorld _physics;
    private readonly GameObject _car;
    private readonly Rigidbody _body;
    private readonly Stage2CarControl _control;

    public HoverCarTests(ITestOutputHelper output)
    {
        _out = output;
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        _host.LoadScene(SceneName);
        _car = _host.FindWithTag(GameNames.PlayerTag) ?? throw new InvalidOperationException("The test track has no car.");
        _body = _car.GetComponent<Rigidbody>()!;
        _control = _car.GetComponent<Stage2CarControl>()!;
        _physics = PhysicsWorld.Of(_host);
    }

    public void Dispose()
    {
        Stage2CarControl.go = false;
        _host.Dispose();
    }

    // ---- helpers ----

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            _host.Step(Frame);
    }

    /// <summary>
    /// Rounds rather than truncates, since a float quotient can fall just under the whole number:
    /// 0.5 s gives 30 frames and 3 s gives 180.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    /// <summary>Puts the car at rest (or moving along its nose) riding over the surface at x, z.</summary>
    private void Place(float x, float surfaceY, float z, float yawDegrees, float speed = 0f)
    {
        // The step comes first so that whatever it does to the car is overwritten by the pose
        // below. The rotation must be set before the velocity, because Forward is read from the
        // new heading: yaw 0 points along +Z and 90 along +X.
        Step();
        _car.Transform.SetPositionAndRotation(new Vector3(x, surfaceY + HoverCar.RideHeight, z), Rotations.Euler(0f, yawDegrees, 0f));
        _body.Velocity = _car.Transform.Forward * speed;
        _body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Distance from each hover point straight down to whatever is under it.</summary>
    private float MinGap(out float maxGap)
    {
        float min = float.MaxValue;
        maxGap = 0f;
        // Leaves out the layer that the car's own colliders are on, so a ray starting at the body
        // reaches the surface below instead of the car.
        int mask = ~(1 << GameNames.CharactersLayerNumber);
        foreach (var point in _control.m_hoverPoints)
        {
            // A ray that finds nothing within 100 units counts as an infinite gap. One pad over an
            // edge therefore makes maxGap infinite while the minimum still comes from the others;
            // with nothing under any pad the minimum stays at float.MaxValue.
            float d = _physics.Raycast(point.Transform.Position, -Vector3.UnitY, 100f, mask, out var hit) ? hit.Distance : float.PositiveInfinity;
            min = MathF.Min(min, d);
            maxGap = MathF.Max(maxGap, d);
        }
        return min;
    }

    /// <summary>
    /// Only the part of the velocity along the nose: sliding sideways adds nothing, and moving
    /// backwards gives a negative speed.
    /// </summary>
    private float ForwardSpeed => _car.Transform.InverseTransformDirection(_body.Velocity).Z;

    /// <summary>Degrees between the car's up axis and the world's.</summary>
    private float Tilt => MathF.Acos(Math.Clamp(_car.Transform.Up.Y, -1f, 1f)) * Rotations.Rad2Deg;

    /// <summary>Degrees per second about the car's own up axis; positive turns the nose right.</summary>
    private float YawRate => Vector3.Dot(_body.AngularVelocity, _car.Transform.Up) * Rotations.Rad2Deg;

    /// <summary>
    /// The hull's points are turned into world space as each one is read, so a caller has to
    /// enumerate again after a step to see the new pose.
    /// </summary>
    private IEnumerable<Vector3> BodyCorners()
    {
        foreach (var p in _car.GetComponent<HullCollider>()!.Points)
            yield return _car.Transform.TransformPoint(p);
    }

    // ---- the package ----

    [Fact]
    public void The_packaged_car_keeps_all_its_colliders_off_the_layer_its_hover_rays_see()
    {
        var template = _host.Assets.Load<ObjectTemplate>(HoverCar.AssetPath);
        Assert.NotNull(template);
        var copy = _host.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity);

        Assert.Equal(GameNames.PlayerTag, copy.Tag);
        var colliders = copy.GetComponentsInChildren<Collider>(includeInactive: true);
        // Assert.All passes on an empty list, so without this a car with no colliders would pass
        // the layer check.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(GameNames.CharactersLayerNumber, c.GameObject.Layer));
        var car = copy.GetComponent<Stage2CarControl>()!;
        Assert.Equal(4, car.m_hoverPoints.Length);
        // Every part the controller switches belongs to this copy, not to the template's first build.
        Assert.All(car.m_hoverPoints, p => Assert.True(p.Transform.IsChildOf(copy.Transform)));
        Assert.All(car.dustTrails, d => Assert.True(d!.Transform.IsChildOf(copy.Transform)));
        Assert.True(car.LeftBrakeTrail!.Transform.IsChildOf(copy.Transform));
        Assert.True(car.BrakesON!.Transform.IsChildOf(copy.Transform));
    }

    [Fact]
    public void A_player_can_drive_the_moment_the_track_loads()
    {
        var start = _car.Transform.Position;
        // Nothing in the test sets go: loading the track has to leave the car ready to drive. Half
        // a second is 30 frames, in which it must cover more than 2 units along +Z.
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        Step(Frames(0.5f));

        Assert.True(Stage2CarControl.go);
        Assert.True(_car.Transform.Position.Z - start.Z > 2f, $"The car moved {_car.Transform.Position.Z - start.Z:F2} in half a second.");
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    // ---- hovering ----

    public static TheoryData<string, float, float> Hovers => new()
    {
        // case, how far above its ride height the car is let go, accelerator
        { "waiting on the road", 0f, 0f },
        { "dropped onto the road", 0.6f, 0f },
        { "at full throttle on the straight", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Hovers))]
    public void The_car_settles_about_one_unit_above_the_road(string situation, float drop, float accelerator)
    {
        Place(0f, RoadY, RoadsStart + 5f, 0f);
        _car.Transform.Position += new Vector3(0f, drop, 0f);
        _host.Input.SetAxis(ControlNames.Accelerate, accelerator);
        // The first three seconds are for settling and go unmeasured. Over the next 60 frames the
        // lowest and the highest pad must stay within 0.05 of each other, so a car that leans can
        // fail here as well as one that bobs.
        Step(Frames(3f));

        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < Frames(1f); i++)
        {
            Step();
            low = MathF.Min(low, MinGap(out float max));
            high = MathF.Max(high, max);
        }
        _out.WriteLine($"{situation}: pads {low:F3} to {high:F3} above the road");
        Assert.True(low > 0.9f && high < 1.35f, $"{situation}: the pads rode {low:F3} to {high:F3} above the road.");
        Assert.True(high - low < 0.05f, $"{situation}: still bobbing by {high - low:F3}.");
        Assert.True(Tilt < 1f, $"{situation}: tilted {Tilt:F1} degrees.");
    }

    // ---- speed, hill, jump ----

    [Fact]
    public void Full_throttle_on_the_flat_tops_out_between_35_and_45()
    {
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        Step(Frames(7f));
        // Two readings a second apart tell a top speed from a car still gaining: a difference of
        // 0.3 or more fails even when the speed lies inside the band.
        float before = ForwardSpeed;
        Step(Frames(1f));
        float top = ForwardSpeed;

        _out.WriteLine($"top speed {top:F2}");
        Assert.InRange(top, 35f, 45f);
        Assert.True(MathF.Abs(top - before) < 0.3f, $"Still gaining: {before:F2} then {top:F2}.");
        Assert.InRange(_car.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void The_car_climbs_the_hill_to_the_plateau_at_speed()
    {
        Place(HillLaneX, RoadY, RoadsStart, 0f);
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        float lowest = float.MaxValue, slowest = float.MaxValue;
        // Stops 20 units before the plateau's end so that the car is not measured running off it.
        // The 14 s limit ends the loop for a car that never arrives, which the z check below then
        // reports.
        for (int i = 0; i < Frames(14f) && _car.Transform.Position.Z < PlateauEnd - 20f; i++)
        {
            Step();
            float z = _car.Transform.Position.Z;
            // Only frames on the slope count, since the start from rest would otherwise set the
            // slowest speed to nearly 0.
            if (z > HillRiseStart && z < HillRiseEnd)
            {
                lowest = MathF.Min(lowest, MinGap(out _));
                slowest = MathF.Min(slowest, ForwardSpeed);
            }
        }

        var at = _car.Transform.Position;
        _out.WriteLine($"climb: pads at least {lowest:F2} above the road, slowest {slowest:F1}, plateau ride {at.Y - PlateauHeight:F2}");
        Assert.True(at.Z >= PlateauEnd - 20f, $"Only got to z {at.Z:F0}.");
        Assert.InRange(at.Y - PlateauHeight, 0.7f, 1.6f);
        Assert.True(lowest > 0.4f, $"Scraped the climb: pads {lowest:F2} above it.");
        Assert.True(slowest > 35f, $"Dropped to {slowest:F1} on the way up.");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_jump_throws_the_car_into_the_air_and_it_lands_level_on_the_road(bool throttleInTheAir)
    {
        Place(JumpLaneX, RoadY, RoadsStart, 0f);
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        float lip = RampStartZ + RampLength;
        float highest = 0f, lowestGap = float.MaxValue, airborne = 0f, tiltAtTouchdown = -1f;
        bool flying = false, landed = false;
        int afterLanding = 0;
        for (int i = 0; i < Frames(14f) && afterLanding < Frames(2f); i++)
        {
            // In the second case the throttle is let go one unit before the lip and stays off
            // through the landing, so coming down level cannot depend on it.
            if (!throttleInTheAir && _car.Transform.Position.Z > lip - 1f)
                _host.Input.SetAxis(ControlNames.Accelerate, 0f);
            Step();
            float gap = MinGap(out _);
            lowestGap = MathF.Min(lowestGap, gap);
            highest = MathF.Max(highest, _car.Transform.Position.Y - RoadY);
            // Flight begins past the lip once even the lowest pad is more than HoverHeight up,
            // which keeps the climb of the ramp out of the count. The first later frame without
            // that is the touchdown, and its tilt is taken once; up to 2 s more are then run to
            // see the car settle.
            if (_car.Transform.Position.Z > lip && gap > CarTuning.Standard.HoverHeight)
            {
                flying = true;
                airborne += Frame;
            }
            else if (flying && !landed)
            {
                landed = true;
                tiltAtTouchdown = Tilt;
            }
            if (landed)
                afterLanding++;
        }

        _out.WriteLine($"jump: {airborne:F2} s in the air, {highest:F2} high, touched down {tiltAtTouchdown:F1} deg off level, pads at least {lowestGap:F2} above the road");
        Assert.True(landed, "The car never came down.");
        Assert.True(airborne > 0.8f, $"Only {airborne:F2} s in the air.");
        // A car rolling off the lip already stands at RampHeight plus RideHeight, so the extra
        // unit is height gained by the jump itself.
        Assert.True(highest > RampHeight + HoverCar.RideHeight + 1f, $"Rose only {highest:F2} above the road.");
        Assert.True(tiltAtTouchdown < 8f, $"Touched down {tiltAtTouchdown:F1} degrees off level.");
        Assert.True(Tilt < 3f, $"Still {Tilt:F1} degrees off level after landing.");
        // The pads sit just above the body's underside: a positive gap means nothing sank into the road.
        Assert.True(lowestGap > 0.05f, $"The pads went {lowestGap:F2} above the road.");
        Assert.InRange(_car.Transform.Position.X, JumpLaneX - LaneHalfWidth, JumpLaneX + LaneHalfWidth);
    }

    // ---- turning ----

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_steer_at_speed_turns_steadily_without_rolling_and_stops_when_let_go(float steer)
    {
        Place(SkidPadCenter.X - 20f, RoadY, SkidPadCenter.Z, 90f, speed: 38f);
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        _host.Input.SetAxis(ControlNames.Steer, steer);
        float worstTilt = 0f, turned = 0f, settled = 0f;
        for (int i = 0; i < Frames(1.5f); i++)
        {
            Step();
            worstTilt = MathF.Max(worstTilt, Tilt);
            // The first 30 frames are left out while the turn builds up. The remaining 60 add up
            // the degrees turned in one second, which is why the sum is divided by 1 to give a
            // rate. Frame 60 also supplies the reading that the final rate is held against: 80
            // there allows less than 92 at the end.
            if (i >= Frames(0.5f))
                turned += YawRate * Frame;
            if (i == Frames(1f))
                settled = YawRate;
        }
        float rate = turned / 1f;
        _out.WriteLine($"full steer {steer}: {rate:F1} deg/s, leaned at most {worstTilt:F2} deg, {settled:F0} then {YawRate:F0} deg/s");

        Assert.Equal(MathF.Sign(steer), MathF.Sign(rate));
        Assert.InRange(MathF.Abs(rate), 45f, 110f);
        // Steady: the second half of the turn is no faster than the first by more than a little.
        Assert.True(MathF.Abs(YawRate) < MathF.Abs(settled) * 1.15f, $"Spinning up: {settled:F0} then {YawRate:F0} deg/s.");
        Assert.True(worstTilt < 5f, $"Leaned {worstTilt:F1} degrees in the turn.");

        _host.Input.SetAxis(ControlNames.Steer, 0f);
        Step(Frames(1f));
        Assert.True(MathF.Abs(YawRate) < 5f, $"Still turning at {YawRate:F1} deg/s a second after letting go.");
        Assert.True(Tilt < 3f);
    }

    // ---- the shadow, and the cost of a frame ----

    public static TheoryData<string, float, float, float> Shadows => new()
    {
        // where, x, z, height of the surface there
        { "on the straight", 1.3f, 103.7f, RoadY },
        { "on a seam of the straight", 0f, 100f, RoadY },
        { "half-way up the hill", HillLaneX, (HillRiseStart + HillRiseEnd) * 0.5f, HillHeight((HillRiseStart + HillRiseEnd) * 0.5f) },
        { "on the field", -40f, 100f, GroundY },
    };

    [Theory]
    [MemberData(nameof(Shadows))]
    public void The_shadow_lies_on_the_surface_under_the_car_pointing_its_way(string where, float x, float z, float surfaceY)
    {
        // The heading of 30 degrees matters: a shadow left pointing along +Z would score cos 30 =
        // 0.87 against the nose, short of the 0.99 asked for.
        Place(x, surfaceY, z, 30f);
        Step();
        var shadow = _car.Transform.Find("Shadow")!;
        var renderer = shadow.GameObject.GetComponent<MeshRenderer>()!;

        Assert.True(renderer.Enabled, where);
        Assert.InRange(shadow.Position.Y - surfaceY, 0f, 0.1f);
        // 0.95 allows the shadow about 18 degrees from upright, which leaves room for it to lie
        // along the hill's slope.
        Assert.True(Vector3.Dot(shadow.Up, Vector3.UnitY) > 0.95f, $"{where}: the shadow stands at {shadow.Up}.");
        // Both directions are flattened to the ground plane first, so a lean on the hill does not
        // count as pointing the wrong way.
        var nose = Vector3.Normalize(new Vector3(_car.Transform.Forward.X, 0f, _car.Transform.Forward.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(shadow.Forward.X, 0f, shadow.Forward.Z)), nose) > 0.99f, where);
    }

    [Fact]
    public void The_shadow_goes_when_nothing_is_under_the_car()
    {
        // Far beyond the bank: no collider below, not even the field.
        Place(FieldHalfWidth + 3000f, RoadY, 0f, 0f);
        Step();
        Assert.False(_car.Transform.Find("Shadow")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Sliding_round_the_skid_pad_allocates_nothing_per_frame()
    {
        Place(SkidPadCenter.X, RoadY, SkidPadCenter.Z - 30f, 90f);
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        _host.Input.SetAxis(ControlNames.Steer, 0.6f);
        // The physics grows its table of nearby pairs once, early in the run (a single 128 KB array);
        // what counts is that nothing is allocated frame after frame once it is going.
        Step(Frames(2.5f));
        // Counts this thread only. The difference is taken before the assertion messages are
        // built, since an interpolated string would itself allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(Frames(1f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Sliding throws dust and the brake trails are switched every frame: all of it runs here.
        Assert.True(MathF.Abs(Stage2CarControl.sidespeed) > 5f, $"Not sliding: {Stage2CarControl.sidespeed:F1} sideways.");
        Assert.Equal(0, allocated);
    }

    // ---- walls ----

    public static TheoryData<string, float, float, float, float, float, float> Walls => new()
    {
        // wall, start x, surface under the start, start z, heading, speed, face x (the face the car meets)
        { "straight's wall from the road", -5f, RoadY, 360f, 90f, 39f, WallInnerX },
        { "straight's wall from the field", 30f, GroundY, 360f, -90f, 39f, WallInnerX + WallThickness },
        { "hill barrier from the plateau", HillLaneX - 4f, RoadY + PlateauHeight, 380f, 90f, 25f, HillLaneX + LaneOuterHalfWidth - 1f },
        { "hill embankment from the field", HillLaneX + 26f, GroundY, 380f, -90f, 39f, HillLaneX + LaneOuterHalfWidth },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Walls_stop_the_car_from_either_side(string wall, float x, float surfaceY, float z, float heading, float speed, float faceX)
    {
        // Added before Place, so that the recorder is on the car before it is sent at the wall.
        var hits = _car.AddComponent<WallHitRecorder>();
        Place(x, surfaceY, z, heading, speed);
        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        // The direction of approach, +1 towards greater x and -1 towards smaller, makes depth
        // positive past the face from either side. With side -1, a corner 0.2 below faceX gives
        // -0.2 * -1 = 0.2.
        float side = MathF.Sign(faceX - x);
        float deepest = float.MinValue, depth = 0f, rise = 0f;
        for (int i = 0; i < Frames(3f); i++)
        {
            Step();
            rise = MathF.Max(rise, _car.Transform.Position.Y - surfaceY - HoverCar.RideHeight);
            // Reset each step, so that after the loop depth holds the overlap of the final step
            // while deepest keeps the worst of the run. Before contact both are negative.
            depth = float.MinValue;
            foreach (var corner in BodyCorners())
                depth = MathF.Max(depth, (corner.X - faceX) * side);
            deepest = MathF.Max(deepest, depth);
        }

        _out.WriteLine($"{wall}: at most {deepest:F2} into it, rests at {depth:F2}, rose {rise:F2}");
        // A hard hit overlaps the wall for a step or two before the contact pushes the body back out.
        Assert.True(deepest < 0.8f, $"{wall}: the body went {deepest:F2} into the wall.");
        Assert.True(depth < 0.1f, $"{wall}: the body rests {depth:F2} inside the wall.");
        // Only the speed across the wall has to die down; sliding along it in z is allowed.
        Assert.True(MathF.Abs(_body.Velocity.X) < 1f, $"{wall}: still moving at {_body.Velocity.X:F1} across it.");
        Assert.True(hits.WallHits > 0, $"{wall}: no collision with a wall was reported.");
        // Pushed into it at full throttle the car stays down on the road: it never climbs a wall.
        Assert.True(rise < 0.25f, $"{wall}: the car rose {rise:F2} against it.");
    }
}
