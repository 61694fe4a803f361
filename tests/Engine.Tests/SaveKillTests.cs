namespace TofuRun.Engine.Tests;

public sealed class SaveKillTests : IDisposable
{
    private const int Rounds = 20;

    private readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_profile_killed_while_saving_opens_clean_and_holds_every_save_it_reported()
    {
        var random = new Random(8552);
        int stored = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Past a thousand saves the log is folded back into the file, so some kills land in that too.
            int killAfter = random.Next(1, 3000);
            var (first, last) = await RunAndKill(killAfter);
            Assert.True(first == stored + 1, $"round {round}: the child went on from {first - 1}, the profile held {stored}");

            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var store = Assert.IsType<SqliteProfileBackend>(SqliteProfileBackend.Open(_folder.ProfilePath, log));
            stored = store.LoadInt("counter", 0);
            store.Dispose();

            Assert.True(log.WarningCount + log.ErrorCount == 0, $"round {round}: {string.Join(" | ", lines.Lines.Select(l => l.Line))}");
            Assert.Empty(_folder.MovedAside());
            Assert.True(stored >= last && stored <= last + 1, $"round {round}: the child reported {last} saved, the profile holds {stored}");
        }
    }

    /// <summary>Starts the child on the profile and kills it once it has reported <paramref name="killAfter"/> saves.</summary>
    private async Task<(int First, int Last)> RunAndKill(int killAfter)
    {
        using var process = ProfileChildProcess.Start([_folder.ProfilePath]);
        return await CountingChild.KillAfter(process, killAfter);
    }
}
