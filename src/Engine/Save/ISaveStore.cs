namespace TofuRun.Engine;

/// <summary>
/// Typed key-value storage that survives restarts. A load returns the caller's default when nothing was
/// saved under the key; a save is durable when it returns and never throws into the caller.
/// </summary>
public interface ISaveStore
{
    void SaveInt(string key, int value);

    void SaveBool(string key, bool value);

    void SaveFloat(string key, float value);

    void SaveString(string key, string value);

    int LoadInt(string key, int defaultValue);

    bool LoadBool(string key, bool defaultValue);

    float LoadFloat(string key, float defaultValue);

    string LoadString(string key, string defaultValue);
}
