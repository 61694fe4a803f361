namespace TofuRun.Content;

/// <summary>
/// The few building blocks our sounds are made of: a seeded noise source, two-pole filters, damped
/// partials and envelopes. Loops are built on a ring: whatever runs past the end lands at the start and
/// filters are warmed on the loop itself, so the last sample leads into the first like any other.
/// </summary>
internal static class SynthKit
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>The nearest frequency that fits a whole number of cycles into <paramref name="frames"/>.</summary>
    public static double FitToLoop(double hz, int frames)
    {
        double cycles = Math.Max(1, Math.Round(hz * frames / SampleRate));
        return cycles * SampleRate / frames;
    }

    public static float[] WhiteNoise(int frames, uint seed)
    {
        var rng = new SynthRandom(seed);
        var noise = new float[frames];
        for (int i = 0; i < noise.Length; i++)
            noise[i] = rng.NextSigned();
        return noise;
    }

    /// <summary>
    /// Runs <paramref name="filter"/> over <paramref name="input"/>; on a loop the filter first hears the
    /// whole loop once, so its state at the start is the state the end leaves behind.
    /// </summary>
    public static float[] Filter(float[] input, Biquad filter, bool loop)
    {
        if (loop)
        {
            for (int i = 0; i < input.Length; i++)
                filter.Tick(input[i]);
        }
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++)
            output[i] = filter.Tick(input[i]);
        return output;
    }

    public static void AddScaled(float[] into, float[] from, float gain)
    {
        for (int i = 0; i < into.Length; i++)
            into[i] += from[i] * gain;
    }

    /// <summary>
    /// A struck partial: a fast raised-cosine attack, then an exponential decay. On a loop the tail wraps
    /// round to the start and is faded to nothing before it could meet its own beginning.
    /// </summary>
    public static void AddPartial(float[] into, double startFrame, double hz, float amplitude, float decaySeconds,
        float attackSeconds, double phase, bool loop)
    {
        int length = into.Length;
        double attack = Math.Max(1.0, attackSeconds * SampleRate);
        double decay = decaySeconds * SampleRate;
        // Long enough to fall below a thousandth; a loop never gets more than one lap of it.
        double span = Math.Min(decay * 7.0 + attack, loop ? length - 1 : double.MaxValue);
        double fadeFrom = loop ? span * 0.75 : double.MaxValue;
        int first = (int)Math.Ceiling(startFrame);
        int last = (int)Math.Floor(startFrame + span);
        if (!loop)
            last = Math.Min(last, length - 1);
        double w = 2 * Math.PI * hz / SampleRate;
        for (int n = loop ? first : Math.Max(first, 0); n <= last; n++)
        {
            double t = n - startFrame;
            double env = Math.Exp(-t / decay);
            if (t < attack)
                env *= 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
            if (t > fadeFrom)
                env *= 0.5 + 0.5 * Math.Cos(Math.PI * (t - fadeFrom) / (span - fadeFrom));
            int at = loop ? Mod(n, length) : n;
            into[at] += (float)(amplitude * env * Math.Sin(w * t + phase));
        }
    }

    /// <summary>A raised-cosine bump centred on a fractional frame, wrapped on a loop.</summary>
    public static void AddBump(float[] into, double centre, double width, float amplitude)
    {
        int first = (int)Math.Ceiling(centre - width / 2), last = (int)Math.Floor(centre + width / 2);
        for (int n = first; n <= last; n++)
        {
            double x = (n - centre) / width;
            into[Mod(n, into.Length)] += (float)(amplitude * (0.5 + 0.5 * Math.Cos(2 * Math.PI * x)));
        }
    }

    /// <summary>Shifts a loop so it has no standing offset; shifting every sample keeps the seam intact.</summary>
    public static void RemoveOffset(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++)
            samples[i] -= mean;
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>, leaving headroom under full scale.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples)
            max = Math.Max(max, Math.Abs(s));
        if (max <= 0)
            return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>Eases a one-shot in and out so it never starts or stops with a click.</summary>
    public static void FadeEdges(float[] samples, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(samples.Length, Math.Max(1, Frames(inSeconds)));
        int fadeOut = Math.Min(samples.Length, Math.Max(1, Frames(outSeconds)));
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
    }

    /// <summary>A 0..1 rise over <paramref name="rise"/> seconds, a hold, and a fall ending at <paramref name="end"/>.</summary>
    public static float Window(float t, float start, float rise, float fallFrom, float end)
    {
        if (t <= start || t >= end)
            return 0f;
        if (t < start + rise)
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * (t - start) / rise);
        if (t > fallFrom)
            return 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - fallFrom) / (end - fallFrom));
        return 1f;
    }

    public static int Mod(int n, int length)
    {
        int m = n % length;
        return m < 0 ? m + length : m;
    }
}

/// <summary>A small xorshift generator: the same seed gives the same sound on every machine and runtime.</summary>
internal struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>0 up to but not including 1.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>-1 up to 1.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;
}

/// <summary>A two-pole filter (the usual cookbook shapes), transposed direct form.</summary>
internal struct Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
        _z1 = _z2 = 0f;
    }

    /// <summary>Unity gain at the centre, falling away either side; higher Q is narrower.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        double w = 2 * Math.PI * hz / SynthKit.SampleRate, alpha = Math.Sin(w) / (2 * q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * Math.Cos(w), 1 - alpha);
    }

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        double w = 2 * Math.PI * hz / SynthKit.SampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        double w = 2 * Math.PI * hz / SynthKit.SampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public float Tick(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
