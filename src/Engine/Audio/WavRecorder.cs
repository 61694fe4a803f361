using System.Buffers.Binary;

namespace TofuRun.Engine;

/// <summary>
/// Passes the mix on to another output and keeps it as a 16-bit stereo WAV file. The samples go to the
/// file as they come (a long run would not fit in memory); the header's sizes are filled in on
/// <see cref="Dispose"/>, so the file is whole once the run ends. A file that stops taking samples (a
/// full disk) ends the recording with one error in the log; the sound goes on to the inner output, and
/// the file keeps what it took.
/// </summary>
public sealed class WavRecorder : IAudioOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private const uint MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly IAudioOutput _inner;
    private readonly Log? _log;
    private readonly FileStream _file;
    private byte[] _buffer = new byte[AudioMixer.ChunkFrames * 4];
    private long _dataBytes;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file at once, so a path that cannot be written shows before the run.</summary>
    public WavRecorder(IAudioOutput inner, string path, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _inner = inner;
        _log = log;
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0, SampleRate);
        _file.Write(header);
    }

    public string Path { get; }

    public int SampleRate => _inner.SampleRate;

    /// <summary>Stereo frames kept so far.</summary>
    public long FramesRecorded => _dataBytes / 4;

    /// <summary>Whether the file refused samples and the recording ended early.</summary>
    public bool Failed { get; private set; }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        _inner.Write(stereoFrames);
        if (_disposed || Failed)
            return;
        int bytes = stereoFrames.Length * 2;
        // A WAV file holds 4 GB; past that (hours of play) the rest is not kept.
        if (_dataBytes + bytes > MaxDataBytes)
            return;
        if (_buffer.Length < bytes)
            _buffer = new byte[bytes];
        var span = _buffer.AsSpan(0, bytes);
        for (int i = 0; i < stereoFrames.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(2 * i)..], ToPcm16(stereoFrames[i]));
        try
        {
            _file.Write(span);
            _dataBytes += bytes;
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>-1..1 to 16-bit, rounded, clamped.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        float scaled = MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
        return (short)scaled;
    }

    /// <summary>Fills in the sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            if (!Failed)
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                WriteHeader(header, (uint)_dataBytes, SampleRate);
                _file.Flush();
                _file.Position = 0;
                _file.Write(header);
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }
        finally
        {
            try
            {
                _file.Dispose();
            }
            catch (IOException)
            {
                // What the buffer still held is what the disk refused.
            }
            if (Failed)
                MendHeader();
        }
    }

    /// <summary>After a failure, sizes the header to the whole frames that reached the file: rewriting it takes no room.</summary>
    private void MendHeader()
    {
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.Read);
            long frames = Math.Max(0, file.Length - HeaderBytes) / 4;
            if (file.Length < HeaderBytes)
                return;
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, (uint)Math.Min(frames * 4, MaxDataBytes), SampleRate);
            file.Write(header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The recording is already reported as failed.
        }
    }

    private void Fail(IOException e)
    {
        if (Failed)
            return;
        Failed = true;
        _log?.Error($"The sound recording {Path} stopped after {FramesRecorded / (double)SampleRate:0.###} s: {e.Message}. The run goes on without it.");
    }

    private static void WriteHeader(Span<byte> h, uint dataBytes, int sampleRate)
    {
        const short channels = 2, bits = 16;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
    }
}
