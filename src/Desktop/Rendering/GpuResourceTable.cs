using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// GPU copies keyed by the engine object they were made from (by reference). A sweep marks what the
/// scene still uses; the rest is set aside, held only weakly, and freed once its engine object is gone.
/// A course's meshes and the title's sprites are made once and kept for the whole run, so going back to
/// one finds its copies still there: uploading them again at every visit cost time, and left the
/// process a little bigger each time.
/// </summary>
public sealed class GpuResourceTable<TKey, TValue> where TKey : class
{
    private sealed class Slot
    {
        public required TValue Value;
        public int Stamp;
    }

    private readonly struct Idle(WeakReference<TKey> key, TValue value)
    {
        public readonly WeakReference<TKey> Key = key;
        public readonly TValue Value = value;
    }

    private readonly Dictionary<TKey, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _stale = new();
    private readonly List<Idle> _idle = new();
    private readonly Action<TValue> _free;
    private int _stamp;

    public GpuResourceTable(Action<TValue> free)
    {
        _free = free;
    }

    /// <summary>Copies in use at the last sweep or made since.</summary>
    public int Count => _slots.Count;

    /// <summary>Copies set aside whose engine objects may still come back.</summary>
    public int IdleCount => _idle.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            value = slot.Value;
            return true;
        }
        for (int i = 0; i < _idle.Count; i++)
        {
            if (_idle[i].Key.TryGetTarget(out var target) && ReferenceEquals(target, key))
            {
                value = _idle[i].Value;
                _idle.RemoveAt(i);
                Add(key, value);
                return true;
            }
        }
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value) => _slots.Add(key, new Slot { Value = value, Stamp = _stamp });

    /// <summary>Starts a sweep; every key not kept before <see cref="EndSweep"/> is set aside.</summary>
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
                _idle.Add(new Idle(new WeakReference<TKey>(_stale[i]), slot.Value));
        }
        _stale.Clear();
        for (int i = _idle.Count - 1; i >= 0; i--)
        {
            if (!_idle[i].Key.TryGetTarget(out _))
            {
                _free(_idle[i].Value);
                _idle.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        foreach (var slot in _slots.Values)
            _free(slot.Value);
        _slots.Clear();
        foreach (var idle in _idle)
            _free(idle.Value);
        _idle.Clear();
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
