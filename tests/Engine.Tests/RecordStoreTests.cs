namespace TofuRun.Engine.Tests;

/// <summary>The folder of records beside the profile (the ghosts): whole records through kills, and a folder that cannot be written.</summary>
public sealed class RecordStoreTests : IDisposable
{
    private const int KillRounds = 50;

    private readonly ProfileFolder _folder = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public RecordStoreTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose() => _folder.Dispose();

    private string Records => FileRecordStore.FolderBeside(_folder.ProfilePath);

    [Fact]
    public void A_record_reads_back_as_written_replaces_the_one_before_and_one_never_written_reads_as_null()
    {
        var store = new FileRecordStore(Records, _folder.Log);
        Assert.Null(store.Read("HarunaDownhill"));
        Assert.True(store.Write("HarunaDownhill", new byte[] { 1, 2, 3 }));
        Assert.True(store.Write("HarunaDownhill", new byte[] { 4, 5 }));
        Assert.Equal(new byte[] { 4, 5 }, new FileRecordStore(Records, _folder.Log).Read("HarunaDownhill"));
        Assert.Equal(Path.Combine(_folder.Root, "profile.ghosts"), Records);
        Assert.Empty(Directory.GetFiles(Records, "*.tmp"));
        Assert.Equal(0, _folder.Warnings);
    }

    [Theory]
    [InlineData("../profile")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_name_that_would_leave_the_folder_is_refused(string name)
    {
        var store = new FileRecordStore(Records, _folder.Log);
        Assert.Throws<ArgumentException>(() => store.Write(name, new byte[] { 1 }));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_old_record_and_says_so_once()
    {
        // A file where the folder should be: no folder can be made, whoever runs the game (root included).
        File.WriteAllText(Records, "not a folder");
        var store = new FileRecordStore(Records, _folder.Log);
        Assert.False(store.Write("HarunaDownhill", new byte[] { 1 }));
        Assert.False(store.Write("HarunaDownhill", new byte[] { 2 }));
        Assert.Null(store.Read("HarunaDownhill"));
        Assert.Equal(1, _folder.Warnings);
        Assert.Equal("not a folder", File.ReadAllText(Records));
    }

    [Fact]
    public async Task Fifty_kills_of_a_program_writing_records_leave_every_record_whole_and_none_older_than_reported()
    {
        var random = new Random(1907);
        var reported = new int[RecordCheck.Names.Length];
        int kills = 0, torn = 0;
        for (int round = 0; round < KillRounds; round++)
        {
            int last = await RunAndKill(random.Next(1, 12));
            kills++;
            // Every write the child reported is in place: the record of its name holds that number or a later one.
            for (int n = Math.Max(1, last - RecordCheck.Names.Length + 1); n <= last; n++)
                reported[n % RecordCheck.Names.Length] = Math.Max(reported[n % RecordCheck.Names.Length], n);
            var store = new FileRecordStore(Records, _folder.Log);
            for (int i = 0; i < RecordCheck.Names.Length; i++)
            {
                var data = store.Read(RecordCheck.Names[i]);
                if (reported[i] == 0 && data == null)
                    continue;
                Assert.NotNull(data);
                int number = RecordCheck.Number(data);
                if (number < 0)
                    torn++;
                Assert.True(number >= reported[i], $"round {round}: {RecordCheck.Names[i]} holds {number}, the child reported {reported[i]} written");
            }
        }
        // A temporary file left behind is a kill that landed inside a write, before its rename.
        int inside = Directory.GetFiles(Records, "*.tmp").Length;
        _out.WriteLine($"{kills} kills, {inside} of them inside a write, {torn} torn records.");
        Assert.Equal(0, torn);
        Assert.Equal(KillRounds, kills);
    }

    /// <summary>Starts the child on the folder, kills it once it has reported <paramref name="killAfter"/> writes (in the middle of its next write, or the one after), and returns the last it reported.</summary>
    private async Task<int> RunAndKill(int killAfter)
    {
        using var process = ProfileChildProcess.Start(["records", Records]);
        return (await CountingChild.KillAfter(process, killAfter)).Last;
    }
}
