namespace TofuRun.Engine;

/// <summary>
/// Named blobs kept beside the profile (the ghosts of the best runs): too big and too many for profile
/// keys. A read gives null for a name never written; a write is complete or not there at all, whatever
/// stops the program during it, and says whether it was kept.
/// </summary>
public interface IRecordStore
{
    byte[]? Read(string name);

    bool Write(string name, ReadOnlySpan<byte> data);
}
