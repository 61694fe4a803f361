namespace TofuRun.Engine;

/// <summary>
/// Mixes every sounding source into the host's audio output at the end of each frame: exactly the
/// frame's unscaled length worth of stereo frames (the fraction carried over, so long runs stay exact),
/// each source at its volume, all at the listener volume and the player's volume, softly clipped. Allocates nothing per frame:
/// a long frame is mixed in fixed-size pieces, and of a frame longer than
/// <see cref="MaxSecondsPerFrame"/> only that much is mixed, so a stall never turns into minutes of mixing.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    /// <summary>Longest piece mixed in one go; a longer frame is mixed piece by piece.</summary>
    public const int ChunkFrames = 8192;

    /// <summary>The most of one frame that is heard; the rest of a longer frame is skipped.</summary>
    public const double MaxSecondsPerFrame = 1.0;

    private readonly List<AudioSource> _sources = new(64);
    private readonly float[] _mix = new float[ChunkFrames * 2];
    private readonly float[] _voice = new float[ChunkFrames * 2];
    private double _seconds;
    private long _written;

    /// <summary>
    /// Nothing hears the mix (a headless run that records nothing): sources move on as they would, ending
    /// and looping where they would, but make no samples, save those whose spectrum was read within the last second.
    /// </summary>
    public bool Unheard { get; set; }

    /// <summary>Stereo frames handed to the output since the host started.</summary>
    public long FramesWritten => _written;

    /// <summary>Mixes done so far; a source mixed in the latest one carries the same number.</summary>
    internal long Serial { get; private set; }

    public void Tick(GameHost host)
    {
        int rate = host.Audio.SampleRate;
        if (rate <= 0)
            return;
        _seconds += Math.Min(host.Time.FrameUnscaledDelta, MaxSecondsPerFrame);
        // Counted from the total, not frame by frame, so rounding never piles up.
        long due = (long)Math.Floor((_seconds * rate) + 1e-6);
        if (due <= _written)
            return;
        float listener = host.AudioVolume * host.MasterVolume;
        host.CollectActive(_sources);
        while (_written < due)
        {
            int frames = (int)Math.Min(due - _written, ChunkFrames);
            MixChunk(host, frames, rate, listener);
            _written += frames;
        }
        _sources.Clear();
    }

    private void MixChunk(GameHost host, int frames, int rate, float listener)
    {
        Serial++;
        if (Unheard)
        {
            AdvanceUnheard(frames, rate);
            return;
        }
        var mix = _mix.AsSpan(0, frames * 2);
        var voice = _voice.AsSpan(0, frames * 2);
        mix.Clear();
        for (int s = 0; s < _sources.Count; s++)
        {
            var source = _sources[s];
            if (!source.IsSounding)
                continue;
            source.Render(voice, frames, rate, Serial);
            AddScaled(mix, voice, listener);
        }
        for (int i = 0; i < mix.Length; i++)
            mix[i] = SoftClip(mix[i]);
        host.Audio.Write(mix);
    }

    private void AdvanceUnheard(int frames, int rate)
    {
        var voice = _voice.AsSpan(0, frames * 2);
        for (int s = 0; s < _sources.Count; s++)
        {
            var source = _sources[s];
            if (!source.IsSounding)
                continue;
            if (source.SpectrumWanted(_written, rate))
                source.Render(voice, frames, rate, Serial);
            else
                source.Advance(frames, rate);
        }
    }

    /// <summary>Straight up to half scale, then bending smoothly (a tanh curve) towards full scale, never past it.</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.5f;
        float a = MathF.Abs(x);
        if (a <= knee)
            return x;
        float bent = knee + ((1f - knee) * FastTanh((a - knee) / (1f - knee)));
        return x < 0f ? -bent : bent;
    }

    /// <summary>tanh for x at or above 0 by its Pade form: within 2.5% of it, reaching 1 at 3 with a flat slope, and cheap.</summary>
    private static float FastTanh(float x)
    {
        if (x >= 3f)
            return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + (9f * x2));
    }

    /// <summary>mix += voice x gain, a vector at a time.</summary>
    private static void AddScaled(Span<float> mix, ReadOnlySpan<float> voice, float gain)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int width = System.Numerics.Vector<float>.Count;
            var g = new System.Numerics.Vector<float>(gain);
            for (; i <= mix.Length - width; i += width)
            {
                var m = new System.Numerics.Vector<float>(mix[i..]);
                var v = new System.Numerics.Vector<float>(voice[i..]);
                (m + (v * g)).CopyTo(mix[i..]);
            }
        }
        for (; i < mix.Length; i++)
            mix[i] += voice[i] * gain;
    }
}
