using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>Where the profile and the log live, and how the profile is opened.</summary>
public static class ProfileStorage
{
    public const string LogFileName = "tofurun.log";

    public static string DefaultProfilePath() => ProfilePaths.DefaultProfilePath();

    /// <summary>The log sits beside the profile: in the data folder unless --profile moved it.</summary>
    public static string DefaultLogPath(string profilePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(profilePath));
        return Path.Combine(string.IsNullOrEmpty(folder) ? ProfilePaths.DataFolder() : folder, LogFileName);
    }

    /// <summary>The profile store; falls back to memory (with a warning) when the file cannot be used.</summary>
    public static ISaveStore Open(string path, Log log) => SqliteSaveStore.Open(path, log);
}
