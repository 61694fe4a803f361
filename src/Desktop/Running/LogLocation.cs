using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>Where the log file goes unless --log says otherwise: beside the profile.</summary>
public static class LogLocation
{
    public const string LogFileName = "tofurun.log";

    /// <summary>The log sits beside the profile: in the data folder unless --profile moved it.</summary>
    public static string DefaultLogPath(string profilePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(profilePath));
        return Path.Combine(string.IsNullOrEmpty(folder) ? ProfilePaths.DataFolder() : folder, LogFileName);
    }
}
