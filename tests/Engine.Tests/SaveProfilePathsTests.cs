/*
 * Checks which folder holds the profile on Linux, first with the environment passed in as a lookup
 * function and then with the real variables of the process. Both tests return early on other
 * systems, where they pass without asserting anything.
 */
namespace TofuRun.Engine.Tests;

public sealed class SaveProfilePathsTests
{
    public static TheoryData<string?, string?, string> LinuxFolders => new()
    {
        { "/data/xdg", "/home/takumi", "/data/xdg/TofuRun" },
        { null, "/home/takumi", "/home/takumi/.local/share/TofuRun" },
        { "", "/home/takumi", "/home/takumi/.local/share/TofuRun" },
        // Relative XDG paths are invalid and ignored.
        { "relative/xdg", "/home/takumi", "/home/takumi/.local/share/TofuRun" },
    };

    [Theory]
    [MemberData(nameof(LinuxFolders))]
    public void On_Linux_the_data_folder_follows_XDG_DATA_HOME_else_the_home_folder(string? xdgDataHome, string? home, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The lookup reads this dictionary, not the process, so a null row acts as an unset
        // variable.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, ProfilePaths.XdgDataFolder(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_default_profile_lives_in_the_data_folder_the_environment_names()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The variable is shared by the whole process, so the finally puts it back even when an
        // assert throws; setting null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/tofurun-xdg");
            Assert.Equal("/tmp/tofurun-xdg/TofuRun", ProfilePaths.DataFolder());
            Assert.Equal("/tmp/tofurun-xdg/TofuRun/profile.db", ProfilePaths.DefaultProfilePath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
