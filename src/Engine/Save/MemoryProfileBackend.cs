namespace TofuRun.Engine;

/// <summary>
/// A profile kept in memory only, gone at exit: tests, and the fallback when the profile file cannot be
/// used (starting from what the file held, when it could still be read).
/// </summary>
public sealed class MemoryProfileBackend : IProfileBackend
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public MemoryProfileBackend()
    {
    }

    /// <summary>A memory profile that logs, once per key, a value asked for with another type than it was saved with.</summary>
    public MemoryProfileBackend(Log log)
    {
        _log = log;
    }

    /// <summary>Starts from <paramref name="values"/> (ints, bools, floats and strings by key).</summary>
    internal MemoryProfileBackend(IEnumerable<KeyValuePair<string, object>> values, Log log)
        : this(log)
    {
        foreach (var (key, value) in values)
            _values[key] = value;
    }

    public void SaveInt(string key, int value) => Set(key, value);

    public void SaveBool(string key, bool value) => Set(key, value);

    public void SaveFloat(string key, float value) => Set(key, value);

    public void SaveString(string key, string value) => Set(key, value ?? "");

    public int LoadInt(string key, int defaultValue) => Get(key, defaultValue);

    public bool LoadBool(string key, bool defaultValue) => Get(key, defaultValue);

    public float LoadFloat(string key, float defaultValue) => Get(key, defaultValue);

    public string LoadString(string key, string defaultValue) => Get(key, defaultValue);

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values)
            _values[key] = value;
    }

    private T Get<T>(string key, T defaultValue)
    {
        if (key == null)
            return defaultValue;
        lock (_values)
        {
            if (!_values.TryGetValue(key, out var v))
                return defaultValue;
            if (v is T t)
                return t;
            // A value of another type than asked for reads as the default.
            if (_log != null && _warnedKeys.Add(key))
                _log.Warning($"The profile holds {Log.Quote(key)} as {KindName(v)}, not as {KindName(defaultValue)}; reading the default instead.");
            return defaultValue;
        }
    }

    private static string KindName(object? value) => value switch
    {
        int => SqliteProfileBackend.KindName(ProfileValueKind.Int),
        bool => SqliteProfileBackend.KindName(ProfileValueKind.Bool),
        float => SqliteProfileBackend.KindName(ProfileValueKind.Float),
        string => SqliteProfileBackend.KindName(ProfileValueKind.String),
        _ => "something else",
    };
}
