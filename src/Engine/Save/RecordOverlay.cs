namespace TofuRun.Engine;

/// <summary>
/// Records read through to another store, with every write kept in memory over it and never passed on:
/// the demo races the player's ghosts and leaves none of its own.
/// </summary>
public sealed class RecordOverlay : IRecordStore
{
    private readonly IRecordStore _under;
    private readonly MemoryRecordStore _written = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public RecordOverlay(IRecordStore under)
    {
        ArgumentNullException.ThrowIfNull(under);
        _under = under;
    }

    public IRecordStore Under => _under;

    public byte[]? Read(string name)
    {
        lock (_names)
        {
            if (_names.Contains(name))
                return _written.Read(name);
        }
        return _under.Read(name);
    }

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        lock (_names)
        {
            _names.Add(name);
            return _written.Write(name, data);
        }
    }
}
