using System.Buffers.Binary;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TofuRun.Engine;

internal enum ProfileFileState
{
    Ready,

    /// <summary>Something is at the path, but it is not (or no longer) a profile: move it aside.</summary>
    NotAProfile,

    /// <summary>The storage cannot be used this session; leave whatever is there alone.</summary>
    Unavailable,
}

/// <summary>
/// The profile file's format and its care, for <see cref="SqliteProfileBackend"/>: how a fresh one is
/// made, how one of ours is recognised and checked, and how one that is not is moved out of the way.
/// </summary>
internal static class SqliteProfileFile
{
    /// <summary>"Tofu" in the database header, so another program's database is never taken for a profile.</summary>
    public const int ApplicationId = 0x546F6675;

    public const int SchemaVersion = 1;

    private const int HeaderLength = 100;

    // ANY only keeps values exactly as bound in a STRICT table; elsewhere it means numeric affinity,
    // which would turn the string "042" into the integer 42.
    private const string CreateTableSql =
        "CREATE TABLE profile (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID";

    private static readonly string[] ExpectedColumns = { "key", "kind", "value" };

    /// <summary>Files SQLite keeps beside a database; they belong to it and travel with it.</summary>
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// How long a save waits for another program's write lock, in whole seconds. A backup tool or a
    /// database browser may hold it for a few seconds; a save that gives up sooner loses a reward.
    /// </summary>
    public const int WriteWaitSeconds = 5;

    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection keeps the file open after Dispose; closing must let go of it.
        Pooling = false,
        DefaultTimeout = WriteWaitSeconds,
    }.ToString();

    /// <summary>What we treat as storage trouble rather than a bug: it is logged and the game goes on.</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is DbException or IOException or UnauthorizedAccessException or InvalidOperationException
            or NotSupportedException or ArgumentException or System.Security.SecurityException
            or DllNotFoundException or TypeInitializationException;

    /// <summary>SQLite's own verdict that the bytes are not a sound database.</summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    public static bool AnyFileExists(string path) => File.Exists(path) || AnyCompanionExists(path);

    public static bool AnyCompanionExists(string path)
    {
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Builds an empty profile beside <paramref name="path"/> and renames it into place, so a crash while
    /// starting never leaves a half-made file under the real name. The scratch file's name is this
    /// process's own, so two copies starting together never touch each other's, and nothing of anyone
    /// else's is deleted: only the scratch files made here.
    /// </summary>
    public static void Create(string path)
    {
        var scratch = string.Create(CultureInfo.InvariantCulture, $"{path}.new-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var connection = new SqliteConnection(ConnectionString(scratch, SqliteOpenMode.ReadWriteCreate)))
            {
                connection.Open();
                Execute(connection, "PRAGMA journal_mode=WAL");
                Execute(connection, "PRAGMA synchronous=FULL");
                using var transaction = connection.BeginTransaction();
                Execute(connection, CreateTableSql, transaction);
                Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA application_id={ApplicationId}"), transaction);
                Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version={SchemaVersion}"), transaction);
                transaction.Commit();
            }
            // Never over a file: if another copy made the profile first, theirs is the one.
            File.Move(scratch, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
        finally
        {
            DeleteOwn(scratch);
        }
    }

    private static void DeleteOwn(string scratch)
    {
        try
        {
            File.Delete(scratch);
            foreach (var suffix in Companions)
                File.Delete(scratch + suffix);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // A leftover scratch file is only clutter.
        }
    }

    /// <summary>
    /// Reads the file's header without SQLite: anything that is not one of our databases is turned away
    /// before SQLite opens it, because closing a database it cannot read may delete the log beside it.
    /// </summary>
    public static ProfileFileState CheckHeader(string path, out long fileLength, out string problem)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        int read;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            fileLength = stream.Length;
            read = stream.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        }
        if (read < HeaderLength || !header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            problem = fileLength == 0 ? "the file is empty" : "not a SQLite database";
            return ProfileFileState.NotAProfile;
        }
        int applicationId = BinaryPrimitives.ReadInt32BigEndian(header[68..]);
        if (applicationId != ApplicationId)
        {
            problem = applicationId == 0
                ? "a SQLite database that is not a TofuRun profile"
                : string.Create(CultureInfo.InvariantCulture, $"a database of another program (application id {applicationId:X8})");
            return ProfileFileState.NotAProfile;
        }
        problem = "";
        return ProfileFileState.Ready;
    }

    /// <summary>Whether the open database (already known to be ours by its header) is sound and complete.</summary>
    public static ProfileFileState Check(SqliteConnection connection, long fileLength, out string problem)
    {
        long version = ScalarLong(connection, "PRAGMA user_version");
        if (version > SchemaVersion)
        {
            // Moving it aside would throw away a newer game's progress.
            problem = string.Create(CultureInfo.InvariantCulture, $"written by a newer version of the game (schema {version})");
            return ProfileFileState.Unavailable;
        }
        if (version != SchemaVersion || !HasExpectedColumns(connection))
        {
            problem = "the profile table is missing or not as expected";
            return ProfileFileState.NotAProfile;
        }
        // SQLite only ever writes whole pages; anything else is a copy that was cut short.
        long pageSize = ScalarLong(connection, "PRAGMA page_size");
        if (pageSize <= 0 || fileLength % pageSize != 0)
        {
            problem = "the file is cut short";
            return ProfileFileState.NotAProfile;
        }
        var verdict = ScalarString(connection, "PRAGMA quick_check");
        if (verdict != "ok")
        {
            problem = "damaged: " + verdict;
            return ProfileFileState.NotAProfile;
        }
        problem = "";
        return ProfileFileState.Ready;
    }

    /// <summary>
    /// Reads every sound value of a profile that cannot be opened for writing (its folder takes no
    /// files, so SQLite cannot make its journal beside it). False when it cannot be read either, or is
    /// not one of ours.
    /// </summary>
    public static bool TryReadAll(string path, out List<KeyValuePair<string, object>> values)
    {
        values = new List<KeyValuePair<string, object>>();
        try
        {
            if (!File.Exists(path) || CheckHeader(path, out _, out _) != ProfileFileState.Ready)
                return false;
            // Without a log beside it the file holds everything; then nothing needs the shared-memory
            // file that a read-only folder cannot take, and SQLite may read it as it stands.
            bool whole = !AnyCompanionExists(path);
            var builder = new SqliteConnectionStringBuilder(ConnectionString(whole ? new Uri(path).AbsoluteUri + "?immutable=1" : path, SqliteOpenMode.ReadOnly));
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            if (ScalarLong(connection, "PRAGMA user_version") != SchemaVersion || !HasExpectedColumns(connection))
                return false;
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value, typeof(value) FROM profile";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (SqliteProfileBackend.TryDecodeRow(reader, 1, out var value))
                    values.Add(new KeyValuePair<string, object>(reader.GetString(0), value.Boxed));
            }
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            values.Clear();
            return false;
        }
    }

    /// <summary>Every committed save is in the write-ahead log and synced before the call returns.</summary>
    public static void PrepareForWriting(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode=WAL");
        // NORMAL would already keep every returned save through a killed process; FULL also syncs the log
        // on each commit, so a purchase survives a power cut too. Saves come from button presses and the
        // finish line, a handful per run, so the sync costs nothing anyone notices.
        Execute(connection, "PRAGMA synchronous=FULL");
    }

    /// <summary>
    /// Renames the file and its companions to "NAME.corrupt-UTCTIME" (with a counter if taken). Never
    /// deletes anything: the player may want the old file back.
    /// </summary>
    public static bool TryMoveAside(string path, out string movedTo, out string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var stem = path + ".corrupt-" + stamp;
        movedTo = stem;
        for (int n = 2; AnyFileExists(movedTo) || Directory.Exists(movedTo); n++)
            movedTo = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(path))
                File.Move(path, movedTo);
            // A log left beside a fresh profile would be replayed into it, so the companions must go too.
            foreach (var suffix in Companions)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, movedTo + suffix);
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool HasExpectedColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('profile') ORDER BY cid";
        using var reader = command.ExecuteReader();
        int i = 0;
        while (reader.Read())
        {
            if (i >= ExpectedColumns.Length || reader.GetString(0) != ExpectedColumns[i])
                return false;
            i++;
        }
        return i == ExpectedColumns.Length;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static long ScalarLong(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string ScalarString(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
