using TofuRun.Engine;

namespace TofuRun.Content;

public static partial class CarSoundSynth
{
    public const float TyreSquealSeconds = 1.5f;
    public const float SpeedChimeSeconds = 1.2f;

    /// <summary>
    /// Rubber screaming on tarmac: a wavering squeal near 1.1 kHz, a second patch of tread higher up
    /// that comes and goes, and the scrub of the contact patch under both.
    /// </summary>
    public static SoundClip TyreSqueal()
    {
        int frames = SynthKit.Frames(TyreSquealSeconds);
        var rng = new SynthRandom(0x5EA1);
        var sound = new float[frames];
        var main = new LoopWobble(ref rng, frames, [3, 7, 13], [0.5f, 0.3f, 0.2f]);
        var upper = new LoopWobble(ref rng, frames, [2, 5, 11], [0.45f, 0.35f, 0.2f]);
        var level = new LoopWobble(ref rng, frames, [2, 5, 11, 17], [0.4f, 0.3f, 0.2f, 0.1f]);
        var upperLevel = new LoopWobble(ref rng, frames, [1, 4, 9], [0.5f, 0.3f, 0.2f]);
        double f0 = SynthKit.FitToLoop(1150, frames), f1 = SynthKit.FitToLoop(1730, frames);
        for (int n = 0; n < frames; n++)
        {
            double a = main.Phase(n, f0, 0.035), b = upper.Phase(n, f1, 0.03);
            double loud = 0.7 + 0.3 * level.At(n);
            double upperLoud = Math.Max(0, upperLevel.At(n) + 0.2) * 0.45;
            sound[n] = (float)(loud * (Math.Sin(a) + 0.3 * Math.Sin(2 * a + 0.4) + 0.1 * Math.Sin(3 * a + 1.1))
                + upperLoud * (Math.Sin(b) + 0.2 * Math.Sin(2 * b)));
        }
        var noise = SynthKit.WhiteNoise(frames, 0x5EA2);
        // A narrow band of noise on the squeal's own note roughens it into rubber rather than a whistle.
        SynthKit.AddScaled(sound, SynthKit.Filter(noise, Biquad.BandPass(f0, 10), loop: true), 1.2f);
        SynthKit.AddScaled(sound, SynthKit.Filter(noise, Biquad.BandPass(3000, 1), loop: true), 0.25f);
        SynthKit.RemoveOffset(sound);
        SynthKit.Normalize(sound, Peak);
        return new SoundClip(CarSounds.TyreSquealPath, sound, 1, Rate);
    }

    /// <summary>
    /// Lifting off boost: the blow-off valve's pssh, then the compressor surging back, tu-tu-tu, slowing
    /// as the turbo spins down.
    /// </summary>
    public static SoundClip TurboBlowOff()
    {
        int frames = SynthKit.Frames(0.6f);
        var noise = SynthKit.WhiteNoise(frames, 0xB10F);
        var hiss = SynthKit.Filter(SynthKit.Filter(noise, Biquad.HighPass(1800), loop: false), Biquad.BandPass(4500, 0.8), loop: false);
        var sound = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / Rate;
            float env = SynthKit.Window(t, 0f, 0.012f, 0.02f, 0.5f) * MathF.Exp(-t / 0.11f);
            sound[n] = hiss[n] * env * 1.6f;
        }

        // The flutter: each surge a soft chuff of low noise and a short hollow tone.
        var chuffNoise = SynthKit.Filter(SynthKit.WhiteNoise(frames, 0xB110), Biquad.LowPass(900), loop: false);
        var chuffs = new float[frames];
        float at = 0.035f, rate = 30f, strength = 1f;
        var rng = new SynthRandom(0xB111);
        while (at < 0.54f)
        {
            float period = 1f / rate, width = period * 0.7f;
            int first = (int)(at * Rate), last = Math.Min(frames - 1, (int)((at + width) * Rate));
            for (int n = first; n <= last; n++)
            {
                float u = (n - first) / (float)(last - first + 1);
                chuffs[n] += chuffNoise[n] * strength * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
            }
            SynthKit.AddPartial(chuffs, at * Rate, 420 + 40 * rng.NextSigned(), 0.25f * strength, width * 0.35f, 0.003f, 0, loop: false);
            at += period;
            rate = Math.Max(15f, rate * 0.93f);
            strength *= 0.88f;
        }
        SynthKit.AddScaled(sound, chuffs, 2.2f);
        SynthKit.Normalize(sound, Peak);
        SynthKit.FadeEdges(sound, 0.002f, 0.03f);
        return new SoundClip(CarSounds.TurboBlowOffPath, sound, 1, Rate);
    }

    /// <summary>
    /// The old over-speed chime: a bell bar struck high then low, kin-kon, then quiet until it comes
    /// round again.
    /// </summary>
    public static SoundClip SpeedChime()
    {
        int frames = SynthKit.Frames(SpeedChimeSeconds);
        var sound = new float[frames];
        // Strikes sit just after the seam, so the loop point falls in the quiet tail.
        Strike(sound, 0.03f, 1568f, 1f);
        Strike(sound, 0.31f, 1318.5f, 0.9f);
        SynthKit.RemoveOffset(sound);
        SynthKit.Normalize(sound, Peak);
        return new SoundClip(CarSounds.SpeedChimePath, sound, 1, Rate);

        static void Strike(float[] into, float at, float hz, float level)
        {
            double start = at * Rate;
            // A small chime bar: its fundamental, a faint octave from the mount, and the bar's 2.76 overtone.
            SynthKit.AddPartial(into, start, hz, level, 0.26f, 0.0015f, 0, loop: true);
            SynthKit.AddPartial(into, start, hz * 2.0, level * 0.12f, 0.18f, 0.0015f, 0.5, loop: true);
            SynthKit.AddPartial(into, start, hz * 2.76, level * 0.22f, 0.09f, 0.001f, 1.3, loop: true);
            SynthKit.AddPartial(into, start, hz * 5.4, level * 0.06f, 0.03f, 0.001f, 2.1, loop: true);
        }
    }

    /// <summary>A body thud into the rail, the rail ringing, and a gritty scrape of metal along it.</summary>
    public static SoundClip WallCrash()
    {
        int frames = SynthKit.Frames(0.9f);
        var sound = new float[frames];
        var rng = new SynthRandom(0xC4A5);

        // Thud: a falling low tone and a burst of dull noise.
        double phase = 0;
        var thudNoise = SynthKit.Filter(SynthKit.WhiteNoise(frames, 0xC4A6), Biquad.LowPass(350), loop: false);
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / Rate;
            double hz = 55 + 45 * Math.Exp(-t / 0.06);
            phase += 2 * Math.PI * hz / Rate;
            float env = SynthKit.Window(t, 0f, 0.003f, 0.004f, 0.6f);
            sound[n] = env * (MathF.Exp(-t / 0.1f) * (float)Math.Sin(phase) + 2.5f * MathF.Exp(-t / 0.05f) * thudNoise[n]);
        }

        // Rail: a few inharmonic modes of a long steel beam, hit once and then again on the bounce.
        (float Hz, float Level, float Decay)[] modes =
            [(287, 0.5f, 0.3f), (655, 0.45f, 0.26f), (1043, 0.4f, 0.22f), (1720, 0.3f, 0.16f), (2480, 0.22f, 0.12f), (3390, 0.14f, 0.08f)];
        foreach (var (at, force) in new[] { (0.004f, 0.55f), (0.13f, 0.25f) })
        {
            foreach (var (hz, level, decay) in modes)
                SynthKit.AddPartial(sound, at * Rate, hz * (1 + 0.01 * rng.NextSigned()), level * force, decay, 0.001f,
                    rng.NextFloat() * 2 * Math.PI, loop: false);
        }

        // Scrape: bright noise, bunched into grit by a jittery envelope.
        var raw = SynthKit.WhiteNoise(frames, 0xC4A7);
        var scrape = SynthKit.Filter(raw, Biquad.BandPass(2800, 1.2), loop: false);
        SynthKit.AddScaled(scrape, SynthKit.Filter(raw, Biquad.BandPass(5600, 2), loop: false), 0.6f);
        var grit = SynthKit.Filter(SynthKit.WhiteNoise(frames, 0xC4A8), Biquad.LowPass(45), loop: false);
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / Rate;
            float env = SynthKit.Window(t, 0.02f, 0.05f, 0.45f, 0.86f);
            float rough = Math.Clamp(0.55f + 12f * grit[n], 0.1f, 1.6f);
            sound[n] += 0.9f * env * rough * scrape[n];
        }
        SynthKit.Normalize(sound, Peak);
        SynthKit.FadeEdges(sound, 0.001f, 0.04f);
        return new SoundClip(CarSounds.WallCrashPath, sound, 1, Rate);
    }

    /// <summary>The till: a quick mechanical clack, then two bright coin bells a fourth apart.</summary>
    public static SoundClip Purchase()
    {
        int frames = SynthKit.Frames(0.5f);
        var sound = new float[frames];
        var clack = SynthKit.Filter(SynthKit.WhiteNoise(frames, 0xCA54), Biquad.BandPass(3200, 1.5), loop: false);
        for (int n = 0; n < frames; n++)
        {
            float t = (float)n / Rate;
            sound[n] = 0.9f * clack[n] * SynthKit.Window(t, 0.002f, 0.0015f, 0.005f, 0.018f);
        }
        Coin(sound, 0.018f, 1975.5f, 0.8f, 0.1f);
        Coin(sound, 0.09f, 2637f, 1f, 0.2f);
        SynthKit.Normalize(sound, Peak);
        SynthKit.FadeEdges(sound, 0.001f, 0.03f);
        return new SoundClip(CarSounds.PurchasePath, sound, 1, Rate);

        static void Coin(float[] into, float at, float hz, float level, float decay)
        {
            SynthKit.AddPartial(into, at * Rate, hz, level, decay, 0.001f, 0, loop: false);
            SynthKit.AddPartial(into, at * Rate, hz * 2, level * 0.3f, decay * 0.6f, 0.001f, 0.7, loop: false);
            SynthKit.AddPartial(into, at * Rate, hz * 3, level * 0.1f, decay * 0.4f, 0.001f, 1.9, loop: false);
        }
    }

    /// <summary>"No": two short low buzzes, the same twice: a hollow square-ish tone with a slightly sharp twin under it.</summary>
    public static SoundClip Refusal()
    {
        int frames = SynthKit.Frames(0.4f);
        var sound = new float[frames];
        const double low = 110, twin = 117;
        foreach (var start in new[] { 0.005f, 0.215f })
        {
            int first = SynthKit.Frames(start), last = Math.Min(frames - 1, SynthKit.Frames(start + 0.16f));
            for (int n = first; n <= last; n++)
            {
                // Time from the buzz's own start, so both buzzes come out alike.
                float t = (float)(n - first) / Rate;
                float env = SynthKit.Window(t, 0f, 0.008f, 0.145f, 0.16f);
                sound[n] += env * (float)(Buzz(low, t) + 0.25 * Buzz(twin, t));
            }
        }
        SynthKit.Normalize(sound, Peak);
        return new SoundClip(CarSounds.RefusalPath, sound, 1, Rate);

        // Built from its harmonics, stopping well short of the top of hearing, so nothing folds back.
        static double Buzz(double hz, float t)
        {
            double sum = 0;
            for (int k = 1; k * hz < 4000; k++)
                sum += Math.Sin(2 * Math.PI * k * hz * t) * (k % 2 == 1 ? 1.0 : 0.35) / k;
            return sum;
        }
    }

    /// <summary>
    /// A slow random wobble that repeats exactly once per loop: a few sines with whole cycles in the
    /// loop, random phases. Its phase integral is closed-form, so a tone bent by it also meets itself.
    /// </summary>
    private readonly struct LoopWobble
    {
        private readonly int[] _cycles;
        private readonly float[] _weights;
        private readonly double[] _phases;
        private readonly int _frames;

        public LoopWobble(ref SynthRandom rng, int frames, int[] cycles, float[] weights)
        {
            _frames = frames;
            _cycles = cycles;
            _weights = weights;
            _phases = new double[cycles.Length];
            for (int i = 0; i < cycles.Length; i++)
                _phases[i] = rng.NextFloat() * 2 * Math.PI;
        }

        /// <summary>-1..1.</summary>
        public double At(int n)
        {
            double sum = 0;
            for (int i = 0; i < _cycles.Length; i++)
                sum += _weights[i] * Math.Sin(2 * Math.PI * _cycles[i] * n / _frames + _phases[i]);
            return sum;
        }

        /// <summary>Phase of a tone at <paramref name="hz"/> bent up and down by <paramref name="depth"/> of itself.</summary>
        public double Phase(int n, double hz, double depth)
        {
            double bend = 0;
            for (int i = 0; i < _cycles.Length; i++)
            {
                double w = 2 * Math.PI * _cycles[i] / _frames;
                bend += _weights[i] / w * (Math.Cos(_phases[i]) - Math.Cos(w * n + _phases[i]));
            }
            return 2 * Math.PI * hz / Rate * (n + depth * bend);
        }
    }
}
