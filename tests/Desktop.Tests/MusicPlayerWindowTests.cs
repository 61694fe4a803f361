using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The music player in the real window with real X input: opened on the title with M, played from its
/// keys and its slider, a track picked from its playlist after scrolling it, the music screen's colour
/// slider moved, and then the player opened over a run. Clicks land where a rehearsal of the same steps
/// in-process found the keys on a 1280x720 window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MusicPlayerWindowTests : IDisposable
{
    private const string Chosen = "Chosen from the playlist: ";

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed record Places(Vector2 Next, Vector2 Play, Rect Slider, Vector2 List, Vector2 ScrollFrom, Vector2 ScrollTo, Vector2 Row, Vector2 Start, Vector2 MusicScreen, Rect Colour, Vector2 Backdrop);

    private static Places Rehearse()
    {
        using var r = new TitleRehearsal(0);
        r.Key("m");
        r.Frames(130);
        var next = r.Where(MusicPlayerBuilder.NextName);
        var play = r.Where(MusicPlayerBuilder.PlayName);
        var slider = r.Area(MusicPlayerBuilder.SliderName);
        var list = r.Click(MusicPlayerBuilder.ListName);
        var view = r.Area(MusicPlayerBuilder.PlaylistName + PlaylistBuilder.ViewSuffix);
        // Up by 60: the fifth row, below the view until now, comes into it; the content stays inside its bounds.
        var from = view.Center + new Vector2(0, 40);
        var to = view.Center + new Vector2(0, -20);
        r.Drag(from, to);
        var row = r.Where(PlaylistBuilder.RowName(MusicPlayerBuilder.PlaylistName, 4));
        r.Click(MusicPlayerBuilder.ListName);
        var start = r.Click(TitleMenuBuilder.StartButton);
        var musicScreen = r.Click(TitleMenuBuilder.MusicButton);
        var colour = r.Area(MusicScreenBuilder.ColourSlider);
        var backdrop = r.Area(MusicScreenBuilder.VisualiserName);
        Assert.Equal(MainMenu.Music, r.Screen);
        return new Places(next, play, slider, list, from, to, row, start, musicScreen, colour, new Vector2(backdrop.X + 30, backdrop.Y + 60));
    }

    [WindowFact]
    public void The_player_plays_from_its_keys_slider_and_playlist_on_the_title_and_opens_over_a_run()
    {
        var at = Rehearse();
        using var game = GameProcess.Start(_dir, "--autopilot");
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        game.Keys("m");
        game.Pause(2.4);

        int changes = game.Count("MusicManager_ChangeTrack");
        game.Click(at.Next);
        WaitForMore(game, "MusicManager_ChangeTrack", changes);
        int pauses = game.Count("MusicManager_Pause");
        game.Click(at.Play);
        WaitForMore(game, "MusicManager_Pause", pauses);
        int plays = game.Count("MusicManager_Play");
        game.Click(at.Play);
        WaitForMore(game, "MusicManager_Play", plays);

        // A seek is a pause and a play at the new place.
        plays = game.Count("MusicManager_Play");
        var y = at.Slider.Y + at.Slider.Height / 2;
        game.Drag(new Vector2(at.Slider.X + 20, y), new Vector2(at.Slider.X + at.Slider.Width * 0.6f, y));
        WaitForMore(game, "MusicManager_Play", plays);

        game.Click(at.List);
        game.Drag(at.ScrollFrom, at.ScrollTo);
        game.Click(at.Row);
        game.WaitFor(Chosen);
        string picked = PickedTitle(game);

        // Pulled down past its top and let go: it stays, then springs back 4 s later.
        game.Drag(at.ScrollTo, at.ScrollTo + new Vector2(0, 110));
        game.Pause(3.9);
        game.Keys("F12", "F12", "F12");
        game.Click(at.List);

        game.Click(at.Start);
        game.Pause(WindowFlowTests.SlideWait);
        game.Click(at.MusicScreen);
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("F12");
        int shots = game.Count("Screenshot ");
        var y2 = at.Colour.Y + at.Colour.Height / 2;
        game.Drag(new Vector2(at.Colour.X + 20, y2), new Vector2(at.Colour.X + at.Colour.Width - 20, y2));
        game.Pause(0.3);
        game.Keys("F12");
        game.WaitFor("Screenshot ", occurrence: shots + 1);
        var pictures = Directory.GetFiles(Path.Combine(_dir.Root, "screenshots"), "*.png").Order().ToArray();
        var before = PngReader.Read(File.ReadAllBytes(pictures[^2]));
        var after = PngReader.Read(File.ReadAllBytes(pictures[^1]));
        Assert.NotEqual(before.Pixel((int)at.Backdrop.X, (int)at.Backdrop.Y), after.Pixel((int)at.Backdrop.X, (int)at.Backdrop.Y));

        // Hidden, then out to a course by the keyboard, and opened again over the run.
        game.Keys("m", "Escape");
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("Return");
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("Return");
        game.WaitFor("Scene 'HarunaDownhill' loaded");
        game.WaitFor("Countdown over");
        game.Keys("m");
        game.Pause(2.5);
        game.Keys("F12");
        game.Pause(0.5);
        var report = game.Stop();

        Assert.Equal("HarunaDownhill", report.Scene);
        Assert.Equal(0, report.Errors);
        Assert.Equal(picked, report.Root.GetProperty("music").GetString());
        Assert.DoesNotContain(" ERROR ", game.LogText());
        Assert.Equal(6, Directory.GetFiles(Path.Combine(_dir.Root, "screenshots"), "*.png").Length);
        KeepPictures();
    }

    private static void WaitForMore(GameProcess game, string text, int had) => game.WaitFor(text, TimeSpan.FromSeconds(10), had + 1);

    private static string PickedTitle(GameProcess game)
    {
        var line = game.LogText().Split('\n').Last(l => l.Contains(Chosen, StringComparison.Ordinal));
        return line[(line.IndexOf(Chosen, StringComparison.Ordinal) + Chosen.Length)..].Trim();
    }

    /// <summary>The pictures into a folder named by TOFURUN_KEEP_SHOTS, when set, to be looked at.</summary>
    private void KeepPictures()
    {
        var keep = Environment.GetEnvironmentVariable("TOFURUN_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep))
            return;
        Directory.CreateDirectory(keep);
        foreach (var file in Directory.GetFiles(Path.Combine(_dir.Root, "screenshots"), "*.png"))
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
    }
}
