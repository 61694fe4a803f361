namespace TofuRun.Game;

/// <summary>
/// The autopilot's own time on every course, as a target before the player has one: driven once, headless,
/// at its standard top speed in the starting car (<c>bench -- autopilot-times</c> drives them again and
/// prints this table), and kept here rather than driven at every start. A medal is earned against it.
/// </summary>
public static class AutopilotTimes
{
    public enum Medal
    {
        None,
        Bronze,
        Silver,
        Gold,
    }

    /// <summary>Silver within this share over the autopilot's time, bronze within <see cref="BronzeShare"/>.</summary>
    public const float SilverShare = 1.10f;

    public const float BronzeShare = 1.25f;

    private static readonly Dictionary<string, float> Seconds = new(StringComparer.Ordinal)
    {
        ["HarunaDownhill"] = 163.138f,
        ["HarunaUphill"] = 162.971f,
        ["HarunaDownhillNight"] = 163.138f,
        ["HarunaUphillNight"] = 162.971f,
        ["Track19Downhill"] = 98.940f,
        ["Track19Uphill"] = 99.057f,
        ["Track19DownhillNight"] = 98.940f,
        ["Track19UphillNight"] = 99.057f,
        ["Track20Downhill"] = 71.634f,
        ["Track20Uphill"] = 71.901f,
        ["Track20DownhillNight"] = 71.634f,
        ["Track20UphillNight"] = 71.901f,
        ["Track21Downhill"] = 72.051f,
        ["Track21Uphill"] = 72.001f,
        ["Track21DownhillNight"] = 72.051f,
        ["Track21UphillNight"] = 72.001f,
    };

    /// <summary>The autopilot's total on the course, or NaN for a course it has not driven.</summary>
    public static float For(string course) => Seconds.TryGetValue(course, out float s) ? s : float.NaN;

    /// <summary>Gold within the autopilot's time, silver within 10 % over it, bronze within 25 %; nothing without a best time.</summary>
    public static Medal MedalFor(string course, float best)
    {
        float target = For(course);
        if (!BestTime.IsTime(best) || float.IsNaN(target))
            return Medal.None;
        if (best <= target)
            return Medal.Gold;
        if (best <= target * SilverShare)
            return Medal.Silver;
        return best <= target * BronzeShare ? Medal.Bronze : Medal.None;
    }
}
