using System.Reflection;

namespace TofuRun.Engine;

/// <summary>One object of a scene: a transform, a name, a tag, a layer, an active flag and its components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the current host's scene.</summary>
    public GameObject(string name = "GameObject")
        : this(GameHost.Current ?? throw new InvalidOperationException("No game host is running; create one before making objects."), name)
    {
    }

    public GameObject(GameHost host, string name = "GameObject")
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        host.Register(this);
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for; the object goes away at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept when the scene changes.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>Creation order; finding by name or kind follows it.</summary>
    internal long Serial { get; set; }

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (now)
            Host.OnActivated(this);
        else if (Host.Routines.RunningCount > 0)
            Host.Routines.StopAllOn(this); // at once, so switching back on in the same frame does not revive them
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its designer values before it wakes.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init?.Invoke(c);
        Host.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component kind that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        Host.OnComponentAdded(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        c.GameObject = this;
        _components.Add(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    /// <summary>The first live component of kind <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Live components of kind <typeparamref name="T"/> in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>First component of the kind on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                list.Add(t);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the kind on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Calls the argument-less method <paramref name="methodName"/> on every component of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        if (!ActiveInHierarchy || IsDestroyed)
            return;
        // Copy first: a receiver may add or remove components.
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed)
                continue;
            var m = MessageCache.Find(c.GetType(), methodName);
            if (m != null)
                Host.InvokeGuarded(c, m);
        }
    }

    /// <summary>Sends to this object, then to each ancestor in turn.</summary>
    public void SendMessageUpwards(string methodName)
    {
        for (var t = Transform; t != null; t = t.Parent)
            t.GameObject.SendMessage(methodName);
    }

    /// <summary>Sends to this object and every descendant, parents before children.</summary>
    public void BroadcastMessage(string methodName)
    {
        if (!ActiveInHierarchy || IsDestroyed)
            return;
        SendMessage(methodName);
        var children = new Transform[Transform.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = Transform.GetChild(i);
        foreach (var child in children)
            child.GameObject.BroadcastMessage(methodName);
    }

    public override string ToString() => $"{Name} (GameObject)";
}

/// <summary>Looks up argument-less instance methods by name once per component kind.</summary>
internal static class MessageCache
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m))
                return m;
            m = null;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                    break;
            }
            Cache[(type, name)] = m;
            return m;
        }
    }
}
