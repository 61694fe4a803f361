using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Audio;

/// <summary>
/// Plays the host's mix on the default sound device through one raylib float32 stereo stream. Each
/// frame's mix goes into a ring; whole sub-buffers leave it whenever raylib has played one, so every
/// frame is heard exactly once. Without a device the game runs silent, with one warning.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = 44100;

    /// <summary>Frames per raylib sub-buffer (it keeps two): about 23 ms.</summary>
    public const int SubBufferFrames = 1024;

    /// <summary>Frames held back before the stream starts, and again after running dry, so frame-time jitter does not click.</summary>
    public const int PrerollFrames = 3 * SubBufferFrames;

    /// <summary>Ring room, a power of two: about 0.37 s, far more than a frame's mix.</summary>
    public const int RingFrames = 16384;

    private readonly Log _log;
    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _chunk = new float[SubBufferFrames * 2];
    private AudioStream _stream;
    private long _read;
    private long _written;
    private bool _playing;
    private bool _refilling = true;
    private bool _disposed;

    private RaylibAudioOutput(Log log, bool open)
    {
        _log = log;
        IsOpen = open;
    }

    /// <summary>Opens the default device, or gives a silent output (and logs why) when there is none.</summary>
    public static RaylibAudioOutput Open(Log log)
    {
        // raylib's own lines about a missing device would be more warnings; the one below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // ALSA's own, dozens of lines on standard error without a sound card, likewise.
        AlsaMessages.Quiet();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                var alsa = AlsaMessages.First;
                log.Warning(alsa == null
                    ? "No sound device could be opened; the game runs silent."
                    : $"No sound device could be opened (ALSA: {alsa}); the game runs silent.");
                return new RaylibAudioOutput(log, false);
            }
            Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
            var stream = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Warning("The sound device would not take a float stereo stream; the game runs silent.");
                return new RaylibAudioOutput(log, false);
            }
            log.Info($"Sound: default device, {Rate} Hz float stereo, {SubBufferFrames}-frame buffers.");
            return new RaylibAudioOutput(log, true) { _stream = stream };
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
    }

    /// <summary>A device is playing; false when the game runs silent.</summary>
    public bool IsOpen { get; private set; }

    public int SampleRate => Rate;

    /// <summary>Frames waiting in the ring for the device.</summary>
    public int Queued => (int)(_written - _read);

    /// <summary>Frames the ring had to drop because the device stopped taking them.</summary>
    public long Dropped { get; private set; }

    /// <summary>Frames handed to the device.</summary>
    public long Played { get; private set; }

    /// <summary>Times the device played out everything it had before the next mix came.</summary>
    public int RunDry { get; private set; }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        if (!IsOpen)
            return;
        int frames = stereoFrames.Length / 2;
        if (frames > RingFrames)
        {
            // Longer than the ring (a stalled frame is clamped well below this): only the newest part can be heard.
            stereoFrames = stereoFrames[((frames - RingFrames) * 2)..];
            Drop(frames - RingFrames);
            frames = RingFrames;
        }
        int overflow = Queued + frames - RingFrames;
        if (overflow > 0)
        {
            _read += overflow;
            Drop(overflow);
        }
        int at = (int)(_written & (RingFrames - 1));
        int first = Math.Min(frames, RingFrames - at);
        stereoFrames[..(first * 2)].CopyTo(_ring.AsSpan(at * 2));
        stereoFrames[(first * 2)..].CopyTo(_ring);
        _written += frames;
        Pump();
    }

    /// <summary>Hands raylib every whole sub-buffer it has room for.</summary>
    private void Pump()
    {
        if (_refilling)
        {
            if (Queued < PrerollFrames)
                return;
            _refilling = false;
        }
        while (Queued >= SubBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            int at = (int)(_read & (RingFrames - 1));
            int first = Math.Min(SubBufferFrames, RingFrames - at);
            _ring.AsSpan(at * 2, first * 2).CopyTo(_chunk);
            _ring.AsSpan(0, (SubBufferFrames - first) * 2).CopyTo(_chunk.AsSpan(first * 2));
            fixed (float* data = _chunk)
                Raylib.UpdateAudioStream(_stream, data, SubBufferFrames);
            _read += SubBufferFrames;
            Played += SubBufferFrames;
            if (!_playing)
            {
                _playing = true;
                Raylib.PlayAudioStream(_stream);
            }
        }
        // A played-out buffer with nothing to refill it: the lead is gone, so build it up again first.
        if (_playing && Queued < SubBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            _refilling = true;
            RunDry++;
        }
    }

    private void Drop(int frames)
    {
        Dropped += frames;
        _log.WarningOnce("audio-ring-overflow", "The sound device fell behind the game; some sound was skipped.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsOpen)
            return;
        IsOpen = false;
        _log.Info($"Sound: {Played} frames played, {Dropped} skipped, ran dry {RunDry} times.");
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
