/*
 * Starts the game as a child process again and again on one shared profile, kills it at a drawn
 * moment and checks the purse afterwards. Run draws an aim and a course, RunRound starts the child
 * and carries out the kill while a reader thread follows its standard error, and Inspect then
 * opens the profile in this process. Run compares the purse with the balance kept from the round
 * before and with the reward the child printed. Inspect must come after the child has exited,
 * which RunRound waits for. NewProfileRound uses a path of its own and leaves that balance alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>
/// The nightly kill test of the real program: round after round on one profile, a headless run of a
/// course with the autopilot is killed (SIGKILL) while it starts, while it drives, right inside the
/// finish's saves, or not at all; after each round the profile must open clean and hold every reward
/// the run confirmed. Some rounds kill a start on a profile that does not exist yet. Not part of CI:
/// <c>dotnet run -c Release --project bench -- kill-test [--rounds 200] [--seed N]</c>.
/// </summary>
public static partial class ProfileKillRounds
{
    private static readonly string[] Courses =
    {
        "Track19Downhill", "Track19UphillNight", "Track20Uphill", "Track20DownhillNight", "Track21Downhill", "Track21UphillNight",
    };

    /// <summary>
    /// Bounds each wait separately: for the child to report running, for its exit and for the
    /// reader thread. The watch for the finish's save counts it from the child's start.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The order matters: Run casts the index from Pick to this type, so its weights 15, 30, 35,
    /// 12, 8 belong to these members in turn. They sum to 100 and read as percentages.
    /// </summary>
    private enum Aim
    {
        Start,
        Drive,
        Finish,
        None,
        NewProfile,
    }

    /// <summary>
    /// Damaged, Lost, StaleLocks and Failures decide the exit code; the other counts are only
    /// printed.
    /// </summary>
    private sealed class Tally
    {
        public int Rounds, Killed, InsideFinish, PaidUnconfirmed, Confirmed, Damaged, Lost, StaleLocks, Failures;
        public readonly Dictionary<Aim, int> ByAim = new();
    }

    /// <summary>
    /// Returns 0 when the four failing counts are zero, 1 when any is not, and 2 for an unknown
    /// option, before a folder is made.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = 200, seed = Environment.TickCount;
        bool keep = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--keep": keep = true; break;
                default:
                    Console.Error.WriteLine("usage: kill-test [--rounds N] [--seed N] [--keep]");
                    return 2;
            }
        }
        var folder = Directory.CreateTempSubdirectory("tofurun-kill-").FullName;
        var profile = Path.Combine(folder, "profile.db");
        var random = new Random(seed);
        var tally = new Tally();
        // The last confirmed reward of each course, which a later payment on that course must
        // equal when the kill came before its confirmation was read.
        var paidBy = new Dictionary<string, int>();
        Console.WriteLine($"kill test: {rounds} rounds, seed {seed}, program {TofuRunDll()}, folder {folder}");
        var clock = Stopwatch.StartNew();

        // The balance at the last inspection. It starts at 0 because the profile does not exist
        // yet and Inspect reads a missing purse as 0.
        int purse = 0;
        for (int round = 0; round < rounds; round++)
        {
            var aim = (Aim)Pick(random, [15, 30, 35, 12, 8]);
            var course = Courses[random.Next(Courses.Length)];
            tally.Rounds++;
            tally.ByAim[aim] = tally.ByAim.GetValueOrDefault(aim) + 1;
            if (aim == Aim.NewProfile)
            {
                NewProfileRound(folder, round, random, tally);
                continue;
            }

            var outcome = RunRound(profile, Path.Combine(folder, "tofurun.log"), course, aim, random);
            if (outcome.Killed)
                tally.Killed++;
            if (outcome.InsideFinish)
                tally.InsideFinish++;
            if (outcome.ExitCode == 2)
                tally.StaleLocks++;

            // The child has exited by now, so the file is as the kill left it.
            var (sound, now, problem) = Inspect(profile);
            string verdict;
            if (!sound)
            {
                tally.Damaged++;
                verdict = "DAMAGED " + problem;
                // Taking over whatever was read keeps one damaged round from showing up again as a
                // wrong change in the next.
                purse = now;
            }
            else
            {
                // A purse going from 1000 to 1300 gives 300: right if 300 was confirmed, lost if
                // another sum was. Without a confirmation, 0 means the kill came before the
                // payment.
                int delta = now - purse;
                if (outcome.Confirmed is int confirmed)
                {
                    tally.Confirmed++;
                    paidBy[course] = confirmed;
                    verdict = delta == confirmed ? "paid, confirmed" : $"LOST a confirmed {confirmed} cr (purse moved {delta})";
                    if (delta != confirmed)
                        tally.Lost++;
                }
                else if (delta == 0)
                {
                    verdict = "not paid";
                }
                else if (paidBy.TryGetValue(course, out var expected) ? delta == expected : delta > 0 && delta <= 925)
                {
                    tally.PaidUnconfirmed++;
                    verdict = "paid before the kill, unconfirmed";
                }
                else
                {
                    tally.Failures++;
                    verdict = $"WRONG purse change {delta}";
                }
                purse = now;
            }
            // Checked apart from the purse, so a child that ended by itself with an error fails
            // the round even if the money is right.
            if (!outcome.Killed && outcome.ExitCode != 0)
            {
                tally.Failures++;
                verdict += $"; ended by itself with {outcome.ExitCode}";
            }
            Console.WriteLine($"{round + 1,4} {course,-22} {aim,-7} {(outcome.Killed ? $"killed at {outcome.KilledAfter.TotalMilliseconds,6:0} ms" : "ran to its end  "),-18} {(outcome.InsideFinish ? "inside the finish " : ""),-18}{verdict}; purse {now}");
        }

        Console.WriteLine();
        Console.WriteLine($"rounds {tally.Rounds} in {clock.Elapsed.TotalMinutes:0.0} min: killed {tally.Killed} (aimed at start {tally.ByAim.GetValueOrDefault(Aim.Start)}, drive {tally.ByAim.GetValueOrDefault(Aim.Drive)}, finish {tally.ByAim.GetValueOrDefault(Aim.Finish)}, a new profile {tally.ByAim.GetValueOrDefault(Aim.NewProfile)}; not killed {tally.ByAim.GetValueOrDefault(Aim.None)})");
        Console.WriteLine($"killed inside the finish's saves: {tally.InsideFinish}, of which paid before the kill: {tally.PaidUnconfirmed}; rewards confirmed: {tally.Confirmed}");
        Console.WriteLine($"damaged profiles: {tally.Damaged}; confirmed rewards lost: {tally.Lost}; stale locks: {tally.StaleLocks}; other failures: {tally.Failures}; purse at the end {purse}");
        if (!keep)
            TryDelete(folder);
        return tally.Damaged + tally.Lost + tally.StaleLocks + tally.Failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Confirmed is null when no finish line was read. KilledAfter is the time at which the aim's
    /// branch ended, and is set even if nothing was killed.
    /// </summary>
    private readonly record struct Outcome(bool Killed, TimeSpan KilledAfter, bool InsideFinish, int? Confirmed, int ExitCode);

    private static Outcome RunRound(string profile, string log, string course, Aim aim, Random random)
    {
        // SQLite keeps its write-ahead log beside the database under this name; a change in it
        // shows a save without opening the profile.
        var wal = new FileInfo(profile + "-wal");
        using var process = Start(["--headless", "--scene", course, "--autopilot", "--quit-on-finish", "--quit-after", "900", "--profile", profile, "--log", log]);
        var started = Stopwatch.StartNew();
        var lines = new List<string>();
        // Set by the child's headless line or by the end of its output, so a child that dies early
        // does not hold up the wait.
        var running = new ManualResetEventSlim();
        int? confirmed = null;
        // Reading on a thread of its own keeps the pipe drained while the main thread times the
        // kill; a full pipe would block the child.
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardError.ReadLine()) != null)
            {
                lock (lines)
                {
                    lines.Add(line);
                    if (line.Contains(" Headless: ", StringComparison.Ordinal))
                        running.Set();
                    if (FinishedLine().Match(line) is { Success: true } m)
                        confirmed = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }
            running.Set();
        })
        { IsBackground = true };
        reader.Start();

        bool killed = false, inside = false;
        switch (aim)
        {
            case Aim.Start:
                // Anywhere from 0 to 699 ms after the start, as the upper bound is exclusive.
                killed = KillAt(process, TimeSpan.FromMilliseconds(random.Next(0, 700)), started);
                break;
            case Aim.Drive:
                running.Wait(Patience);
                // KillAt measures from the child's start, so the time already gone is added:
                // running at 1800 ms with a roll of 500 kills at 2300 ms.
                killed = KillAt(process, started.Elapsed + TimeSpan.FromMilliseconds(random.Next(0, 2500)), started);
                break;
            case Aim.Finish:
                // The run's own saves at its start are done once it steps frames; the next change of the
                // write-ahead log is the finish paying. Kill within a few milliseconds of it.
                running.Wait(Patience);
                var before = Stamp(wal);
                // Spins instead of sleeping, since a sleep could outlast the few milliseconds
                // aimed for.
                while (!process.HasExited && Stamp(wal) == before && started.Elapsed < Patience)
                    Thread.SpinWait(50);
                if (!process.HasExited)
                {
                    var spin = Stopwatch.StartNew();
                    // Half at once, inside the commit that pays; half a little later, about the best time's.
                    double wait = random.Next(2) == 0 ? 0.0 : random.NextDouble() * 4.0;
                    while (spin.Elapsed.TotalMilliseconds < wait)
                        Thread.SpinWait(20);
                    killed = KillAt(process, TimeSpan.Zero, started);
                }
                break;
        }
        var killedAfter = started.Elapsed;
        // Rounds without a kill, or whose kill came too late, end by themselves here. One ended
        // for overrunning is not marked killed, so its exit code counts as a failure.
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            process.WaitForExit();
        }
        // The last lines may still be in the pipe after the exit, and a confirmation among them
        // decides the verdict.
        reader.Join(Patience);
        // The join can time out with the reader still at work, so the result is read under the
        // same lock.
        lock (lines)
        {
            if (aim == Aim.Finish && killed && confirmed == null)
                inside = true;
            return new Outcome(killed, killedAfter, inside, confirmed, process.ExitCode);
        }
    }

    /// <summary>A start killed on a profile that did not exist yet must leave a profile that opens clean, or none.</summary>
    private static void NewProfileRound(string folder, int round, Random random, Tally tally)
    {
        var fresh = Path.Combine(folder, "fresh" + round.ToString(CultureInfo.InvariantCulture), "profile.db");
        using var process = Start(["--headless", "--quit-after", "5", "--profile", fresh, "--log", Path.Combine(folder, "fresh.log")]);
        // Drains standard error without waiting; the text is not used.
        process.StandardError.ReadToEndAsync();
        bool killed = KillAt(process, TimeSpan.FromMilliseconds(random.Next(50, 600)), Stopwatch.StartNew());
        process.WaitForExit();
        if (killed)
            tally.Killed++;
        string verdict = "nothing made yet";
        // No file is a good outcome too: the kill came before the profile was created.
        if (File.Exists(fresh))
        {
            var (sound, _, problem) = Inspect(fresh);
            verdict = sound ? "opens clean" : "DAMAGED " + problem;
            if (!sound)
                tally.Damaged++;
        }
        Console.WriteLine($"{round + 1,4} {"(a new profile)",-22} {Aim.NewProfile,-7} {(killed ? "killed" : "ran to its end"),-18} {"",-18}{verdict}");
    }

    /// <summary>Opens the profile as the game does: sound when nothing was said about it and nothing moved aside.</summary>
    private static (bool Sound, int Purse, string Problem) Inspect(string profile)
    {
        // A log of its own for each inspection, so the counts below cover this opening alone.
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // Open may hand back another kind of store, which the type test below counts as unsound.
        var store = SqliteProfileBackend.Open(profile, log);
        int purse = store.LoadInt("Purse", 0);
        (store as IDisposable)?.Dispose();
        var aside = Directory.GetFiles(Path.GetDirectoryName(profile)!, Path.GetFileName(profile) + ".corrupt-*");
        foreach (var file in aside)
            File.Move(file, file + ".seen");
        bool sound = store is SqliteProfileBackend && log.WarningCount + log.ErrorCount == 0 && aside.Length == 0;
        var problem = string.Join(" | ", lines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line));
        return (sound, purse, problem);
    }

    /// <summary>
    /// Waits until the stopwatch reaches the given time, then kills. Returns false if the process
    /// ended first, so that a missed kill is not counted; a time of zero kills at once.
    /// </summary>
    private static bool KillAt(Process process, TimeSpan at, Stopwatch started)
    {
        while (!process.HasExited && started.Elapsed < at)
            Thread.Sleep(1);
        if (process.HasExited)
            return false;
        try
        {
            process.Kill();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static (long, DateTime) Stamp(FileInfo file)
    {
        // FileInfo caches what it read, so without this the stamp would never change. A missing
        // file gives length -1, which makes its creation count as a change.
        file.Refresh();
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : (-1, default);
    }

    /// <summary>
    /// Draws an index with a chance in proportion to its weight. With 15, 30, 35, 12, 8 a roll of
    /// 50 leaves 35, then 5, which is under 35, so index 2 is returned.
    /// </summary>
    private static int Pick(Random random, int[] weights)
    {
        int roll = random.Next(weights.Sum());
        for (int i = 0; i < weights.Length; i++)
        {
            if (roll < weights[i])
                return i;
            roll -= weights[i];
        }
        return weights.Length - 1;
    }

    private static Process Start(IReadOnlyList<string> args)
    {
        // Standard output goes straight to this console; standard error is piped because the
        // callers read it. ArgumentList passes each argument whole, so paths with spaces need no
        // quoting.
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = false,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(TofuRunDll());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    private static string TofuRunDll()
    {
        // The path stored in the assembly's metadata wins if that file exists; otherwise the
        // environment variable is used, and with neither it throws.
        var path = typeof(ProfileKillRounds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "TofuRunDll")?.Value;
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? path
            : Environment.GetEnvironmentVariable("TOFURUN_DLL") ?? throw new FileNotFoundException("TofuRun.dll was not built beside the bench; set TOFURUN_DLL.");
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process's own dotnet, and last whatever
    /// dotnet the system finds by name.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
            : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
            : "dotnet";

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Takes 350 from a line ending in "reward 350 cr."; the line must end there, and a minus sign
    /// is accepted.
    /// </summary>
    [GeneratedRegex(@" Finished \S+: .* reward (-?\d+) cr\.$")]
    private static partial Regex FinishedLine();
}
