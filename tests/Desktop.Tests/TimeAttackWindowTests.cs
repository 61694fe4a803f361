using System.Globalization;
using System.Text.Json;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// Racing a ghost in the real program: a first run driven to the finish headless becomes the course's
/// ghost in the folder beside the profile; then in the window, with real X input, the player drives off,
/// retries with R, and the autopilot, slower than the first run, races the ghost to the finish.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TimeAttackWindowTests : IDisposable
{
    private const string Course = "Track20Downhill";

    private readonly ProfileFolder _dir = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public TimeAttackWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Two_runs_headless_keep_the_first_as_the_ghost_and_report_the_second_s_splits_against_it()
    {
        var first = Headless("first.json");
        var firstSplits = Times(first, "splits");
        Assert.Equal(4, firstSplits.Length);
        Assert.False(first.GetProperty("ghost").GetBoolean());
        Assert.Equal(JsonValueKind.Null, first.GetProperty("bestSplits").ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir.Root, "p.ghosts", Course + ".ghost")));

        var second = Headless("second.json");
        Assert.True(second.GetProperty("ghost").GetBoolean());
        // The same driving: level with the ghost at every split.
        Assert.Equal(firstSplits, Times(second, "bestSplits"));
        Assert.Equal(firstSplits, Times(second, "splits"));
    }

    [WindowFact]
    public void Drive_retry_with_R_and_race_the_ghost_of_the_first_run_to_the_finish_and_its_chart()
    {
        var first = Headless("first.json");
        var ghostSplits = Times(first, "splits");

        using var game = GameProcess.Start(_dir, "--scene", Course, "--autopilot", "--autopilot-speed", "33");
        game.WaitFor("Countdown over");
        // The player takes the car off the line, then thinks better of it.
        game.Hold(2.0, "Up");
        game.Keys("r");
        game.WaitFor("Instant retry.");
        game.WaitFor($"Scene '{Course}' loaded", occurrence: 2);
        game.WaitFor("Countdown over", occurrence: 2);
        // Past the first sector (the slower autopilot ends it at about 17.6 s), the ghost ahead and the split shown.
        game.Pause(18.6);
        game.Keys("F12");
        game.WaitFor($"Finished {Course}", TimeSpan.FromSeconds(120));
        game.Pause(1.5);
        game.Keys("F12");
        game.Pause(0.5);
        var report = game.Stop();

        var log = game.LogText();
        Assert.Equal(0, report.Errors);
        Assert.Equal(1, game.Count("Instant retry."));
        Assert.True(report.Root.GetProperty("ghost").GetBoolean());
        Assert.Equal(ghostSplits, Times(report.Root, "bestSplits"));
        var splits = Times(report.Root, "splits");
        Assert.Equal(4, splits.Length);
        Assert.All(splits.Zip(ghostSplits), s => Assert.True(s.First > s.Second, $"the slower run was ahead at {s.First} s"));
        Assert.DoesNotContain("New ghost", log);
        _out.WriteLine($"instant retry in the window: {RetryMilliseconds(log):0} ms from the key to the course built again");

        var shots = Directory.GetFiles(Path.Combine(_dir.Root, "screenshots"), "*.png").Order().ToArray();
        Assert.Equal(2, shots.Length);
        // TOFURUN_KEEP_SHOTS names a folder to keep the pictures in for a look afterwards.
        var keep = Environment.GetEnvironmentVariable("TOFURUN_KEEP_SHOTS");
        foreach (var shot in shots)
        {
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "time-attack-" + Path.GetFileName(shot)), overwrite: true);
            }
            _out.WriteLine("screenshot: " + shot);
        }
        _out.WriteLine($"frames in the window: max {report.Root.GetProperty("frameMs").GetProperty("max").GetDouble():0.0} ms, p99 {report.Root.GetProperty("frameMs").GetProperty("p99").GetDouble():0.0} ms");
        var split = PngReader.Read(File.ReadAllBytes(shots[0]));
        // Behind the ghost: the split under the clock is red.
        Assert.True(Count(split, 420, 132, 860, 168, (r, g, b) => r > 200 && g < 130 && b < 130) > 40, "no red split under the clock");
        var chart = PngReader.Read(File.ReadAllBytes(shots[1]));
        // The chart on the results: this run's line in orange, the best run's in pale blue.
        Assert.True(Count(chart, 715, 211, 1055, 341, (r, g, b) => r > 220 && g > 120 && g < 190 && b < 90) > 60, "no line of this run on the chart");
        Assert.True(Count(chart, 715, 211, 1055, 341, (r, g, b) => b > 200 && g > 170 && r > 120 && r < 190) > 30, "no line of the best run on the chart");
    }

    private JsonElement Headless(string report)
    {
        var path = _dir.File(report);
        var result = TofuRunProgram.Run(_dir.Root, TimeSpan.FromSeconds(180),
            ["--headless", "--profile", _dir.File("p.db"), "--scene", Course, "--autopilot", "--quit-on-finish", "--report", path]);
        Assert.True(result.ExitCode == 0, result.ToString());
        return RunReportFile.Read(path).Root;
    }

    private static double[] Times(JsonElement report, string field) =>
        report.GetProperty(field).EnumerateArray().Select(e => e.GetDouble()).ToArray();

    private static int Count(Picture p, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, p.Height); y++)
        {
            for (int x = x0; x < Math.Min(x1, p.Width); x++)
            {
                uint c = p.Pixel(x, y);
                if (match((int)(c >> 24), (int)((c >> 16) & 0xFF), (int)((c >> 8) & 0xFF)))
                    n++;
            }
        }
        return n;
    }

    /// <summary>From the log: the retry's key to the new course in place.</summary>
    private static double RetryMilliseconds(string log)
    {
        DateTime? pressed = null;
        foreach (var line in log.Split('\n'))
        {
            if (line.Length < 24 || !DateTime.TryParse(line[..24], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out var at))
                continue;
            if (line.Contains("Instant retry.", StringComparison.Ordinal))
                pressed = at;
            else if (pressed != null && line.Contains($"Scene '{Course}' loaded", StringComparison.Ordinal))
                return (at - pressed.Value).TotalMilliseconds;
        }
        return double.NaN;
    }
}
