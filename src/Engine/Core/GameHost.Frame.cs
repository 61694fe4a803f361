using System.Reflection;

namespace TofuRun.Engine;

// The frame: the start systems (the game's controls) and the buttons, fixed steps with physics, starts
// and updates, routines, after-updates, then the end of the frame (destruction and scene changes).
// Every hook is guarded here.
public sealed partial class GameHost
{
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private bool _inFrame;
    private bool _sceneReady = true;
    private double _accumulator;

    public bool InFrame => _inFrame;

    /// <summary>Start hooks run since the host was made: a frame that runs one has something new in it.</summary>
    public long StartsRun { get; private set; }

    /// <summary>
    /// Whether the scene in place has had its start-up: false from the moment a scene is built until the
    /// start hooks at the top of the next frame have run. Until then it is half set up (every page of a
    /// chooser showing, a results panel its finish line has not hidden yet), so nothing of it is drawn.
    /// </summary>
    public bool SceneReady => _sceneReady;

    /// <summary>Tests set this so a failing hook fails the test instead of only being logged.</summary>
    public bool ThrowOnHookFailure { get; set; }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts zero or more seconds.");
        Current = this;
        _inFrame = true;
        try
        {
            var t = Time;
            t.FrameCount++;
            // A scene built at the end of the last frame starts before anything reads its controls or
            // presses its buttons; its start-up sees the clock as it stood when the scene came in.
            if (!_sceneReady)
            {
                RunPendingStarts();
                _sceneReady = true;
            }
            for (int i = 0; i < _startSystems.Count; i++)
                _startSystems[i].Tick(this);
            // Buttons first: a pause pressed this frame already holds this frame's clock.
            Ui.Process();
            t.FrameUnscaledDelta = dt;
            t.FrameDelta = dt * t.TimeScale;
            t.UnscaledTimeValue += dt;
            t.ScaledTime += t.FrameDelta;

            // Fixed steps. Components the buttons just made start first, so no fixed step finds them unready.
            RunPendingStarts();
            if (t.TimeScale > 0f)
                RunFixedSteps(t);

            RunPendingStarts();
            RunHook(_updates, HookSet.Update);

            Routines.Tick();

            RunHook(_lateUpdates, HookSet.LateUpdate);
            for (int i = 0; i < _lateSystems.Count; i++)
                _lateSystems[i].Tick(this);

            EndOfFrame();

            for (int i = 0; i < _endSystems.Count; i++)
                _endSystems[i].Tick(this);
        }
        finally
        {
            Input.EndFrame();
            _inFrame = false;
        }
    }

    private void RunFixedSteps(GameTime t)
    {
        _accumulator += t.FrameDelta;
        double step = t.FixedDeltaTime;
        int steps = 0;
        while (_accumulator + 1e-7 >= step)
        {
            if (steps == t.MaxFixedStepsPerFrame)
            {
                // Too slow to keep up: drop the backlog rather than spiral.
                _accumulator = 0;
                break;
            }
            _accumulator -= step;
            steps++;
            t.FixedTimeValue += step;
            t.InFixedStep = true;
            try
            {
                RunHook(_fixedUpdates, HookSet.FixedUpdate);
                Physics?.Step(this, t.FixedDeltaTime);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
        if (_accumulator < 0)
            _accumulator = 0;
    }

    private void RunHook(List<Component> list, HookSet hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (hook)
                {
                    case HookSet.Update: c.Update(); break;
                    case HookSet.FixedUpdate: c.FixedUpdate(); break;
                    case HookSet.LateUpdate: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportHookFailure(c, hook.ToString(), e);
            }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
            return;
        // Starts may create components that start later in this same pass. Those not ready yet (disabled,
        // inactive) are packed to the front as we go: removing one at a time is quadratic after a big scene load.
        int kept = 0;
        int read = 0;
        try
        {
            for (; read < _pendingStarts.Count; read++)
            {
                var c = _pendingStarts[read];
                if (c.IsDestroyed)
                {
                    c.StartQueued = false;
                    continue;
                }
                if (!c.Awoken || !c.IsActiveAndEnabled)
                {
                    _pendingStarts[kept++] = c;
                    continue;
                }
                c.StartQueued = false;
                c.Started = true;
                StartsRun++;
                try
                {
                    c.Start();
                }
                catch (Exception e)
                {
                    ReportHookFailure(c, "Start", e);
                }
            }
        }
        finally
        {
            // On a thrown failure, the entry that threw has started; everything after it still waits.
            int done = Math.Min(read + 1, _pendingStarts.Count);
            _pendingStarts.RemoveRange(kept, done - kept);
        }
    }

    /// <summary>A new scene is built: it stays undrawn until the next frame has started it.</summary>
    internal void SceneBuilt() => _sceneReady = false;

    private void EndOfFrame()
    {
        FlushDestroyQueues();
        if (_scenes.HasPending)
        {
            _scenes.Process();
            // What removed itself while the new scene woke (a second copy of a kept object) goes before it starts.
            FlushDestroyQueues();
        }
        if (_listsDirty)
            Compact();
    }

    // ---- reports and messages ----

    internal void ReportRoutineFailure(Component owner, Exception e) => ReportHookFailure(owner, "Routine", e);

    /// <summary>A collision-begin report to every active component of one object.</summary>
    internal void DispatchCollision(GameObject target, Collision collision) => DispatchContact(target, HookSet.Collision, collision, null);

    /// <summary>A trigger-entry report to every active component of one object.</summary>
    internal void DispatchTrigger(GameObject target, Collider other) => DispatchContact(target, HookSet.Trigger, null, other);

    private void DispatchContact(GameObject target, HookSet hook, Collision? collision, Collider? other)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & hook) == 0 || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (hook == HookSet.Collision)
                    c.OnCollisionEnter(collision!);
                else
                    c.OnTriggerEnter(other!);
            }
            catch (Exception e)
            {
                ReportHookFailure(c, hook == HookSet.Collision ? "OnCollisionEnter" : "OnTriggerEnter", e);
            }
        }
    }

    internal void InvokeGuarded(Component c, MethodInfo m)
    {
        try
        {
            m.Invoke(c, null);
        }
        catch (TargetInvocationException e)
        {
            ReportHookFailure(c, m.Name, e.InnerException ?? e);
        }
    }

    private void ReportHookFailure(Component c, string hook, Exception e)
    {
        Log.Error($"{hook} of {c} failed: {e}");
        if (ThrowOnHookFailure)
            throw new HookFailedException($"{hook} of {c} failed.", e);
    }
}
