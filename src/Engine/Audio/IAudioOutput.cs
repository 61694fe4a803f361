namespace TofuRun.Engine;

/// <summary>Where the host's mixed sound goes: a device, a file, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the output expects.</summary>
    int SampleRate { get; }

    /// <summary>Takes interleaved stereo frames, -1 to 1.</summary>
    void Write(ReadOnlySpan<float> stereoFrames);
}

/// <summary>Discards everything; for tests, servers and headless runs.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public int SampleRate => 44100;

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
    }
}
