/*
 * Times loading a scene of many three-component objects plus one frame step, on a single host
 * built in setup and disposed in cleanup.
 */
using BenchmarkDotNet.Attributes;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>A scene change to a busy scene and its first frame, where every component wakes and starts.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private GameHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneRegistry();
        int count = Objects;
        // Only registers the builder; its loop runs when the scene is loaded, making 1000 objects
        // and 3000 components at the current parameter.
        scenes.Add("Busy", h =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject(h, "Object");
                go.AddComponent<FrameBenchmark.Spinner>();
                go.AddComponent<FrameBenchmark.Counter>();
                go.AddComponent<FrameBenchmark.Mover>();
            }
        });
        _host = new GameHost(scenes, new MemoryProfileBackend(), NullAudioOutput.Instance);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LoadAndFirstFrame()
    {
        // The host is reused, so each call starts from the state the previous one left.
        _host.LoadScene("Busy");
        _host.Step(1f / 60f);
    }
}
