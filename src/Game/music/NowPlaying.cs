using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The now-playing line, "1.  Title (01:15/03:20)", and the position slider under it, from the music
/// manager every frame. The line is written into a reused buffer, so it costs no garbage.
/// </summary>
public class NowPlaying : Component
{
    /// <summary>What the line shows while no track is current.</summary>
    public const string NoTrack = "-----------------";

    public UIText? nowPlayingText;
    public UISlider? musicLength;

    private readonly char[] _line = new char[256];

    public override void Update()
    {
        var music = VorlakMusicManager.instance;
        if (music == null)
            return;
        int track = music.CurrentTrackNumber();
        if (track < 0)
        {
            nowPlayingText!.Text = NoTrack;
            return;
        }
        float position = music.TimeInSeconds();
        float length = music.LengthInSeconds();
        string name = music.NowPlaying().Name;
        var line = _line.AsSpan();
        int n = 0;
        (track + 1).TryFormat(line, out int written);
        n += written;
        n += Put(line[n..], ".  ");
        n += Put(line[n..], name);
        n += Put(line[n..], " (");
        n += WriteSecondsToMS(position, line[n..]);
        n += Put(line[n..], "/");
        n += WriteSecondsToMS(length, line[n..]);
        n += Put(line[n..], ")");
        nowPlayingText!.SetChars(line[..n]);
        // Value first, then the maximum: a longer track's first frame is held at the last one's length.
        musicLength!.Value = position;
        musicLength.MaxValue = length;
    }

    /// <summary>Whole minutes and seconds, "{0:D2}:{1:D2}": 59.99 is 00:59, 3600 is 60:00, 6000 is 100:00.</summary>
    public static string SecondsToMS(float seconds)
    {
        Span<char> text = stackalloc char[32];
        return new string(text[..WriteSecondsToMS(seconds, text)]);
    }

    private static int WriteSecondsToMS(float seconds, Span<char> into)
    {
        int s = (int)seconds;
        int n = TwoDigits(s / 60, into);
        into[n++] = ':';
        return n + TwoDigits(s % 60, into[n..]);
    }

    private static int TwoDigits(int value, Span<char> into)
    {
        value.TryFormat(into, out int written, "D2");
        return written;
    }

    private static int Put(Span<char> into, string text)
    {
        // A title too long for the line is cut where the buffer ends.
        int n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
