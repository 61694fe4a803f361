namespace TofuRun.Engine;

/// <summary>
/// Packaged assets by path: object templates, sprites, sound clips. Paths are exact (letter case too).
/// An asset may be registered as a factory that builds it on first load.
/// </summary>
public sealed class AssetRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private string[]? _sortedPaths;

    public int Count
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    public void Add(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        AddEntry(path, new Entry(asset.GetType(), () => asset) { Value = asset });
    }

    /// <summary>Registers an asset built the first time someone loads it, then kept.</summary>
    public void AddLazy<T>(string path, Func<T> factory) where T : class => AddEntry(path, new Entry(typeof(T), factory));

    private void AddEntry(string path, Entry entry)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException("An asset needs a path.", nameof(path));
        lock (_gate)
        {
            if (!_entries.TryAdd(path, entry))
                throw new ArgumentException($"Asset path '{path}' is registered twice.", nameof(path));
            _sortedPaths = null;
        }
    }

    public bool Contains(string path)
    {
        lock (_gate)
            return _entries.ContainsKey(path);
    }

    /// <summary>The asset at exactly <paramref name="path"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        Entry? e;
        lock (_gate)
        {
            if (path == null || !_entries.TryGetValue(path, out e))
                return null;
        }
        if (!typeof(T).IsAssignableFrom(e.Kind))
            return null;
        return e.Get(path) as T;
    }

    /// <summary>
    /// Every asset of kind <typeparamref name="T"/> whose path lies under <paramref name="folder"/>
    /// ("" is everything), in path order.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder ??= "";
        var prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        string[] paths;
        lock (_gate)
        {
            _sortedPaths ??= SortedKeys();
            paths = _sortedPaths;
        }
        var result = new List<T>();
        foreach (var p in paths)
        {
            if (!p.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            Entry e;
            lock (_gate)
                e = _entries[p];
            if (typeof(T).IsAssignableFrom(e.Kind) && e.Get(p) is T t)
                result.Add(t);
        }
        return result;
    }

    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (_gate)
                return _sortedPaths ??= SortedKeys();
        }
    }

    private string[] SortedKeys()
    {
        var keys = _entries.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private sealed class Entry
    {
        private readonly Func<object> _factory;
        private readonly object _buildGate = new();

        public Entry(Type kind, Func<object> factory)
        {
            Kind = kind;
            _factory = factory;
        }

        public Type Kind { get; }

        public object? Value { get; set; }

        private bool _failed;

        /// <summary>The asset, or null when its builder failed (logged once).</summary>
        public object? Get(string path)
        {
            if (Value != null)
                return Value;
            lock (_buildGate)
            {
                if (Value != null || _failed)
                    return Value;
                try
                {
                    Value = _factory();
                }
                catch (Exception e)
                {
                    // A broken asset is a missing asset: whoever needs it does without.
                    _failed = true;
                    GameHost.Current?.Log.Error($"Asset '{path}' could not be built: {e}");
                }
                return Value;
            }
        }
    }
}
