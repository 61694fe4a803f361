namespace TofuRun.Engine;

/// <summary>
/// A sound on an object: one clip played (looping or not) at a pitch and a volume, plus any number of
/// one-shot sounds over it. A source sounds only while it is enabled and its object active; a source
/// that plays on awake starts again each time it is enabled. The host's mixer reads the sources every
/// frame and advances their positions; the mixing is ours, so positions, pitch and spectra are exact.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots beyond this many on one source push out the oldest: a pile of crashes is noise anyway.</summary>
    public const int MaxShots = 32;

    private float _pitch = 1f;
    private float _volume = 1f;
    private Shot[] _shots = new Shot[2];
    private int _shotCount;

    // A streamed clip's reader and the clip frames it read last: [_windowStart, _windowStart + _windowCount).
    private SoundStream? _stream;
    private SoundClip? _streamClip;
    private float[] _window = [];
    private long _windowStart;
    private int _windowCount;
    private long _streamNext = -1;

    // What this source put out lately, stereo frames in a power-of-two ring, for the spectrum; sized on first use.
    private float[] _history = [];
    private int _historyWrite;
    private long _mixSerial = -1;

    public SoundClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 is the recorded pitch, 0.5 an octave down.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source awakes or is enabled again.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip is playing (one-shots aside).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Position in the clip, in seconds; setting it jumps there.</summary>
    public float Position
    {
        get => (float)(PositionFrames / (Clip?.SampleRate ?? 44100));
        set
        {
            if (Clip == null || float.IsNaN(value))
                return;
            PositionFrames = Math.Clamp(value, 0f, Clip.Length) * (double)Clip.SampleRate;
        }
    }

    /// <summary>Position in clip frames, fractional: the mixer's read head.</summary>
    internal double PositionFrames { get; set; }

    /// <summary>Playing, or a one-shot still sounding.</summary>
    public bool IsSounding => IsActiveAndEnabled && (IsPlaying || _shotCount > 0);

    internal int ShotCount => _shotCount;

    /// <summary>How long after the last ask for its spectrum a source's samples are still made in a mix nobody hears.</summary>
    public const double SpectrumKeptSeconds = 1.0;

    // The mixer's count of written frames when the spectrum was last asked for; -1 before the first ask.
    private long _spectrumAskedAt = -1;

    /// <summary>
    /// Whether something has read this source's spectrum within the last <see cref="SpectrumKeptSeconds"/>
    /// (at <paramref name="written"/> frames mixed, <paramref name="rate"/> a second), so its samples are
    /// made even in a mix nobody hears. A reader that stops (a hidden visualiser) stops costing the mix.
    /// </summary>
    internal bool SpectrumWanted(long written, int rate) =>
        _spectrumAskedAt >= 0 && written - _spectrumAskedAt <= (long)(SpectrumKeptSeconds * rate);

    public void Play()
    {
        // Backwards from the end when the pitch is below zero.
        PositionFrames = Pitch < 0f && Clip != null ? Math.Max(0, Clip.FrameCount - 1) : 0;
        IsPlaying = Clip != null;
    }

    public void Stop()
    {
        IsPlaying = false;
        PositionFrames = 0;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever the source plays, at a share of its volume. Streamed
    /// clips (music) only play as the source's own clip.
    /// </summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        // A switched-off source makes no sound now, and must not burst out with it when it is switched on.
        if (clip == null || clip.FrameCount == 0 || clip.IsStreamed || !IsActiveAndEnabled || !(volumeScale > 0f) || float.IsInfinity(volumeScale))
            return;
        if (_shotCount == MaxShots)
            RemoveShot(0);
        if (_shotCount == _shots.Length)
            Array.Resize(ref _shots, _shots.Length * 2);
        _shots[_shotCount++] = new Shot { Clip = clip, Position = 0, Volume = volumeScale };
    }

    /// <summary>
    /// The magnitude spectrum of what this source put out over the last mixed window, in
    /// <paramref name="samples"/>.Length bins from 0 Hz up to half the output rate (triangular window).
    /// Channel 0 is left, 1 right. A sine of amplitude A on a bin's centre reads A in that bin. Before the
    /// listener volume: a paused game's music still shows. Allocates nothing once warmed up.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if ((uint)channel > 1)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Channel 0 is left, 1 right.");
        if (samples.Length == 0)
            return;
        int size = AudioSpectrum.WindowFor(samples.Length);
        var mixer = Host.Mixer;
        // A mix nobody hears still makes this source's samples for a while from now on.
        _spectrumAskedAt = mixer.FramesWritten;
        if (_history.Length < size * 2)
        {
            // Asked for a longer window than kept so far: keep that much from the next mix on.
            GrowHistory(size);
            Array.Clear(samples);
            return;
        }
        if (_mixSerial != mixer.Serial || !IsActiveAndEnabled)
        {
            // Not in the last mix: it put out silence.
            Array.Clear(samples);
            return;
        }
        AudioSpectrum.Compute(_history, channel, _historyWrite, size, samples);
    }

    public override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    internal override void OnEnabledAgain()
    {
        // One-shots fired before it went off are over.
        Array.Clear(_shots, 0, _shotCount);
        _shotCount = 0;
        if (PlayOnAwake)
            Play();
    }

    private void RemoveShot(int index)
    {
        _shotCount--;
        Array.Copy(_shots, index + 1, _shots, index, _shotCount - index);
        _shots[_shotCount] = default;
    }

    private void GrowHistory(int size)
    {
        _history = new float[Math.Max(size, AudioSpectrum.DefaultHistory) * 2];
        _historyWrite = 0;
        _mixSerial = -1;
    }

    /// <summary>
    /// Writes this source's next <paramref name="frames"/> stereo frames at <paramref name="outputRate"/>
    /// into <paramref name="output"/> (overwritten), advancing the clip and the one-shots.
    /// </summary>
    internal void Render(Span<float> output, int frames, int outputRate, long serial)
    {
        output = output[..(frames * 2)];
        output.Clear();
        if (IsPlaying)
        {
            var clip = Clip;
            if (clip == null)
            {
                IsPlaying = false;
                PositionFrames = 0;
            }
            else
            {
                double step = (double)Pitch * clip.SampleRate / outputRate;
                double pos = PositionFrames;
                bool playing = clip.IsStreamed
                    ? StreamVoice(clip, ref pos, step, Loop, Volume, output)
                    : Voice(clip, ref pos, step, Loop, Volume, output);
                PositionFrames = playing ? pos : 0;
                IsPlaying = playing;
            }
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots[i];
            // Shots play forward whatever the pitch sign: a backwards crash is no crash.
            double step = (double)MathF.Abs(Pitch) * shot.Clip.SampleRate / outputRate;
            if (!Voice(shot.Clip, ref shot.Position, step, false, Volume * shot.Volume, output))
                RemoveShot(i);
        }
        Remember(output, frames, serial);
    }

    /// <summary>
    /// Moves this source on by <paramref name="frames"/> output frames as <see cref="Render"/> would,
    /// making no samples: for a mix nobody hears. Clips end, loop and leave one-shots where they would.
    /// </summary>
    internal void Advance(int frames, int outputRate)
    {
        if (IsPlaying)
        {
            var clip = Clip;
            if (clip == null)
            {
                IsPlaying = false;
                PositionFrames = 0;
            }
            else
            {
                double step = (double)Pitch * clip.SampleRate / outputRate;
                // Streams play forwards only; the next heard mix seeks its stream to where this left it.
                if (clip.IsStreamed)
                    step = Math.Abs(step);
                double pos = PositionFrames;
                bool playing = Skip(clip.FrameCount, ref pos, step, frames, Loop);
                PositionFrames = playing ? pos : 0;
                IsPlaying = playing;
            }
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots[i];
            double step = (double)MathF.Abs(Pitch) * shot.Clip.SampleRate / outputRate;
            if (!Skip(shot.Clip.FrameCount, ref shot.Position, step, frames, false))
                RemoveShot(i);
        }
    }

    private static bool Skip(int length, ref double pos, double step, int frames, bool loop)
    {
        if (length == 0)
            return false;
        if (pos >= length || pos < 0)
        {
            if (!loop)
                return false;
            pos = Wrap(pos, length);
        }
        pos += step * frames;
        if (pos >= length || pos < 0)
        {
            if (!loop)
                return false;
            pos = Wrap(pos, length);
        }
        return true;
    }

    /// <summary>Adds one clip's voice to <paramref name="output"/>; false when it reached its end.</summary>
    private static bool Voice(SoundClip clip, ref double pos, double step, bool loop, float volume, Span<float> output)
    {
        var data = clip.Samples;
        int channels = clip.Channels;
        int length = clip.FrameCount;
        if (length == 0)
            return false;
        int frames = output.Length / 2;
        int i = 0;
        while (i < frames)
        {
            if (pos >= length || pos < 0)
            {
                // Past an end (or set outside the clip).
                if (!loop)
                    return false;
                pos = Wrap(pos, length);
            }
            int run = SafeRun(pos, step, length, frames - i);
            if (run > 0)
            {
                // The stretch where both neighbours lie inside the clip: no end checks per frame.
                var o = output.Slice(2 * i, 2 * run);
                pos = channels == 1 ? MonoRun(data, pos, step, volume, o) : MultiRun(data, channels, pos, step, volume, o);
                i += run;
                continue;
            }
            // The last frame before an end: its right neighbour wraps round or holds.
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length)
                i1 = loop ? 0 : length - 1;
            int right = channels > 1 ? 1 : 0;
            int a = i0 * channels;
            int b = i1 * channels;
            output[2 * i] += (data[a] + ((data[b] - data[a]) * frac)) * volume;
            output[(2 * i) + 1] += (data[a + right] + ((data[b + right] - data[a + right]) * frac)) * volume;
            pos += step;
            i++;
        }
        if (pos >= length || pos < 0)
        {
            if (!loop)
                return false;
            pos = Wrap(pos, length);
        }
        return true;
    }

    /// <summary>Longest stretch of clip frames read from a stream at once.</summary>
    private const int WindowFrames = 4096;

    /// <summary>
    /// Adds a streamed clip's voice: the frames under the read head come from the stream a stretch at a
    /// time, so a source plays any length of music from a few kilobytes. Streams play forwards only (a
    /// pitch below 0 counts as above), and the last frame of a loop holds rather than reaching back to
    /// the start for its neighbour.
    /// </summary>
    private bool StreamVoice(SoundClip clip, ref double pos, double step, bool loop, float volume, Span<float> output)
    {
        int length = clip.FrameCount;
        if (length == 0)
            return false;
        step = Math.Abs(step);
        if (step == 0)
            return pos >= 0 && pos < length;
        if (_streamClip != clip)
        {
            _stream = clip.OpenStream();
            _streamClip = clip;
            _windowCount = 0;
            _streamNext = 0;
        }
        int channels = clip.Channels;
        if (_window.Length < (WindowFrames + 2) * channels)
        {
            _window = new float[(WindowFrames + 2) * channels];
            _windowCount = 0;
        }
        int frames = output.Length / 2;
        int right = channels > 1 ? 1 : 0;
        int i = 0;
        while (i < frames)
        {
            if (pos >= length || pos < 0)
            {
                if (!loop)
                    return false;
                pos = Wrap(pos, length);
            }
            // Output frames whose read position still lies inside the clip and inside one window.
            int run = (int)Math.Min(frames - i, Math.Ceiling((length - pos) / step));
            run = (int)Math.Max(1, Math.Min(run, (WindowFrames / step) + 1));
            long first = (long)pos;
            long last = Math.Min((long)(pos + ((run - 1) * step)) + 1, length - 1);
            Fill(first, last, channels);
            var data = _window;
            long start = _windowStart;
            for (int k = 0; k < run; k++)
            {
                long i0 = (long)pos;
                float frac = (float)(pos - i0);
                int a = (int)(i0 - start) * channels;
                int b = i0 < last ? a + channels : a;
                int o = 2 * (i + k);
                output[o] += (data[a] + ((data[b] - data[a]) * frac)) * volume;
                output[o + 1] += (data[a + right] + ((data[b + right] - data[a + right]) * frac)) * volume;
                pos += step;
            }
            i += run;
        }
        if (pos >= length)
        {
            if (!loop)
                return false;
            pos = Wrap(pos, length);
        }
        return true;
    }

    /// <summary>Makes the window hold clip frames <paramref name="first"/> to <paramref name="last"/>, reading on from what it holds where it can.</summary>
    private void Fill(long first, long last, int channels)
    {
        long held = _windowStart + _windowCount;
        if (_windowCount > 0 && first >= _windowStart && first < held)
        {
            int keep = (int)(held - first);
            Array.Copy(_window, (first - _windowStart) * channels, _window, 0, keep * channels);
            _windowStart = first;
            _windowCount = keep;
        }
        else
        {
            _windowStart = first;
            _windowCount = 0;
        }
        long from = _windowStart + _windowCount;
        int need = (int)(last - from + 1);
        if (need <= 0)
            return;
        if (_streamNext != from)
            _stream!.Seek(from);
        _stream!.Read(_window.AsSpan(_windowCount * channels, need * channels));
        _windowCount += need;
        _streamNext = from + need;
    }

    /// <summary>How many of the next frames read at positions in [0, length - 1), keeping a margin for rounding.</summary>
    private static int SafeRun(double pos, double step, int length, int limit)
    {
        double last = length - 1;
        if (!(pos < last) || pos < 0)
            return 0;
        double n;
        if (step > 0)
            n = Math.Floor(((last - pos) / step) - 1e-3);
        else if (step < 0)
            n = Math.Floor((pos / -step) - 1e-3) + 1;
        else
            n = limit;
        return n <= 0 ? 0 : (int)Math.Min(n, limit);
    }

    private static double MonoRun(float[] data, double pos, double step, float volume, Span<float> output)
    {
        for (int k = 0; k < output.Length; k += 2)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float x = data[i0];
            float v = (x + ((data[i0 + 1] - x) * frac)) * volume;
            output[k] += v;
            output[k + 1] += v;
            pos += step;
        }
        return pos;
    }

    private static double MultiRun(float[] data, int channels, double pos, double step, float volume, Span<float> output)
    {
        for (int k = 0; k < output.Length; k += 2)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int a = i0 * channels;
            int b = a + channels;
            float l = data[a], r = data[a + 1];
            output[k] += (l + ((data[b] - l) * frac)) * volume;
            output[k + 1] += (r + ((data[b + 1] - r) * frac)) * volume;
            pos += step;
        }
        return pos;
    }

    private static double Wrap(double pos, int length)
    {
        pos %= length;
        if (pos < 0)
            pos += length;
        // -tiny % n + n rounds to n itself.
        return pos >= length ? 0 : pos;
    }

    private void Remember(ReadOnlySpan<float> output, int frames, long serial)
    {
        if (_history.Length == 0)
            GrowHistory(AudioSpectrum.DefaultHistory);
        int capacity = _history.Length / 2;
        // A gap in the mixes was silence, not what came before it.
        if (_mixSerial != serial - 1)
            Array.Clear(_history);
        _mixSerial = serial;
        int keep = Math.Min(frames, capacity);
        var recent = output.Slice((frames - keep) * 2, keep * 2);
        int first = Math.Min(keep, capacity - _historyWrite);
        recent[..(first * 2)].CopyTo(_history.AsSpan(_historyWrite * 2));
        recent[(first * 2)..].CopyTo(_history);
        _historyWrite = (_historyWrite + keep) & (capacity - 1);
    }

    private struct Shot
    {
        public SoundClip Clip;
        public double Position;
        public float Volume;
    }
}
