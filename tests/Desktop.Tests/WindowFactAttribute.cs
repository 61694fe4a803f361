namespace TofuRun.Desktop.Tests;

/// <summary>
/// A test that opens the real window. Skipped where there is no display, unless
/// TOFURUN_REQUIRE_WINDOW=1 says it must run (CI), in which case a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "TOFURUN_REQUIRE_WINDOW";

    public WindowFactAttribute()
    {
        if (!HasDisplay && !Required)
            Skip = "no display: window tests skipped; run under xvfb-run";
    }

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void AssertDisplay() =>
        Assert.True(HasDisplay, $"{RequireVariable}=1 but there is no display (DISPLAY is not set); run under xvfb-run.");
}

/// <summary>The same, for a table of window runs.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required)
            Skip = "no display: window tests skipped; run under xvfb-run";
    }
}
