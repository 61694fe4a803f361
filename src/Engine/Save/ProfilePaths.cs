namespace TofuRun.Engine;

/// <summary>Where the player's data folder and profile file are unless the command line says otherwise.</summary>
public static class ProfilePaths
{
    public const string GameFolderName = "TofuRun";

    public const string ProfileFileName = "profile.db";

    /// <summary>
    /// The game's data folder (profile and log file): <c>$XDG_DATA_HOME/TofuRun</c>, else
    /// <c>~/.local/share/TofuRun</c> on Linux; the local application-data folder elsewhere.
    /// </summary>
    public static string DataFolder() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? XdgDataFolder(Environment.GetEnvironmentVariable)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), GameFolderName);

    /// <summary>The profile database in <see cref="DataFolder"/>.</summary>
    public static string DefaultProfilePath() => Path.Combine(DataFolder(), ProfileFileName);

    internal static string XdgDataFolder(Func<string, string?> environment)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
            return Path.Combine(dataHome, GameFolderName);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", GameFolderName);
    }
}
