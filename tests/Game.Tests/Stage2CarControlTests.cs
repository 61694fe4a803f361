/*
 * Exercises the hover car's controller in small physics rigs and compares its tuning, thrust,
 * steering, lights, dust and hover forces with worked numbers. Each test builds its own CarRig,
 * some with a prepared profile, and many read the controller's private fields by name, so renaming
 * a field breaks them at run time and not at compile time. To drive, a test sets the pedal or
 * steering, lets FrameOnly turn that into thrust and turn, and then steps the physics. StepProbe
 * notes values inside single physics steps, which a look from outside would miss. The controller's
 * go, carspeed and sidespeed are static, so tests that need them set them after making the rig.
 */
using System.Numerics;
using System.Reflection;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>Runs after the controller in every physics step and notes what it left.</summary>
public sealed class StepProbe : Component
{
    /// <summary>
    /// One entry per physics step, oldest first. The velocity is the one the body has during the
    /// step, so the effect of step 0's forces shows up in entry 1.
    /// </summary>
    public readonly List<(float thrust, float drag, Vector3 velocity)> Seen = new();
    /// <summary>
    /// Supplied by the test because the thrust is a private field of the controller. Left null, the
    /// probe records a thrust of 0.
    /// </summary>
    public Func<float>? Thrust;

    /// <summary>
    /// Relies on running after the controller in the same step: the drag and thrust it reads are
    /// then the ones that step has just set. Added before the controller, it would note the
    /// previous step's values.
    /// </summary>
    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        Seen.Add((Thrust?.Invoke() ?? 0f, rb.Drag, rb.Velocity));
    }
}

public class Stage2CarControlTests
{
    /// <summary>
    /// Turn strength depends on stage and size together, the other values on the stage alone. Stage
    /// two gains 100 a size: 1150, 1250 and 1350 for sizes 3, 4 and 5. Sizes outside the range,
    /// here 7 and -1, turn like size 2, at 950.
    /// </summary>
    [Theory]
    [InlineData("Stage1", 2, 3600f, 1000f, 1f, 0.8f, 950f, 2.5f)]
    [InlineData("Stage2", 4, 3800f, 1000f, 1f, 0.9f, 1250f, 2.5f)]
    [InlineData("Stage3", 6, 4000f, 1000f, 1f, 1.0f, 1500f, 2.5f)]
    [InlineData("Stage1", 0, 3600f, 1000f, 1f, 0.8f, 550f, 2.5f)]
    [InlineData("Stage3", 1, 4000f, 1000f, 1f, 1.0f, 950f, 2.5f)]
    [InlineData("Stage2", 3, 3800f, 1000f, 1f, 0.9f, 1150f, 2.5f)]
    [InlineData("Stage2", 5, 3800f, 1000f, 1f, 0.9f, 1350f, 2.5f)]
    [InlineData("Stage1", 7, 3600f, 1000f, 1f, 0.8f, 950f, 2.5f)]
    [InlineData("Stage1", -1, 3600f, 1000f, 1f, 0.8f, 950f, 2.5f)]
    public void Stage_and_size_class_set_the_tuning(string stage, int size, float forward, float backward, float slide, float brakes, float turn, float drag)
    {
        // The profile is filled before the car starts, because the controller reads it at
        // start-up. The stage is kept per car, under the car's name followed by "playerstage".
        using var rig = new CarRig(profile: s =>
        {
            s.SaveString("playercar", "SkylineR32");
            s.SaveString("SkylineR32playerstage", stage);
            s.SaveInt("carsize", size);
        });
        Assert.Equal(forward, rig.Field<float>("m_forwardAcl"));
        Assert.Equal(backward, rig.Field<float>("m_backwardAcl"));
        Assert.Equal(slide, rig.Field<float>("m_slide"));
        Assert.Equal(brakes, rig.Field<float>("m_brakes"));
        Assert.Equal(turn, rig.Field<float>("m_turnStrength"));
        Assert.Equal(drag, rig.Field<float>("m_defaultDrag"));
        // The centre of mass sits one unit below the car's origin whatever the stage and size.
        Assert.Equal(new Vector3(0, -1, 0), rig.Body.CenterOfMass);

        // What the garage shows for a stage and a size class is what the car drives with.
        if (Enum.TryParse<Stage2CarControl.GripType>(stage, ignoreCase: false, out var grip))
        {
            // Ties the controller's own numbers to the table, so changing one without the other
            // fails here.
            var shown = CarTuning.Standard.Stage(grip)!.Value;
            Assert.Equal((forward, backward, slide, brakes), (shown.ForwardThrust, shown.ReverseThrust, shown.Slide, shown.Brakes));
            Assert.Equal(turn, CarTuning.Standard.TurnStrength(grip, size));
            Assert.Equal(drag, CarTuning.Standard.GroundDrag);
        }
    }

    // A stage the garage could not have stored would leave the car at its bare thrust of 100: it never finishes.
    [Theory]
    [InlineData("SkylineR32", "stage2")]
    [InlineData("SkylineR32", "Stage9")]
    [InlineData("SkylineR32", "")]
    // A car the garage does not have drives as the starting car, whose stage is read.
    [InlineData("R32", "Stage3")]
    public void A_stored_stage_that_is_not_one_of_the_three_drives_on_stage_one(string car, string stage)
    {
        // In the last case Stage3 is stored under R32's key. The starting car reads a key of its
        // own, which is not in this profile, so it ends on stage one too.
        using var rig = new CarRig(profile: s =>
        {
            s.SaveString("playercar", car);
            s.SaveString(car + "playerstage", stage);
            s.SaveInt("carsize", 4);
        });
        Assert.Equal("Stage1", rig.Field<string>("PlayerGripType"));
        Assert.Equal(Stage2CarControl.GripType.Stage1, rig.Control.gripType);
        // Size 4 gives 1150 on stage one, not the 950 of size 2, which shows that the stored size
        // survives when the stage is replaced.
        Assert.Equal((3600f, 1150f, 2.5f), (rig.Field<float>("m_forwardAcl"), rig.Field<float>("m_turnStrength"), rig.Field<float>("m_defaultDrag")));
        // The fallback is reported exactly once, not again for each value that is set from it.
        Assert.Equal(1, rig.Sink.Count(LogLevel.Warning));
    }

    // The rule itself: only the three exact names apply a stage.
    [Theory]
    [InlineData("stage2")]
    [InlineData("Stage9")]
    public void Any_other_stage_name_leaves_the_bare_tuning(string stage)
    {
        using var rig = new CarRig();
        // A second controller is needed because start-up replaces an unknown stage name, as the
        // test above shows, so a profile can't bring one as far as SetUpgrades.
        var bare = new GameObject(rig.Host, "Bare").AddComponent<Stage2CarControl>();
        // Written after AddComponent and before SetUpgrades, which works from these two fields.
        typeof(Stage2CarControl).GetField("PlayerGripType", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(bare, stage);
        typeof(Stage2CarControl).GetField("PlayerCarSize", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(bare, 2);
        bare.SetUpgrades();
        float Get(string name) => (float)typeof(Stage2CarControl).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(bare)!;
        // With no stage matched, the thrusts stay at 100 and 25 and the rest at zero. Size 2 alone
        // gives no turn strength.
        Assert.Equal((100f, 25f, 0f, 0f, 0f, 0f), (Get("m_forwardAcl"), Get("m_backwardAcl"), Get("m_slide"), Get("m_brakes"), Get("m_turnStrength"), Get("m_defaultDrag")));
    }

    /// <summary>
    /// No profile callback is passed, so these are the defaults for missing keys. The 950 is stage
    /// one's turn strength at size 2.
    /// </summary>
    [Fact]
    public void A_fresh_profile_drives_the_starting_car_on_stage_one_size_two()
    {
        using var rig = new CarRig();
        Assert.Equal("AE85", rig.Field<string>("PlayerCar"));
        Assert.Equal("Stage1", rig.Field<string>("PlayerGripType"));
        Assert.Equal(2, rig.Field<int>("PlayerCarSize"));
        Assert.Equal(950f, rig.Field<float>("m_turnStrength"));
        Assert.Equal(Stage2CarControl.GripType.Stage1, rig.Control.gripType);
        // Start-up leaves the reversing light and the unlit brake light off.
        Assert.False(rig.ReverseOn.ActiveSelf);
        Assert.False(rig.BrakesOff.ActiveSelf);
    }

    [Fact]
    public void Setting_any_grip_value_takes_the_default_drag_from_the_body()
    {
        using var rig = new CarRig();
        // No stage uses a drag of 7, so finding it in the field below proves it came from the
        // body.
        rig.Body.Drag = 7f;
        rig.Control.gripType = (Stage2CarControl.GripType)9;
        Assert.Equal(7f, rig.Field<float>("m_defaultDrag"));
        Assert.Equal((Stage2CarControl.GripType)9, rig.Control.gripType);
        // A known stage first puts its own 2.5 on the body, replacing the 7, and the field then
        // follows the body.
        rig.Control.gripType = Stage2CarControl.GripType.Stage3;
        Assert.Equal(2.5f, rig.Body.Drag);
        Assert.Equal(2.5f, rig.Field<float>("m_defaultDrag"));
    }

    /// <summary>
    /// The mask has every bit set but the skipped layer's. With the layer named that is bit 8.
    /// Without it the layer is -1, and C# uses only the low five bits of a shift count, so 1
    /// &lt;&lt; -1 is 1 &lt;&lt; 31 and its complement is int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(true, ~(1 << 8))]
    [InlineData(false, int.MaxValue)] // no "Characters": layer -1, and only layer 31 is left out
    public void Hover_rays_skip_the_characters_layer(bool named, int mask)
    {
        using var rig = new CarRig(layers: named);
        Assert.Equal(mask, rig.Field<int>("m_layerMask"));
    }

    [Fact]
    public void The_car_settles_at_the_hover_height_its_forces_balance()
    {
        using var rig = new CarRig(mass: 100f);
        // Lets the bobbing after the drop die away, which takes 250 steps of 0.02 s, or 5 s,
        // before anything is measured.
        rig.Steps(250);
        // Four points share the weight: 4 x 500 x (1 - d / 2) = 100 x 9.81.
        float expected = 2f * (1f - 100f * 9.81f / 2000f);
        // Collects 50 steps of four points, 200 heights in all. The expected height is 2 x (1 -
        // 981 / 2000) = 1.019.
        var heights = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            rig.Steps(1);
            foreach (var p in rig.HoverPoints)
                heights.Add(p.Transform.Position.Y);
        }
        Assert.InRange(heights.Average(), expected - 0.03f, expected + 0.03f);
        // The spread covers both time and the four corners, so a car that is still but tilted
        // fails here as well as one that bobs.
        Assert.True(heights.Max() - heights.Min() < 0.02f, $"still bobbing: {heights.Min()}..{heights.Max()}");
        // The dot product is the cosine of the tilt, so 0.999 allows about 2.5 degrees.
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.999f, "level");
    }

    /// <summary>
    /// Off the ground the controller divides the stored thrust by five in each physics step, and
    /// only the frame's input handling restores it: 3600 becomes 720, then 144.
    /// </summary>
    [Fact]
    public void Airborne_thrust_falls_to_a_fifth_in_each_further_step_of_a_frame()
    {
        using var rig = new CarRig(ground: false, gravity: false);
        var probe = rig.Car.AddComponent<StepProbe>();
        probe.Thrust = () => rig.Field<float>("m_currThrust");
        Stage2CarControl.go = true;
        rig.Control.Accelerate(1f);
        rig.FrameOnly(); // the frame's input handling: 3600 on stage one
        // Both steps must fall in one frame. With a frame for each, the input handling would set
        // 3600 again in between and the second step would not reach 144.
        rig.Host.Step(2 * CarRig.Step); // two physics steps in one frame

        Assert.Equal(720f, probe.Seen[0].thrust);
        Assert.Equal(144f, probe.Seen[1].thrust);
        Assert.Equal(1f, probe.Seen[0].drag); // thrusting: the slide drag
        Assert.Equal(1f, probe.Seen[1].drag);
        // The first step's thrust reached the body in that step: 720 / 100 x 0.02 forward, less the drag.
        Approx(720f / 100f * CarRig.Step * (1f - 1f * CarRig.Step), Vector3.Dot(probe.Seen[1].velocity, rig.Car.Transform.Forward), 2e-3f);

        // Only the last entry is checked, so it doesn't matter whether the release takes effect in
        // the first or the second of these steps.
        rig.Control.Accelerate(0f);
        rig.Steps(2);
        Assert.Equal(0f, probe.Seen[^1].thrust);
        Assert.Equal(0f, probe.Seen[^1].drag); // coasting in the air: no drag
    }

    /// <summary>
    /// The road is left in place, so it is the lack of hover rays, not of ground, that makes the
    /// car airborne and cuts its thrust to a fifth.
    /// </summary>
    [Fact]
    public void With_no_hover_points_the_car_counts_as_airborne()
    {
        using var rig = new CarRig(hoverPoints: Array.Empty<Vector3>());
        var probe = rig.Car.AddComponent<StepProbe>();
        probe.Thrust = () => rig.Field<float>("m_currThrust");
        Stage2CarControl.go = true;
        rig.Control.Accelerate(-1f);
        rig.FrameOnly();
        rig.Steps(1);
        Assert.Equal(-200f, probe.Seen[0].thrust); // -1000 / 5
        Assert.Equal(0.8f, probe.Seen[0].drag); // reversing: the brake drag
    }

    /// <summary>
    /// The single point lies straight above or below the origin, so its push causes no turning and
    /// shows purely as vertical speed: 1000 / 100 x 0.02 = 0.2 up or down. A point level with the
    /// origin counts as above it.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f)] // below the car's origin: pushed along its up axis
    [InlineData(0f, -1f)] // exactly level with it: pushed down
    [InlineData(0.5f, -1f)] // above it: pushed down
    public void A_hover_point_whose_ray_misses_pushes_toward_level(float height, float sign)
    {
        using var rig = new CarRig(ground: false, gravity: false, hoverPoints: new[] { new Vector3(0, height, 0) });
        rig.Steps(1);
        // 1000 of levelling force on a mass of 100 for one step, along the car's up axis.
        Approx(sign * 1000f / 100f * CarRig.Step, rig.Body.Velocity.Y, 1e-3f);
    }

    /// <summary>
    /// With all rays missing, the points below the origin are pushed along the car's up axis and
    /// those above it the other way, which makes a righting torque. A roll of 35 degrees starts at
    /// cos 35 = 0.82, and must reach about 0.87 within 15 steps.
    /// </summary>
    [Fact]
    public void A_tilted_car_in_the_air_turns_back_toward_level()
    {
        using var rig = new CarRig(ground: false, gravity: false);
        rig.Car.Transform.Rotation = Engine.Rotations.Euler(0, 0, 35);
        float before = Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY);
        rig.Steps(15);
        float after = Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY);
        Assert.True(after > before + 0.05f, $"up·y went from {before} to {after}");
    }

    /// <summary>
    /// The speed is cut to a whole number toward zero before it is tested, so 1.9 and -1.9 become 1
    /// and -1 and do not steer, while 2 and -2 do.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(2f, 1)]
    [InlineData(1.9f, 0)] // truncates to 1
    [InlineData(0f, 0)]
    [InlineData(-1.9f, 0)]
    [InlineData(-2f, -1)]
    [InlineData(-8f, -1)]
    public void Steering_needs_speed_and_turns_the_other_way_in_reverse(float forwardSpeed, int yawSign)
    {
        using var rig = new CarRig(ground: false, gravity: false);
        Stage2CarControl.go = true;
        rig.Control.Steer(1f);
        rig.FrameOnly();
        // Set just before the step, because the step works out carspeed from the body's velocity,
        // as the last assertion confirms.
        rig.Body.Velocity = rig.Car.Transform.Forward * forwardSpeed;
        rig.Steps(1);
        // Projecting on the car's up axis keeps the yaw and drops any pitch or roll from the
        // levelling forces.
        float yaw = Vector3.Dot(rig.Body.AngularVelocity, rig.Car.Transform.Up);
        if (yawSign == 0)
            Assert.True(MathF.Abs(yaw) < 1e-4f, $"yaw {yaw}");
        else
            Assert.True(MathF.Sign(yaw) == yawSign && MathF.Abs(yaw) > 0.01f, $"yaw {yaw}");
        Assert.Equal((int)forwardSpeed, Stage2CarControl.carspeed);
    }

    /// <summary>
    /// Here go is left unset. Thrust and turn wait for it, but the brake lights follow the released
    /// pedal all the same.
    /// </summary>
    [Fact]
    public void Input_before_go_neither_thrusts_nor_turns_but_a_released_pedal_lights_the_brakes()
    {
        using var rig = new CarRig(ground: false, gravity: false);
        rig.Control.Accelerate(1f);
        rig.Control.Steer(-1f);
        rig.FrameOnly();
        Assert.Equal(0f, rig.Field<float>("m_currThrust"));
        Assert.Equal(0f, rig.Field<float>("m_currTurn"));
        rig.Control.Accelerate(0f);
        // Switched off by hand, so that the assertion passes only if the next frame lights it
        // again.
        rig.BrakesOn.SetActive(false);
        rig.FrameOnly();
        Assert.True(rig.BrakesOn.ActiveSelf);
        Assert.False(rig.BrakesOff.ActiveSelf);
    }

    /// <summary>
    /// Pedal values of 0.05 either way fall in a dead zone and change nothing. With the pedal
    /// released, trails need a carspeed above 1, so 2 draws them while 1 and -5 clear them.
    /// Reversing leaves the trails as they were.
    /// </summary>
    public static TheoryData<float, int, bool?, bool?, bool?, bool?, bool?> Lights => new()
    {
        // accelerator, carspeed -> brakes on, brakes off, reverse on, reverse off, trails (null: unchanged)
        { 1f, 10, false, true, false, true, false },
        { 0.5f, 0, false, true, false, true, false },
        { -1f, 10, false, true, true, false, null },
        { 0f, 2, true, false, null, null, true },
        { 0f, 30, true, false, null, null, true },
        { 0f, 1, true, false, null, null, false },
        { 0f, -5, true, false, null, null, false },
        { 0.05f, 30, null, null, null, null, null },
        { -0.05f, 30, null, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void Lights_and_brake_trails_follow_the_pedal_and_the_speed(float accel, int speed, bool? brakesOn, bool? brakesOff, bool? reverseOn, bool? reverseOff, bool? trails)
    {
        using var rig = new CarRig(ground: false, gravity: false);
        Stage2CarControl.go = true;
        // A marked starting state, so "unchanged" can be told apart.
        foreach (var g in new[] { rig.BrakesOn, rig.BrakesOff, rig.ReverseOn, rig.ReverseOff })
            g.SetActive(true);
        rig.LeftTrail.Emitting = true;
        rig.RightTrail.Emitting = true;

        // Only the frame's input handling runs after this. A physics step would overwrite carspeed
        // from the body's velocity, which is zero here.
        Stage2CarControl.carspeed = speed;
        rig.Control.Accelerate(accel);
        rig.FrameOnly();

        // A null expectation falls back to true, the state that was set by hand above.
        Assert.Equal(brakesOn ?? true, rig.BrakesOn.ActiveSelf);
        Assert.Equal(brakesOff ?? true, rig.BrakesOff.ActiveSelf);
        Assert.Equal(reverseOn ?? true, rig.ReverseOn.ActiveSelf);
        Assert.Equal(reverseOff ?? true, rig.ReverseOff.ActiveSelf);
        Assert.Equal(trails ?? true, rig.LeftTrail.Emitting);
        Assert.Equal(trails ?? true, rig.RightTrail.Emitting);
        // Stage one's thrust scaled by the pedal: 0.5 gives 1800, -1 gives -1000, and anything
        // between -0.1 and 0.1 gives 0.
        Assert.Equal(accel >= 0.1f ? accel * 3600f : accel <= -0.1f ? accel * 1000f : 0f, rig.Field<float>("m_currThrust"));
    }

    /// <summary>
    /// The sideways speed must be beyond 5 in either direction, and exactly 5 is not enough. The
    /// ray under the point must hit as well.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(-6f, true)]
    [InlineData(5f, false)]
    [InlineData(-4.9f, false)]
    public void Dust_shows_only_under_hitting_rays_while_sliding_sideways(float side, bool dust)
    {
        // The front two points hang over the road, the rear two past its edge.
        using var rig = new CarRig(gravity: false, hoverPoints: new[]
        {
            new Vector3(-0.8f, -0.3f, 1.6f), new Vector3(0.8f, -0.3f, 1.6f),
            new Vector3(-0.8f, -0.3f, -1.6f), new Vector3(0.8f, -0.3f, -1.6f),
        });
        // Puts the front points at z -17.9 and the rear ones at -21.1, with the road's edge
        // between them.
        rig.Car.Transform.Position = new Vector3(0f, 1.6f, -19.5f);
        rig.Steps(1);
        // Turned on by hand, so a false afterwards shows that the step switched it off.
        foreach (var d in rig.Dust)
        {
            if (d != null)
                d.Emitting = true;
        }
        rig.Body.Velocity = new Vector3(side, 0, 0);
        // The static is set along with the velocity, so the two agree whichever of them the step
        // reads.
        Stage2CarControl.sidespeed = side;
        rig.Steps(1);
        Assert.Equal(dust, rig.Dust[0]!.Emitting);
        Assert.Equal(dust, rig.Dust[1]!.Emitting);
        Assert.False(rig.Dust[2]!.Emitting);
        Assert.False(rig.Dust[3]!.Emitting);
    }

    [Fact]
    public void The_debug_view_shows_each_hover_ray_blue_to_its_hit_or_red_where_it_misses()
    {
        using var rig = new CarRig(gravity: false);
        rig.Car.Transform.Position = new Vector3(0f, 1.6f, -19.5f); // rear points past the road's edge
        rig.Steps(1);
        var draw = new DebugDraw();
        rig.Control.DrawDebug(draw);
        // Each of the four rays gives a line, but only the two that hit add a sphere. Lines follow
        // the order of the hover points, so 0 is a front point and 3 a rear one.
        Assert.Equal(4, draw.LineCount);
        Assert.Equal(2, draw.SphereCount);
        Assert.Equal(Color.Blue, draw.GetLine(0).Color);
        Assert.Equal(0f, draw.GetLine(0).To.Y, 3);
        Assert.Equal(0.5f, draw.GetSphere(0).Radius);
        var miss = draw.GetLine(3);
        Assert.Equal(Color.Red, miss.Color);
        // A miss is drawn at the full ray length of 2, straight down here because the car is
        // level.
        Assert.Equal(2f, miss.From.Y - miss.To.Y, 3);
    }

    [Fact]
    public void The_physics_step_allocates_nothing()
    {
        using var rig = new CarRig();
        Stage2CarControl.go = true;
        rig.Control.Accelerate(1f);
        rig.Control.Steer(0.5f);
        // Warms up first, so that one-time allocations fall outside the measured 30 steps. The
        // counter covers this thread alone.
        rig.Steps(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Steps(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The tolerance is absolute and inclusive.
    /// </summary>
    private static void Approx(float expected, float actual, float tolerance)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual}.");
    }
}
