using BenchmarkDotNet.Attributes;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Bench;

/// <summary>
/// Building a course scene: cold, with every mesh of the pass generated from scratch and the scenery of
/// all three quality levels (what the first of its four scenes costs behind the loading screen), and
/// warm, with the pass's geometry shared.
/// </summary>
[MemoryDiagnoser]
public class CourseBuildBenchmark
{
    private GameHost _host = null!;

    [Params(GameNames.Haruna, GameNames.Track19, GameNames.Track20, GameNames.Track21)]
    public string Location { get; set; } = GameNames.Haruna;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        // The shared geometry, for the warm build.
        CourseSceneBuilder.Prepare(Location);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ColdBuild()
    {
        // As the loading screen does it: the scenery of every quality level, since the host's is not known.
        var geometry = CourseGeometry.Generate(CourseCatalog.Get(Location));
        CourseSceneBuilder.WarmScenery(geometry);
        CourseSceneBuilder.Build(_host, Location, uphill: false, night: false, geometry);
        _host.Step(1f / 60f);
        Clear();
    }

    [Benchmark]
    public void WarmBuild()
    {
        CourseSceneBuilder.Build(_host, Location, uphill: false, night: false, CourseGeometry.For(Location));
        _host.Step(1f / 60f);
        Clear();
    }

    /// <summary>Empties the host between builds, as a scene change would.</summary>
    private void Clear()
    {
        foreach (var root in _host.RootObjects.ToArray())
            _host.Destroy(root);
        _host.Step(1f / 60f);
    }
}
