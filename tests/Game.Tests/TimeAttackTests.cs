/*
 * Races whole courses without sound or screen to check the ghost, its files, the splits, retry,
 * the map, the chooser's records and the medals. Run stands for one start of the program: it
 * builds a host around a record store and a profile, loads a course and usually adds an autopilot.
 * Tests pass the same store and profile to several Runs to see what one leaves for the next.
 * GhostProbe compares the replayed ghost with a recording, and Straight, Noise and Changed make
 * ghost data by hand. The race's go and clock flags are static and outlive a host, so they are
 * reset on disposal.
 */
using System.Diagnostics;
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// Racing the best run on a real course with the real physics: the ghost's recording and replay, when a
/// run becomes the ghost, damaged ghost files, the splits, instant retry, the map and the chooser's records.
/// </summary>
public sealed class TimeAttackTests : IDisposable
{
    private const string Course = "Track20Downhill";
    private const float Frame60 = 1f / 60f;

    private readonly ITestOutputHelper _out;
    /// <summary>
    /// A folder on disk for the test that needs a real file store. The others keep their records in
    /// memory.
    /// </summary>
    private readonly ProfileFolder _folder = new();

    public TimeAttackTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Clears the static race flags, so that the next test doesn't begin with a race already
    /// running.
    /// </summary>
    public void Dispose()
    {
        Stage2CarControl.go = false;
        RaceTimer.startTime = false;
        _folder.Dispose();
    }

    /// <summary>One course run in a host of its own, as one start of the program.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The order matters. The log sink goes in before the host, to catch warnings from
        /// start-up, and the records before LoadScene, because the course takes its ghost from
        /// them. A step of zero time then starts the scene's components without moving the clock,
        /// and only after it are they looked up.
        /// </summary>
        public Run(IRecordStore records, IProfileBackend profile, string course = Course, float? topSpeed = null, bool pilot = true)
        {
            Log.AddSink(Lines);
            Host = GameContent.CreateHost(profile, NullAudioOutput.Instance, Log, backgroundLoading: false);
            // Lets an exception in a component fail the test, where it could otherwise pass
            // unnoticed.
            Host.ThrowOnHookFailure = true;
            Host.Records = records;
            Host.LoadScene(course);
            Host.Step(0f);
            Attack = Host.FindObjectOfType<TimeAttack>() ?? throw new InvalidOperationException("The course has no time attack.");
            Finish = Host.FindObjectOfType<FinishLine>()!;
            Car = Host.FindObjectOfType<Stage2CarControl>()!.GameObject;
            if (pilot)
            {
                Car.AddComponent<Autopilot>(p =>
                {
                    if (topSpeed is { } top)
                    {
                        p.TopSpeed = top;
                        // Lowers the pilot's minimum along with its top speed, so the minimum
                        // can't end up above the limit.
                        p.MinSpeed = MathF.Min(p.MinSpeed, top);
                    }
                });
            }
        }

        public Log Log { get; } = new();
        public MemoryLogSink Lines { get; } = new();
        public GameHost Host { get; }
        public TimeAttack Attack { get; private set; }
        public FinishLine Finish { get; private set; }
        public GameObject Car { get; private set; }

        /// <summary>Steps until the finish line has run, at most four minutes of game time.</summary>
        public void ToFinish(float dt = Frame60, Action? afterEach = null)
        {
            // A limit on frames rather than an endless wait: at 60 frames a second, 240 s is about
            // 14400 frames. A car that gets stuck then fails the assertion below.
            int frames = (int)(240f / dt);
            for (int i = 0; i < frames && Finish.Finishes == 0; i++)
            {
                Host.Step(dt);
                afterEach?.Invoke();
            }
            Assert.True(Finish.Finishes > 0, "the car did not reach the finish");
            // One more frame, so that work following the finish is done before a test reads the
            // results. The afterEach callback is not called for it.
            Host.Step(dt);
        }

        public void Seconds(float seconds, float dt = Frame60)
        {
            // Rounds to whole frames, so half a second at 60 frames a second is 30 steps.
            for (int i = 0; i < (int)MathF.Round(seconds / dt); i++)
                Host.Step(dt);
        }

        /// <summary>The course's parts again after a retry built it anew.</summary>
        public void Refind()
        {
            // The host stays the same, but the old references still point at the course that was
            // replaced. Call this after the frame that starts the new one.
            Attack = Host.FindObjectOfType<TimeAttack>()!;
            Finish = Host.FindObjectOfType<FinishLine>()!;
            Car = Host.FindObjectOfType<Stage2CarControl>()!.GameObject;
        }

        /// <summary>
        /// Counts warnings whose text contains the given word in any letter case. Other log levels
        /// are left out.
        /// </summary>
        public int Warnings(string about) => Lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Line.Contains(about, StringComparison.OrdinalIgnoreCase));

        public void Dispose()
        {
            // Static, so disposing of the host would not clear it.
            Stage2CarControl.go = false;
            Host.Dispose();
        }
    }

    /// <summary>Checks the ghost against the first run's own poses at every fixed step, after the time attack has moved it.</summary>
    private sealed class GhostProbe : Component
    {
        /// <summary>
        /// Attack and Recorded are set by the test. Until both are there and a ghost exists, the
        /// probe checks nothing.
        /// </summary>
        public TimeAttack? Attack;
        public GhostTrack? Recorded;
        public float Worst;
        public int Steps;
        /// <summary>
        /// Starts at -1, which is no valid step, so that ghost step 0 is not taken for one already
        /// seen.
        /// </summary>
        public int LastStep = -1;

        /// <summary>
        /// Compares each ghost step once. It skips the time before the run starts, when Step is 0,
        /// and steps in which the ghost stands still, so Steps counts real replayed poses and a
        /// waiting ghost can't inflate it.
        /// </summary>
        public override void FixedUpdate()
        {
            if (Attack?.Ghost == null || Recorded == null || Attack.Step == 0 || Attack.GhostStep == LastStep)
                return;
            LastStep = Attack.GhostStep;
            float d = Vector3.Distance(Attack.Ghost.Transform.Position, Recorded.At(Attack.GhostStep).Position);
            Worst = MathF.Max(Worst, d);
            Steps++;
        }
    }

    /// <summary>
    /// The frame rate changes how many physics steps fall in a frame, but must not change the
    /// driving. Each rate records a run, then repeats it with the same store and profile in a new
    /// host.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_run_driven_again_meets_its_ghost_within_a_centimetre_at_every_step_and_splits_level_at_0_000(int fps)
    {
        float dt = 1f / fps;
        var records = new MemoryRecordStore();
        var profile = new MemoryProfileBackend();
        GhostTrack first;
        float[] firstSplits;
        using (var run = new Run(records, profile))
        {
            Assert.Null(run.Attack.Ghost);
            run.ToFinish(dt);
            Assert.True(run.Attack.NewGhost);
            // Kept beyond the run's disposal as the reference for the probe. It is the recording
            // itself and not the stored file, so any loss in encoding counts toward the measured
            // error.
            first = run.Attack.Recording;
            firstSplits = run.Attack.Splits.ToArray();
        }

        using var again = new Run(records, profile);
        Assert.NotNull(again.Attack.Ghost);
        // Created once the course is up, so that it runs after the time attack has placed the
        // ghost in the same step. Before it, the probe would compare the previous pose with the
        // new step number.
        var probe = new GameObject(again.Host, "Probe").AddComponent<GhostProbe>(p =>
        {
            p.Attack = again.Attack;
            p.Recorded = first;
        });
        float worstBeside = 0f;
        again.ToFinish(dt, () =>
        {
            // While the run is on: past the finish the car rolls on and the ghost waits at the line.
            if (again.Attack.Step > 0 && Stage2CarControl.go)
                worstBeside = MathF.Max(worstBeside, Vector3.Distance(again.Attack.Ghost.Transform.Position, again.Car.Transform.Position));
        });
        _out.WriteLine($"{fps} fps: {first.Count} steps recorded, {probe.Steps} checked, worst {probe.Worst * 1000f:0.00} mm from the recording, {worstBeside * 1000f:0.00} mm from the car driven again; splits {string.Join(" ", firstSplits)}");
        // Without this a probe that checked nothing would pass with a worst error of 0. Two steps
        // of slack allow for those at either end that the probe doesn't see.
        Assert.True(probe.Steps >= first.Count - 2, $"only {probe.Steps} of {first.Count} steps were replayed");
        Assert.True(probe.Worst < 0.01f, $"the ghost strayed {probe.Worst} m from the recording");
        // The same driving in the same car: the car itself stays on its ghost.
        Assert.True(worstBeside < 0.01f, $"the car driven again strayed {worstBeside} m from its ghost");
        var splits = again.Attack.Splits.ToArray();
        var best = again.Attack.Best!.Splits;
        // The splits read back from the stored ghost equal the first run's exactly, with no
        // tolerance.
        Assert.Equal(firstSplits, best);
        Assert.Equal(splits.Length, best.Length);
        // The new run's splits are compared after rounding to thousandths, the precision in which
        // a gap of 0.000 is meant.
        for (int i = 0; i < splits.Length; i++)
            Assert.Equal(0f, MathF.Round(splits[i] - best[i], 3));
        // Level, not faster: the ghost stays as it was.
        Assert.False(again.Attack.NewGhost);
    }

    [Fact]
    public void A_slower_run_keeps_the_ghost_and_a_faster_one_replaces_it()
    {
        var records = new MemoryRecordStore();
        var profile = new MemoryProfileBackend();
        // Each drive is a new start of the program on the shared store and profile, so it meets
        // the ghost and the best time left by the one before.
        float Drive(float top)
        {
            using var run = new Run(records, profile, topSpeed: top);
            run.ToFinish();
            return run.Finish.TotalTime;
        }
        GhostTrack Kept() => GhostCodec.Decode(records.Read(Course)!, out _)!;

        float slow = Drive(30f);
        // The raw bytes are kept, so that the comparisons below notice a rewrite even if the total
        // time were the same.
        var ghost = records.Read(Course)!;
        Assert.Equal(slow, Kept().TotalTime);

        float fast = Drive(38f);
        // Guards the premise: if the higher top speed did not give a faster run, the checks after
        // it would mean nothing.
        Assert.True(fast < slow, $"the faster pilot took {fast} s, the slower {slow} s");
        Assert.Equal(fast, Kept().TotalTime);
        Assert.NotEqual(ghost, records.Read(Course));

        ghost = records.Read(Course)!;
        // Slower than the stored 38 run, so neither the ghost's bytes nor the profile's best time
        // may change.
        Drive(30f);
        Assert.Equal(ghost, records.Read(Course));
        Assert.Equal(fast, profile.LoadFloat(Course, 0f));
    }

    public static TheoryData<string> Damages() => new() { "cut short", "noise", "one byte changed", "another course's" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_file_is_ignored_with_one_warning_and_the_run_goes_on(string damage)
    {
        var store = new FileRecordStore(FileRecordStore.FolderBeside(_folder.ProfilePath), _folder.Log);
        // For "another course's" the bytes are whole and decode properly, but name HarunaUphill
        // while stored under this course. Only a check of the name inside can turn them down.
        var whole = GhostCodec.Encode(Straight(damage == "another course's" ? "HarunaUphill" : Course, 400));
        // The last arm is the other course's ghost, which is stored unaltered.
        byte[] data = damage switch
        {
            "cut short" => whole[..(whole.Length / 2)],
            "noise" => Noise(whole.Length),
            "one byte changed" => Changed(whole),
            _ => whole,
        };
        Assert.True(store.Write(Course, data));

        using var run = new Run(store, new MemoryProfileBackend());
        var start = run.Car.Transform.Position;
        // Long enough to pass the countdown and still leave more than 4 s on the race clock, as
        // checked below.
        run.Seconds(8f);
        Assert.Null(run.Attack.Ghost);
        Assert.Null(run.Attack.Best);
        // Exactly one warning: a file refused in silence would fail, and so would a warning
        // repeated while driving.
        Assert.Equal(1, run.Warnings("ghost"));
        Assert.True(RaceTimer.raceTime > 4f, "the clock did not run");
        Assert.True(Vector3.Distance(start, run.Car.Transform.Position) > 20f, "the car did not drive");
        // Left where it is for the next best run to replace.
        Assert.Equal(data, store.Read(Course));
    }

    /// <summary>
    /// The setting governs only the ghost car. The stored run is read either way, so Best and its
    /// splits are there even with the ghost off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ghost_setting_decides_whether_a_kept_ghost_drives(bool on)
    {
        var records = new MemoryRecordStore();
        records.Write(Course, GhostCodec.Encode(Straight(Course, 400)));
        var profile = new MemoryProfileBackend();
        profile.SaveBool(ProfileKeys.Ghost, on);
        using var run = new Run(records, profile);
        run.Seconds(5f);
        Assert.Equal(on, run.Attack.Ghost != null);
        Assert.NotNull(run.Attack.Best);
        Assert.Equal(0, run.Warnings("ghost"));
        // Nothing finds the ghost as the player's car.
        Assert.Single(run.Host.FindObjectsOfType<Stage2CarControl>());
        if (run.Attack.Ghost != null)
        {
            // Without colliders the ghost can't push the player's car or set off triggers such as
            // the finish.
            Assert.Null(run.Attack.Ghost.GetComponentInChildren<Collider>());
            Assert.All(run.Attack.Ghost.Transform.Children, c => Assert.NotEqual(GameNames.PlayerTag, c.GameObject.Tag));
        }
    }

    /// <summary>
    /// Compares two snapshots, both taken half a second after a start: one from a new load, one
    /// from a retry in the middle of a run. The paused case also shows that the retry undoes the
    /// pause.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instant_retry_resets_the_run_exactly_as_a_new_load_does(bool paused)
    {
        var records = new MemoryRecordStore();
        // 4000 frames, so the ghost is still on its way when the retry comes after 24 s.
        records.Write(Course, GhostCodec.Encode(Straight(Course, 4000)));
        var profile = new MemoryProfileBackend();

        string fresh;
        using (var load = new Run(records, profile))
        {
            load.Seconds(0.5f);
            fresh = Snapshot(load);
        }

        using var run = new Run(records, profile);
        run.Seconds(24f);
        // Makes sure there is something to reset: a retry before the first split would prove
        // little.
        Assert.True(run.Attack.SplitCount > 0 && run.Attack.Step > 0, "the run had not reached its first split");
        var barrier = run.Host.FindObjectOfType<PenaltyTimer>()!;
        // Damage is kept in two places, a timer on the barrier and a static total. Both are set to
        // values a new course doesn't start with, so one left behind shows up in the snapshot.
        barrier.penaltyTimer = 23000f;
        PenaltyTimer.penaltyTotal = 46;
        if (paused)
            run.Host.FindObjectOfType<pausebuttonsstage2>()!.pause();
        // Taken before the retry, to check afterwards that the same object is used again. Its
        // contents are then overwritten, so a caller must not keep it across a retry.
        var room = run.Attack.Recording;
        var clock = Stopwatch.StartNew();
        run.Host.Input.Press(ControlNames.Retry);
        run.Host.Step(Frame60);
        // The new course starts at the top of the next frame, as after any load.
        run.Host.Step(0f);
        clock.Stop();
        // Needed before anything is read, because the run's parts still belong to the old course.
        run.Refind();
        // The retry records into the last run's room (no new two megabytes), from its own first step.
        Assert.Same(room, run.Attack.Recording);
        Assert.Equal(Course, run.Attack.Recording.Course);
        Assert.Equal(0, run.Attack.Recording.Count);
        // The rebuilt car has no pilot, as the course itself doesn't bring one. Run adds one at
        // the same point after a load, so both snapshots cover the same half second of driving.
        run.Car.AddComponent<Autopilot>();
        Assert.Equal(1f, run.Host.Time.TimeScale);
        run.Seconds(0.5f);
        _out.WriteLine($"retry ({(paused ? "paused" : "driving")}): {clock.Elapsed.TotalMilliseconds:0} ms from the press to the course built again, headless");
        // Compared as text and without tolerance, which works because the same steps from the same
        // start give the same numbers.
        Assert.Equal(fresh, Snapshot(run));
    }

    /// <summary>
    /// Gathers the state a retry must restore, statics included, as lines of text, so that a
    /// failure shows which part differs. Missing parts come out blank and so must be missing in
    /// both snapshots. State added to the race needs a line here to be covered.
    /// </summary>
    private static string Snapshot(Run run)
    {
        var a = run.Attack;
        var car = run.Car.Transform;
        var body = run.Car.GetComponent<Rigidbody>()!;
        var barrier = run.Host.FindObjectOfType<PenaltyTimer>()!;
        var countdown = run.Host.FindObjectOfType<TimerCountdown>();
        return string.Join("\n",
            $"clock {RaceTimer.raceTime} running {RaceTimer.startTime} go {Stage2CarControl.go} scale {run.Host.Time.TimeScale} volume {run.Host.AudioVolume}",
            $"countdown {countdown?.Countdown}",
            $"damage {PenaltyTimer.penaltyTotal} {barrier.penaltyTimer}",
            $"car {car.Position} {car.Rotation} {body.Velocity} {body.AngularVelocity}",
            $"ghost {a.Ghost?.Transform.Position} {a.Ghost?.Transform.Rotation} step {a.GhostStep} {a.Step} recorded {a.Recording.Count}",
            $"splits {a.SplitCount} shown {a.SplitLine?.ActiveSelf} finishes {run.Finish.Finishes}",
            $"buttons {pausebuttonsstage2.retrybutton?.ActiveSelf} {pausebuttonsstage2.menubutton?.ActiveSelf} objects {run.Host.ObjectCount}");
    }

    [Fact]
    public void A_Haruna_ghost_is_well_under_100_kB_and_recording_it_makes_no_garbage()
    {
        var records = new MemoryRecordStore();
        using var run = new Run(records, new MemoryProfileBackend(), "HarunaDownhill");
        // Gets the countdown and one-time allocations out of the way before the measurement
        // begins.
        run.Seconds(10f);
        // Ten seconds of the run, recording every step: not a byte of garbage in the whole frame.
        long allocated = Allocated(run, 600);
        run.ToFinish();
        // The size is that of the encoded bytes in the store, not of the recording in memory.
        int size = records.Read("HarunaDownhill")!.Length;
        _out.WriteLine($"HarunaDownhill: {run.Attack.Recording.Count} steps ({run.Finish.getracetime:0.0} s) in {size} bytes ({size / 1024.0:0.0} kB); 600 frames of recording allocate {allocated} B");
        Assert.True(size < 100_000, $"the ghost takes {size} bytes");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts what this thread allocates over whole frames, not just in the recorder. The host is
    /// built without background loading.
    /// </summary>
    private static long Allocated(Run run, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            run.Host.Step(Frame60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_map_turns_with_the_car_or_keeps_north_up_as_set()
    {
        var profile = new MemoryProfileBackend();
        using (var turning = new Run(new MemoryRecordStore(), profile))
        {
            turning.Seconds(6f);
            var map = turning.Host.FindObjectOfType<CourseMap>()!;
            // Turning with the car is the default, as the profile holds no map setting yet. The
            // car's dot then stays in the middle and the road moves under it.
            Assert.False(map.NorthUp);
            Assert.Equal(new Vector2(0.5f), map.CarDot!.AnchorMin);
            // The road just ahead of the car is straight up the map.
            var road = map.Road!;
            // Finds the road point closest to the middle, where the car is, then looks two points
            // further on, or at the last point near the road's end.
            int nearest = 0;
            for (int i = 0; i < road.Count; i++)
            {
                if (Vector2.Distance(road.Points[i], new Vector2(0.5f)) < Vector2.Distance(road.Points[nearest], new Vector2(0.5f)))
                    nearest = i;
            }
            var ahead = road.Points[Math.Min(road.Count - 1, nearest + 2)] - road.Points[nearest];
            // Y more than three times X keeps the direction within about 18 degrees of straight
            // up, which leaves room for a bend.
            Assert.True(ahead.Y > 3f * MathF.Abs(ahead.X), $"the road ahead runs {ahead} on the map");
        }
        // Saved before the second run is made, so that the new course starts with it.
        profile.SaveBool(ProfileKeys.MapNorthUp, true);
        using var north = new Run(new MemoryRecordStore(), profile);
        north.Seconds(6f);
        var fixedMap = north.Host.FindObjectOfType<CourseMap>()!;
        Assert.True(fixedMap.NorthUp);
        // With north up the road stays in place and must fit the map's width, while the dot moves
        // away from the middle.
        for (int i = 0; i < fixedMap.Road!.Count; i++)
            Assert.InRange(fixedMap.Road.Points[i].X, 0f, 1f);
        Assert.NotEqual(new Vector2(0.5f), fixedMap.CarDot!.AnchorMin);
    }

    [Fact]
    public void The_chooser_shows_each_course_s_best_time_medal_and_ghost()
    {
        var profile = new MemoryProfileBackend();
        var records = new MemoryRecordStore();
        // Haruna within a tenth over the autopilot's time; Track 19 within it; Track 20 far behind.
        profile.SaveFloat("HarunaDownhill", AutopilotTimes.For("HarunaDownhill") * 1.05f);
        // One second under the autopilot's time earns gold. The 1.3 times below is past bronze's
        // limit of 1.25, so that course shows no medal plate.
        profile.SaveFloat("Track19Downhill", AutopilotTimes.For("Track19Downhill") - 1f);
        profile.SaveFloat("Track20Downhill", AutopilotTimes.For("Track20Downhill") * 1.3f);
        records.Write("HarunaDownhill", GhostCodec.Encode(Straight("HarunaDownhill", 10)));
        // Three bytes that are no ghost: the entry exists in the store, so the mark must depend on
        // decoding it and not on its presence.
        records.Write("HarunaUphill", new byte[] { 1, 2, 3 });
        var log = new Log();
        using var host = GameContent.CreateHost(profile, NullAudioOutput.Instance, log, backgroundLoading: false);
        host.Records = records;
        host.LoadScene(GameNames.TitleScene);
        host.Step(0f);
        var cards = host.FindObjectOfType<CourseRecords>()!;
        // Cards stand in the order of the course table, so the table's index finds them. An
        // unknown name gives -1 and fails at the lookup.
        int I(string course) => CourseTable.All.ToList().FindIndex(c => c.Scene == course);

        Assert.Equal(TimeText.Format(AutopilotTimes.For("HarunaDownhill") * 1.05f), cards.BestTexts[I("HarunaDownhill")]!.Text);
        Assert.Equal(cards.Silver, cards.Medals[I("HarunaDownhill")]!.Color);
        Assert.True(cards.GhostMarks[I("HarunaDownhill")]!.ActiveSelf);
        Assert.Equal(cards.Gold, cards.Medals[I("Track19Downhill")]!.Color);
        Assert.False(cards.MedalPlates[I("Track20Downhill")]!.ActiveSelf);
        // A damaged ghost is no ghost; a course never driven shows the autopilot's time to beat.
        Assert.False(cards.GhostMarks[I("HarunaUphill")]!.ActiveSelf);
        Assert.Equal("Beat " + TimeText.Format(AutopilotTimes.For("HarunaUphill")), cards.BestTexts[I("HarunaUphill")]!.Text);
        Assert.False(cards.MedalPlates[I("HarunaUphill")]!.ActiveSelf);
        Assert.True(cards.MedalPlates[I("HarunaDownhill")]!.ActiveSelf);
    }

    /// <summary>
    /// The limits are 1.00, 1.10 and 1.25 times the autopilot's time, and each still earns its
    /// medal.
    /// </summary>
    [Theory]
    [InlineData(1.00f, AutopilotTimes.Medal.Gold)]
    [InlineData(1.10f, AutopilotTimes.Medal.Silver)]
    [InlineData(1.11f, AutopilotTimes.Medal.Bronze)]
    [InlineData(1.25f, AutopilotTimes.Medal.Bronze)]
    [InlineData(1.26f, AutopilotTimes.Medal.None)]
    public void Medals_are_earned_against_the_autopilot_s_own_time(float share, AutopilotTimes.Medal medal)
    {
        // The factor just under one keeps float rounding from pushing a time on the limit over it,
        // yet is too small to rescue the next case. With an autopilot time of 100 s, 1.10 gives
        // 109.999 and silver, 1.11 gives 110.999 and bronze.
        foreach (var course in CourseTable.All)
            Assert.Equal(medal, AutopilotTimes.MedalFor(course.Scene, AutopilotTimes.For(course.Scene) * share * 0.99999f));
        // A time of 0 means no run. It lies below gold's limit, so it has to be ruled out
        // separately.
        Assert.Equal(AutopilotTimes.Medal.None, AutopilotTimes.MedalFor("HarunaDownhill", 0f));
    }

    /// <summary>A ghost of a car going straight on from near the world's middle, made by hand, with the four sectors of a 2 km pass.</summary>
    private static GhostTrack Straight(string course, int steps)
    {
        // The splits count from the start, so the last equals the total time. The times are set by
        // hand and don't follow from the number of frames.
        var track = new GhostTrack(steps) { Course = course, Car = ProfileKeys.StartingCar, TotalTime = 500f, RaceTime = 500f, Splits = new[] { 100f, 200f, 300f, 500f } };
        for (int i = 0; i < steps; i++)
            track.Add(new GhostFrame { Position = new Vector3(0f, 1f, i * 0.5f), Rotation = Quaternion.Identity });
        return track;
    }

    /// <summary>
    /// The fixed seed gives the same bytes each time, so a failure can be repeated.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var data = new byte[length];
        new Random(19).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays whole. Flipping a bit with XOR is sure to
    /// change the byte, where writing a fixed value might happen to match it.
    /// </summary>
    private static byte[] Changed(byte[] whole)
    {
        var data = (byte[])whole.Clone();
        data[data.Length / 2] ^= 0x40;
        return data;
    }
}
