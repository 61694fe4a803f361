namespace TofuRun.Engine;

/// <summary>Records kept for the life of the process: for tests, and where no folder can be written.</summary>
public sealed class MemoryRecordStore : IRecordStore
{
    private readonly Dictionary<string, byte[]> _records = new(StringComparer.Ordinal);

    public byte[]? Read(string name) => _records.TryGetValue(name, out var data) ? (byte[])data.Clone() : null;

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        _records[name] = data.ToArray();
        return true;
    }
}
