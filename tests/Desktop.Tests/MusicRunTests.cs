namespace TofuRun.Desktop.Tests;

/// <summary>The soundtrack in the real program, without a window: on from the loading screen, unbroken into a course.</summary>
public sealed class MusicRunTests : IDisposable
{
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_music_plays_from_the_loading_screen_into_a_course_without_a_break_and_the_report_names_it()
    {
        var report = _dir.File("r.json");
        var wav = _dir.File("run.wav");
        var result = TofuRunProgram.Run(_dir.Root, TimeSpan.FromSeconds(90),
            ["--headless", "--scene", "Track20Downhill", "--autopilot", "--quit-after", "7", "--record-audio", wav, "--report", report,
             "--profile", _dir.File("p.db"), "--log", _dir.File("run.log")]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        Assert.Equal("Track20Downhill", r.Scene);
        Assert.Equal(0, r.Errors);
        string title = r.Root.GetProperty("music").GetString()!;

        var music = MusicRecording.Read(wav, title);
        // From the very first frame of the loading screen.
        Assert.InRange(music.Start, 0, 1);
        // The loading screen holds the music and nothing else.
        Assert.InRange(music.Share(4410, 35000, music.Start), 0.49, 0.51);
        Assert.True(music.Loudness(4410, 35000) > 0.01);
        // The course came in after the loading screen's second; the music runs through it at the same place.
        var breaks = music.Breaks();
        Assert.True(breaks.Count == 0, $"{title}: " + string.Join(", ", breaks.Select(w => $"{w / 44100.0:0.00}s {music.Share(w, MusicRecording.Window, music.Start):0.00} loud {music.Loudness(w, MusicRecording.Window):0.000}")));
        Assert.InRange(music.Seconds, 6.99, 7.01);
        // A track one beat off is no match: the check can tell.
        Assert.True(Math.Abs(music.Share(44100 * 5, 44100, music.Start + 17640) - 0.5) > 0.2);
    }
}
