using System.Globalization;
using Microsoft.Data.Sqlite;
using TofuRun.Engine;

// A second program on a profile file, for the tests that need one:
//   SaveKillChild PROFILE            saves a rising counter and prints each value once its save has
//                                    returned, until killed; the kill test checks the file against it
//   SaveKillChild hold PROFILE MS    holds the file's write lock with its own connection for MS
//                                    milliseconds, printing "locked" once it has it
//   SaveKillChild read PROFILE KEY   opens the profile as the game does and prints what it finds under
//                                    KEY, then saves KEY + 1 and prints what it reads back, with the
//                                    number of warnings after each step
//   SaveKillChild records FOLDER     writes records of a few tens of kilobytes (a ghost's size) under
//                                    three names in turn, each holding its own rising number and a
//                                    checksum, and prints the number once its write has returned
return args switch
{
    ["records", var folder] => Records(folder),
    [var path] => Count(path),
    ["hold", var path, var ms] => Hold(path, int.Parse(ms, CultureInfo.InvariantCulture)),
    ["read", var path, var key] => Read(path, key),
    _ => Usage(),
};

static int Records(string folder)
{
    var log = new Log();
    log.AddSink(new StderrLogSink());
    var store = new FileRecordStore(folder, log);
    var random = new Random(Environment.ProcessId);
    // Numbers go on from what an earlier child left, so the test can tell new records from old.
    int from = 0;
    foreach (var name in RecordCheck.Names)
    {
        if (store.Read(name) is { } old)
            from = Math.Max(from, RecordCheck.Number(old));
    }
    for (int n = from + 1; n <= from + 1_000_000; n++)
    {
        byte[] record = RecordCheck.Make(n, 20_000 + random.Next(60_000), random);
        if (!store.Write(RecordCheck.Names[n % RecordCheck.Names.Length], record))
            return 4;
        Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    }
    return 0;
}

static int Usage()
{
    Console.Error.WriteLine("usage: SaveKillChild PROFILE | hold PROFILE MS | read PROFILE KEY | records FOLDER");
    return 2;
}

static int Count(string path)
{
    var log = new Log();
    log.AddSink(new StderrLogSink());
    var store = SqliteProfileBackend.Open(path, log);
    if (store is not SqliteProfileBackend profile || log.WarningCount + log.ErrorCount > 0)
    {
        Console.Error.WriteLine("the profile did not open cleanly");
        return 3;
    }

    // A bound, so a child whose parent died cannot run forever.
    const int MaxSaves = 1_000_000;
    int counter = profile.LoadInt(SaveKillKeys.Counter, 0);
    for (int i = 0; i < MaxSaves; i++)
    {
        counter++;
        profile.SaveInt(SaveKillKeys.Counter, counter);
        if (log.WarningCount > 0)
            return 4;
        Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    }
    profile.Dispose();
    return 0;
}

static int Hold(string path, int milliseconds)
{
    using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
    connection.Open();
    using (var begin = connection.CreateCommand())
    {
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }
    Console.Out.WriteLine("locked");
    Console.Out.Flush();
    Thread.Sleep(milliseconds);
    using (var commit = connection.CreateCommand())
    {
        commit.CommandText = "COMMIT";
        commit.ExecuteNonQuery();
    }
    return 0;
}

static int Read(string path, string key)
{
    var log = new Log();
    log.AddSink(new StderrLogSink());
    var store = SqliteProfileBackend.Open(path, log);
    int value = store.LoadInt(key, -1);
    Console.Out.WriteLine(FormattableString.Invariant($"read {value} warnings {log.WarningCount}"));
    store.SaveInt(key, value + 1);
    Console.Out.WriteLine(FormattableString.Invariant($"saved {store.LoadInt(key, -1)} warnings {log.WarningCount}"));
    (store as IDisposable)?.Dispose();
    return 0;
}

internal static class SaveKillKeys
{
    public const string Counter = "counter";
}
