using BenchmarkDotNet.Attributes;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>
/// What the soundtrack costs: one second of a track made as the mixer asks for it (60 reads of one
/// frame's length, moving on through the track so every kind of section is measured), a seek to
/// anywhere.
/// </summary>
[MemoryDiagnoser]
public class MusicBenchmark
{
    private readonly float[] _frame = new float[735 * 2];
    private SoundStream _stream = null!;
    private SoundClip _clip = null!;
    private long _seekTo;
    private long _played;

    [Params(0, 1, 2, 3, 4, 5)]
    public int Track { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Soundtrack.WarmUp();
        _clip = Soundtrack.Clip(Track);
        _stream = _clip.OpenStream();
        _stream.Seek(0);
    }

    [Benchmark]
    public void SynthesiseOneSecond()
    {
        // Round again from the top before the final ring: the silence after a track costs nothing and would flatter it.
        if (_played + 44100 > _clip.FrameCount - 88200)
        {
            _stream.Seek(0);
            _played = 0;
        }
        for (int i = 0; i < 60; i++)
            _stream.Read(_frame);
        _played += 44100;
    }

    [Benchmark]
    public void Seek()
    {
        // A stride that visits intros, choruses and breaks alike.
        _seekTo = (_seekTo + 1_234_567) % _clip.FrameCount;
        _stream.Seek(_seekTo);
    }
}
