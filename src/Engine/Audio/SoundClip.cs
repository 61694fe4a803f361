namespace TofuRun.Engine;

/// <summary>
/// A sound: interleaved float samples at a sample rate, or a streamed sound that is made as it plays
/// (long music would take hundreds of megabytes decoded). A streamed clip has no <see cref="Samples"/>;
/// each source that plays it opens its own <see cref="SoundStream"/>.
/// </summary>
public sealed class SoundClip
{
    private readonly Func<SoundStream>? _openStream;

    public SoundClip(string name, float[] samples, int channels, int sampleRate)
    {
        Check(channels, sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    /// <summary>A streamed clip of <paramref name="frameCount"/> frames; <paramref name="openStream"/> gives a fresh reader at frame 0.</summary>
    public SoundClip(string name, int frameCount, int channels, int sampleRate, Func<SoundStream> openStream)
    {
        Check(channels, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        ArgumentNullException.ThrowIfNull(openStream);
        Name = name;
        Samples = [];
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _openStream = openStream;
    }

    public string Name { get; }

    /// <summary>The decoded samples; empty for a streamed clip.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount { get; }

    /// <summary>Made as it plays rather than held in memory.</summary>
    public bool IsStreamed => _openStream != null;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A new reader of a streamed clip, at its start.</summary>
    public SoundStream OpenStream() =>
        _openStream?.Invoke() ?? throw new InvalidOperationException($"{Name} is not a streamed clip.");

    public override string ToString() => $"{Name} (SoundClip)";

    private static void Check(int channels, int sampleRate)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has at least one channel.");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip has a positive sample rate.");
    }
}

/// <summary>
/// Reads a streamed clip: frames in order from a position, made as they are asked for. Reading and
/// seeking happen on the main thread during the mix and must not allocate.
/// </summary>
public abstract class SoundStream
{
    /// <summary>Moves the read head to clip frame <paramref name="frame"/> (0 to the clip's length).</summary>
    public abstract void Seek(long frame);

    /// <summary>Writes the next <c>destination.Length / channels</c> frames, interleaved, and moves on by as many.</summary>
    public abstract void Read(Span<float> destination);
}
