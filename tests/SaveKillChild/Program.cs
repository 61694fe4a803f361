using System.Globalization;
using TofuRun.Engine;

// Saves a rising counter into the profile named by the first argument and prints each value once its
// save has returned, until killed. The kill test checks the file against what was printed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveKillChild PROFILE_PATH");
    return 2;
}

var log = new Log();
log.AddSink(new StderrLogSink());
var store = SqliteProfileBackend.Open(args[0], log);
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

internal static class SaveKillKeys
{
    public const string Counter = "counter";
}
