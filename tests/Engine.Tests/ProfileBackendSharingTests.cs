/*
 * Tests the profile file when several parties use it at once: racing openers, foreign files beside
 * it, another process or connection holding the write lock, and a second taker of the profile
 * lock. The contention is made real with threads, a child process and a raw SQLite connection.
 * Most tests then close the store and reopen the file, since only that shows which saves reached
 * the disk. The warning count tells a save that merely waited from one that had to be kept in
 * memory.
 */
using Microsoft.Data.Sqlite;

namespace TofuRun.Engine.Tests;

/// <summary>A profile file that other programs, or other copies of the game, have a hand in.</summary>
public sealed class ProfileBackendSharingTests : IDisposable
{
    /// <summary>
    /// Upper bound on each wait for the child process, so a child that hangs fails the test and
    /// does not block the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Copies_opening_one_new_profile_together_all_get_the_one_sound_file()
    {
        const int Copies = 6;
        // The outcome depends on thread timing, so the race is repeated, each round with a folder
        // of its own and therefore a file that does not exist yet.
        for (int round = 0; round < 15; round++)
        {
            var folder = Path.Combine(_folder.Root, "round" + round);
            var path = Path.Combine(folder, "profile.db");
            var stores = new IProfileBackend[Copies];
            // Releases all six threads at the same moment. Without it the first could finish
            // creating the file before the last had started, and nothing would race.
            using var start = new Barrier(Copies);
            var threads = Enumerable.Range(0, Copies).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread writes only its own slot of the array, and the main thread reads the
                // slots after the joins, so no lock is needed.
                stores[i] = SqliteProfileBackend.Open(path, _folder.Log);
                stores[i].SaveInt("copy" + i, i);
            })).ToArray();
            foreach (var t in threads)
                t.Start();
            foreach (var t in threads)
                t.Join();

            var lines = string.Join(" | ", _folder.Lines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line));
            // Open can hand back a backend that is not the SQLite one, so the type is checked: a
            // copy running in memory would still accept its save.
            Assert.True(stores.All(s => s is SqliteProfileBackend), $"round {round}: a copy fell back to memory: {lines}");
            Assert.True(_folder.Warnings == 0, $"round {round}: {lines}");
            foreach (var s in stores)
                ProfileFolder.Close(s);
            // Once every copy is closed, the database must be the only file left, with no journal
            // or temporary file from the race.
            Assert.Equal(["profile.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
            var reopened = _folder.OpenFile(path);
            // A copy that had written to a file later replaced by another copy's would be missing
            // its key here.
            for (int i = 0; i < Copies; i++)
                Assert.Equal(i, reopened.LoadInt("copy" + i, -1));
            reopened.Dispose();
        }
    }

    [Fact]
    public void Files_beside_a_new_profile_that_the_game_did_not_make_are_left_alone()
    {
        // Names close to those a store could use while creating its file. They must neither be
        // overwritten or deleted nor keep the new profile from opening.
        var theirs = new[] { ".new", ".new-journal", ".new-wal", ".tmp" };
        foreach (var suffix in theirs)
            File.WriteAllText(_folder.ProfilePath + suffix, "someone else's " + suffix);

        var store = _folder.OpenFile();
        store.SaveInt("Purse", 5);
        store.Dispose();

        foreach (var suffix in theirs)
            Assert.Equal("someone else's " + suffix, File.ReadAllText(_folder.ProfilePath + suffix));
        Assert.Equal(5, _folder.OpenFile().LoadInt("Purse", 0));
        Assert.Equal(0, _folder.Warnings);
    }

    [Fact]
    public async Task A_write_lock_another_program_holds_for_over_a_second_only_delays_the_save()
    {
        var store = _folder.OpenFile();
        store.SaveInt("Purse", 100);
        using var holder = ProfileChildProcess.Start(["hold", _folder.ProfilePath, "2000"]);
        // The child prints this line once it has the lock. Saving before that could slip in ahead
        // of the lock and prove nothing.
        Assert.Equal("locked", await holder.StandardOutput.ReadLineAsync().WaitAsync(Patience));

        // Waits for the other program to let go, then goes into the file.
        store.SaveInt("Purse", 5100);
        await holder.WaitForExitAsync().WaitAsync(Patience);
        Assert.True(holder.ExitCode == 0, await holder.StandardError.ReadToEndAsync());
        store.Dispose();

        Assert.Equal(0, _folder.Warnings);
        Assert.Equal(5100, _folder.OpenFile().LoadInt("Purse", 0));
    }

    [Theory]
    [InlineData("the next save")]
    [InlineData("closing")]
    public void Saves_kept_in_memory_while_the_file_was_locked_reach_it_once_it_takes_writes_again(string when)
    {
        var store = _folder.OpenFile();
        // Shortens the wait so that the saves below give up while the lock is still held.
        store.WriteWait = TimeSpan.FromSeconds(1);
        store.SaveInt("Purse", 100);
        // Leaving this block disposes the connection, which ends the open transaction and frees
        // the lock. With pooling off, the connection is really closed and not kept for reuse.
        using (var locker = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False"))
        {
            locker.Open();
            using var begin = locker.CreateCommand();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until the
            // first statement that needs it.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.SaveInt("Purse", 2100);
            store.SaveBool("AE86unlocked", true);
            Assert.Equal(2100, store.LoadInt("Purse", 0));
        }
        // Two saves failed to reach the file, but the warning is given once.
        Assert.Equal(1, _folder.Warnings);

        // With no interval to sit out, the very next save may try the file again. In the "closing"
        // case no save follows, so Dispose has to write what was kept.
        store.RetryInterval = TimeSpan.Zero;
        if (when == "the next save")
        {
            store.SaveString("playercar", "AE86");
            Assert.True(_folder.Lines.Contains("takes writes again"), string.Join(" | ", _folder.Lines.Lines.Select(l => l.Line)));
        }
        store.Dispose();

        var reopened = _folder.OpenFile();
        Assert.Equal(2100, reopened.LoadInt("Purse", 0));
        Assert.True(reopened.LoadBool("AE86unlocked", false));
        // The "closing" case never saves this key, so the default passed in comes back.
        Assert.Equal(when == "the next save" ? "AE86" : "AE85", reopened.LoadString("playercar", "AE85"));
        Assert.Equal(1, _folder.Warnings);
    }
    /// <summary>
    /// The lock must belong to the file and not to the spelling of its path: taking it through the
    /// symbolic link counts as in use, while another path in the same folder is free. Disposing the
    /// first holder releases it, and the link can then take it.
    /// </summary>
    [Fact]
    public void One_holder_at_a_time_takes_a_profile_by_any_of_its_names_and_lets_go_when_done()
    {
        var path = _folder.ProfilePath;
        var link = Path.Combine(_folder.Root, "link.db");
        File.CreateSymbolicLink(link, path);
        using (var first = ProfileLock.Take(path))
        {
            Assert.Equal(ProfileLockState.Held, first.State);
            using var second = ProfileLock.Take(path);
            using var byLink = ProfileLock.Take(link);
            using var elsewhere = ProfileLock.Take(Path.Combine(_folder.Root, "other.db"));
            Assert.Equal(ProfileLockState.InUse, second.State);
            Assert.Equal(ProfileLockState.InUse, byLink.State);
            Assert.Equal(ProfileLockState.Held, elsewhere.State);
        }
        using var again = ProfileLock.Take(link);
        Assert.Equal(ProfileLockState.Held, again.State);
    }
}
