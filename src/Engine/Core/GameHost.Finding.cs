namespace TofuRun.Engine;

// Looking objects and components up: by name, tag or kind, as game code asks, and the allocation-free
// walks the renderer and the event system make every frame.
public sealed partial class GameHost
{
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int ObjectCount => _objects.Count;

    /// <summary>Every live object, in creation order. Allocation-free; for the renderer and physics.</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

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
}
