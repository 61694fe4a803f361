namespace TofuRun.Desktop.Tests;

/// <summary>
/// Hears the speed chime in a recording: its bar rings at exactly 1568 and 1318.5 Hz, where the engine's
/// sliding note only passes through. A second of sound holds the chime when both tones stand well clear
/// of their neighbours 20 Hz either side.
/// </summary>
public static class ChimeListener
{
    private const int Rate = 44100;
    private const double High = 1568.0, Low = 1318.5;

    /// <summary>How far the chime's tones stand out in each whole second of a 16-bit stereo WAV file (left channel): the weaker of the two.</summary>
    public static double[] Seconds(string wavPath)
    {
        var bytes = File.ReadAllBytes(wavPath);
        int frames = (bytes.Length - 44) / 4;
        var seconds = new double[frames / Rate];
        var left = new double[Rate];
        for (int s = 0; s < seconds.Length; s++)
        {
            for (int i = 0; i < Rate; i++)
                left[i] = BitConverter.ToInt16(bytes, 44 + ((s * Rate) + i) * 4) / 32768.0;
            seconds[s] = Math.Min(Standout(left, High), Standout(left, Low));
        }
        return seconds;
    }

    /// <summary>The seconds that hold the chime.</summary>
    public static int[] Heard(string wavPath)
    {
        var s = Seconds(wavPath);
        return Enumerable.Range(0, s.Length).Where(i => s[i] > 15).ToArray();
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
