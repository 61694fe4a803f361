using BenchmarkDotNet.Attributes;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>Everything the six tracks keep in memory: Allocated here, plus the shared tables and drum kit printed at set-up.</summary>
[MemoryDiagnoser]
public class SoundtrackMemoryBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Soundtrack.WarmUp();
        Console.WriteLine($"// wavetables {Wavetables.Bytes / 1e6:0.00} MB, drum kit {DrumKit.Bytes / 1e6:0.00} MB");
    }

    [Benchmark]
    public object BuildWholeSoundtrack()
    {
        var streams = new SoundStream[Soundtrack.Count];
        for (int i = 0; i < streams.Length; i++)
            streams[i] = new TrackStream(Soundtrack.WriteScore(i));
        return streams;
    }
}
