using BenchmarkDotNet.Attributes;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Bench;

/// <summary>
/// One second (60 frames) of the autopilot driving Haruna downhill headless, with and without the
/// unheard mix and single-pass physics steps: where a headless run's frames go.
/// </summary>
// One invocation an iteration: the car drives on through the course rather than round the same second.
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(5)]
[IterationCount(40)]
public class CourseFrameBenchmark
{
    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;

    [Params(false, true)]
    public bool Unheard { get; set; }

    [Params(false, true)]
    public bool AlwaysFullPasses { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        _host.Mixer.Unheard = Unheard;
        _host.LoadScene(GameContent.StartupScene);
        _host.Step(1f / 60f);
        _host.LoadScene("HarunaDownhill");
        _host.Step(1f / 60f);
        var car = _host.FindObjectOfType<Stage2CarControl>() ?? throw new InvalidOperationException("No car on the course.");
        car.GameObject.AddComponent<Autopilot>();
        _physics = (PhysicsWorld)_host.Physics!;
        _physics.AlwaysFullPasses = AlwaysFullPasses;
        // Past the countdown and up to speed.
        for (int i = 0; i < 600; i++)
            _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneSecond()
    {
        for (int i = 0; i < 60; i++)
            _host.Step(1f / 60f);
    }
}
