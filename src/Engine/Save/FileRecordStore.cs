namespace TofuRun.Engine;

/// <summary>
/// Records as files in one folder. A write goes to a temporary file beside the record, is flushed to the
/// disk, and then takes the record's name in one rename, so a kill or a power cut leaves the old record or
/// the new one, never half of one. A folder or file that cannot be written is logged once and the game
/// goes on without the record.
/// </summary>
public sealed class FileRecordStore : IRecordStore
{
    public const string Extension = ".ghost";
    private const string TempExtension = ".tmp";

    private readonly Log _log;

    public FileRecordStore(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>The folder of records beside a profile file: "profile.db" keeps them in "profile.ghosts".</summary>
    public static string FolderBeside(string profilePath) => Path.ChangeExtension(Path.GetFullPath(profilePath), ".ghosts");

    public string PathOf(string name) => Path.Combine(Folder, name + Extension);

    public byte[]? Read(string name)
    {
        string path = PathOf(Checked(name));
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.WarningOnce("record read " + path, $"The record {path} cannot be read ({e.Message}); the game goes on without it.");
            return null;
        }
    }

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        string path = PathOf(Checked(name));
        // One temporary name per process, so two copies on different profiles in one folder never share one.
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempExtension;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(data);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.WarningOnce("record write " + path, $"The record {path} cannot be written ({e.Message}); the old one, if any, stays.");
            TryDelete(temp);
            return false;
        }
    }

    private static string Checked(string name)
    {
        // Names are the game's own (course scene names); a path in one would write outside the folder.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is not a record name.", nameof(name));
        return name;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to replace.
        }
    }
}
