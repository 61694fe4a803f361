namespace TofuRun.Engine;

/// <summary>A profile kept in memory only, gone at exit: tests, and the fallback when the profile file cannot be used.</summary>
public sealed class MemoryProfileBackend : IProfileBackend
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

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
            // A value of another type than asked for reads as the default.
            return _values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        }
    }
}
