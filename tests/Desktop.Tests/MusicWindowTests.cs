using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>The soundtrack in the real window, played with real X input: from the title into a course and back, never broken off.</summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests : IDisposable
{
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void The_music_goes_on_from_the_title_into_a_course_and_back_to_the_menu()
    {
        var wav = _dir.File("run.wav");
        using var game = GameProcess.Start(_dir, "--record-audio", wav);
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        // Start, Deliveries, then DRIVE: each screen's main button has the focus when it comes in, and
        // the chooser opens on the first course.
        game.Keys("Return");
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("Return");
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("Return");
        game.WaitFor("Scene 'HarunaDownhill' loaded");
        game.WaitFor("Countdown over");
        game.Hold(1.0, "Up");
        game.Keys("Escape");
        game.WaitFor("Run paused.");
        game.Pause(0.5);
        // Retry has the focus; Menu is left of it.
        game.Keys("Left", "Return");
        game.WaitFor("Scene 'Title' loaded", occurrence: 2);
        game.Pause(1.5);
        var report = game.Stop();

        Assert.Equal(GameNames.TitleScene, report.Scene);
        Assert.Equal(0, report.Errors);
        string title = report.Root.GetProperty("music").GetString()!;
        var music = MusicRecording.Read(wav, title);
        Assert.InRange(music.Start, 0, 1);
        Assert.True(music.Seconds > 8, $"only {music.Seconds:0.0} s recorded");
        // One track, at one place, from the loading screen to the end; silent only while the run was paused.
        Assert.Empty(music.Breaks());
        Assert.InRange(music.SilentShare(), 0.01, 0.5);
        Assert.Equal(0, game.Count("Duplicate singleton"));
    }
}
