using System.Numerics;

namespace TofuRun.Engine;

// The object tree: objects and components coming in (woken now, or held back until a whole tree is
// built), switched on again, and going away at the end of the frame; copies of templates; and the
// teardown that clears the way for the next scene.
public sealed partial class GameHost
{
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _pendingAwakes = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private long _serial;
    private int _batchDepth;
    private bool _listsDirty;
    private bool _tearingDown;

    /// <summary>Raised when a component goes away, so systems (physics) can drop what they hold for it.</summary>
    public event Action<Component>? ComponentDestroyed;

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

    private void Compact()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updates.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _pendingStarts.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// Everything of the scene in place goes, except the objects kept across scene changes: their
    /// routines, and what the physics holds for the rest, go with it.
    /// </summary>
    internal void TearDownScene()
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
    }
}
