using TofuRun.Engine;

namespace TofuRun.TestSupport;

/// <summary>
/// A folder of its own for one test: the real profile file and the stores opened on it, with a log that
/// keeps its lines, and room for the program's log, reports and screenshots.
/// </summary>
public sealed class ProfileFolder : IDisposable
{
    private readonly List<IProfileBackend> _opened = new();

    public ProfileFolder()
    {
        Root = Directory.CreateTempSubdirectory("tofurun-test-").FullName;
        Log.AddSink(Lines);
    }

    public string Root { get; }

    public string ProfilePath => File("profile.db");

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public int Warnings => Lines.Count(LogLevel.Warning);

    public int Errors => Lines.Count(LogLevel.Error);

    public string File(string name) => Path.Combine(Root, name);

    public IProfileBackend Open(string? path = null)
    {
        var store = SqliteProfileBackend.Open(path ?? ProfilePath, Log);
        _opened.Add(store);
        return store;
    }

    /// <summary>Opens the profile and insists it is a real file-backed one.</summary>
    public SqliteProfileBackend OpenFile(string? path = null) => Assert.IsType<SqliteProfileBackend>(Open(path));

    public static void Close(IProfileBackend store) => (store as IDisposable)?.Dispose();

    /// <summary>Names in the folder that the profile was moved aside to.</summary>
    public string[] MovedAside() =>
        Directory.GetFiles(Root, "profile.db.corrupt-*")
            .Select(p => Path.GetFileName(p)!)
            .Select(n => n.EndsWith("-wal", StringComparison.Ordinal) || n.EndsWith("-shm", StringComparison.Ordinal) ? n[..^4] : n)
            .Distinct()
            .ToArray();

    public void Dispose()
    {
        foreach (var store in _opened)
            Close(store);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
