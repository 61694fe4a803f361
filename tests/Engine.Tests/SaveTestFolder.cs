namespace TofuRun.Engine.Tests;

/// <summary>A folder of its own for one test, a log that keeps its lines, and the stores opened in it.</summary>
internal sealed class SaveTestFolder : IDisposable
{
    private readonly List<IProfileBackend> _opened = new();

    public SaveTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tofurun-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log.AddSink(Lines);
    }

    public string Root { get; }

    public string ProfilePath => Path.Combine(Root, "profile.db");

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public int Warnings => Lines.Count(LogLevel.Warning);

    public int Errors => Lines.Count(LogLevel.Error);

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
