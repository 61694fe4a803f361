using System.Diagnostics;

namespace TofuRun.Desktop.Running;

/// <summary>
/// Frame times kept apart for every scene, how often each was loaded, and the process's memory at
/// regular steps of game time: a long attract-mode run shows from these whether any course slows down
/// or the memory creeps up. A frame of a scene seen before allocates nothing.
/// </summary>
public sealed class SceneFrames
{
    /// <summary>Game seconds between two looks at the memory.</summary>
    public const double MemoryEvery = 60.0;

    private readonly Dictionary<string, FrameStats.TimingHistogram> _byScene = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);
    private readonly List<MemorySample> _memory = new();
    private string? _lastName;
    private FrameStats.TimingHistogram? _last;
    private double _nextMemory;

    public readonly record struct MemorySample(double GameSeconds, double WorkingSetMb, double ManagedMb, int SceneLoads);

    public IReadOnlyList<MemorySample> Memory => _memory;

    public IEnumerable<string> Names => _byScene.Keys;

    public FrameStats.Summary FrameMs(string scene) => _byScene[scene].Summarise();

    public int LoadsOf(string scene) => _loads.TryGetValue(scene, out int n) ? n : 0;

    public void Add(string scene, double frameMs, bool loaded, double gameSeconds, int sceneLoads)
    {
        if (!ReferenceEquals(scene, _lastName))
        {
            if (!_byScene.TryGetValue(scene, out _last))
                _byScene[scene] = _last = new FrameStats.TimingHistogram();
            _lastName = scene;
        }
        _last!.Add(frameMs);
        if (loaded)
            _loads[scene] = LoadsOf(scene) + 1;
        if (gameSeconds >= _nextMemory)
        {
            _nextMemory = gameSeconds + MemoryEvery;
            SampleMemory(gameSeconds, sceneLoads);
        }
    }

    public void SampleMemory(double gameSeconds, int sceneLoads)
    {
        using var self = Process.GetCurrentProcess();
        _memory.Add(new MemorySample(Math.Round(gameSeconds, 1), Math.Round(self.WorkingSet64 / 1048576.0, 1), Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1), sceneLoads));
    }
}
