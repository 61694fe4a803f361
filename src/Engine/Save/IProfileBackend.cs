namespace TofuRun.Engine;

/// <summary>
/// Where a host keeps the player's profile: typed key-value storage that survives restarts. A load
/// returns the caller's default when nothing was saved under the key; a save is durable when it returns
/// and never throws into the caller. The game never holds one: it goes through its ProfileStore, which
/// uses the current host's <see cref="GameHost.Profile"/>. The program opens a
/// <see cref="SqliteProfileBackend"/>; tests, and a profile that cannot be stored, use a
/// <see cref="MemoryProfileBackend"/>.
/// </summary>
public interface IProfileBackend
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
