using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The game's one way to the player's saved values: credits, cars, choices, settings, best times. Four
/// value types; a load returns the caller's default when nothing was saved. Every save is written
/// through at once to the current host's <see cref="GameHost.Profile"/> (the profile file, or memory).
/// </summary>
public static class ProfileStore
{
    private static IProfileBackend Store => GameHost.Current?.Profile ?? Detached;

    // Before any host exists (or after it is gone) values live here, so no caller ever fails.
    private static readonly IProfileBackend Detached = new MemoryProfileBackend();

    public static void Save(string key, int value) => Store.SaveInt(key, value);

    public static void Save(string key, bool value) => Store.SaveBool(key, value);

    public static void Save(string key, float value) => Store.SaveFloat(key, value);

    public static void Save(string key, string value) => Store.SaveString(key, value);

    public static int Load(string key, int defaultValue) => Store.LoadInt(key, defaultValue);

    public static bool Load(string key, bool defaultValue) => Store.LoadBool(key, defaultValue);

    public static float Load(string key, float defaultValue) => Store.LoadFloat(key, defaultValue);

    public static string Load(string key, string defaultValue) => Store.LoadString(key, defaultValue);
}
