using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>A course's best total as the profile keeps it under the course's scene name.</summary>
public static class BestTime
{
    /// <summary>Whether <paramref name="seconds"/> can be a run's total: a finite number above 0.</summary>
    public static bool IsTime(float seconds) => float.IsFinite(seconds) && seconds > 0f;

    /// <summary>
    /// The stored best of <paramref name="course"/>, or <paramref name="none"/> when there is none. A stored
    /// value that is no time (NaN, 0, negative, infinite) is logged once and counts as none, so the next
    /// finish replaces it and the chooser never shows a negative time.
    /// </summary>
    public static float Load(string course, float none, Log log)
    {
        float stored = ProfileStore.Load(course, none);
        if (stored.Equals(none) || IsTime(stored))
            return stored;
        log.WarningOnce("profile best time " + course, $"The profile's best time for {Log.Quote(course)} is {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which is no time; it counts as none.");
        return none;
    }
}
