using TofuRun.Content;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// Finds the soundtrack in a run's recording: the game's own track, made again here from its note
/// data, is laid against the recording, and in every stretch of it the share of that track that the
/// mix holds is measured. The music player plays at 0.5, so wherever the music goes on unbroken the
/// share is 0.5 at one fixed offset; a gap or a restart shows as a stretch where it is not. The
/// share is measured on the signals' second differences, which weigh the treble: the car's engine
/// lives low down and would otherwise blur it.
/// </summary>
public sealed class MusicRecording
{
    public const int Rate = 44100;

    /// <summary>A quarter of a second: short enough to see a hole, long enough that the car sounds average out.</summary>
    public const int Window = Rate / 4;

    private readonly float[] _leftBright;
    private readonly float[] _musicBright;

    private MusicRecording(float[] left, float[] music, int start)
    {
        Left = left;
        Music = music;
        Start = start;
        _leftBright = Bright(left);
        _musicBright = Bright(music);
    }

    private static float[] Bright(float[] x)
    {
        var y = new float[x.Length];
        for (int i = 2; i < x.Length; i++)
            y[i] = x[i] - (2 * x[i - 1]) + x[i - 2];
        return y;
    }

    /// <summary>The recording's left channel.</summary>
    public float[] Left { get; }

    /// <summary>The track, left channel, from its start.</summary>
    public float[] Music { get; }

    /// <summary>Recording frame at which the track's first frame sounds.</summary>
    public int Start { get; }

    public double Seconds => Left.Length / (double)Rate;

    public static MusicRecording Read(string wav, string title)
    {
        var bytes = File.ReadAllBytes(wav);
        var left = new float[(bytes.Length - 44) / 4];
        for (int i = 0; i < left.Length; i++)
            left[i] = BitConverter.ToInt16(bytes, 44 + (i * 4)) / 32768f;
        int track = Soundtrack.Titles.ToList().IndexOf(title);
        Assert.True(track >= 0, $"no track called {title}");
        var clip = Soundtrack.Clip(track);
        var stereo = new float[Math.Min(left.Length, clip.FrameCount) * 2];
        clip.OpenStream().Read(stereo);
        var music = new float[stereo.Length / 2];
        for (int i = 0; i < music.Length; i++)
            music[i] = stereo[2 * i];
        return new MusicRecording(left, music, FindStart(left, music));
    }

    /// <summary>The share of the track in the recording over [from, from + count), taking the track to start at <paramref name="start"/>.</summary>
    public double Share(int from, int count, int start)
    {
        double rm = 0, mm = 0;
        for (int i = from; i < from + count; i++)
        {
            int m = i - start;
            if (m < 0 || m >= Music.Length)
                continue;
            rm += _leftBright[i] * _musicBright[m];
            mm += _musicBright[m] * _musicBright[m];
        }
        return mm > 0 ? rm / mm : 0;
    }

    /// <summary>Whether some sixteenth of the stretch is silent.</summary>
    public bool HasSilence(int from, int count)
    {
        int part = count / 16;
        for (int p = 0; p < 16; p++)
        {
            if (Loudness(from + (p * part), part) < 1e-4)
                return true;
        }
        return false;
    }

    /// <summary>Silent stretches of a quarter second, as a share of the recording.</summary>
    public double SilentShare()
    {
        int silent = 0, all = 0;
        for (int w = 0; w + Window <= Left.Length; w += Window, all++)
        {
            if (Loudness(w, Window) < 1e-4)
                silent++;
        }
        return all == 0 ? 0 : silent / (double)all;
    }

    public double Loudness(int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
            sum += Left[i] * Left[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Windows (their first frames) where the music is not there at 0.5 at <see cref="Start"/>, leaving
    /// out those where the game fell silent (a paused run silences everything, the music with it).
    /// </summary>
    public List<int> Breaks(double tolerance = 0.1)
    {
        var breaks = new List<int>();
        for (int w = Start; w + Window <= Math.Min(Left.Length, Start + Music.Length); w += Window)
        {
            if (HasSilence(w, Window))
                continue;
            if (Math.Abs(Share(w, Window, Start) - 0.5) > tolerance)
                breaks.Add(w);
        }
        return breaks;
    }

    /// <summary>Where the track best lines up with the recording's first half second of music.</summary>
    private static int FindStart(float[] left, float[] music)
    {
        int first = 0;
        while (first < left.Length && Math.Abs(left[first]) < 1e-4f)
            first++;
        int best = 0;
        double bestScore = double.MinValue;
        // The music is heard from the loading screen's first frames; look a little either side of the first sound.
        for (int start = Math.Max(0, first - 4096); start <= first + 64; start++)
        {
            double rm = 0, mm = 0;
            for (int i = first; i < first + (Rate / 2) && i < left.Length; i++)
            {
                int m = i - start;
                if (m < 0 || m >= music.Length)
                    continue;
                rm += left[i] * music[m];
                mm += music[m] * music[m];
            }
            double score = mm > 0 ? rm / Math.Sqrt(mm) : 0;
            if (score > bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        return best;
    }
}
