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

    /// <param name="ManagedMb">Everything on the managed heap now, garbage not yet collected included.</param>
    /// <param name="HeapAfterGcMb">The managed heap as the last collection left it: what is really kept.</param>
    public readonly record struct MemorySample(double GameSeconds, double WorkingSetMb, double ManagedMb, double HeapAfterGcMb, int SceneLoads);

    // The resident size from /proc/self/statm: Process.WorkingSet64 reads the state of every thread,
    // over 100 KB of garbage a look.
    private readonly byte[] _statm = new byte[128];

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
        _memory.Add(new MemorySample(Math.Round(gameSeconds, 1), Math.Round(WorkingSet() / 1048576.0, 1), Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1),
            Math.Round(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, 1), sceneLoads));
    }

    private long WorkingSet()
    {
        try
        {
            using var file = File.OpenHandle("/proc/self/statm");
            int n = RandomAccess.Read(file, _statm, 0);
            // "size resident shared ...", in pages.
            int i = 0;
            while (i < n && _statm[i] != ' ')
                i++;
            long pages = 0;
            for (i++; i < n && _statm[i] >= '0' && _statm[i] <= '9'; i++)
                pages = pages * 10 + (_statm[i] - '0');
            if (pages > 0)
                return pages * Environment.SystemPageSize;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
