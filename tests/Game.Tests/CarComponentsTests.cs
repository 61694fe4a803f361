/*
 * Checks a car's wheels, tyre squeal, engine note, blow-off, chime and crash sound, and two
 * display spinners, by stepping a host and reading back what changed. The car tests build a
 * SoundCarRig, give it a velocity and look at its local rotations, audio sources and counters.
 * Steering and engine pitch use a value stored on the step before, so tests of them drive twice at
 * one speed. Steer angle, side speed and car speed are statics, shared between rigs, not kept per
 * car. Sources go by index: 0 engine, 1 squeal, 2 chime, 3 turbo, 4 crash.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

public class CarComponentsTests
{
    /// <summary>
    /// Passed to Assert.Equal as a float, this is the largest allowed difference, not a count of
    /// decimal places.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Compares by the angle between the two poses, because one pose can be written as different
    /// Euler angles. The Euler angles serve only to make the failure message readable.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"{what}: {Rotations.ToEuler(actual)} where {Rotations.ToEuler(expected)} was due");

    // ---- wheels and squeal ----

    [Theory]
    [InlineData(4f, 12f)]
    [InlineData(-4f, -12f)]
    [InlineData(8.3f, 24.9f)]
    [InlineData(9f, 25f)]
    [InlineData(30f, 25f)]
    [InlineData(-9f, -25f)]
    [InlineData(0f, 0f)]
    public void The_front_wheels_steer_into_the_slide_one_step_late(float side, float degrees)
    {
        // The cases follow three degrees of steer for each unit of side speed, held to 25 either
        // way: 8.3 gives 24.9, while 9 would give 27 and stops at 25.
        using var rig = new SoundCarRig();
        // A pivot left tilted by something else: the steering replaces its pose outright.
        rig.LeftPivot.Transform.LocalRotation = Rotations.AngleAxis(40f, Vector3.UnitX);

        rig.Drive(new Vector3(side, 0f, 10f));
        // The new side speed is already stored here but the wheels have not used it: the angle
        // still comes from the step before, when the car had none.
        Assert.Equal(0f, tyresmokestage2.steerangle);
        Assert.Equal(side, tyresmokestage2.sidespeed, Tolerance);

        rig.Drive(new Vector3(side, 0f, 10f));
        Assert.Equal(degrees, tyresmokestage2.steerangle, Tolerance);
        var due = Rotations.AngleAxis(degrees, Vector3.UnitY);
        AssertRotation(due, rig.LeftPivot.Transform.LocalRotation, "left pivot");
        AssertRotation(due, rig.RightPivot.Transform.LocalRotation, "right pivot");
    }

    [Fact]
    public void Speeds_are_read_in_the_cars_own_axes()
    {
        // Nose toward world +x: moving along world +x is forward, along world -z is to its right.
        using var rig = new SoundCarRig(heading: Rotations.AngleAxis(90f, Vector3.UnitY));
        rig.Body.Velocity = new Vector3(10f, 0f, 0f);
        rig.Host.Step(SoundCarRig.Step);
        Assert.Equal(10f, rig.Smoke.forwardspeed, Tolerance);
        Assert.Equal(0f, tyresmokestage2.sidespeed, Tolerance);

        // Positive side speed means moving to the car's right, so world -z at this heading reads
        // as +6. A sign slip here would steer the wheels the wrong way.
        rig.Body.Velocity = new Vector3(0f, 0f, -6f);
        rig.Host.Step(SoundCarRig.Step);
        Assert.Equal(0f, rig.Smoke.forwardspeed, Tolerance);
        Assert.Equal(6f, tyresmokestage2.sidespeed, Tolerance);
    }

    /// <summary>
    /// The roll is a fixed amount per step, not scaled by frame time: forward speed 10 for 3 steps
    /// is 10 * 2 * 3 = 60 degrees. Reversing rolls the wheels back.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 20f)]
    [InlineData(10f, 3, 60f)]
    [InlineData(-10f, 1, -20f)]
    [InlineData(-10f, 2, -40f)]
    [InlineData(0f, 4, 0f)]
    public void Every_wheel_rolls_twice_the_forward_speed_in_degrees_each_step(float forward, int steps, float degrees)
    {
        // Each wheel starts turned its own way, so a roll about the car's x axis instead of its own shows.
        var start = new[]
        {
            Rotations.AngleAxis(30f, Vector3.UnitY), Rotations.AngleAxis(-30f, Vector3.UnitY),
            Rotations.AngleAxis(90f, Vector3.UnitZ), Quaternion.Identity,
        };
        // The poses are set before the components start, so the rolls measured below build on them
        // from the first step.
        using var rig = new SoundCarRig(beforeStart: r =>
        {
            r.LeftFront.Transform.LocalRotation = start[0];
            r.RightFront.Transform.LocalRotation = start[1];
            r.LeftRear.Transform.LocalRotation = start[2];
            r.RightRear.Transform.LocalRotation = start[3];
        });
        for (int i = 0; i < steps; i++)
            rig.Drive(forward);

        // Multiplying the roll on the right of the start pose turns the wheel about its own x
        // axis; the other order would turn it about its parent's.
        var roll = Rotations.AngleAxis(degrees, Vector3.UnitX);
        AssertRotation(start[0] * roll, rig.LeftFront.Transform.LocalRotation, "left front");
        AssertRotation(start[1] * roll, rig.RightFront.Transform.LocalRotation, "right front");
        AssertRotation(start[2] * roll, rig.LeftRear.Transform.LocalRotation, "left rear");
        AssertRotation(start[3] * roll, rig.RightRear.Transform.LocalRotation, "right rear");
    }

    [Fact]
    public void The_squeal_is_the_second_source_and_starts_silent()
    {
        using var rig = new SoundCarRig();
        Assert.Same(rig.Sources[1], rig.Smoke.burnout);
        Assert.False(rig.Sources[1].Enabled);
        Assert.False(rig.Sources[1].IsSounding);
    }

    /// <summary>
    /// The squeal has a memory. Side speed above 5 either way with enough forward speed turns it
    /// on, and side speed of 5 or less turns it off. Sliding at 6 with forward speed 2 or -10
    /// leaves it as it was, which is why the same 6 and 2 appear with both starting states.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, 2f, false)]
    [InlineData(true, 6f, 2f, true)]
    [InlineData(true, 6f, -10f, true)]
    [InlineData(false, 6f, 3f, true)]
    [InlineData(false, -6f, 3f, true)]
    [InlineData(false, 5.01f, 20f, true)]
    [InlineData(true, 5f, 20f, false)]
    [InlineData(true, -5f, 20f, false)]
    [InlineData(true, 4f, 0f, false)]
    [InlineData(true, 0f, -10f, false)]
    public void The_tyres_squeal_sliding_past_5_while_driving_on(bool squealing, float side, float forward, bool squealsAfter)
    {
        using var rig = new SoundCarRig();
        // Sets the state the step inherits, so the cases can tell "left alone" from "switched".
        rig.Sources[1].Enabled = squealing;

        rig.Drive(new Vector3(side, 0f, forward));

        Assert.Equal(squealsAfter, rig.Sources[1].Enabled);
    }

    /// <summary>
    /// Pitch is speed over 35, held between 0.05 and 1: 17.5 gives 0.5, 60 stops at 1, and 1 would
    /// give 0.029 but is raised to 0.05.
    /// </summary>
    [Theory]
    [InlineData(17.5f, 0.5f)]
    [InlineData(35f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(1f, 0.05f)]
    [InlineData(0f, 0.05f)]
    public void The_squeal_pitch_climbs_to_full_at_the_clip_speed(float speed, float pitch)
    {
        using var rig = new SoundCarRig();
        // Speed in any direction counts: half of it sideways, half straight on.
        float each = speed / MathF.Sqrt(2f);
        // Equal parts of speed / √2 have a combined length of exactly the wanted speed, so reading
        // just one axis would give too low a pitch.
        rig.Drive(new Vector3(each, 0f, each));
        Assert.Equal(pitch, rig.Sources[1].Pitch, Tolerance);
    }

    /// <summary>
    /// With no second source the squeal is skipped but the wheels must carry on. Two steps at
    /// forward 10 roll them 2 * 10 * 2 = 40 degrees, and the second step steers by the first one's
    /// side speed, 8 * 3 = 24.
    /// </summary>
    [Fact]
    public void A_car_with_one_source_turns_its_wheels_with_no_squeal()
    {
        using var rig = new SoundCarRig(sources: 1);
        rig.Drive(new Vector3(8f, 0f, 10f));
        rig.Drive(new Vector3(8f, 0f, 10f));
        Assert.Null(rig.Smoke.burnout);
        Assert.True(rig.Sources[0].Enabled);
        AssertRotation(Rotations.AngleAxis(40f, Vector3.UnitX), rig.LeftRear.Transform.LocalRotation, "left rear");
        AssertRotation(Rotations.AngleAxis(24f, Vector3.UnitY), rig.LeftPivot.Transform.LocalRotation, "left pivot");
    }

    // ---- display spinners ----

    [Theory]
    [InlineData(true, 0.1f, 1f, 50f)]
    [InlineData(true, 0.1f, 0.5f, 25f)]
    [InlineData(true, 0.1f, 0f, 0f)]
    [InlineData(false, 0.5f, 1f, 15f)]
    [InlineData(false, 1f, 2f, 60f)]
    public void Spinners_turn_about_their_own_axis_by_rate_times_frame_time(bool tyre, float frame, float timeScale, float degrees)
    {
        // The expected angles come from 500 degrees a second for the tyre spinner and 30 for the
        // other, times scaled time: 0.1 s at half speed is 0.05 * 500 = 25.
        using var host = new TestHost().Host;
        var spinner = new GameObject(host, "Spinner");
        // Rolled onto its side first, so turning about a world axis would not match.
        var start = Rotations.AngleAxis(90f, Vector3.UnitZ);
        spinner.Transform.LocalRotation = start;
        if (tyre)
            spinner.AddComponent<Rotation_TIRES>();
        else
            spinner.AddComponent<Rotation_forward>();
        // A step of no length gets the spinner started without turning it, so only the single
        // frame below counts towards the angle.
        host.Step(0f);
        host.Time.TimeScale = timeScale;

        host.Step(frame);

        // The tyre spinner turns backwards about x and the other forwards about y. The sign
        // matters, as the angles in the cases are all positive or zero.
        var axis = tyre ? -Vector3.UnitX : Vector3.UnitY;
        AssertRotation(start * Rotations.AngleAxis(degrees, axis), spinner.Transform.LocalRotation, "spinner");
    }

    // ---- engine, blow-off, chime, crash ----

    [Fact]
    public void Start_takes_engine_chime_turbo_and_crash_sources_in_order()
    {
        // The engine source is switched off beforehand to show that starting turns it on, while
        // the chime's is turned off. Index 1 is passed over because the squeal owns it.
        using var rig = new SoundCarRig(beforeStart: r => r.Sources[0].Enabled = false);
        Assert.Same(rig.Sources[0], rig.Sounds.motor);
        Assert.Same(rig.Sources[2], rig.Sounds.chime);
        Assert.Same(rig.Sources[3], rig.Sounds.turbosound);
        Assert.Same(rig.Sources[4], rig.Sounds.impactsource);
        Assert.True(rig.Sources[0].Enabled);
        Assert.False(rig.Sources[2].Enabled);
    }

    /// <summary>
    /// Pitch is the length of the whole velocity over the first gear's 25, held between 0.05 and 1:
    /// side 7.5 with forward 10 is 12.5, so 0.5. No case goes above 25, so the gear never changes.
    /// </summary>
    [Theory]
    [InlineData(0f, 12.5f, 0.5f)]
    [InlineData(0f, -12.5f, 0.5f)]
    [InlineData(7.5f, 10f, 0.5f)]
    [InlineData(0f, 25f, 1f)]
    [InlineData(0f, 1f, 0.05f)]
    [InlineData(0f, 0f, 0.05f)]
    public void The_engine_pitch_is_speed_over_the_gears_clip_speed(float side, float forward, float pitch)
    {
        using var rig = new SoundCarRig();
        rig.Drive(new Vector3(side, 0f, forward));
        rig.Drive(new Vector3(side, 0f, forward));
        Assert.Equal(pitch, rig.Sources[0].Pitch, Tolerance);
    }

    [Fact]
    public void The_first_frame_divides_by_35_before_any_gear_is_known()
    {
        // Already moving when it starts: the start-up frame is the car's first update.
        using var rig = new SoundCarRig(beforeStart: r => r.Body.Velocity = new Vector3(0f, 0f, 17.5f));
        Assert.Equal(0.5f, rig.Sources[0].Pitch, Tolerance);
        // The gear is picked in that same first frame, after the pitch was set, so the next frame
        // gives 17.5 / 25 = 0.7 at an unchanged speed.
        Assert.Equal(25, rig.Sounds.Divisor);
        rig.Drive(17.5f);
        Assert.Equal(0.7f, rig.Sources[0].Pitch, Tolerance);
    }

    [Fact]
    public void The_note_changes_gear_one_frame_after_the_speed_does()
    {
        using var rig = new SoundCarRig(gears: new[] { 20, 52, 60, 70, 80 });
        rig.Drive(10f);
        rig.Drive(10f);
        Assert.Equal(0.5f, rig.Sources[0].Pitch, Tolerance);

        rig.Drive(26f);
        Assert.Equal(1f, rig.Sources[0].Pitch, Tolerance); // 26 over first gear's 20, held at full
        Assert.Equal(52, rig.Sounds.Divisor);

        // Same speed, but now over the second gear's 52: 26 / 52 = 0.5.
        rig.Drive(26f);
        Assert.Equal(0.5f, rig.Sources[0].Pitch, Tolerance);
    }

    /// <summary>
    /// Upper limits belong to the lower band: 25, 38, 45 and 50 still use the gear below. The five
    /// divisors are all different, so a wrong band shows up as a wrong number.
    /// </summary>
    [Theory]
    [InlineData(0f, 11)]
    [InlineData(25f, 11)]
    [InlineData(25.01f, 22)]
    [InlineData(38f, 22)]
    [InlineData(38.5f, 33)]
    [InlineData(45f, 33)]
    [InlineData(45.5f, 44)]
    [InlineData(50f, 44)]
    [InlineData(50.01f, 55)]
    [InlineData(120f, 55)]
    public void Each_speed_band_has_its_gear(float speed, int divisor)
    {
        using var rig = new SoundCarRig(gears: new[] { 11, 22, 33, 44, 55 });
        rig.Drive(speed);
        Assert.Equal(divisor, rig.Sounds.Divisor);
        Assert.Equal(speed, carsoundsstage2.speed, Tolerance);
    }

    /// <summary>
    /// At 25, 38 and 45 the last step must have been less than one below the limit: 24.9 to 25.2
    /// counts, 23.8 to 25.1 jumps too far. The 50 band is looser and fires on arriving from 48 or
    /// even down from 52, but not when moving within it.
    /// </summary>
    [Theory]
    [InlineData(24.9f, 25.2f, true, 1)]
    [InlineData(23.8f, 25.1f, true, 0)]
    [InlineData(25.1f, 25.9f, true, 0)]
    [InlineData(25.2f, 24.9f, true, 0)]
    [InlineData(37.5f, 38.2f, true, 1)]
    [InlineData(36.9f, 38.2f, true, 0)]
    [InlineData(44.1f, 45.9f, true, 1)]
    [InlineData(48f, 50f, true, 1)]
    [InlineData(49.9f, 50.5f, true, 1)]
    [InlineData(50.2f, 50.8f, true, 0)]
    [InlineData(52f, 50.3f, true, 1)]
    [InlineData(24.9f, 25.2f, false, 0)]
    [InlineData(48f, 50f, false, 0)]
    public void A_turbo_blows_off_once_as_it_climbs_into_a_band(float from, float to, bool turbo, int blowOffs)
    {
        using var rig = new SoundCarRig(turbo: turbo);
        rig.Drive(from);
        // Taken after the first drive, so a blow-off set off by the jump from rest to the starting
        // speed is left out.
        int before = rig.Sounds.BlowOffsPlayed;

        rig.Drive(to);
        // A second step at the same speed shows that staying in the band does not fire again.
        rig.Drive(to);

        Assert.Equal(blowOffs, rig.Sounds.BlowOffsPlayed - before);
    }

    [Fact]
    public void No_blow_off_over_one_still_sounding()
    {
        using var rig = new SoundCarRig();
        var turbo = rig.Sources[3];
        turbo.Clip = SoundCarRig.Sine;
        turbo.Play();
        rig.Drive(24f);
        rig.Drive(25f);
        Assert.Equal(0, rig.Sounds.BlowOffsPlayed);

        turbo.Stop();
        // The car has to drop back to 24 first: a blow-off needs the step from just below the
        // limit, and staying at 25 would give none.
        rig.Drive(24f);
        rig.Drive(25f);
        Assert.Equal(1, rig.Sounds.BlowOffsPlayed);
    }

    [Fact]
    public void A_blow_off_still_sounding_holds_back_the_next()
    {
        using var rig = new SoundCarRig();
        var turbo = rig.Sources[3];
        rig.Drive(24.9f);
        rig.Drive(25.2f);
        Assert.Equal(1, rig.Sounds.BlowOffsPlayed);
        Assert.True(turbo.IsSounding);

        // A lift and a climb again while the half-second blow-off plays on.
        rig.Drive(24.5f);
        rig.Drive(25.3f);
        Assert.Equal(1, rig.Sounds.BlowOffsPlayed);

        // Waits out the clip while holding 24.5, which also leaves the last speed just under 25 so
        // that the next climb counts.
        for (int i = 0; i < 30; i++)
            rig.Drive(24.5f);
        Assert.False(turbo.IsSounding);
        rig.Drive(25.3f);
        Assert.Equal(2, rig.Sounds.BlowOffsPlayed);
    }

    [Theory]
    [InlineData(28f, null, true, true)]
    [InlineData(27.99f, null, true, false)]
    [InlineData(60f, true, true, true)]
    [InlineData(60f, false, true, false)]
    [InlineData(60f, true, false, false)]
    public void The_chime_sounds_from_28_unless_turned_off(float speed, bool? setting, bool carChimes, bool chimes)
    {
        using var rig = new SoundCarRig(chimesound: carChimes, chimeSetting: setting);
        // The player's setting can only silence the chime: unset or true keeps the car's own
        // choice, and true does not give a chime to a car without one.
        Assert.Equal(carChimes && setting != false, rig.Sounds.chimesound);

        rig.Drive(speed);

        Assert.Equal(chimes, rig.Sources[2].Enabled);
        Assert.Equal(chimes, rig.Sources[2].IsSounding);
    }

    [Fact]
    public void The_chime_stops_below_28()
    {
        using var rig = new SoundCarRig();
        rig.Drive(30f);
        Assert.True(rig.Sources[2].IsSounding);
        rig.Drive(27.5f);
        Assert.False(rig.Sources[2].Enabled);
        Assert.False(rig.Sources[2].IsSounding);
    }

    [Theory]
    [InlineData(GameNames.WallTag, false, 1)]
    [InlineData(GameObject.Untagged, false, 0)]
    [InlineData(GameNames.PlayerTag, false, 0)]
    [InlineData(GameNames.WallTag, true, 0)]
    public void Only_a_wall_makes_the_crash_sound(string tag, bool crashStillSounding, int crashes)
    {
        // The source's clip starts before the drive in the last case, so that a wall hit finds it
        // busy and must not count as a new crash.
        using var rig = new SoundCarRig(impactSounds: true);
        var barrier = new GameObject(rig.Host, "Barrier") { Tag = tag };
        barrier.Transform.Position = new Vector3(0f, 0f, 4f);
        barrier.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 4f, 1f));
        if (crashStillSounding)
        {
            rig.Sources[4].Clip = SoundCarRig.Sine;
            rig.Sources[4].Play();
        }

        rig.Drive(10f);
        for (int i = 0; i < 30; i++)
            rig.Host.Step(SoundCarRig.Step);

        // The knock sound answers every contact, so it shows the car did reach the barrier.
        Assert.True(rig.LogLines("sound") >= 1, "the car never touched the barrier");
        Assert.Equal(crashes, rig.Sounds.ImpactsPlayed);
    }

    [Fact]
    public void Too_few_sources_warn_once_and_leave_the_car_silent()
    {
        // Three sources would cover engine and chime but not turbo and crash. Set-up gives up as a
        // whole: the engine keeps its pitch of 1, the chime source stays enabled and the speed
        // stays 0 despite driving at 30.
        using var rig = new SoundCarRig(sources: 3);
        rig.Drive(30f);
        rig.Drive(30f);

        Assert.Equal(1, rig.Sink.Count(LogLevel.Warning));
        Assert.Null(rig.Sounds.motor);
        Assert.Equal(0f, carsoundsstage2.speed);
        Assert.Equal(1f, rig.Sources[0].Pitch);
        Assert.True(rig.Sources[2].Enabled);
    }
}
