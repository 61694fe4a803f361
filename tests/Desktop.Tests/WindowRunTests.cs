namespace TofuRun.Desktop.Tests;

/// <summary>The real program in a real window, played for a few seconds as a player would start it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowTheory]
    [InlineData("", "Title")] // as a player starts it
    [InlineData("--scene TestTrack", "TestTrack")] // the car on the road, ready to drive
    [InlineData("--scene HarunaDownhill --quality 2", "HarunaDownhill")] // a course by day: sky, sun and fog, the longest draw distance
    [InlineData("--scene Track19UphillNight --quality 0", "Track19UphillNight")] // by night: moon, lamps and headlights, the fewest lights
    public void Plays_a_few_seconds_and_shows_a_picture(string args, string scene)
    {
        WindowFactAttribute.AssertDisplay();
        var report = _dir.File("r.json");
        var screenshot = _dir.File("s.png");
        var log = _dir.File("run.log");

        var result = TofuRunProgram.Run(_dir.Root, Timeout,
            [.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--quit-after", "3", "--screenshot", screenshot, "--report", report, "--profile", _dir.File("p.db"), "--log", log]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        Assert.Equal(scene, r.Scene);
        Assert.Equal(0, r.Errors);
        Assert.True(r.GameSeconds >= 2.999, $"game time {r.GameSeconds}");
        r.AssertTimings();
        // Standard error carries the game's own log lines and nothing else: no sound library's chatter
        // about a missing sound card.
        var foreign = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d\d-\d\dT[\d:.]+Z (INFO|WARN|ERROR) ")).ToList();
        Assert.True(foreign.Count == 0, "not the game's: " + string.Join('\n', foreign.Take(5)));
        var errorLines = File.ReadLines(log).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        Assert.True(errorLines.Count == 0, string.Join('\n', errorLines));

        var picture = PngReader.Read(File.ReadAllBytes(screenshot));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        AssertNotFlat(picture);
    }

    /// <summary>Something was drawn: a fair share of the pixels differ from the commonest colour.</summary>
    private static void AssertNotFlat(Picture picture)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var p = picture.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }
        int total = picture.Width * picture.Height;
        int commonest = counts.Values.Max();
        Assert.True(counts.Count > 16 && total - commonest > total / 200,
            $"the screenshot is nearly one colour: {counts.Count} colours, the commonest covers {commonest} of {total} pixels");
    }
}
