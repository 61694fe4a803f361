/*
 * Pins down when the host calls component hooks: waking, starting, stepping, switching on and off,
 * failing and destroying. Tests attach Rec components through AddRec, run frames, and compare the
 * entries in _ev, the log that the hooks and systems of one test share. The Step helper writes a
 * bar before its frame, so entries made during setup stand before the first bar; _t.Frames writes
 * none. Callbacks such as OnUpdate let a test act from inside a frame, where Destroy waits, while
 * outside a frame it acts at once.
 */
using System.Collections;

namespace TofuRun.Engine.Tests;

public sealed class CoreLifecycleTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _ev = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Events and Label are set inside the callback because on an active object Awake runs before
    /// AddComponent returns, and Rec already logs there. The extra setup comes last, so it can
    /// override both.
    /// </summary>
    private Rec AddRec(GameObject go, string label, Action<Rec>? setup = null) =>
        go.AddComponent<Rec>(r =>
        {
            r.Events = _ev;
            r.Label = label;
            setup?.Invoke(r);
        });

    private void Step(float dt = TestHost.Frame60)
    {
        _ev.Add("|");
        _t.Host.Step(dt);
    }

    /// <summary>
    /// Logs once when started, up to the first yield, and once more each time the host resumes it;
    /// yielding null waits for the next frame.
    /// </summary>
    private static IEnumerator Loop(Rec r)
    {
        while (true)
        {
            r.Add("routine");
            yield return null;
        }
    }

    /// <summary>Records OnDestroy only, so it stays out of the way of the hook order.</summary>
    public sealed class Goner : Component
    {
        public List<string> Events = null!;

        public override void OnDestroy() => Events.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void One_frame_runs_fixed_step_start_update_routines_late_end_in_order()
    {
        var h = _t.Host;
        h.Physics = new RecSystem(_ev, "physics");
        h.AddLateSystem(new RecSystem(_ev, "late-system"));
        h.AddEndSystem(new RecSystem(_ev, "end-system"));
        var victim = _t.Make("V");
        victim.AddComponent<Goner>(g => g.Events = _ev);
        AddRec(_t.Make("a"), "A", r =>
        {
            r.OnStart = self =>
            {
                // The routine runs to its first yield inside Start, so its first entry follows
                // A.Start; in frame 2 it comes between Update and LateUpdate. Ping's 0.01 s is
                // shorter than a frame, yet it is expected only in frame 2, after the routine.
                self.StartRoutine(Loop(self));
                self.Invoke(nameof(Rec.Ping), 0.01f);
            };
            r.OnLate = self =>
            {
                // Asked for in LateUpdate, the destruction happens after the late system and
                // before the end system of the same frame.
                if (self.Time.FrameCount == 2)
                    self.Host.Destroy(victim);
            };
        });

        // 0.02 s frames: exactly one fixed step each.
        Step(0.02f);
        Step(0.02f);

        Assert.Equal(
            new[]
            {
                "A.Awake",
                "|", "A.Start", "A.routine", "A.FixedUpdate", "physics", "A.Update", "A.LateUpdate", "late-system", "end-system",
                "|", "A.FixedUpdate", "physics", "A.Update", "A.routine", "A.Ping", "A.LateUpdate", "late-system", "V.OnDestroy", "end-system",
            },
            _ev);
    }

    /// <summary>
    /// startFrame counts frames from 1. Adding B in Start or FixedUpdate of frame 1 still lets it
    /// start before that frame's Update; adding it in Update or LateUpdate puts its start off to
    /// frame 2.
    /// </summary>
    [Theory]
    [InlineData("Start", 1)]
    [InlineData("FixedUpdate", 1)]
    [InlineData("Update", 2)]
    [InlineData("LateUpdate", 2)]
    public void A_component_added_during_a_hook_wakes_at_once_and_starts_before_its_first_step(string stage, int startFrame)
    {
        bool added = false;
        void AddB(Rec self)
        {
            if (added)
                return;
            added = true;
            AddRec(self.GameObject, "B");
        }
        AddRec(_t.Make("a"), "A", r =>
        {
            switch (stage)
            {
                case "Start": r.OnStart = AddB; break;
                case "FixedUpdate": r.OnFixed = AddB; break;
                case "Update": r.OnUpdate = AddB; break;
                case "LateUpdate": r.OnLate = AddB; break;
            }
        });

        for (int i = 0; i < 3; i++)
            Step(0.02f);

        // B wakes right inside the hook that made it.
        Assert.Equal("B.Awake", _ev[_ev.IndexOf("A." + stage) + 1]);
        var b = _ev.Where(e => e.StartsWith("B.", StringComparison.Ordinal) || e == "|").ToList();
        Assert.Single(b, "B.Start");
        // Counts the bars before B.Start. For Update the list begins bar, B.Awake, bar, B.Start,
        // which gives 2.
        int frameOfStart = b.Take(b.IndexOf("B.Start")).Count(e => e == "|");
        Assert.Equal(startFrame, frameOfStart);
        // Nothing but Awake comes before Start, and from then on B runs every step of that frame.
        var afterAwake = b.Where(e => e != "|" && e != "B.Awake").ToList();
        Assert.Equal("B.Start", afterAwake[0]);
        Assert.Contains("B.Update", b.Skip(b.IndexOf("B.Start")).TakeWhile(e => e != "|"));
    }

    [Fact]
    public void Awake_sees_designer_values_and_runs_inside_AddComponent()
    {
        string seen = "";
        var go = _t.Make("go");
        AddRec(go, "designer", r => r.OnAwake = self => seen = self.Label);

        Assert.Equal("designer", seen);
        Assert.Equal(new[] { "designer.Awake" }, _ev);
    }

    [Fact]
    public void An_inactive_parent_blocks_every_hook_and_activation_wakes_once()
    {
        var parent = _t.Make("parent");
        parent.SetActive(false);
        var child = _t.Make("child", parent);
        // The child is on, but its parent is off, so even Awake is held back until the parent is
        // switched on.
        AddRec(child, "C");

        _t.Frames(3);
        Assert.Empty(_ev);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake" }, _ev);
        Step();
        Assert.Contains("C.Start", _ev);
        Assert.Contains("C.Update", _ev);

        parent.SetActive(false);
        _ev.Clear();
        _t.Frames(2);
        Assert.Empty(_ev);

        // Awake and Start run once in a component's life, so a second activation brings back only
        // the stepping.
        parent.SetActive(true);
        _t.Frames(1);
        Assert.DoesNotContain("C.Awake", _ev);
        Assert.DoesNotContain("C.Start", _ev);
        Assert.Contains("C.Update", _ev);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_stops_its_hooks_until_it_moves_out()
    {
        var off = _t.Make("off");
        off.SetActive(false);
        var go = _t.Make("go");
        AddRec(go, "G");
        Step();
        go.Transform.SetParent(off.Transform);
        _ev.Clear();

        _t.Frames(2);
        Assert.Empty(_ev);
        Assert.False(go.ActiveInHierarchy);

        go.Transform.SetParent(null);
        Step();
        Assert.Contains("G.Update", _ev);
    }

    [Fact]
    public void A_disabled_component_wakes_but_starts_only_when_enabled()
    {
        var go = _t.Make("go");
        // Enabled is cleared before Awake, which goes by the object's active state and not by this
        // flag; Start and the steps also need the component enabled.
        var r = AddRec(go, "R", r => r.Enabled = false);
        Step();
        Step();
        Assert.Equal(new[] { "R.Awake", "|", "|" }, _ev);

        r.Enabled = true;
        Step();
        Assert.Equal(1, _ev.Count(e => e == "R.Start"));
        Assert.Contains("R.Update", _ev);
    }

    [Fact]
    public void Switching_a_started_component_off_and_on_does_not_start_it_again()
    {
        var r = AddRec(_t.Make("go"), "R");
        Step();
        r.Enabled = false;
        Step();
        // The log is not cleared, so counts are totals: one Update from frame 1, none from frame
        // 2, and a second one from frame 3.
        Assert.Equal(1, _ev.Count(e => e == "R.Update"));
        r.Enabled = true;
        Step();
        Assert.Equal(1, _ev.Count(e => e == "R.Start"));
        Assert.Equal(2, _ev.Count(e => e == "R.Update"));
    }

    [Fact]
    public void A_component_that_overrides_nothing_costs_nothing_and_still_counts()
    {
        var go = _t.Make("go");
        var p = go.AddComponent<Plain>();
        _t.Frames(2);
        Assert.Same(p, go.GetComponent<Plain>());
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_an_object_waits_for_the_end_of_the_frame_and_takes_its_children()
    {
        var root = _t.Make("root");
        var child = _t.Make("child", root);
        var sleeper = _t.Make("sleeper", child);
        // Switched off before its Rec is added, so that Rec never wakes.
        sleeper.SetActive(false);
        AddRec(root, "R");
        AddRec(child, "C");
        AddRec(sleeper, "S");
        int before = _t.Host.ObjectCount;
        AddRec(_t.Make("killer"), "K", r => r.OnUpdate = self =>
        {
            // Runs inside the frame, so the request only marks root. A failed assert here still
            // fails the test, because the host passes hook failures on as an exception.
            if (self.Time.FrameCount != 2)
                return;
            self.Host.Destroy(root);
            Assert.True(root.IsDestroyPending);
            Assert.False(root.IsDestroyed);
        });

        Step();
        _ev.Clear();
        Step();

        // The doomed objects finish the frame, then go away parents first; a never-woken component gets no OnDestroy.
        int lateR = _ev.IndexOf("R.LateUpdate");
        int lateC = _ev.IndexOf("C.LateUpdate");
        int goneR = _ev.IndexOf("R.OnDestroy");
        int goneC = _ev.IndexOf("C.OnDestroy");
        Assert.True(lateR >= 0 && lateC >= 0 && goneR > lateR && goneR > lateC && goneC > goneR, string.Join(",", _ev));
        Assert.DoesNotContain("S.OnDestroy", _ev);
        Assert.True(root.IsDestroyed && child.IsDestroyed && sleeper.IsDestroyed);
        Assert.Null(_t.Host.Find("child"));
        Assert.DoesNotContain(root, _t.Host.RootObjects);
        // The killer was made after the count was taken, which adds one; root, child and sleeper
        // take three away.
        Assert.Equal(before + 1 - 3, _t.Host.ObjectCount);

        _ev.Clear();
        _t.Frames(2);
        Assert.All(_ev, e => Assert.StartsWith("K.", e));
    }

    [Fact]
    public void Destruction_asked_for_in_OnDestroy_happens_in_the_same_frame()
    {
        // A car that takes its detached camera rig with it: the rig must not see another frame.
        var rig = _t.Make("rig");
        AddRec(rig, "Rig");
        var car = _t.Make("car");
        // This request arrives while the host is already destroying, so a single pass over the
        // objects marked earlier would leave the rig alive for another frame.
        AddRec(car, "Car", r => r.OnGone = self => self.Host.Destroy(rig));
        AddRec(_t.Make("killer"), "K", r => r.OnUpdate = self =>
        {
            if (self.Time.FrameCount == 2)
                self.Host.Destroy(car);
        });
        Step();
        Step();
        Assert.True(rig.IsDestroyed);
        _ev.Clear();
        Step();
        Assert.DoesNotContain(_ev, e => e.StartsWith("Rig.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_outside_a_frame_is_immediate()
    {
        var go = _t.Make("go");
        AddRec(go, "G");
        _t.Host.Destroy(go);
        Assert.True(go.IsDestroyed);
        // OnDestroy pairs with Awake, not with Start, which did not run here.
        Assert.Equal(new[] { "G.Awake", "G.OnDestroy" }, _ev);
    }

    [Fact]
    public void Removing_a_component_at_run_time_keeps_the_others_in_order()
    {
        var go = _t.Make("go");
        var first = go.AddComponent<Plain>(p => p.Value = 1);
        var doomed = AddRec(go, "D");
        var last = go.AddComponent<Plain>(p => p.Value = 3);
        AddRec(_t.Make("killer"), "K", r => r.OnUpdate = self =>
        {
            if (self.Time.FrameCount == 1)
                self.Host.Destroy(doomed);
        });

        Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Contains("D.OnDestroy", _ev);
        // Asking for the base kind lists all components: the removed one in the middle is gone and
        // the other two keep their order.
        Assert.Equal(new Component[] { first, last }, go.GetComponents<Component>());
        Assert.Null(go.GetComponent<Rec>());

        _ev.Clear();
        Step();
        Assert.DoesNotContain(_ev, e => e.StartsWith("D.", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_mid_frame_skips_the_rest_of_that_frame()
    {
        var go = _t.Make("go");
        // B would be next in the same pass, so the active state has to be checked before each call
        // and not once per frame.
        AddRec(go, "A", r => r.OnUpdate = self => self.GameObject.SetActive(false));
        AddRec(go, "B");
        Step();
        Assert.Contains("A.Update", _ev);
        Assert.DoesNotContain("B.Update", _ev);
        Assert.DoesNotContain("B.LateUpdate", _ev);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_run_on()
    {
        _t.Host.ThrowOnHookFailure = false;
        AddRec(_t.Make("bad"), "Bad", r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        AddRec(_t.Make("good"), "Good");

        _t.Frames(2);

        Assert.Equal(2, _ev.Count(e => e == "Good.Update"));
        // Rec logs before its callback throws, and a failure does not switch the component off, so
        // both frames count and each logs one error.
        Assert.Equal(2, _ev.Count(e => e == "Bad.Update"));
        Assert.Equal(2, _t.Sink.Count(LogLevel.Error));
        Assert.Contains("boom", _t.Errors(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_that_fails_the_step_leaves_the_others_waiting_to_start_once()
    {
        var waiting = AddRec(_t.Make("waiting"), "W", r => r.Enabled = false);
        // Bad throws out of the step while W is still disabled and N was added behind it. Both
        // must end up started exactly once, while Bad counts as started and is not tried again.
        AddRec(_t.Make("bad"), "Bad", r => r.OnStart = _ => throw new InvalidOperationException("boom"));
        AddRec(_t.Make("next"), "N");

        Assert.Throws<HookFailedException>(() => _t.Host.Step(TestHost.Frame60));
        _t.Host.ThrowOnHookFailure = false;
        waiting.Enabled = true;
        _t.Frames(2);

        Assert.Equal(new[] { "Bad.Start", "N.Start", "W.Start" }, _ev.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Single(_ev, "N.Start");
        Assert.Single(_ev, "Bad.Start");
    }

    [Fact]
    public void A_failing_hook_fails_the_step_when_asked_and_leaves_the_frame()
    {
        AddRec(_t.Make("bad"), "Bad", r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        var e = Assert.Throws<HookFailedException>(() => _t.Host.Step(TestHost.Frame60));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        // The flag has to be cleared although the step ended by an exception; left set, a later
        // Destroy would wait for the end of a frame that is not running.
        Assert.False(_t.Host.InFrame);
    }
}
