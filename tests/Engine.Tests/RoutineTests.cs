/*
 * Tests the routines and delayed calls that components own: when they resume, how scaled time
 * moves them, and what ends them. Test routines and the Runner component append labels with frame
 * numbers to one shared list, and _t.Frames steps the host by hand, so the order and frame of each
 * step can be compared exactly. Code before the first yield runs inside StartRoutine, which is why
 * frame 0 appears in many expected results. The expected counts take a default frame as 1/60 of a
 * second.
 */
using System.Collections;

namespace TofuRun.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Shared by the runners and the test routines, so its order is the order in which things ran.
    /// </summary>
    private readonly List<string> _ev = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Owns routines and delayed calls; records frame numbers.</summary>
    public sealed class Runner : Component
    {
        /// <summary>
        /// Set by MakeRunner while the component is being added; the methods below need it.
        /// </summary>
        public List<string> Events = null!;
        public int Pings;
        public int RepeatsLeft;

        public void Ping()
        {
            Pings++;
            Events.Add($"ping@{Time.FrameCount}");
        }

        /// <summary>
        /// Counts down before deciding whether to schedule itself again, so a RepeatsLeft of 3
        /// gives three calls, and 0 or 1 gives one.
        /// </summary>
        public void Again()
        {
            Events.Add($"again@{Time.FrameCount}");
            if (--RepeatsLeft > 0)
                Invoke(nameof(Again), 0f);
        }
    }

    private Runner MakeRunner(string name = "runner", GameObject? parent = null) =>
        _t.Make(name, parent).AddComponent<Runner>(r => r.Events = _ev);

    /// <summary>
    /// Never ends by itself, so a label that stops appearing means that something stopped the
    /// routine. It logs before it yields, so its first entry falls in the frame where it was
    /// started.
    /// </summary>
    private IEnumerator EveryFrame(Component c, string label)
    {
        while (true)
        {
            _ev.Add($"{label}@{c.Time.FrameCount}");
            yield return null;
        }
    }

    private string Events() => string.Join(",", _ev);

    /// <summary>
    /// Started outside, the routine logs at frame 0, before any frame has run. Started from a hook
    /// in frame 1, it logs r@1 and must not resume again in that frame, however early the hook
    /// runs, so its next entry is r@2.
    /// </summary>
    [Theory]
    [InlineData("outside", "r@0,r@1,r@2,r@3")]
    [InlineData("Start", "r@1,r@2,r@3")]
    [InlineData("FixedUpdate", "r@1,r@2,r@3")]
    [InlineData("Update", "r@1,r@2,r@3")]
    [InlineData("LateUpdate", "r@1,r@2,r@3")]
    public void Yield_null_resumes_once_in_each_later_frame_wherever_the_routine_began(string where, string expected)
    {
        bool started = false;
        void Begin(Component c)
        {
            // The update hooks run again in later frames; without this guard each call would start
            // one more routine and double the entries.
            if (started)
                return;
            started = true;
            c.StartRoutine(EveryFrame(c, "r"));
        }
        var rec = _t.Make("go").AddComponent<Rec>(r =>
        {
            r.Events = new List<string>();
            switch (where)
            {
                case "Start": r.OnStart = Begin; break;
                case "FixedUpdate": r.OnFixed = Begin; break;
                case "Update": r.OnUpdate = Begin; break;
                case "LateUpdate": r.OnLate = Begin; break;
            }
        });
        if (where == "outside")
            Begin(rec);

        // The FixedUpdate row expects r@1, so the frame must be long enough for a fixed update to
        // happen in the first one.
        _t.Frames(3, 0.02f);
        Assert.Equal(expected, Events());
    }

    /// <summary>
    /// Frames are seconds / scale × 60: 0.5 s at normal speed is 30, 1 s at half speed is 120, and
    /// 0.25 s at double speed is 7.5, so 8. A wait of zero still gives up the current frame and
    /// wakes in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0.25f, 2f, 8)]
    [InlineData(0f, 1f, 1)]
    public void WaitForSeconds_counts_scaled_seconds(float seconds, float scale, int frame)
    {
        var r = MakeRunner();
        _t.Host.Time.TimeScale = scale;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            _ev.Add($"woke@{r.Time.FrameCount}");
        }
        r.StartRoutine(Wait());
        _t.Frames(200);
        Assert.Single(_ev);
        int woke = int.Parse(_ev[0]["woke@".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // One frame more is accepted because summed float frame times can fall just short of the
        // wait.
        Assert.InRange(woke, frame, frame + 1);
    }

    [Fact]
    public void WaitForSeconds_stands_still_while_time_is_stopped()
    {
        var r = MakeRunner();
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.1f);
            _ev.Add("woke");
        }
        r.StartRoutine(Wait());
        // The scale changes after the wait has begun, so the wait must follow time as it passes
        // and not a frame fixed at the start.
        _t.Host.Time.TimeScale = 0f;
        _t.Frames(600);
        Assert.Empty(_ev);
        _t.Host.Time.TimeScale = 1f;
        // 0.1 s is 6 frames; the seventh allows for float rounding.
        _t.Frames(7);
        Assert.Equal(new[] { "woke" }, _ev);
    }

    /// <summary>
    /// An operation that finishes when the test sets IsDone.
    /// </summary>
    private sealed class Pending : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Yielding_an_operation_or_a_condition_waits_until_it_holds()
    {
        var r = MakeRunner();
        var op = new Pending();
        bool flag = false;
        IEnumerator Body()
        {
            yield return op;
            _ev.Add($"op@{r.Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            _ev.Add($"until@{r.Time.FrameCount}");
        }
        r.StartRoutine(Body());
        _t.Frames(3);
        Assert.Empty(_ev);
        op.IsDone = true;
        _t.Frames(3);
        flag = true;
        _t.Frames(2);
        // The operation is done after frame 3, so the routine wakes in frame 4 and meets the
        // condition there. The flag is set after frame 6, so the condition first holds in frame 7.
        Assert.Equal("op@4,until@7", Events());
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller_and_the_caller_carries_on_when_it_ends()
    {
        var r = MakeRunner();
        IEnumerator Inner()
        {
            _ev.Add($"inner1@{r.Time.FrameCount}");
            yield return null;
            _ev.Add($"inner2@{r.Time.FrameCount}");
            yield return new WaitForSeconds(0.05f);
            _ev.Add($"inner3@{r.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            _ev.Add($"outer1@{r.Time.FrameCount}");
            yield return Inner();
            _ev.Add($"outer2@{r.Time.FrameCount}");
        }
        var handle = r.StartRoutine(Outer());
        _t.Frames(6);
        // The inner routine starts in the same frame as the yield that names it. Its 0.05 s wait
        // begins in frame 1 and takes 3 frames, to frame 4, and the outer one carries on in that
        // frame without losing another.
        Assert.Equal("outer1@0,inner1@0,inner2@1,inner3@4,outer2@4", Events());
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine()
    {
        var r = MakeRunner();
        var a = r.StartRoutine(EveryFrame(r, "a"));
        var b = r.StartRoutine(EveryFrame(r, "b"));
        _t.Frames(1);
        r.StopRoutine(a);
        Assert.False(a.IsRunning);
        _t.Frames(1);
        Assert.Equal("a@0,b@0,a@1,b@1,b@2", Events());
        Assert.True(b.IsRunning);
        // Stopping null must be accepted without an exception.
        r.StopRoutine(null);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_StopAllRoutines_spares_other_owners()
    {
        var mine = MakeRunner("mine");
        var theirs = MakeRunner("theirs");
        Routine? self = null;
        IEnumerator Quitter()
        {
            _ev.Add("q1");
            // This yield is needed: the first part runs inside StartRoutine, before self has been
            // assigned, so stopping at once would pass null.
            yield return null;
            // Stopping does not cut off the step that is running; the routine goes on to its next
            // yield and is not resumed after it.
            mine.StopRoutine(self);
            yield return null;
            _ev.Add("q-after-stop");
        }
        self = mine.StartRoutine(Quitter());
        mine.StartRoutine(EveryFrame(mine, "m"));
        theirs.StartRoutine(EveryFrame(theirs, "t"));
        _t.Frames(2);
        mine.StopAllRoutines();
        _t.Frames(2);

        Assert.DoesNotContain("q-after-stop", _ev);
        Assert.DoesNotContain("m@3", _ev);
        Assert.Contains("t@4", _ev);
        Assert.False(self.IsRunning);
    }

    [Theory]
    [InlineData("destroy-object")]
    [InlineData("destroy-component")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("deactivate-and-reactivate")]
    public void Losing_the_owner_ends_its_routines_for_good(string how)
    {
        var parent = _t.Make("parent");
        var r = MakeRunner("owner", parent);
        var handle = r.StartRoutine(EveryFrame(r, "r"));
        _t.Frames(1);
        // Inside a frame, as gameplay code would do it.
        _t.Make("actor").AddComponent<Rec>(x =>
        {
            x.Events = new List<string>();
            x.OnUpdate = _ =>
            {
                // Acts in frame 2 only, once the routine has already run in frames 0 and 1.
                if (x.Time.FrameCount != 2)
                    return;
                switch (how)
                {
                    case "destroy-object": x.Host.Destroy(r.GameObject); break;
                    case "destroy-component": x.Host.Destroy(r); break;
                    case "deactivate": r.GameObject.SetActive(false); break;
                    case "deactivate-parent": parent.SetActive(false); break;
                    // Off and on again within a single update: the object ends the frame active,
                    // yet its routine must have ended.
                    default:
                        r.GameObject.SetActive(false);
                        r.GameObject.SetActive(true);
                        break;
                }
            };
        });
        _t.Frames(1);
        // Brings a surviving owner back to full activity, to show that its routine does not resume
        // with it.
        if (!r.IsDestroyed)
        {
            parent.SetActive(true);
            r.GameObject.SetActive(true);
        }
        _t.Frames(3);

        Assert.False(handle.IsRunning);
        // r@2 is tolerated because the owner is lost during frame 2, and the test does not fix
        // whether the routine still gets that frame's turn.
        Assert.DoesNotContain(_ev, e => e.StartsWith("r@", StringComparison.Ordinal) && e != "r@0" && e != "r@1" && e != "r@2");
        Assert.DoesNotContain("r@3", _ev);
        Assert.Equal(0, _t.Host.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var r = MakeRunner();
        r.GameObject.SetActive(false);
        // StartRoutine still returns a handle here, one that is not running, and logs a single
        // warning. Not even the part before the first yield is run.
        var handle = r.StartRoutine(EveryFrame(r, "r"));
        _t.Frames(2);
        Assert.False(handle.IsRunning);
        Assert.Empty(_ev);
        Assert.Equal(1, _t.Sink.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_while_the_others_run_on()
    {
        // With this off, a failure is logged and does not escape from Frames, so the test can see
        // the other routine carry on.
        _t.Host.ThrowOnHookFailure = false;
        var r = MakeRunner();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = r.StartRoutine(Bad());
        r.StartRoutine(EveryFrame(r, "ok"));
        _t.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("ok@3", _ev);
        Assert.Contains("routine broke", _t.Errors(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_wait_condition_is_logged_and_does_not_stop_the_frame()
    {
        _t.Host.ThrowOnHookFailure = false;
        var r = MakeRunner();
        IEnumerator Bad()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            _ev.Add("never");
        }
        var bad = r.StartRoutine(Bad());
        r.StartRoutine(EveryFrame(r, "ok"));
        _t.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("ok@3", _ev);
        Assert.DoesNotContain("never", _ev);
        Assert.Contains("condition broke", _t.Errors(), StringComparison.Ordinal);
        // Exactly one error: the failed condition ended its routine and was not asked again in
        // frames 2 and 3.
        Assert.Equal(1, _t.Sink.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.1f, 2f, 3)]
    public void Invoke_calls_the_method_once_after_scaled_seconds(float delay, float scale, int frame)
    {
        var r = MakeRunner();
        _t.Host.Time.TimeScale = scale;
        r.Invoke(nameof(Runner.Ping), delay);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        // Stops one frame short of the due frame, where the call must not have happened. The two
        // frames after that reach one past it, leaving room for float rounding.
        _t.Frames(frame - 1);
        Assert.Equal(0, r.Pings);
        _t.Frames(2);
        Assert.Equal(1, r.Pings);
        // A long run afterwards shows that the call is made once and does not repeat.
        _t.Frames(100);
        Assert.Equal(1, r.Pings);
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_wait_while_time_is_stopped_and_CancelInvoke_drops_them()
    {
        var r = MakeRunner();
        r.Invoke(nameof(Runner.Ping), 0.1f);
        r.Invoke(nameof(Runner.Again), 0.1f);
        _t.Host.Time.TimeScale = 0f;
        _t.Frames(100);
        Assert.Equal(0, r.Pings);

        // Cancelling by name drops the calls to that method only; without a name it drops all that
        // this component has waiting.
        r.CancelInvoke(nameof(Runner.Ping));
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));
        Assert.True(r.IsInvoking(nameof(Runner.Again)));
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
        _t.Host.Time.TimeScale = 1f;
        _t.Frames(30);
        Assert.Empty(_ev);
    }

    [Fact]
    public void A_delayed_call_with_no_delay_that_calls_itself_again_runs_once_a_frame()
    {
        var r = MakeRunner();
        // Far more repeats than the three frames run, so the count cannot be what limits the
        // calls. A call scheduled from within a call must wait for the next frame, or all 100
        // would run in the first.
        r.RepeatsLeft = 100;
        r.Invoke(nameof(Runner.Again), 0f);
        _t.Frames(3);
        Assert.Equal("again@1,again@2,again@3", Events());
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_or_a_gone_owner_does_nothing()
    {
        var r = MakeRunner();
        r.Invoke("NoSuchMethod", 0f);
        // Checked before any frame has run: a missing method is reported by Invoke itself and not
        // when the call falls due.
        Assert.Contains("NoSuchMethod", _t.Errors(), StringComparison.Ordinal);
        r.Invoke(nameof(Runner.Ping), 0.1f);
        _t.Host.Destroy(r.GameObject);
        // 20 frames go well past the 6 that the 0.1 s delay needs, so a call that outlived its
        // owner would have run by now.
        _t.Frames(20);
        Assert.Equal(0, r.Pings);
    }
}
