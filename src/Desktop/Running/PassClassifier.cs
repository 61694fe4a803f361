namespace TofuRun.Desktop.Running;

/// <summary>
/// Tells passes apart by their pictures alone: each picture becomes a histogram, and every picture is
/// given the pass of its nearest other picture (leave one out). Two kinds of histogram: the colours of
/// the top, middle and bottom of the picture, and the grey-level edges alone (their directions and
/// strengths, band by band), which see the shapes of the place and not its palette.
/// </summary>
public static class PassClassifier
{
    /// <summary>Levels per colour channel in the colour histograms.</summary>
    private const int Levels = 4;

    private const int Bands = 3;
    private const int Directions = 8;
    private const int Strengths = 6;

    /// <summary>Grey-level steps smaller than this are no edge: flat sky and smooth fog.</summary>
    private const float EdgeFloor = 12f;

    /// <summary>Colour histograms of the three bands of an RGBA picture, each summing to 1.</summary>
    public static float[] ColourHistogram(ReadOnlySpan<byte> rgba, int width, int height)
    {
        const int bins = Levels * Levels * Levels;
        var h = new float[Bands * bins];
        for (int y = 0; y < height; y += 2)
        {
            int band = Math.Min(Bands - 1, y * Bands / height);
            int row = y * width * 4;
            for (int x = 0; x < width; x += 2)
            {
                int p = row + x * 4;
                int bin = rgba[p] * Levels / 256 * Levels * Levels + rgba[p + 1] * Levels / 256 * Levels + rgba[p + 2] * Levels / 256;
                h[band * bins + bin]++;
            }
        }
        Normalise(h, Bands, bins);
        return h;
    }

    /// <summary>
    /// Edge histograms of the three bands of an RGBA picture, in grey levels only: for the edges of each
    /// band, how many run in each of eight directions (weighted by strength) and how strong they are,
    /// as shares of the band's pixels, so a busy band and a bare one differ too.
    /// </summary>
    public static float[] EdgeHistogram(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Half size, each grey pixel the mean of four: the edges of shapes rather than of single pixels.
        int w = width / 2, hh = height / 2;
        var grey = new float[w * hh];
        for (int y = 0; y < hh; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float sum = 0f;
                for (int dy = 0; dy < 2; dy++)
                {
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int p = ((2 * y + dy) * width + 2 * x + dx) * 4;
                        sum += 0.299f * rgba[p] + 0.587f * rgba[p + 1] + 0.114f * rgba[p + 2];
                    }
                }
                grey[y * w + x] = sum * 0.25f;
            }
        }
        const int per = Directions + Strengths;
        var h = new float[Bands * per];
        var pixels = new float[Bands];
        for (int y = 1; y < hh - 1; y++)
        {
            int band = Math.Min(Bands - 1, y * Bands / hh);
            for (int x = 1; x < w - 1; x++)
            {
                pixels[band]++;
                float gx = grey[(y - 1) * w + x + 1] + 2f * grey[y * w + x + 1] + grey[(y + 1) * w + x + 1]
                    - grey[(y - 1) * w + x - 1] - 2f * grey[y * w + x - 1] - grey[(y + 1) * w + x - 1];
                float gy = grey[(y + 1) * w + x - 1] + 2f * grey[(y + 1) * w + x] + grey[(y + 1) * w + x + 1]
                    - grey[(y - 1) * w + x - 1] - 2f * grey[(y - 1) * w + x] - grey[(y - 1) * w + x + 1];
                float strength = MathF.Sqrt(gx * gx + gy * gy) * 0.25f;
                if (strength < EdgeFloor)
                    continue;
                // Directions without their sense: an edge light above dark is the same line as dark above light.
                float angle = MathF.Atan2(gy, gx);
                if (angle < 0f)
                    angle += MathF.PI;
                int dir = Math.Min(Directions - 1, (int)(angle / MathF.PI * Directions));
                h[band * per + dir] += MathF.Min(strength, 128f) / 128f;
                int level = Math.Min(Strengths - 1, (int)MathF.Log2(strength / EdgeFloor));
                h[band * per + Directions + level]++;
            }
        }
        for (int b = 0; b < Bands; b++)
        {
            for (int k = 0; k < per; k++)
                h[b * per + k] /= MathF.Max(1f, pixels[b]);
        }
        return h;
    }

    /// <summary>
    /// The share of pictures whose nearest other picture (L1 distance of their histograms) shows the same
    /// pass; <paramref name="guesses"/>, when given, gets each picture's guess.
    /// </summary>
    public static double LeaveOneOut(IReadOnlyList<float[]> features, IReadOnlyList<int> labels, int[]? guesses = null)
    {
        if (features.Count != labels.Count)
            throw new ArgumentException("One label per picture.");
        if (features.Count < 2)
            return 0.0;
        int right = 0;
        for (int i = 0; i < features.Count; i++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int j = 0; j < features.Count; j++)
            {
                if (j == i)
                    continue;
                float d = Distance(features[i], features[j]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = j;
                }
            }
            if (guesses != null)
                guesses[i] = labels[best];
            if (labels[best] == labels[i])
                right++;
        }
        return (double)right / features.Count;
    }

    /// <summary>The mean grey level (0 to 255) of the rows from share <paramref name="from"/> to <paramref name="to"/> of the height, top down.</summary>
    public static double MeanGrey(ReadOnlySpan<byte> rgba, int width, int height, float from, float to)
    {
        int y0 = Math.Clamp((int)(from * height), 0, height), y1 = Math.Clamp((int)(to * height), y0, height);
        double sum = 0.0;
        long count = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = 0; x < width; x += 2)
            {
                int p = (y * width + x) * 4;
                sum += 0.299 * rgba[p] + 0.587 * rgba[p + 1] + 0.114 * rgba[p + 2];
                count++;
            }
        }
        return count > 0 ? sum / count : 0.0;
    }

    public static float Distance(float[] a, float[] b)
    {
        if (a.Length != b.Length)
            throw new ArgumentException("Histograms of different kinds.");
        float sum = 0f;
        for (int k = 0; k < a.Length; k++)
            sum += MathF.Abs(a[k] - b[k]);
        return sum;
    }

    private static void Normalise(float[] h, int groups, int size)
    {
        for (int g = 0; g < groups; g++)
        {
            float sum = 0f;
            for (int k = 0; k < size; k++)
                sum += h[g * size + k];
            if (sum <= 0f)
                continue;
            for (int k = 0; k < size; k++)
                h[g * size + k] /= sum;
        }
    }
}
