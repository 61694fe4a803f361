namespace TofuRun.Engine;

/// <summary>
/// A profile read through to another one, with every save kept in memory over it and never passed on:
/// what the demo plays is the player's profile as it stands, and nothing of the demo stays. A value
/// saved here under another type than asked for reads as the caller's default, as in the file.
/// </summary>
public sealed class ProfileOverlay : IProfileBackend
{
    private readonly IProfileBackend _under;
    private readonly Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public ProfileOverlay(IProfileBackend under)
    {
        ArgumentNullException.ThrowIfNull(under);
        _under = under;
    }

    /// <summary>What lies under the overlay.</summary>
    public IProfileBackend Under => _under;

    /// <summary>How many keys have been saved over the profile.</summary>
    public int SavedCount
    {
        get
        {
            lock (_saved)
                return _saved.Count;
        }
    }

    public void SaveInt(string key, int value) => Set(key, value);

    public void SaveBool(string key, bool value) => Set(key, value);

    public void SaveFloat(string key, float value) => Set(key, value);

    public void SaveString(string key, string value) => Set(key, value ?? "");

    public int LoadInt(string key, int defaultValue) => TryGet(key, defaultValue, out int v) ? v : _under.LoadInt(key, defaultValue);

    public bool LoadBool(string key, bool defaultValue) => TryGet(key, defaultValue, out bool v) ? v : _under.LoadBool(key, defaultValue);

    public float LoadFloat(string key, float defaultValue) => TryGet(key, defaultValue, out float v) ? v : _under.LoadFloat(key, defaultValue);

    public string LoadString(string key, string defaultValue) => TryGet(key, defaultValue, out string v) ? v : _under.LoadString(key, defaultValue);

    private void Set(string key, object value)
    {
        if (key == null)
            return;
        lock (_saved)
            _saved[key] = value;
    }

    private bool TryGet<T>(string key, T defaultValue, out T value)
    {
        value = defaultValue;
        if (key == null)
            return false;
        lock (_saved)
        {
            if (!_saved.TryGetValue(key, out var saved))
                return false;
            if (saved is T t)
                value = t;
            return true;
        }
    }
}
