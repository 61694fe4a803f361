using System.Collections;

namespace TofuRun.Engine;

/// <summary>
/// A behaviour attached to an object. The host calls the hooks a kind overrides, in the frame order:
/// fixed step, start, update, routines, after-updates. Kinds that override nothing cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    public GameTime Time => GameObject.Host.Time;

    public Log Log => GameObject.Host.Log;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no frame hooks; enabling one that never started starts it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (value && !IsDestroyed)
                Host.OnComponentEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal HookSet Hooks { get; set; }

    /// <summary>At creation (or when its object first becomes active), after designer values are set.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Once, before the first fixed step or update of this component.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Once per rendered frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Once per fixed physics step, before the physics moves.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>Once per frame after every update and routine.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>When the component or its object goes away.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>A contact of one of this object's colliders with another collider began.</summary>
    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>One of this object's colliders started to overlap a trigger, or this trigger was entered.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Switched on again after waking: enabled, or its object activated. For engine kinds (sound sources).</summary>
    internal virtual void OnEnabledAgain()
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="body"/> up to its first yield now, then once per frame as its yields allow.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
            Host.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls the argument-less method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Host.Routines.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke(string? methodName = null) => Host.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string? methodName = null) => Host.Routines.IsInvoking(this, methodName);

    public override string ToString() => GameObject == null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";
}

/// <summary>Which frame hooks a component kind overrides.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    Awake = 16,
    OnDestroy = 32,
    Collision = 64,
    Trigger = 128,
}

internal static class HookScanner
{
    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var set))
                return set;
            set = HookSet.None;
            if (Overrides(type, nameof(Component.Start))) set |= HookSet.Start;
            if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
            if (Overrides(type, nameof(Component.FixedUpdate))) set |= HookSet.FixedUpdate;
            if (Overrides(type, nameof(Component.LateUpdate))) set |= HookSet.LateUpdate;
            if (Overrides(type, nameof(Component.Awake))) set |= HookSet.Awake;
            if (Overrides(type, nameof(Component.OnDestroy))) set |= HookSet.OnDestroy;
            if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) set |= HookSet.Collision;
            if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) set |= HookSet.Trigger;
            Cache[type] = set;
            return set;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, args);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
