/*
 * Puts files that are not usable profiles at the profile path, opens the store there, and checks
 * what became of the old bytes and what the session got instead. Make builds each bad file by
 * name, by way of Cut, Sql or RandomBytes, and the temporary folder object counts warnings and
 * lists the files moved aside. Bytes are captured before the store opens, because opening is the
 * step that moves them. A profile marked with a higher version is the exception: it must stay
 * where it is, unchanged.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace TofuRun.Engine.Tests;

public sealed partial class ProfileBackendCorruptFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with its own folder and its own warning count.
    /// </summary>
    private readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Eight digits, T, six digits and Z form the stamp, and an optional -number may follow. The
    /// end anchor refuses a companion name such as one ending in -wal.
    /// </summary>
    [GeneratedRegex(@"^profile\.db\.corrupt-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex MovedAsideName();

    public static TheoryData<string> NotProfiles => new()
    {
        "random bytes",
        "random bytes with a log and index beside it",
        "an empty file",
        "a profile cut to its header",
        "a profile cut to its first page",
        "a profile cut in half",
        "a profile one byte short",
        "another program's database",
        "another program's database with a table named profile",
        "an empty SQLite database",
        "a database with our mark but not our table",
    };

    [Theory]
    [MemberData(nameof(NotProfiles))]
    public void A_file_that_is_not_a_profile_is_moved_aside_and_a_fresh_profile_starts(string what)
    {
        Make(what, _folder.ProfilePath);
        var original = File.ReadAllBytes(_folder.ProfilePath);
        // Keyed by suffix and holding just the companions that exist, so for a case without a log
        // the loop further down checks nothing.
        var companions = new[] { "-wal", "-shm" }
            .Where(s => File.Exists(_folder.ProfilePath + s))
            .ToDictionary(s => s, s => File.ReadAllBytes(_folder.ProfilePath + s));

        var store = _folder.OpenFile();

        Assert.Equal(1, _folder.Warnings);
        Assert.Equal(0, _folder.Errors);
        var moved = Assert.Single(_folder.MovedAside());
        Assert.Matches(MovedAsideName(), moved);
        Assert.True(_folder.Lines.Contains(moved), "the warning names where the old file went");
        var movedPath = Path.Combine(_folder.Root, moved);
        Assert.Equal(original, File.ReadAllBytes(movedPath));
        foreach (var (suffix, bytes) in companions)
            Assert.Equal(bytes, File.ReadAllBytes(movedPath + suffix));

        // Fresh, and a real profile from here on.
        Assert.Equal(-1, store.LoadInt("Purse", -1));
        Assert.Equal("AE85", store.LoadString("playercar", "AE85"));
        store.SaveInt("Purse", 500);
        store.Dispose();
        var reopened = _folder.OpenFile();
        Assert.Equal(500, reopened.LoadInt("Purse", 0));
        // Still one warning and one moved file: the second open accepted the profile that the
        // first one created.
        Assert.Equal(1, _folder.Warnings);
        Assert.Single(_folder.MovedAside());
    }

    /// <summary>
    /// The stamp in the name goes down to seconds, and the two opens here can fall within the same
    /// second. The names must differ even then, or the second move would overwrite or fail on the
    /// first file.
    /// </summary>
    [Fact]
    public void A_second_bad_file_never_takes_the_name_of_the_first()
    {
        Make("random bytes", _folder.ProfilePath);
        var first = File.ReadAllBytes(_folder.ProfilePath);
        ProfileFolder.Close(_folder.OpenFile());

        File.WriteAllBytes(_folder.ProfilePath, "not a profile either"u8.ToArray());
        ProfileFolder.Close(_folder.OpenFile());

        var moved = _folder.MovedAside();
        Assert.Equal(2, moved.Length);
        Assert.All(moved, name => Assert.Matches(MovedAsideName(), name));
        // The files are matched by content, not by position, so the test does not depend on the
        // order in which the names are listed.
        var contents = moved.Select(n => File.ReadAllBytes(Path.Combine(_folder.Root, n))).ToList();
        Assert.Contains(contents, c => c.SequenceEqual(first));
        Assert.Contains(contents, c => c.SequenceEqual("not a profile either"u8.ToArray()));
        Assert.Equal(2, _folder.Warnings);
    }

    /// <summary>
    /// Builds an orphaned log: save, copy the log and index while the store is open, close, delete
    /// the profile, then put the copies back. SQLite could otherwise take the leftover log for that
    /// of the new database.
    /// </summary>
    [Fact]
    public void A_log_left_without_its_profile_is_moved_aside_rather_than_replayed_into_a_fresh_one()
    {
        var path = _folder.ProfilePath;
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 4200);
        store.SaveString("playercar", "FC3S");
        // While the store is open its last saves live in the log.
        var wal = CopyWhileOpen(path + "-wal");
        var shm = CopyWhileOpen(path + "-shm");
        // The copies have to be taken before this call, since closing folds the log into the
        // profile and removes it.
        store.Dispose();
        File.Delete(path);
        File.WriteAllBytes(path + "-wal", wal);
        File.WriteAllBytes(path + "-shm", shm);

        var fresh = _folder.OpenFile();

        // Had the old log been replayed, these loads would give 4200 and "FC3S" instead of the
        // defaults.
        Assert.Equal(0, fresh.LoadInt("Purse", 0));
        Assert.Equal("AE85", fresh.LoadString("playercar", "AE85"));
        Assert.Equal(1, _folder.Warnings);
        var moved = Assert.Single(_folder.MovedAside());
        Assert.Matches(MovedAsideName(), moved);
        Assert.Equal(wal, File.ReadAllBytes(Path.Combine(_folder.Root, moved + "-wal")));
    }

    /// <summary>
    /// The store still has the file open for writing, so the share flags must allow that; on
    /// Windows a narrower share makes this open fail.
    /// </summary>
    private static byte[] CopyWhileOpen(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    [Fact]
    public void A_profile_from_a_newer_game_is_left_alone_and_the_session_runs_in_memory()
    {
        var path = _folder.ProfilePath;
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 800);
        store.Dispose();
        // Without Pooling=False, disposing would hand the connection back to the pool, which keeps
        // the file open while the test goes on to use it.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = 2";
            command.ExecuteNonQuery();
        }
        // Taken after the version was raised, so the comparison at the end covers just what Open
        // did.
        var before = File.ReadAllBytes(path);

        var session = _folder.Open();

        Assert.IsType<MemoryProfileBackend>(session);
        Assert.Equal(1, _folder.Warnings);
        Assert.Empty(_folder.MovedAside());
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The names must match those in NotProfiles exactly; an unknown one throws, so a misspelt row
    /// fails instead of testing nothing.
    /// </summary>
    private static void Make(string what, string path)
    {
        switch (what)
        {
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(8192, seed: 1));
                break;
            case "random bytes with a log and index beside it":
                File.WriteAllBytes(path, RandomBytes(8192, seed: 2));
                File.WriteAllBytes(path + "-wal", RandomBytes(4152, seed: 3));
                File.WriteAllBytes(path + "-shm", RandomBytes(32768, seed: 4));
                break;
            case "an empty file":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "a profile cut to its header":
                // An SQLite header is 100 bytes long, so the file still announces itself as a
                // database but has no content.
                Cut(path, full => 100);
                break;
            case "a profile cut to its first page":
                // 4096 is SQLite's usual page size: the header and the start of the schema
                // survive, while the later pages they refer to are gone.
                Cut(path, full => 4096);
                break;
            case "a profile cut in half":
                Cut(path, full => full / 2);
                break;
            case "a profile one byte short":
                // The length is then no longer a whole number of pages, though nearly all of the
                // content is intact.
                Cut(path, full => full - 1);
                break;
            case "another program's database":
                Sql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ken', 10);");
                break;
            case "another program's database with a table named profile":
                // Table name and column names look like a profile's, but no application_id is set,
                // so a matching table alone must not be enough.
                Sql(path, "CREATE TABLE profile (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO profile VALUES ('Purse', 1, 5);");
                break;
            case "an empty SQLite database":
                Sql(path, "VACUUM;");
                break;
            case "a database with our mark but not our table":
                // The reverse of the case above: the mark and version are set but the table is
                // missing, so the mark alone must not be enough either.
                Sql(path, "PRAGMA application_id = 1416587893; PRAGMA user_version = 1; CREATE TABLE scores (name TEXT, points INTEGER);");
                break;
            default:
                throw new ArgumentException(what, nameof(what));
        }
    }

    /// <summary>A real profile big enough to span several pages, cut to the length <paramref name="keep"/> picks.</summary>
    private static void Cut(string path, Func<int, int> keep)
    {
        // A separate log keeps whatever the fixture's own store reports out of the folder's
        // warning count, which the test expects to be exactly one.
        var log = new Log();
        var store = Assert.IsType<SqliteProfileBackend>(SqliteProfileBackend.Open(path, log));
        for (int i = 0; i < 300; i++)
            store.SaveString("car" + i + "playerstyle", "Style" + (i % 4));
        store.Dispose();
        Assert.False(File.Exists(path + "-wal"), "a closed profile has its log folded in");
        var full = File.ReadAllBytes(path);
        // With more than 16384 bytes, each cut removes something real: keeping one page drops over
        // three others, and half of a 20480-byte file ends at 10240, in the middle of a page.
        Assert.True(full.Length > 4 * 4096, "the fixture profile spans several pages");
        File.WriteAllBytes(path, full[..keep(full.Length)]);
    }

    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
