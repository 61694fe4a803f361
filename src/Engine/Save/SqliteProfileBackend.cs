using Microsoft.Data.Sqlite;

namespace TofuRun.Engine;

/// <summary>
/// The player's profile on disk, as the program keeps it: one SQLite file, one row per key holding the
/// value and the type it was saved with (how the file is made, recognised and set aside is
/// <see cref="SqliteProfileFile"/>'s job). Each save is committed and synced before it returns; one that
/// finds another program holding the write lock waits a few seconds for it. Nothing here throws into the
/// game: when the file stops taking writes, saves are kept in memory (with one warning) and written as
/// soon as it takes them again, at a later save or at closing; a load that cannot be read returns the
/// caller's default, and a value stored with another type than asked for is logged once per key.
/// </summary>
public sealed class SqliteProfileBackend : IProfileBackend, IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _write;
    private readonly SqliteParameter _writeKey;
    private readonly SqliteParameter _writeKind;
    private readonly SqliteParameter _writeValue;
    private readonly SqliteCommand _read;
    private readonly SqliteParameter _readKey;
    private readonly Log _log;

    // Saves the file did not take; they win over the file until they are written.
    private readonly Dictionary<string, StoredValue> _unwritten = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch _sinceFailure = new();
    private bool _writesFailed;

    // The file was deleted or replaced: writing on would only reach the old file's open handle.
    private bool _fileGone;
    private bool _readFailureLogged;
    private bool _disposed;
    private int _writeWaitSeconds = SqliteProfileFile.WriteWaitSeconds;

    private SqliteProfileBackend(SqliteConnection connection, string path, Log log)
    {
        _connection = connection;
        FilePath = path;
        _log = log;

        // Keys only ever travel as parameters; both statements are compiled once and reused.
        _write = connection.CreateCommand();
        _write.CommandText =
            "INSERT INTO profile (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _writeKey = _write.Parameters.Add("$key", SqliteType.Text);
        _writeKind = _write.Parameters.Add("$kind", SqliteType.Integer);
        _writeValue = _write.Parameters.Add("$value", SqliteType.Blob);
        _writeKey.Value = "";
        _writeKind.Value = 0L;
        _writeValue.Value = 0L;
        _write.Prepare();

        _read = connection.CreateCommand();
        _read.CommandText = "SELECT kind, value, typeof(value) FROM profile WHERE key = $key";
        _readKey = _read.Parameters.Add("$key", SqliteType.Text);
        _readKey.Value = "";
        _read.Prepare();
    }

    /// <summary>Full path of the profile file.</summary>
    public string FilePath { get; }

    /// <summary>How long a save waits for another program's write lock (whole seconds, at least one).</summary>
    internal TimeSpan WriteWait
    {
        get => TimeSpan.FromSeconds(_writeWaitSeconds);
        set => _writeWaitSeconds = Math.Max(1, (int)Math.Ceiling(value.TotalSeconds));
    }

    /// <summary>
    /// After a failed write, how long saves stay in memory before one tries the file again; each try waits
    /// a second at most, so a file that stays locked does not freeze every button press.
    /// </summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating it and its folder when missing. Never throws.
    /// A file that is not a profile is moved aside (never deleted) and a fresh profile starts; storage that
    /// cannot be used gives a <see cref="MemoryProfileBackend"/> for the session. Each of those logs one warning.
    /// Dispose the result when it is <see cref="IDisposable"/>.
    /// </summary>
    public static IProfileBackend Open(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            return InMemory(log, $"Profile folder for {path} cannot be created ({e.Message})");
        }

        // Only a regular file is ever opened: a FIFO would hang the start, and a device is nobody's profile to move aside.
        var kind = FileType.Of(fullPath);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown or FileKind.Directory))
            return InMemory(log, $"Profile {fullPath} is {FileType.Describe(kind)}, not a file");

        var state = TryOpen(fullPath, log, out var store, out var problem);
        if (state == ProfileFileState.Ready)
        {
            log.Info($"Profile {fullPath}");
            return store!;
        }
        if (state == ProfileFileState.Unavailable)
        {
            // A profile in a folder that takes no files can still be read; progress then stays in memory.
            if (SqliteProfileFile.TryReadAll(fullPath, out var values))
            {
                log.Warning($"Profile {fullPath} cannot be written ({problem}); it was read, and this session's progress is kept in memory only.");
                return new MemoryProfileBackend(values, log);
            }
            return InMemory(log, $"Profile {fullPath} cannot be used ({problem})");
        }

        if (!SqliteProfileFile.TryMoveAside(fullPath, out var movedTo, out var moveProblem))
            return InMemory(log, $"Profile {fullPath} is not a readable profile ({problem}) and cannot be moved aside ({moveProblem})");
        if (TryOpen(fullPath, log, out store, out var freshProblem) == ProfileFileState.Ready)
        {
            log.Warning($"Profile {fullPath} was not a readable profile ({problem}); moved it to {movedTo} and started a fresh profile.");
            return store!;
        }
        return InMemory(log, $"Profile {fullPath} was not a readable profile ({problem}) and was moved to {movedTo}, but a fresh one cannot be made ({freshProblem})");
    }

    public void SaveInt(string key, int value) => Save(key, new StoredValue(ProfileValueKind.Int, value, null));

    public void SaveBool(string key, bool value) => Save(key, new StoredValue(ProfileValueKind.Bool, value ? 1 : 0, null));

    // A float goes in as its 32 bits in an integer: the driver refuses NaN and a REAL column turns -0
    // into 0, while the bits come back exactly.
    public void SaveFloat(string key, float value) => Save(key, new StoredValue(ProfileValueKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SaveString(string key, string value) => Save(key, new StoredValue(ProfileValueKind.String, 0, value ?? ""));

    // A value saved with another type than the one asked for reads as the caller's default.
    public int LoadInt(string key, int defaultValue) =>
        TryLoad(key, ProfileValueKind.Int, out var v) ? (int)v.Number : defaultValue;

    public bool LoadBool(string key, bool defaultValue) =>
        TryLoad(key, ProfileValueKind.Bool, out var v) ? v.Number != 0 : defaultValue;

    public float LoadFloat(string key, float defaultValue) =>
        TryLoad(key, ProfileValueKind.Float, out var v) ? BitConverter.Int32BitsToSingle((int)v.Number) : defaultValue;

    public string LoadString(string key, string defaultValue) =>
        TryLoad(key, ProfileValueKind.String, out var v) ? v.Text! : defaultValue;

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (_writesFailed && !_fileGone && _unwritten.Count > 0 && !TryWriteKept(_writeWaitSeconds))
                _log.Info($"Profile {FilePath} still cannot be written at closing; the {_unwritten.Count} values kept in memory are not saved.");
            _disposed = true;
            try
            {
                _write.Dispose();
                _read.Dispose();
                _connection.Dispose();
            }
            catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
            {
                _log.Warning($"Profile {FilePath} did not close cleanly ({e.Message}).");
            }
        }
    }

    private static ProfileFileState TryOpen(string path, Log log, out SqliteProfileBackend? store, out string problem)
    {
        store = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder of that name is in the way";
                return ProfileFileState.Unavailable;
            }
            if (!File.Exists(path))
            {
                // Looked at twice: another copy may have just put a new profile here, journal and all.
                if (SqliteProfileFile.AnyCompanionExists(path) && !File.Exists(path))
                {
                    problem = "journal files without their database";
                    return ProfileFileState.NotAProfile;
                }
                if (!File.Exists(path))
                    SqliteProfileFile.Create(path);
            }

            if (SqliteProfileFile.CheckHeader(path, out long length, out problem) != ProfileFileState.Ready)
                return ProfileFileState.NotAProfile;
            // Read-write without create: a file that vanishes now must not come back empty under its name.
            var connection = new SqliteConnection(SqliteProfileFile.ConnectionString(path, SqliteOpenMode.ReadWrite));
            try
            {
                connection.Open();
                var state = SqliteProfileFile.Check(connection, length, out problem);
                if (state != ProfileFileState.Ready)
                    return state;
                SqliteProfileFile.PrepareForWriting(connection);
                store = new SqliteProfileBackend(connection, path, log);
                return ProfileFileState.Ready;
            }
            catch (SqliteException e) when (SqliteProfileFile.IsDamage(e))
            {
                problem = e.Message;
                return ProfileFileState.NotAProfile;
            }
            finally
            {
                if (store == null)
                    connection.Dispose();
            }
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            problem = e.Message;
            return ProfileFileState.Unavailable;
        }
    }

    private static MemoryProfileBackend InMemory(Log log, string reason)
    {
        log.Warning(reason + "; this session's progress is kept in memory only.");
        return new MemoryProfileBackend(log);
    }

    private void Save(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_writesFailed)
            {
                _unwritten[key] = value;
                if (!_disposed && !_fileGone && _sinceFailure.Elapsed >= RetryInterval)
                    TryWriteKept(waitSeconds: 1);
                return;
            }
            // In WAL mode SQLite goes on writing into a deleted file's open handle, and every save
            // after that would vanish at exit without a word.
            _fileGone = !_disposed && !File.Exists(FilePath);
            string? failure = _disposed ? "the profile is already closed"
                : _fileGone ? "the file is gone"
                : TryWrite(key, value);
            if (failure == null)
                return;
            _writesFailed = true;
            _sinceFailure.Restart();
            _unwritten[key] = value;
            _log.Warning(_disposed || _fileGone
                ? $"Profile {FilePath} can no longer be written ({failure}); the rest of this session's progress is kept in memory only."
                : $"Profile {FilePath} cannot be written now ({failure}); progress is kept in memory and written once the file takes it again.");
        }
    }

    private string? TryWrite(string key, StoredValue value)
    {
        try
        {
            _write.CommandTimeout = _writeWaitSeconds;
            _write.Transaction = null;
            Bind(key, value);
            _write.ExecuteNonQuery();
            return null;
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            return e.Message;
        }
    }

    /// <summary>Writes every save kept in memory in one transaction: all of them reach the file, or none.</summary>
    private bool TryWriteKept(int waitSeconds)
    {
        if (!File.Exists(FilePath))
        {
            _fileGone = true;
            return false;
        }
        SqliteTransaction? transaction = null;
        try
        {
            _connection.DefaultTimeout = waitSeconds;
            transaction = _connection.BeginTransaction(deferred: false);
            _write.Transaction = transaction;
            _write.CommandTimeout = waitSeconds;
            foreach (var (key, value) in _unwritten)
            {
                Bind(key, value);
                _write.ExecuteNonQuery();
            }
            transaction.Commit();
            _log.Info($"Profile {FilePath} takes writes again; wrote the {_unwritten.Count} values kept in memory.");
            _unwritten.Clear();
            _writesFailed = false;
            return true;
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            try
            {
                transaction?.Rollback();
            }
            catch (Exception again) when (SqliteProfileFile.IsStorageFailure(again))
            {
            }
            _sinceFailure.Restart();
            return false;
        }
        finally
        {
            _write.Transaction = null;
            transaction?.Dispose();
            _connection.DefaultTimeout = _writeWaitSeconds;
        }
    }

    private void Bind(string key, StoredValue value)
    {
        _writeKey.Value = key;
        _writeKind.Value = (long)value.Kind;
        _writeValue.SqliteType = value.Kind == ProfileValueKind.String ? SqliteType.Text : SqliteType.Integer;
        _writeValue.Value = value.Kind == ProfileValueKind.String ? value.Text! : value.Number;
    }

    // Every key is read with one type; another one means a damaged or hand-edited profile.
    private bool Matches(string key, StoredValue value, ProfileValueKind asked)
    {
        if (value.Kind == asked)
            return true;
        if (_warnedKeys.Add(key))
            _log.Warning($"Profile {FilePath} holds {Log.Quote(key)} as {KindName(value.Kind)}, not as {KindName(asked)}; reading the default instead.");
        return false;
    }

    internal static string KindName(ProfileValueKind kind) => kind switch
    {
        ProfileValueKind.Int => "a whole number",
        ProfileValueKind.Bool => "a yes or no",
        ProfileValueKind.Float => "a number",
        ProfileValueKind.String => "text",
        _ => "something else",
    };

    private bool TryLoad(string? key, ProfileValueKind kind, out StoredValue value)
    {
        value = default;
        if (key == null)
            return false;
        lock (_gate)
        {
            if (_unwritten.TryGetValue(key, out value))
                return Matches(key, value, kind);
            if (_disposed)
                return false;
            try
            {
                _readKey.Value = key;
                using var reader = _read.ExecuteReader();
                if (!reader.Read())
                    return false;
                if (!TryDecode(reader, out value))
                {
                    if (_warnedKeys.Add(key))
                        _log.Warning($"Profile {FilePath} holds a damaged value under {Log.Quote(key)}; reading the default instead.");
                    return false;
                }
                return Matches(key, value, kind);
            }
            catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
            {
                if (!_readFailureLogged)
                {
                    _readFailureLogged = true;
                    _log.Warning($"Profile {FilePath} cannot be read ({e.Message}); loads give their defaults.");
                }
                value = default;
                return false;
            }
        }
    }

    private static bool TryDecode(SqliteDataReader reader, out StoredValue value) => TryDecodeRow(reader, 0, out value);

    /// <summary>Decodes the kind, value and typeof(value) columns starting at <paramref name="first"/>; false for a row no save of ours writes.</summary>
    internal static bool TryDecodeRow(SqliteDataReader reader, int first, out StoredValue value)
    {
        value = default;
        long kind = reader.GetInt64(first);
        bool isInteger = reader.GetString(first + 2) == "integer";
        switch ((ProfileValueKind)kind)
        {
            case ProfileValueKind.Int:
            case ProfileValueKind.Float:
                if (!isInteger)
                    return false;
                long n = reader.GetInt64(first + 1);
                if (n < int.MinValue || n > int.MaxValue)
                    return false;
                value = new StoredValue((ProfileValueKind)kind, n, null);
                return true;
            case ProfileValueKind.Bool:
                if (!isInteger)
                    return false;
                long b = reader.GetInt64(first + 1);
                if (b is not (0 or 1))
                    return false;
                value = new StoredValue(ProfileValueKind.Bool, b, null);
                return true;
            case ProfileValueKind.String:
                if (reader.GetString(first + 2) != "text")
                    return false;
                value = new StoredValue(ProfileValueKind.String, 0, reader.GetString(first + 1));
                return true;
            default:
                return false;
        }
    }

    internal readonly record struct StoredValue(ProfileValueKind Kind, long Number, string? Text)
    {
        /// <summary>The value as the game saved it: int, bool, float or string.</summary>
        public object Boxed => Kind switch
        {
            ProfileValueKind.Int => (int)Number,
            ProfileValueKind.Bool => Number != 0,
            ProfileValueKind.Float => BitConverter.Int32BitsToSingle((int)Number),
            _ => Text ?? "",
        };
    }
}
