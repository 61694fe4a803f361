/*
 * Checks that a session keeps working when its profile cannot be stored: saves and loads go on in
 * memory, and trouble is reported by a warning instead of an exception. Some tests make the path
 * unusable before opening and expect a MemoryProfileBackend; others open a good file first and
 * then break, lock, close or damage it. The usual path is arrange the obstacle, save and load
 * through it, then compare the folder's warning count. Where the file survives, it is opened again
 * to see what really reached the disk.
 */
using Microsoft.Data.Sqlite;

namespace TofuRun.Engine.Tests;

public sealed class ProfileBackendFailureTests : IDisposable
{
    private readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Places no one can write, root included (the tests run as root, so permissions would not stop them).
    public static TheoryData<string> Unwritable => new()
    {
        "a folder that is a regular file",
        "a folder under /proc",
        "a path that is a folder",
    };

    /// <summary>
    /// Each row blocks the path before the store opens, so the single warning must come from
    /// opening; the saves and loads after it may not add another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Storage_that_cannot_be_written_leaves_the_session_in_memory(string where)
    {
        string path;
        switch (where)
        {
            case "a folder that is a regular file":
                // The profile's parent is an ordinary file, so neither a folder nor a database can
                // be created below it.
                File.WriteAllText(Path.Combine(_folder.Root, "data"), "a file, not a folder");
                path = Path.Combine(_folder.Root, "data", "profile.db");
                break;
            case "a folder under /proc":
                if (!OperatingSystem.IsLinux())
                    return;
                path = $"/proc/tofurun-{Guid.NewGuid():N}/profile.db";
                break;
            case "a path that is a folder":
                path = _folder.ProfilePath;
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException(where, nameof(where));
        }

        var store = _folder.Open(path);

        Assert.IsType<MemoryProfileBackend>(store);
        Assert.Equal(1, _folder.Warnings);
        Assert.Equal(0, _folder.Errors);
        store.SaveInt("Purse", 1500);
        store.SaveBool("AE85unlocked", true);
        Assert.Equal(1500, store.LoadInt("Purse", 0));
        Assert.True(store.LoadBool("AE85unlocked", false));
        Assert.Equal("AE85", store.LoadString("playercar", "AE85"));
        Assert.Equal(1, _folder.Warnings);
        // The obstacle itself must survive: opening may not delete the file to make room for a
        // folder.
        if (where == "a folder that is a regular file")
            Assert.Equal("a file, not a folder", File.ReadAllText(Path.Combine(_folder.Root, "data")));
    }

    public static TheoryData<string> Breakages => new()
    {
        "the folder is deleted",
        "the file is replaced by a folder",
        "another program holds the write lock",
    };

    /// <summary>
    /// Two saves reach the file, the file is then broken, and four more follow. Loads must combine
    /// both groups: "S13" from before the break and the newest values from after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Saves_after_the_file_stops_taking_writes_stay_in_memory_with_one_warning(string breakage)
    {
        var store = _folder.OpenFile();
        // In the lock case the lock is held until after the store closes, so waiting longer would
        // gain nothing and just slow the test.
        store.WriteWait = TimeSpan.FromSeconds(1);
        store.SaveInt("Purse", 100);
        store.SaveString("playercar", "S13");
        SqliteConnection? locker = null;
        switch (breakage)
        {
            case "the folder is deleted":
                Directory.Delete(_folder.Root, recursive: true);
                break;
            case "the file is replaced by a folder":
                File.Delete(_folder.ProfilePath);
                Directory.CreateDirectory(_folder.ProfilePath);
                break;
            case "another program holds the write lock":
                locker = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False");
                locker.Open();
                using (var begin = locker.CreateCommand())
                {
                    // BEGIN IMMEDIATE takes SQLite's write lock at once, whereas a plain BEGIN
                    // would take none until its first write.
                    begin.CommandText = "BEGIN IMMEDIATE";
                    begin.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentException(breakage, nameof(breakage));
        }

        store.SaveInt("Purse", 250);
        store.SaveBool("AE85unlocked", true);
        store.SaveFloat("HarunaDownhill", 95.25f);
        // Purse is saved a second time after the break, so the load below also proves that 300
        // replaced the 250 kept in memory.
        store.SaveInt("Purse", 300);

        Assert.Equal(1, _folder.Warnings);
        Assert.Equal(300, store.LoadInt("Purse", 0));
        Assert.True(store.LoadBool("AE85unlocked", false));
        Assert.Equal(95.25f, store.LoadFloat("HarunaDownhill", 9999f));
        Assert.Equal("S13", store.LoadString("playercar", "AE85"));
        Assert.Equal(-1, store.LoadInt("Purse" + "x", -1));
        Assert.Equal(1, _folder.Warnings);
        Assert.Equal(0, _folder.Errors);

        // Closed while the locker still holds its transaction, so the last attempt to write the
        // kept values is refused too.
        store.Dispose();
        if (locker != null)
        {
            // Still locked at closing: what was kept is not saved, and the log says so. The refused saves
            // did no harm: the file is still a sound profile.
            Assert.True(_folder.Lines.Contains("still cannot be written at closing"));
            locker.Dispose();
            var reopened = _folder.OpenFile();
            Assert.Equal("S13", reopened.LoadString("playercar", "AE85"));
            // 100 is the last value saved before the lock; 250 and 300 lived in memory and ended
            // with the store.
            Assert.Equal(100, reopened.LoadInt("Purse", 0));
            Assert.Equal(1, _folder.Warnings);
        }
    }

    /// <summary>
    /// Disposing twice must be harmless, and saves made afterwards must still be readable from the
    /// same object. Two late saves together give one warning.
    /// </summary>
    [Fact]
    public void A_closed_store_neither_throws_nor_forgets_what_it_is_given()
    {
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 100);
        store.Dispose();
        store.Dispose();

        store.SaveInt("Purse", 700);
        store.SaveString("playercar", "FD");

        Assert.Equal(700, store.LoadInt("Purse", 0));
        Assert.Equal("FD", store.LoadString("playercar", "AE85"));
        Assert.Equal(2000, store.LoadInt("RewardAmount", 2000));
        Assert.Equal(1, _folder.Warnings);
    }

    // Rows that no save of ours writes: the kind says one thing and the value another.
    public static TheoryData<long, object> DamagedRows => new()
    {
        { 1, "abc" },
        { 1, 1L << 40 },
        { 1, 2.5 },
        { 2, 7L },
        { 2, "true" },
        { 3, 1.5 },
        { 3, -(1L << 33) },
        { 4, 42L },
        { 4, new byte[] { 1, 2 } },
        { 99, 1L },
    };

    /// <summary>
    /// Each row is read as all four types, twice over, so eight refused loads must give a single
    /// warning. In the row with kind 1 and 1L &lt;&lt; 40, the value 1099511627776 is a whole
    /// number but does not fit an int, so LoadInt has to return -5 instead of a truncated number.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_damaged_value_reads_as_the_default_and_is_logged_once(long kind, object value)
    {
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 100);
        store.Dispose();
        using (var connection = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Written over a separate connection while the store is closed. The parameter keeps
            // the type of the test value: a long is bound as an integer, a double as a real and a
            // byte array as a blob.
            command.CommandText = "INSERT INTO profile (key, kind, value) VALUES ('bad', $kind, $value)";
            command.Parameters.AddWithValue("$kind", kind);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }

        var reopened = _folder.OpenFile();
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(-5, reopened.LoadInt("bad", -5));
            Assert.True(reopened.LoadBool("bad", true));
            Assert.Equal(-5f, reopened.LoadFloat("bad", -5f));
            Assert.Equal("dflt", reopened.LoadString("bad", "dflt"));
        }
        // One bad row must not affect its neighbours or cause the whole file to be rejected.
        Assert.Equal(100, reopened.LoadInt("Purse", 0));
        Assert.Equal(1, _folder.Warnings);

        // A save mends the key.
        reopened.SaveInt("bad", 3);
        Assert.Equal(3, reopened.LoadInt("bad", -5));
    }
    public static TheoryData<string> ReadOnlyPlaces => new() { "the folder", "the file" };

    // Root writes anywhere, so as root the child runs without that power: it is the folder's or the
    // file's owner, and its permission bits hold.
    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    public async Task A_profile_that_cannot_be_written_is_still_read_and_the_session_goes_on_in_memory(string readOnly)
    {
        // The test rests on Unix permission bits and setpriv, so on other systems it returns
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        string[]? powerless = null;
        if (Environment.IsPrivilegedProcess)
        {
            if (!File.Exists("/usr/bin/setpriv"))
                return;
            // Dropping the capabilities and locking noroot stops user id 0 from regaining them
            // when the child starts. The final "--" ends setpriv's own options, so the command to
            // run can follow.
            powerless = ["/usr/bin/setpriv", "--inh-caps=-all", "--bounding-set=-all", "--securebits=+noroot,+noroot_locked", "--"];
        }
        // The profile is written and closed here first, because nothing can be stored once the
        // write bits are gone.
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 5000);
        store.Dispose();
        var target = readOnly == "the folder" ? _folder.Root : _folder.ProfilePath;
        var mode = File.GetUnixFileMode(target);
        // Clears the three write bits and leaves the rest: 755 becomes 555, and 644 becomes 444.
        File.SetUnixFileMode(target, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        try
        {
            using var child = ProfileChildProcess.Start(["read", _folder.ProfilePath, "Purse"], powerless);
            // The time limit turns a child that hangs on the read-only profile into a failure
            // instead of a stalled run.
            var output = await child.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var errors = await child.StandardError.ReadToEndAsync();
            await child.WaitForExitAsync();

            Assert.True(child.ExitCode == 0, output + errors);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // "read 5000" is nine characters long, so the comparison covers that prefix and
            // ignores whatever else the line holds.
            Assert.Equal("read 5000", lines[0][..9]);
            // 5001 exists just in the child's session; the last check of the test finds 5000 still
            // on disk.
            Assert.Equal("saved 5001 warnings 1", lines[1]);
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(" WARN ", StringComparison.Ordinal));
        }
        finally
        {
            // Restored even when a check fails, since the folder could not be cleaned up without
            // its write permission.
            File.SetUnixFileMode(target, mode);
        }
        // Nothing was moved aside or left beside it but SQLite's own journal of a read-only session.
        Assert.Empty(Directory.GetFiles(_folder.Root).Select(Path.GetFileName).Except(["profile.db", "profile.db-wal", "profile.db-shm"]));
        Assert.Equal(5000, _folder.OpenFile().LoadInt("Purse", 0));
    }

    /// <summary>
    /// Two keys are misread three times each. Six mismatches must give two warnings, one for each
    /// key, and the text value must remain readable as text.
    /// </summary>
    [Fact]
    public void A_value_stored_with_another_type_reads_as_the_default_and_is_logged_once_per_key()
    {
        var store = _folder.OpenFile();
        store.SaveString("Purse", "5000");
        store.SaveFloat("RewardAmount", 925f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, store.LoadInt("Purse", 0));
            Assert.Equal(2000, store.LoadInt("RewardAmount", 2000));
        }
        Assert.Equal("5000", store.LoadString("Purse", ""));

        Assert.Equal(2, _folder.Warnings);
        Assert.True(_folder.Lines.Contains("\"Purse\" as text, not as a whole number"), string.Join(" | ", _folder.Lines.Lines.Select(l => l.Line)));
        Assert.True(_folder.Lines.Contains("\"RewardAmount\" as a number, not as a whole number"));
    }

    public static TheoryData<string> NotFiles => new() { "a FIFO", "a socket", "a link to /dev/null" };

    // Opening a FIFO waits for a writer that never comes; a device or a socket is nobody's profile to move aside.
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_other_than_a_file_at_the_profile_path_is_left_alone_and_the_session_runs_in_memory(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = _folder.ProfilePath;
        System.Net.Sockets.Socket? socket = null;
        switch (what)
        {
            case "a FIFO":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    // A failed mkfifo is caught here; otherwise the path would be empty and the
                    // test would open an ordinary new profile.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a socket":
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                // Binding creates the socket's entry in the file system. The socket is kept open
                // until the checks are done and closed in the finally block.
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                break;
            case "a link to /dev/null":
                // The entry is a link but its target is a device, so judging the path by the link
                // alone would miss the case.
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
        try
        {
            // Open is synchronous and could block forever on a FIFO. Running it on another thread
            // lets WaitAsync give up after 20 seconds and fail the test.
            var store = await Task.Run(() => _folder.Open(path)).WaitAsync(TimeSpan.FromSeconds(20));

            Assert.IsType<MemoryProfileBackend>(store);
            store.SaveInt("Purse", 700);
            Assert.Equal(700, store.LoadInt("Purse", 0));
            Assert.Equal(1, _folder.Warnings);
            Assert.True(_folder.Lines.Contains("not a file"));
            // Lists entries of every kind, not just regular files. One name means that nothing was
            // renamed and that no log or index was created beside it.
            Assert.Equal(["profile.db"], Directory.GetFileSystemEntries(_folder.Root).Select(Path.GetFileName));
        }
        finally
        {
            socket?.Dispose();
        }
    }
}
