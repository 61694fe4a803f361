using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// GPU copies keyed by the engine object they were made from (by reference). A sweep marks what the
/// scene still uses and frees the rest.
/// </summary>
public sealed class GpuResourceTable<TKey, TValue> where TKey : class
{
    private sealed class Slot
    {
        public required TValue Value;
        public int Stamp;
    }

    private readonly Dictionary<TKey, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _stale = new();
    private readonly Action<TValue> _free;
    private int _stamp;

    public GpuResourceTable(Action<TValue> free)
    {
        _free = free;
    }

    public int Count => _slots.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            value = slot.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value) => _slots.Add(key, new Slot { Value = value, Stamp = _stamp });

    /// <summary>Starts a sweep; every key not kept before <see cref="EndSweep"/> is freed.</summary>
    public void BeginSweep() => _stamp++;

    public void Keep(TKey? key)
    {
        if (key != null && _slots.TryGetValue(key, out var slot))
            slot.Stamp = _stamp;
    }

    public void EndSweep()
    {
        foreach (var (key, slot) in _slots)
        {
            if (slot.Stamp != _stamp)
                _stale.Add(key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            if (_slots.Remove(_stale[i], out var slot))
                _free(slot.Value);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (var slot in _slots.Values)
            _free(slot.Value);
        _slots.Clear();
    }
}

/// <summary>When GPU caches sweep: at once after a scene change, otherwise every couple of seconds.</summary>
public sealed class SweepSchedule
{
    private const int EveryFrames = 120;

    private int _framesSince;
    private int _lastSceneLoadCount = -1;

    public bool Due(GameHost host)
    {
        if (host.SceneLoadCount == _lastSceneLoadCount && ++_framesSince < EveryFrames)
            return false;
        _lastSceneLoadCount = host.SceneLoadCount;
        _framesSince = 0;
        return true;
    }
}
