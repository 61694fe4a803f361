namespace TofuRun.Content;

/// <summary>The drums of the soundtrack, in the order the score names them.</summary>
internal enum Drum
{
    Kick,
    Snare,
    Clap,
    Hat,
    OpenHat,
    Crash,
    Tom,
}

/// <summary>
/// The drum hits, each synthesised once into a short mono sample (about 4 s of sound in all) that every
/// track shares: a hit is then only a copy at a gain, so drums cost next to nothing and seek anywhere.
/// </summary>
internal static class DrumKit
{
    private const int Rate = SynthKit.SampleRate;

    private static readonly float[][] Hits = Build();

    public static float[] Sample(Drum drum) => Hits[(int)drum];

    public static void Warm() => _ = Hits.Length;

    /// <summary>Memory the hits take.</summary>
    public static long Bytes
    {
        get
        {
            long n = 0;
            foreach (var h in Hits)
                n += h.Length * sizeof(float);
            return n;
        }
    }

    /// <summary>Length of the longest hit in frames: how far back a seek looks for one still ringing.</summary>
    public static int LongestFrames
    {
        get
        {
            int n = 0;
            foreach (var h in Hits)
                n = Math.Max(n, h.Length);
            return n;
        }
    }

    private static float[][] Build()
    {
        var hits = new float[Enum.GetValues<Drum>().Length][];
        hits[(int)Drum.Kick] = Kick();
        hits[(int)Drum.Snare] = Snare();
        hits[(int)Drum.Clap] = Clap();
        hits[(int)Drum.Hat] = Metal(0.045f, 7500, 0.5f, 0x4A7u);
        hits[(int)Drum.OpenHat] = Metal(0.28f, 7000, 0.45f, 0x0E4u);
        hits[(int)Drum.Crash] = Crash();
        hits[(int)Drum.Tom] = Tom();
        for (int i = 0; i < hits.Length; i++)
            hits[i] = Trim(hits[i]);
        return hits;
    }

    /// <summary>Cuts the tail where it has fallen 50 dB under the peak (nobody hears it over a track, and every hit costs while it rings) and eases the ends.</summary>
    private static float[] Trim(float[] hit)
    {
        float peak = 0;
        foreach (var x in hit)
            peak = Math.Max(peak, Math.Abs(x));
        int end = hit.Length;
        while (end > 1 && Math.Abs(hit[end - 1]) < peak * 0.003f)
            end--;
        var trimmed = hit[..end];
        SynthKit.FadeEdges(trimmed, 0.0005f, Math.Min(0.02f, end / (float)Rate * 0.2f));
        return trimmed;
    }

    /// <summary>A sine that drops from 160 to 48 Hz in a few tens of milliseconds, a click on top, a little drive.</summary>
    private static float[] Kick()
    {
        var s = new float[SynthKit.Frames(0.45f)];
        var rng = new SynthRandom(0x51Cu);
        var click = Biquad.HighPass(1500);
        double phase = 0;
        for (int n = 0; n < s.Length; n++)
        {
            double t = (double)n / Rate;
            double hz = 48 + (112 * Math.Exp(-t / 0.028));
            phase += 2 * Math.PI * hz / Rate;
            double body = Math.Sin(phase) * Math.Exp(-t / 0.16);
            float tick = click.Tick(rng.NextSigned()) * (float)Math.Exp(-t / 0.0025) * 0.5f;
            s[n] = (float)Math.Tanh(1.6 * (body + tick)) / 0.93f;
        }
        return s;
    }

    /// <summary>Two drum-head tones under a burst of band-passed noise (the wires).</summary>
    private static float[] Snare()
    {
        var s = new float[SynthKit.Frames(0.3f)];
        var rng = new SynthRandom(0x5AEu);
        var wires = Biquad.BandPass(4200, 0.7);
        var low = Biquad.HighPass(900);
        for (int n = 0; n < s.Length; n++)
        {
            double t = (double)n / Rate;
            double head = (0.55 * Math.Sin(2 * Math.PI * 185 * t) + 0.3 * Math.Sin(2 * Math.PI * 330 * t)) * Math.Exp(-t / 0.045);
            float noise = low.Tick(wires.Tick(rng.NextSigned())) * (float)Math.Exp(-t / 0.085);
            s[n] = (float)head + noise * 1.6f;
        }
        SynthKit.Normalize(s, 0.95f);
        return s;
    }

    /// <summary>Three quick slaps of noise and a short tail, like hands a moment apart.</summary>
    private static float[] Clap()
    {
        var s = new float[SynthKit.Frames(0.3f)];
        var rng = new SynthRandom(0xC1Au);
        var band = Biquad.BandPass(1300, 1.1);
        for (int n = 0; n < s.Length; n++)
        {
            double t = (double)n / Rate;
            double env = Math.Exp(-t / 0.07);
            for (int k = 0; k < 3; k++)
            {
                double dt = t - (k * 0.009);
                if (dt >= 0 && dt < 0.009)
                    env = Math.Max(env, Math.Exp(-dt / 0.0025));
            }
            s[n] = band.Tick(rng.NextSigned()) * (float)env;
        }
        SynthKit.Normalize(s, 0.9f);
        return s;
    }

    /// <summary>Six clashing square waves and noise, high-passed: the metal of a hi-hat.</summary>
    private static float[] Metal(float decay, double highPass, float noiseShare, uint seed)
    {
        var s = new float[SynthKit.Frames(decay * 5f)];
        var rng = new SynthRandom(seed);
        var hp1 = Biquad.HighPass(highPass);
        var hp2 = Biquad.HighPass(highPass);
        double[] partials = { 205.3, 304.4, 369.6, 522.7, 540.0, 800.0 };
        for (int n = 0; n < s.Length; n++)
        {
            double t = (double)n / Rate;
            double metal = 0;
            foreach (var hz in partials)
                metal += ((hz * 2.1 * t) % 1.0) < 0.5 ? 1 : -1;
            float x = (float)(metal / partials.Length * (1 - noiseShare)) + (rng.NextSigned() * noiseShare);
            s[n] = hp2.Tick(hp1.Tick(x)) * (float)Math.Exp(-t / decay);
        }
        SynthKit.Normalize(s, 0.8f);
        return s;
    }

    private static float[] Crash()
    {
        var s = Metal(0.55f, 3800, 0.7f, 0xC7Au);
        // A softer front, so it swells for a moment rather than cracking.
        int rise = SynthKit.Frames(0.004f);
        for (int n = 0; n < rise && n < s.Length; n++)
            s[n] *= (float)n / rise;
        return s;
    }

    private static float[] Tom()
    {
        var s = new float[SynthKit.Frames(0.35f)];
        double phase = 0;
        for (int n = 0; n < s.Length; n++)
        {
            double t = (double)n / Rate;
            double hz = 110 + (70 * Math.Exp(-t / 0.05));
            phase += 2 * Math.PI * hz / Rate;
            s[n] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.12) * 0.9);
        }
        return s;
    }
}
