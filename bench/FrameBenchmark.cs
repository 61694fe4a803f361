/*
 * Times a single GameHost.Step of 1/60 s on a scene filled with small updating components. Setup
 * registers the scene's builder, loads it and steps ten frames, and each call of Frame then
 * advances that same host, so the components' values keep growing from call to call. Cleanup
 * disposes the host.
 */
using BenchmarkDotNet.Attributes;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>One headless frame of a busy scene: 1,000 objects, three per-frame components each.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    public sealed class Spinner : Component
    {
        public float Angle;

        public override void Update() => Angle += Time.DeltaTime;
    }

    public sealed class Counter : Component
    {
        public int Frames;

        public override void Update() => Frames++;
    }

    public sealed class Mover : Component
    {
        public float Distance;
        public float Speed = 3f;

        public override void Update() => Distance += Speed * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneRegistry();
        // Copied to a local so that the scene builder captures a plain number, fixed at setup, and
        // not the benchmark instance.
        int count = Objects;
        scenes.Add("Busy", h =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject(h, "Object");
                go.AddComponent<Spinner>();
                go.AddComponent<Counter>();
                go.AddComponent<Mover>();
            }
        });
        _host = new GameHost(scenes, new MemoryProfileBackend(), NullAudioOutput.Instance);
        _host.LoadScene("Busy");
        // Past the starts and the first compaction, into the steady state.
        for (int i = 0; i < 10; i++)
            _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
