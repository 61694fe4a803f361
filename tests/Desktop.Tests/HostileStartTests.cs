/*
 * Runs the program in a separate process amid trouble from its surroundings: a profile already in
 * use, a FIFO in its place, full disks, signals and a forged profile value. Most tests rest on
 * Linux devices, signals or paths and return at once on other systems. Results are read from the
 * exit code, stderr, the log and the report. The line drawn is that a lost log or a strange
 * profile still ends in 0, a failed recording in 1, and a profile in use in 2.
 */
using TofuRun.Engine;

namespace TofuRun.Desktop.Tests;

/// <summary>The real program against what goes wrong around it: a second copy, outputs that fail, a profile that is not what it should be, a kill.</summary>
public sealed class HostileStartTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Adds the log but no profile, so callers must pass --profile, or the program would use its
    /// default one.
    /// </summary>
    private ProgramResult Run(params string[] args) =>
        TofuRunProgram.Run(_dir.Root, Timeout, [.. args, "--log", _dir.File("run.log")]);

    private static string[] StderrLines(ProgramResult result) =>
        result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_second_copy_on_the_same_profile_exits_2_and_one_on_another_profile_runs_beside_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var dataHome = _dir.File("data");
        // Must equal the path the program derives from XDG_DATA_HOME, or the second copy would
        // open another file and not be refused.
        var profile = Path.Combine(dataHome, "TofuRun", "profile.db");
        (string, string?) xdg = ("XDG_DATA_HOME", dataHome);

        // The first copy takes the default profile; a second asks for the same file by name.
        using (var first = TofuRunProgram.Start(_dir.Root, ["--headless", "--quit-after", "600", "--log", _dir.File("first.log")], "Headless:", xdg))
        {
            var second = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "0", "--profile", profile, "--log", _dir.File("second.log"), "--report", _dir.File("second.json")], xdg);
            Assert.True(second.ExitCode == 2, second.ToString());
            var line = Assert.Single(StderrLines(second));
            Assert.Contains("in use by another copy", line);
            Assert.False(File.Exists(_dir.File("second.json")), "the refused copy must not run");

            // Runs while the first copy is still alive, which shows that the lock belongs to the
            // profile and not to the machine.
            var elsewhere = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "0.1", "--profile", _dir.File("other.db"), "--log", _dir.File("other.log")], xdg);
            Assert.True(elsewhere.ExitCode == 0, elsewhere.ToString());

            // A copy that dies leaves no lock behind.
            first.Signal(9);
            // The lock is gone only when the process is, so the next copy on this profile must
            // wait for that.
            first.WaitForExit(Timeout);
        }
        var after = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "0.1", "--log", _dir.File("after.log")], xdg);
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    [Fact]
    public void A_fifo_at_the_profile_path_holds_nothing_up_and_the_first_sigterm_ends_the_run_with_its_report()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Opening a FIFO to read normally blocks until a writer comes, and none ever does here, so
        // a plain open would hang the start.
        var fifo = _dir.File("profile.db");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        var report = _dir.File("r.json");

        using var run = TofuRunProgram.Start(_dir.Root, ["--headless", "--quit-after", "600", "--profile", fifo, "--log", _dir.File("run.log"), "--report", report], "Headless:");
        run.Signal(15);
        var result = run.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("not a file", result.Stderr);
        var r = RunReportFile.Read(report);
        // Some frames show that the game was running, and fewer than 600 seconds that the signal
        // ended it and not the time limit.
        Assert.True(r.Frames > 0 && r.GameSeconds < 600, result.ToString());
        Assert.True(File.Exists(fifo), "the FIFO was moved");
    }

    // Both take the file's opening and then refuse every line.
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/proc/self/status")]
    public void A_log_that_cannot_be_written_is_said_once_and_the_run_goes_on(string log)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var report = _dir.File("r.json");
        // Calls the program directly because Run would add a second --log.
        var result = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "1", "--profile", _dir.File("p.db"), "--log", log, "--report", report]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(StderrLines(result), l => l.Contains("log file", StringComparison.Ordinal) && l.Contains(log, StringComparison.Ordinal));
        // Stack trace lines in .NET begin this way; the user should get a message, not a trace.
        Assert.DoesNotContain("   at ", result.Stderr);
        // The full second at 60 frames a second: the broken log cost the run nothing.
        Assert.Equal(60, RunReportFile.Read(report).Frames);
    }

    [Fact]
    public void A_recording_whose_disk_fills_ends_with_one_line_and_the_run_goes_on_to_its_end()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var wav = _dir.File("full.wav");
        // The link opens like a file, but every write to /dev/full fails with "no space left", as
        // on a full disk.
        File.CreateSymbolicLink(wav, "/dev/full");
        var report = _dir.File("r.json");
        var result = Run("--headless", "--quit-after", "3", "--profile", _dir.File("p.db"), "--record-audio", wav, "--report", report);

        // Unlike a lost log, a lost recording fails the run, though the game still plays its whole
        // 3 seconds.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Single(StderrLines(result), l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Contains("sound recording", result.Stderr);
        Assert.DoesNotContain("   at ", result.Stderr);
        Assert.Equal(3.0, RunReportFile.Read(report).GameSeconds, 3);
    }

    // A profile value made to look like a log line of its own, with terminal colours, as the player's car.
    [Fact]
    public void A_forged_car_in_the_profile_drives_the_starting_car_to_the_finish_and_stays_inside_its_log_line()
    {
        var profile = _dir.File("p.db");
        var store = SqliteProfileBackend.Open(profile, new Log());
        // The line break would let the rest start a log line of its own, and the escape codes
        // would colour a terminal.
        store.SaveString("playercar", "AE86\n2026-01-01T00:00:00.000Z ERROR \u001b[31mthe profile is gone\u001b[0m");
        (store as IDisposable)?.Dispose();
        var report = _dir.File("r.json");

        var result = Run("--headless", "--scene", "Track20Uphill", "--autopilot", "--quit-on-finish", "--quit-after", "600", "--profile", profile, "--report", report);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        // The value names no known car, so the starting car is driven.
        Assert.Equal("AE85", r.Root.GetProperty("car").GetString());
        Assert.True(r.Root.GetProperty("finished").GetBoolean());
        // Log and stderr are both searched, since the value could break out in either.
        foreach (var line in File.ReadAllLines(_dir.File("run.log")).Concat(StderrLines(result)))
        {
            Assert.DoesNotContain('\u001b', line);
            Assert.False(line.StartsWith("2026-01-01", StringComparison.Ordinal), line);
        }
        Assert.Equal(0, r.Errors);
    }
}
