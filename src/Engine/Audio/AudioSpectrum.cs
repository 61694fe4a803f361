namespace TofuRun.Engine;

/// <summary>
/// The few lines of FFT the sources' spectra need: a triangular window over the latest samples of a
/// ring, an in-place radix-2 transform, magnitudes scaled so a sine's amplitude reads back as itself.
/// </summary>
public static class AudioSpectrum
{
    /// <summary>Frames of output each source keeps until a caller asks for a longer window.</summary>
    public const int DefaultHistory = 2048;

    /// <summary>The largest window a spectrum takes: 2^16 frames, over a second at 44.1 kHz.</summary>
    public const int MaxWindow = 1 << 16;

    // Main-thread scratch, shared by every source; grows to the largest window asked for.
    [ThreadStatic]
    private static float[]? t_re;
    [ThreadStatic]
    private static float[]? t_im;

    /// <summary>FFT size for <paramref name="bins"/> bins: twice that, rounded up to a power of two.</summary>
    public static int WindowFor(int bins)
    {
        long want = Math.Max(2L, 2L * bins);
        if (want > MaxWindow)
            throw new ArgumentOutOfRangeException(nameof(bins), bins, $"A spectrum has at most {MaxWindow / 2} bins.");
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)want);
    }

    /// <summary>
    /// Spectrum of one channel of the <paramref name="size"/> frames that end just before frame
    /// <paramref name="end"/> in <paramref name="ring"/> (interleaved stereo, a power of two frames long),
    /// into <paramref name="bins"/>.
    /// </summary>
    public static void Compute(float[] ring, int channel, int end, int size, Span<float> bins)
    {
        if (t_re == null || t_re.Length < size)
        {
            t_re = new float[size];
            t_im = new float[size];
        }
        var re = t_re.AsSpan(0, size);
        var im = t_im.AsSpan(0, size);
        int mask = (ring.Length / 2) - 1;
        int start = end - size;
        float half = (size - 1) * 0.5f;
        float windowSum = 0f;
        for (int i = 0; i < size; i++)
        {
            float w = 1f - MathF.Abs((i - half) / (half + 0.5f));
            windowSum += w;
            re[i] = ring[(((start + i) & mask) * 2) + channel] * w;
            im[i] = 0f;
        }
        Transform(re, im);
        // A windowed sine of amplitude A on a bin centre gives |X| = A * sum(w) / 2.
        float scale = 2f / windowSum;
        int count = Math.Min(bins.Length, size / 2);
        for (int k = 0; k < count; k++)
            bins[k] = MathF.Sqrt((re[k] * re[k]) + (im[k] * im[k])) * scale;
        bins[count..].Clear();
    }

    /// <summary>In-place iterative radix-2 FFT; the length is a power of two.</summary>
    public static void Transform(Span<float> re, Span<float> im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2.0 * Math.PI / len;
            float wr = (float)Math.Cos(angle), wi = (float)Math.Sin(angle);
            int halfLen = len >> 1;
            for (int i = 0; i < n; i += len)
            {
                float cr = 1f, ci = 0f;
                for (int k = 0; k < halfLen; k++)
                {
                    int a = i + k, b = a + halfLen;
                    float tr = (re[b] * cr) - (im[b] * ci);
                    float ti = (re[b] * ci) + (im[b] * cr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    float next = (cr * wr) - (ci * wi);
                    ci = (cr * wi) + (ci * wr);
                    cr = next;
                }
            }
        }
    }
}
