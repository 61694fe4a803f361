using Microsoft.Data.Sqlite;

namespace TofuRun.Engine;

/// <summary>
/// The player's profile on disk, as the program keeps it: one SQLite file, one row per key holding the
/// value and the type it was saved with (how the file is made, recognised and set aside is
/// <see cref="SqliteProfileFile"/>'s job). Each save is committed and synced before it returns. Nothing here throws into the game: when the
/// file stops taking writes, the rest of the session's saves are kept in memory (with one warning), and a
/// load that cannot be read returns the caller's default.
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

    // Saves the file did not take; they win over the file for the rest of the session.
    private readonly Dictionary<string, StoredValue> _unwritten = new(StringComparer.Ordinal);
    private bool _writesFailed;
    private bool _readFailureLogged;
    private bool _damageLogged;
    private bool _disposed;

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

        var state = TryOpen(fullPath, log, out var store, out var problem);
        if (state == ProfileFileState.Ready)
        {
            log.Info($"Profile {fullPath}");
            return store!;
        }
        if (state == ProfileFileState.Unavailable)
            return InMemory(log, $"Profile {fullPath} cannot be used ({problem})");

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
                if (SqliteProfileFile.AnyFileExists(path))
                {
                    problem = "journal files without their database";
                    return ProfileFileState.NotAProfile;
                }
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
        return new MemoryProfileBackend();
    }

    private void Save(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_writesFailed)
            {
                _unwritten[key] = value;
                return;
            }
            // In WAL mode SQLite goes on writing into a deleted file's open handle, and every save
            // after that would vanish at exit without a word.
            string? failure = _disposed ? "the profile is already closed"
                : !File.Exists(FilePath) ? "the file is gone"
                : TryWrite(key, value);
            if (failure == null)
                return;
            _writesFailed = true;
            _unwritten[key] = value;
            _log.Warning($"Profile {FilePath} can no longer be written ({failure}); the rest of this session's progress is kept in memory only.");
        }
    }

    private string? TryWrite(string key, StoredValue value)
    {
        try
        {
            _writeKey.Value = key;
            _writeKind.Value = (long)value.Kind;
            _writeValue.SqliteType = value.Kind == ProfileValueKind.String ? SqliteType.Text : SqliteType.Integer;
            _writeValue.Value = value.Kind == ProfileValueKind.String ? value.Text! : value.Number;
            _write.ExecuteNonQuery();
            return null;
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            return e.Message;
        }
    }

    private bool TryLoad(string? key, ProfileValueKind kind, out StoredValue value)
    {
        value = default;
        if (key == null)
            return false;
        lock (_gate)
        {
            if (_unwritten.TryGetValue(key, out value))
                return value.Kind == kind;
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
                    if (!_damageLogged)
                    {
                        _damageLogged = true;
                        _log.Warning($"Profile {FilePath} holds a damaged value under \"{key}\"; reading the default instead.");
                    }
                    return false;
                }
                return value.Kind == kind;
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

    private static bool TryDecode(SqliteDataReader reader, out StoredValue value)
    {
        value = default;
        long kind = reader.GetInt64(0);
        bool isInteger = reader.GetString(2) == "integer";
        switch ((ProfileValueKind)kind)
        {
            case ProfileValueKind.Int:
            case ProfileValueKind.Float:
                if (!isInteger)
                    return false;
                long n = reader.GetInt64(1);
                if (n < int.MinValue || n > int.MaxValue)
                    return false;
                value = new StoredValue((ProfileValueKind)kind, n, null);
                return true;
            case ProfileValueKind.Bool:
                if (!isInteger)
                    return false;
                long b = reader.GetInt64(1);
                if (b is not (0 or 1))
                    return false;
                value = new StoredValue(ProfileValueKind.Bool, b, null);
                return true;
            case ProfileValueKind.String:
                if (reader.GetString(2) != "text")
                    return false;
                value = new StoredValue(ProfileValueKind.String, 0, reader.GetString(1));
                return true;
            default:
                return false;
        }
    }

    private readonly record struct StoredValue(ProfileValueKind Kind, long Number, string? Text);
}
