namespace TofuRun.Content;

/// <summary>The oscillator shapes the soundtrack plays.</summary>
internal enum Wave
{
    /// <summary>Bright saw: chords and the lead.</summary>
    Saw,

    /// <summary>Hollow square: the lead's second oscillator.</summary>
    Square,

    /// <summary>Narrow pulse: the arpeggio's pluck.</summary>
    Pulse,

    /// <summary>Saw with a heavy fundamental: the bass.</summary>
    Bass,

    /// <summary>Soft, few harmonics: pads in the quiet sections.</summary>
    Soft,
}

/// <summary>
/// Band-limited single-cycle tables, one per octave band and shape, so a note of any pitch reads a table
/// with no harmonic above what the output can hold. Built once (a few milliseconds), shared by every
/// track and every reader.
/// </summary>
internal static class Wavetables
{
    /// <summary>Samples per cycle; each table carries one guard sample past the end for interpolation.</summary>
    public const int SizeBits = 11;

    public const int Size = 1 << SizeBits;

    /// <summary>Band b covers notes up to LowestTop * 2^b Hz.</summary>
    private const double LowestTop = 40.0;

    private const int Bands = 10;

    /// <summary>Harmonics stop under this, well inside what 44.1 kHz holds.</summary>
    private const double Ceiling = 18000.0;

    private static readonly float[][][] Tables = Build();

    /// <summary>The table for a note of <paramref name="hz"/>.</summary>
    public static float[] For(Wave wave, float hz)
    {
        int band = 0;
        double top = LowestTop;
        while (band < Bands - 1 && hz > top)
        {
            band++;
            top *= 2;
        }
        return Tables[(int)wave][band];
    }

    /// <summary>Memory the tables take.</summary>
    public static long Bytes
    {
        get
        {
            long n = 0;
            foreach (var wave in Tables)
            {
                foreach (var band in wave)
                    n += band.Length * sizeof(float);
            }
            return n;
        }
    }

    /// <summary>Touches the tables so they are built now, off the main thread, rather than in the first mix.</summary>
    public static void Warm() => _ = Tables.Length;

    private static float[][][] Build()
    {
        var waves = Enum.GetValues<Wave>();
        var all = new float[waves.Length][][];
        foreach (var wave in waves)
        {
            var bands = new float[Bands][];
            double top = LowestTop;
            for (int b = 0; b < Bands; b++, top *= 2)
                bands[b] = Table(wave, Math.Max(1, (int)(Ceiling / top)), top);
            all[(int)wave] = bands;
        }
        return all;
    }

    private static double Amplitude(Wave wave, int k, double hz) => wave switch
    {
        Wave.Saw => 1.0 / k,
        Wave.Square => k % 2 == 1 ? 1.0 / k : 0,
        // A 25 % pulse: the harmonics of a quarter-wide rectangle.
        Wave.Pulse => Math.Sin(Math.PI * k * 0.25) / k,
        // The saw rolled off above ~1.2 kHz with the fundamental doubled: a bass that carries on small speakers.
        Wave.Bass => (k == 1 ? 2.0 : 1.0 / k) / (1 + Math.Pow(k * hz / 1200.0, 2)),
        // A saw fading fast: mostly the first few harmonics.
        Wave.Soft => 1.0 / (k * k),
        _ => 0,
    };

    private static float[] Table(Wave wave, int harmonics, double bandTop)
    {
        var amplitudes = new double[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
            amplitudes[k] = Amplitude(wave, k, bandTop * 0.75);
        var table = new double[Size];
        // sin(k x) by the rotation recurrence: two multiplies a point per harmonic.
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double c2 = 2 * Math.Cos(x);
            double prev = 0, cur = Math.Sin(x), sum = 0;
            for (int k = 1; k <= harmonics; k++)
            {
                sum += amplitudes[k] * cur;
                double next = (c2 * cur) - prev;
                prev = cur;
                cur = next;
            }
            table[i] = sum;
        }
        double peak = 0;
        foreach (var v in table)
            peak = Math.Max(peak, Math.Abs(v));
        var result = new float[Size + 1];
        for (int i = 0; i < Size; i++)
            result[i] = (float)(table[i] / peak);
        result[Size] = result[0];
        return result;
    }
}
