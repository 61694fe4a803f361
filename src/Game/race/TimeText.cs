using System.Globalization;

namespace TofuRun.Game;

/// <summary>Run times as the results and the course chooser show them: minutes:seconds:milliseconds, each truncated.</summary>
public static class TimeText
{
    /// <summary>83.4567 seconds read 01:23:456; minutes beyond 99 show all their digits.</summary>
    public static string Format(float seconds)
    {
        Split(seconds, out int minutes, out int secs, out int millis);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", minutes, secs, millis);
    }

    /// <summary>The same text written into <paramref name="destination"/>, for displays that change every frame.</summary>
    public static int Format(float seconds, Span<char> destination)
    {
        Split(seconds, out int minutes, out int secs, out int millis);
        int at = 0;
        at += Write(minutes, "00", destination[at..]);
        destination[at++] = ':';
        at += Write(secs, "00", destination[at..]);
        destination[at++] = ':';
        at += Write(millis, "000", destination[at..]);
        return at;
    }

    // Worked out in single precision and truncated toward zero, as the stored times are floats.
    private static void Split(float seconds, out int minutes, out int secs, out int millis)
    {
        minutes = (int)(seconds / 60f);
        secs = (int)(seconds % 60f);
        millis = (int)(seconds * 1000f % 1000f);
    }

    private static int Write(int value, string format, Span<char> destination)
    {
        value.TryFormat(destination, out int written, format, CultureInfo.InvariantCulture);
        return written;
    }
}
