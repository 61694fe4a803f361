namespace TofuRun.Desktop.Tests;

/// <summary>
/// Hears the speed chime in a recording: its bar rings at exactly 1568 and 1318.5 Hz, where the engine's
/// sliding note only passes through. A second of sound holds the chime when both tones stand well clear
/// of their neighbours 20 Hz either side. The soundtrack plays notes of those pitches too, so the track
/// the run played is taken out of the recording first.
/// </summary>
public static class ChimeListener
{
    private const int Rate = 44100;
    private const double High = 1568.0, Low = 1318.5;

    /// <summary>How far the chime's tones stand out in each whole second of a run's recording (left channel, the music taken out): the weaker of the two.</summary>
    public static double[] Seconds(string wavPath, string? musicTitle)
    {
        float[] left;
        if (musicTitle != null)
        {
            // The music player plays its track at half volume, from the recording's frame Start on.
            var music = MusicRecording.Read(wavPath, musicTitle);
            left = (float[])music.Left.Clone();
            for (int i = Math.Max(0, music.Start); i < left.Length && i - music.Start < music.Music.Length; i++)
                left[i] -= 0.5f * music.Music[i - music.Start];
        }
        else
        {
            var bytes = File.ReadAllBytes(wavPath);
            left = new float[(bytes.Length - 44) / 4];
            for (int i = 0; i < left.Length; i++)
                left[i] = BitConverter.ToInt16(bytes, 44 + (i * 4)) / 32768f;
        }
        var seconds = new double[left.Length / Rate];
        var block = new double[Rate];
        for (int s = 0; s < seconds.Length; s++)
        {
            for (int i = 0; i < Rate; i++)
                block[i] = left[(s * Rate) + i];
            seconds[s] = Math.Min(Standout(block, High), Standout(block, Low));
        }
        return seconds;
    }

    /// <summary>The seconds that hold the chime.</summary>
    public static int[] Heard(string wavPath, string? musicTitle)
    {
        var s = Seconds(wavPath, musicTitle);
        return Enumerable.Range(0, s.Length).Where(i => s[i] > 25).ToArray();
    }

    private static double Standout(double[] x, double hz) =>
        Power(x, hz) / (((Power(x, hz - 20) + Power(x, hz + 20)) / 2) + 1e-9);

    /// <summary>Goertzel's power of one frequency over the whole block.</summary>
    private static double Power(double[] x, double hz)
    {
        double c = 2 * Math.Cos(2 * Math.PI * hz / Rate), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s = v + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }
}
