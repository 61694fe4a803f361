using System.Numerics;
using System.Reflection;

namespace TofuRun.Engine;

/// <summary>Something stepped with the fixed step: the physics world.</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances one step and reports the collision-begin and trigger-entry events of that step.</summary>
    void Step(GameHost host, float dt);

    /// <summary>The scene is going away; drop what belongs to it.</summary>
    void Reset(GameHost host);
}

/// <summary>Something the frame runs after the after-updates hooks: tweens, the audio mixer.</summary>
public interface IFrameSystem
{
    void Tick(GameHost host);
}

public sealed class HostOptions
{
    public Log? Log { get; init; }

    public AssetRegistry? Assets { get; init; }

    /// <summary>Layer numbers and their names.</summary>
    public IReadOnlyDictionary<int, string>? LayerNames { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Whether background scene loads prepare on a worker thread. Off, they prepare at once, so a run
    /// that steps frames faster than real time sees the same frames every time.
    /// </summary>
    public bool BackgroundPreparation { get; init; } = true;
}

/// <summary>
/// Runs the game without a window: owns the objects, the clocks, the scenes and the services, and steps
/// one frame at a time. The window program wraps it with input, drawing and a sound device.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _pendingAwakes = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IFrameSystem> _lateSystems = new();
    private readonly List<IFrameSystem> _endSystems = new();
    private readonly List<SceneLoadOperation> _sceneLoads = new();
    private long _serial;
    private int _batchDepth;
    private bool _inFrame;
    private bool _listsDirty;
    private bool _processingLoads;
    private bool _tearingDown;
    private double _accumulator;
    private bool _disposed;
    private float _audioVolume = 1f;

    public GameHost(SceneRegistry scenes, ISaveStore save, IAudioOutput audio, HostOptions? options = null)
    {
        options ??= new HostOptions();
        SceneRegistry = scenes;
        Save = save;
        Audio = audio;
        Log = options.Log ?? new Log();
        Assets = options.Assets ?? new AssetRegistry();
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Layers = new LayerTable();
        if (options.LayerNames != null)
        {
            foreach (var (layer, name) in options.LayerNames)
                Layers.SetName(layer, name);
        }
        Routines = new RoutineRunner(this);
        Ui = new UIEventSystem(this);
        BackgroundPreparation = options.BackgroundPreparation;
        Mixer = new AudioMixer();
        _endSystems.Add(Mixer);
        Current = this;
    }

    /// <summary>The host that was made or stepped last; code without an object to ask (the profile) uses it.</summary>
    public static GameHost? Current { get; private set; }

    public SceneRegistry SceneRegistry { get; }

    public ISaveStore Save { get; }

    public IAudioOutput Audio { get; }

    /// <summary>Mixes the sounding sources into <see cref="Audio"/> at the end of every frame.</summary>
    public AudioMixer Mixer { get; }

    public Log Log { get; }

    public AssetRegistry Assets { get; }

    public GameTime Time { get; }

    public LayerTable Layers { get; }

    public RoutineRunner Routines { get; }

    /// <summary>See <see cref="HostOptions.BackgroundPreparation"/>.</summary>
    public bool BackgroundPreparation { get; }

    /// <summary>The physics world, stepped once per fixed step after the fixed-step hooks.</summary>
    public IFixedStepSystem? Physics { get; set; }

    /// <summary>The player's driving controls; the input layer writes them before each frame.</summary>
    public PlayerControls Controls { get; } = new();

    /// <summary>The graphics quality level, shared by scene builders and the renderer.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Buttons, pointer and keyboard focus; the input layer fills its input before each frame.</summary>
    public UIEventSystem Ui { get; }

    /// <summary>Loudness of everything, 0 to 1.</summary>
    public float AudioVolume
    {
        get => _audioVolume;
        set => _audioVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Registered name of the scene in place, or "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Scene loads completed since the host started.</summary>
    public int SceneLoadCount { get; private set; }

    public event Action<GameHost, string>? SceneLoaded;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int ObjectCount => _objects.Count;

    public bool InFrame => _inFrame;

    /// <summary>Systems run after the after-updates hooks each frame (tweens).</summary>
    public void AddLateSystem(IFrameSystem system) => _lateSystems.Add(system);

    /// <summary>Systems run at the very end of the frame (the mixer).</summary>
    public void AddEndSystem(IFrameSystem system) => _endSystems.Add(system);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _lateSystems)
        {
            if (s is T t)
                return t;
        }
        foreach (var s in _endSystems)
        {
            if (s is T t)
                return t;
        }
        return Physics as T;
    }

    public void MakeCurrent() => Current = this;

    // ---- the frame ----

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
            Controls.Dispatch(Log);
            // Buttons first: a pause pressed this frame already holds this frame's clock.
            Ui.Process();
            t.FrameUnscaledDelta = dt;
            t.FrameDelta = dt * t.TimeScale;
            t.UnscaledTimeValue += dt;
            t.ScaledTime += t.FrameDelta;

            // Fixed steps. Components that just arrived start first, so no fixed step finds them unready.
            RunPendingStarts();
            if (t.TimeScale > 0f)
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
            _inFrame = false;
        }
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

    private void ReportHookFailure(Component c, string hook, Exception e)
    {
        Log.Error($"{hook} of {c} failed: {e}");
        if (ThrowOnHookFailure)
            throw new HookFailedException($"{hook} of {c} failed.", e);
    }

    /// <summary>Tests set this so a failing hook fails the test instead of only being logged.</summary>
    public bool ThrowOnHookFailure { get; set; }

    private void EndOfFrame()
    {
        FlushDestroyQueues();
        if (_sceneLoads.Count > 0)
        {
            ProcessSceneLoads();
            // What removed itself while the new scene woke (a second copy of a kept object) goes before it starts.
            FlushDestroyQueues();
        }
        if (_listsDirty)
            Compact();
    }

    private void FlushDestroyQueues()
    {
        // OnDestroy may ask for more destruction; that goes in this same frame.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in objs)
                    DestroyObjectNow(go);
            }
        }
    }

    // ---- objects and components ----

    internal void Register(GameObject go)
    {
        go.Serial = ++_serial;
        _objects.Add(go);
        _roots.Add(go);
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void OnComponentAdded(Component c)
    {
        c.Hooks = HookScanner.For(c.GetType());
        if ((c.Hooks & HookSet.Update) != 0) _updates.Add(c);
        if ((c.Hooks & HookSet.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((c.Hooks & HookSet.LateUpdate) != 0) _lateUpdates.Add(c);
        if (c.GameObject.ActiveInHierarchy)
        {
            if (_batchDepth > 0)
                _pendingAwakes.Add(c);
            else
                WakeAndQueue(c);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c.Awoken && c.GameObject.ActiveInHierarchy)
            NotifyEnabledAgain(c);
        if (c.Awoken && !c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    internal void OnActivated(GameObject go)
    {
        // Components of an object that was inactive when they were added wake now.
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
                continue;
            if (c.Awoken)
            {
                if (c.Enabled)
                    NotifyEnabledAgain(c);
                continue;
            }
            if (_batchDepth > 0)
            {
                if (!_pendingAwakes.Contains(c))
                    _pendingAwakes.Add(c);
            }
            else
            {
                WakeAndQueue(c);
            }
        }
    }

    private void NotifyEnabledAgain(Component c)
    {
        try
        {
            c.OnEnabledAgain();
        }
        catch (Exception e)
        {
            ReportHookFailure(c, "OnEnable", e);
        }
    }

    private void WakeAndQueue(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
            return;
        c.Awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception e)
        {
            ReportHookFailure(c, "Awake", e);
        }
        if (!c.IsDestroyed && !c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    /// <summary>Holds back waking until the whole tree is built, so wakers can see their siblings' designer values.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        while (_pendingAwakes.Count > 0)
        {
            var list = _pendingAwakes.ToArray();
            _pendingAwakes.Clear();
            foreach (var c in list)
            {
                if (c.GameObject.ActiveInHierarchy)
                    WakeAndQueue(c);
            }
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame (at once outside a frame).</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.IsDestroyPending)
            return;
        go.IsDestroyPending = true;
        if (_inFrame)
            _destroyQueue.Add(go);
        else
            DestroyObjectNow(go);
    }

    /// <summary>Removes one component at the end of the frame (at once outside a frame).</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed)
            return;
        if (_inFrame)
        {
            if (!_componentDestroyQueue.Contains(c))
                _componentDestroyQueue.Add(c);
        }
        else
        {
            DestroyComponentNow(c);
        }
    }

    /// <summary>Keeps the object (moved to the root) when the scene changes.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null)
            go.Transform.SetParent(null, true);
        go.IsPersistent = true;
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // Children first is what a player never sees; parents first lets OnDestroy still read children.
        var comps = go.ComponentList.ToArray();
        foreach (var c in comps)
            DestroyComponentNow(c);
        var children = go.Transform.Children.ToArray();
        foreach (var child in children)
            DestroyObjectNow(child.GameObject);
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
        if (go.Transform.Parent == null && !_tearingDown)
            _roots.Remove(go);
        go.Transform.DetachForDestroy();
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.IsDestroyed = true;
        if (c.Awoken && (c.Hooks & HookSet.OnDestroy) != 0)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnDestroy", e);
            }
        }
        c.GameObject.DetachComponent(c);
        ComponentDestroyed?.Invoke(c);
        _listsDirty = true;
    }

    /// <summary>Raised when a component goes away, so systems (physics) can drop what they hold for it.</summary>
    public event Action<Component>? ComponentDestroyed;

    private void Compact()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updates.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _pendingStarts.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- finding ----

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
                return o;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
                list.Add(o);
        }
        return list.ToArray();
    }

    /// <summary>The first live component of the kind on an active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var buffer = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            o.GetComponents(buffer);
            list.AddRange(buffer);
        }
        return list.ToArray();
    }

    /// <summary>Every live object, in creation order. Allocation-free; for the renderer and physics.</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

    /// <summary>
    /// Every switched-on component of kind <typeparamref name="T"/> on an active object, in creation
    /// order, into <paramref name="results"/> (cleared first). What the renderer walks each frame: it
    /// allocates nothing once the list has room.
    /// </summary>
    public void CollectActive<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            var list = o.ComponentList;
            for (int c = 0; c < list.Count; c++)
            {
                if (list[c] is T t && list[c].IsActiveAndEnabled)
                    results.Add(t);
            }
        }
    }

    // ---- assets ----

    /// <summary>Builds a fresh copy of a template at the root, at this pose.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBatch();
        try
        {
            var root = template.Build(this);
            if (root.Transform.Parent != null)
                root.Transform.SetParent(null, false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    // ---- scenes ----

    /// <summary>
    /// Replaces the current scene with the named one: at once outside a frame, at the end of the frame inside one.
    /// An unknown name is logged and the current scene runs on.
    /// </summary>
    public void LoadScene(string name)
    {
        var op = CreateLoad(name, background: false);
        if (op == null)
            return;
        if (!_inFrame)
            ProcessSceneLoads();
    }

    /// <summary>Prepares the named scene in the background; it replaces the current scene at the end of the frame it is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = CreateLoad(name, background: true);
        return op ?? new SceneLoadOperation(name, null) { IsDone = true, Error = $"Scene '{name}' is not registered." };
    }

    private SceneLoadOperation? CreateLoad(string name, bool background)
    {
        if (name == null || !SceneRegistry.TryGet(name, out var scene))
        {
            Log.Error($"Scene '{name}' is not registered; the current scene runs on. Known scenes: {string.Join(", ", SceneRegistry.Names)}.");
            return null;
        }
        var op = new SceneLoadOperation(name, scene);
        if (scene.Prepare != null)
            op.Preparation = background && BackgroundPreparation ? Task.Run(scene.Prepare) : PrepareNow(scene.Prepare);
        _sceneLoads.Add(op);
        return op;
    }

    private static Task<object?> PrepareNow(Func<object?> prepare)
    {
        // A failure is reported when the load is processed, as it is for a background preparation.
        try
        {
            return Task.FromResult(prepare());
        }
        catch (Exception e)
        {
            return Task.FromException<object?>(e);
        }
    }

    private void ProcessSceneLoads()
    {
        // A load asked for while a scene is being built or woken waits for that scene to finish; this loop takes it next.
        if (_processingLoads)
            return;
        _processingLoads = true;
        try
        {
            ProcessSceneLoadQueue();
        }
        finally
        {
            _processingLoads = false;
        }
    }

    private void ProcessSceneLoadQueue()
    {
        // Oldest first; a later request waits behind an earlier one that is still preparing.
        while (_sceneLoads.Count > 0)
        {
            var op = _sceneLoads[0];
            if (op.Preparation != null && !op.Preparation.IsCompleted)
            {
                if (_inFrame)
                    return;
                op.Preparation.Wait();
            }
            _sceneLoads.RemoveAt(0);
            object? prepared = null;
            if (op.Preparation != null)
            {
                if (op.Preparation.IsFaulted)
                {
                    op.Error = op.Preparation.Exception!.GetBaseException().Message;
                    op.IsDone = true;
                    Log.Error($"Scene '{op.Scene!.Name}' could not be prepared: {op.Preparation.Exception}");
                    continue;
                }
                prepared = op.Preparation.Result;
            }
            ReplaceScene(op.Scene!, prepared);
            op.IsDone = true;
        }
    }

    private void ReplaceScene(SceneDefinition scene, object? prepared)
    {
        // Split the roots first so that tearing down thousands of them does not search the list each time.
        var doomed = new List<GameObject>();
        var kept = new List<GameObject>();
        foreach (var root in _roots)
            (root.IsPersistent ? kept : doomed).Add(root);
        _roots.Clear();
        _roots.AddRange(kept);
        _tearingDown = true;
        try
        {
            foreach (var go in doomed)
                DestroyObjectNow(go);
        }
        finally
        {
            _tearingDown = false;
        }
        Routines.Clear(static c => !c.GameObject.Transform.Root.GameObject.IsPersistent || c.IsDestroyed);
        Physics?.Reset(this);
        Compact();
        ActiveSceneName = scene.Name;
        BeginBatch();
        try
        {
            scene.Build(this, prepared);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{scene.Name}' failed to build: {e}");
            if (ThrowOnHookFailure)
                throw;
        }
        finally
        {
            EndBatch();
        }
        SceneLoadCount++;
        Log.Info($"Scene '{scene.Name}' loaded ({_objects.Count} objects).");
        SceneLoaded?.Invoke(this, scene.Name);
    }

    // ---- messages ----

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

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var root in _roots.ToArray())
            DestroyObjectNow(root);
        if (Current == this)
            Current = null;
    }
}

public sealed class HookFailedException : Exception
{
    public HookFailedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
