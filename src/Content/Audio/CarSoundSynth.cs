using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// Builds the car sounds from scratch, every time it is asked, from fixed seeds: the same build always
/// gives the same samples. <see cref="CarSounds"/> keeps one of each.
/// </summary>
public static partial class CarSoundSynth
{
    private const int Rate = SynthKit.SampleRate;

    /// <summary>Every sound stays this far under full scale.</summary>
    public const float Peak = 0.85f;

    public const float EngineLoopSeconds = 1.5f;

    /// <summary>
    /// The firing note of a family's loop in Hz: its firing pattern is fitted to repeat a whole number of
    /// times in the loop, so this is what the loop really plays, not the rounded revs.
    /// </summary>
    public static float EngineNote(EngineFamily family)
    {
        var voice = EngineVoice.For(family);
        return (float)(PulsesInLoop(voice, SynthKit.Frames(EngineLoopSeconds)) / (double)EngineLoopSeconds);
    }

    /// <summary>The revs the loop stands for: the game's pitch 1.</summary>
    public static float EngineRpm(EngineFamily family) => EngineNote(family) * 60f / EngineVoice.For(family).PulsesPerRev;

    private static int PulsesInLoop(EngineVoice voice, int frames)
    {
        double hz = voice.Rpm / 60.0 * voice.PulsesPerRev;
        int patterns = (int)Math.Max(1, Math.Round(hz * frames / Rate / voice.PatternLength));
        return patterns * voice.PatternLength;
    }

    public static SoundClip Engine(EngineFamily family)
    {
        var voice = EngineVoice.For(family);
        int frames = SynthKit.Frames(EngineLoopSeconds);
        int pulses = PulsesInLoop(voice, frames);
        double gap = (double)frames / pulses;
        var rng = new SynthRandom(voice.Seed);

        // The firing pulses, and a breath envelope that follows each one and dies before the next.
        var pulseTrain = new float[frames];
        var breathEnvelope = new float[frames];
        double width = voice.PulseMs * 0.001 * Rate;
        double breathDecay = gap * 0.3;
        for (int k = 0; k < pulses; k++)
        {
            int slot = k % voice.PatternLength;
            // Half a gap in, so the seam falls in the lull before a pulse rather than on one.
            double at = (k + 0.5 + voice.PulseShifts[slot] + rng.NextSigned() * 0.006) * gap;
            float level = voice.PulseLevels[slot] * (1f + voice.Roughness * rng.NextSigned());
            SynthKit.AddBump(pulseTrain, at, width, level);
            int first = (int)Math.Ceiling(at), last = (int)(at + breathDecay * 5);
            for (int n = first; n <= last; n++)
            {
                double t = n - at;
                double env = Math.Exp(-t / breathDecay) * (1 - Math.Exp(-t / (width * 0.5 + 1)));
                breathEnvelope[SynthKit.Mod(n, frames)] += (float)(level * env);
            }
        }

        var noise = SynthKit.WhiteNoise(frames, voice.Seed * 2654435761u + 1);
        var excitation = new float[frames];
        for (int n = 0; n < frames; n++)
            excitation[n] = pulseTrain[n] + voice.Breath * noise[n] * breathEnvelope[n];

        var sound = new float[frames];
        // A wide pulse carries more than a narrow one; scale by width so every family rings its pipes alike.
        float excitationGain = (float)(1.0 / (width * 0.5));
        foreach (var (hz, q, gain) in voice.Resonances)
            SynthKit.AddScaled(sound, SynthKit.Filter(excitation, Biquad.BandPass(hz, q), loop: true), gain * excitationGain * 4f);
        double noteHz = pulses / (double)EngineLoopSeconds;
        SynthKit.AddScaled(sound, SynthKit.Filter(pulseTrain, Biquad.LowPass(noteHz * 2.5), loop: true), voice.Body * excitationGain * 2f);

        if (voice.Clatter > 0)
        {
            // Valvetrain ticks land between the pulses: the breath envelope half a gap on.
            // Scaled to the engine's own loudness so a quiet engine does not drown in its valves.
            var tick = SynthKit.Filter(SynthKit.WhiteNoise(frames, voice.Seed + 77), Biquad.HighPass(4500), loop: true);
            float clatter = voice.Clatter * Rms(sound) / Rms(tick);
            int half = (int)(gap / 2);
            for (int n = 0; n < frames; n++)
                sound[n] += clatter * tick[n] * (0.3f + breathEnvelope[SynthKit.Mod(n - half, frames)]);
        }

        sound = SynthKit.Filter(sound, Biquad.LowPass(voice.MufflerHz), loop: true);

        if (voice.WhistleHz > 0)
        {
            // A whole number of cycles in the loop, with a little beat from a second blade tone.
            double whistle = SynthKit.FitToLoop(voice.WhistleHz, frames);
            double beat = SynthKit.FitToLoop(voice.WhistleHz * 1.013, frames);
            float level = 0;
            foreach (var s in sound)
                level = Math.Max(level, Math.Abs(s));
            for (int n = 0; n < frames; n++)
            {
                double t = (double)n / Rate;
                sound[n] += (float)(level * voice.Whistle * (Math.Sin(2 * Math.PI * whistle * t) + 0.4 * Math.Sin(2 * Math.PI * beat * t)));
            }
        }

        SynthKit.RemoveOffset(sound);
        SynthKit.Normalize(sound, Peak);
        return new SoundClip(CarSounds.EnginePath(family), sound, 1, Rate);
    }

    private static float Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
