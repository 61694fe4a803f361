/*
 * Runs the music bar inside the game's own scenes on a title-screen rig and checks what a player
 * would see and hear. A test brings the bar up through ShowBar or the music key, then acts through
 * clicks, raw pointer frames or direct calls, and reads the result back from the music manager and
 * the UI components. Frame feeds hand-made pointer and navigation input at 1280x720, the same size
 * the hit rectangles are worked out for. The road test uses Drawn and Visible instead, which
 * compute where each canvas would put its objects in windows of other sizes.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The music player on screen in the game's own scenes: shown and hidden, played from its keys and its playlist, on the road and on the music screen.</summary>
public sealed class MusicPlayerScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own rig and
    /// starts with the bar hidden.
    /// </summary>
    private readonly TitleRig _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a scene load it finds the panel that is present now
    /// and not one from the scene before.
    /// </summary>
    private MusicPlayerPanel Panel => _t.Host.FindObjectOfType<MusicPlayerPanel>()!;

    private VorlakMusicManager Music => VorlakMusicManager.instance!;

    private CanvasGroup Bar => Music.canvasGroup!;

    /// <summary>
    /// Counts in frames at 60 to the second: Seconds(2.1f) runs 126 frames.
    /// </summary>
    private void Seconds(float s) => _t.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void M_fades_the_bar_in_and_out_and_a_second_press_mid_fade_takes_over()
    {
        // The samples below describe a fade of about two seconds: none at the start, about half
        // after 1 s, full by 2.1 s.
        Assert.Equal(0f, Bar.Alpha);
        // Hidden, its keys take no clicks.
        Assert.True(UIEventSystem.ScreenRect(_t.Button(MusicPlayerBuilder.PlayName), 1280, 720, out var play, out _));
        Assert.Null(_t.Host.Ui.ButtonAt(play.Center));
        _t.PressAction(ControlNames.Music);
        // Sampled in the middle of the fade, so a bar that jumped straight to full would fail
        // here.
        Seconds(1f);
        Assert.InRange(Bar.Alpha, 0.45f, 0.55f);
        Seconds(1.1f);
        Assert.True(Bar.Alpha >= 1f);
        Assert.True(Bar.Interactable);

        // Half way out, then back in: the bar does not hang half seen.
        _t.PressAction(ControlNames.Music);
        // From about 0.5 on the way out, 1.1 s is enough to be full again only if the new fade
        // starts from the present alpha and the old one has stopped pulling it down.
        Seconds(1f);
        Assert.InRange(Bar.Alpha, 0.45f, 0.6f);
        _t.PressAction(ControlNames.Music);
        Seconds(1.1f);
        Assert.True(Bar.Alpha >= 1f);
    }

    [Fact]
    public void Over_a_paused_game_the_bar_still_fades_in()
    {
        // With the time scale at 0 scaled time stands still, so the bar can only reach full if its
        // fade runs on unscaled time.
        _t.Host.Time.TimeScale = 0f;
        _t.PressAction(ControlNames.Music);
        Seconds(2.1f);
        Assert.True(Bar.Alpha >= 1f);
    }

    /// <summary>
    /// Shows the bar and waits out its fade, because a hidden bar takes no clicks. ShowHide is a
    /// toggle, so this expects the bar to be hidden when called; a second call would hide it again.
    /// </summary>
    private void ShowBar()
    {
        Panel.ShowHide();
        Seconds(2.1f);
    }

    [Fact]
    public void The_keys_play_the_music_and_show_its_state()
    {
        ShowBar();
        var label = _t.Host.Find(MusicPlayerBuilder.PlayName + MusicPlayerBuilder.LabelSuffix)!.GetComponent<UIText>()!;
        // Music is already playing when the rig is ready, so the play key first reads as Pause and
        // its first click stops the track.
        Assert.True(Music.IsPlaying());
        Assert.Equal(MusicPlayerPanel.PauseLabel, label.Text);
        _t.Click(_t.Button(MusicPlayerBuilder.PlayName));
        _t.Frames(1);
        Assert.False(Music.IsPlaying());
        Assert.Equal(MusicPlayerPanel.PlayLabel, label.Text);
        _t.Click(_t.Button(MusicPlayerBuilder.PlayName));
        Assert.True(Music.IsPlaying());

        _t.Click(_t.Button(MusicPlayerBuilder.NextName));
        // Track numbers count from 0, so 1 is the second track of the playlist.
        Assert.Equal(1, Music.CurrentTrackNumber());
        Assert.Equal(Music.NowPlaying().Name, _t.Host.Find(moveAnimation.TextObjectName)!.GetComponent<UIText>()!.Text);
        var repeat = _t.Host.Find(MusicPlayerBuilder.RepeatName)!.GetComponent<UIImage>()!;
        Assert.Equal(Panel.OffColor, repeat.Color);
        _t.Click(_t.Button(MusicPlayerBuilder.RepeatName));
        Assert.True(Music.repeat);
        Assert.Equal(Panel.OnColor, repeat.Color);
        // Read before muting, since unmuting has to bring back the volume that was set and not a
        // fixed one.
        float volume = Music.volume;
        _t.Click(_t.Button(MusicPlayerBuilder.MuteName));
        Assert.Equal(0f, Music.volume);
        _t.Click(_t.Button(MusicPlayerBuilder.MuteName));
        Assert.Equal(volume, Music.volume);
        // The track began only with the Next click above, so a position of at least 10 s can't
        // come from playing alone; the room up to 12 s covers the time that passes while the test
        // clicks and waits.
        _t.Click(_t.Button(MusicPlayerBuilder.ForwardName));
        Seconds(0.5f);
        Assert.InRange(Music.TimeInSeconds(), 10f, 12f);
    }

    [Fact]
    public void Dragging_the_position_slider_seeks_by_the_difference_when_let_go()
    {
        ShowBar();
        var slider = _t.Button(MusicPlayerBuilder.SliderName);
        Assert.True(UIEventSystem.ScreenRect(slider, 1280, 720, out var r, out _));
        // Presses 5 pixels inside the left end, near the handle of a track that has only just
        // begun, and drags to the middle. The expected seek is therefore about half the track's
        // length.
        var at = new Vector2(r.X + 5, r.Y + r.Height / 2);
        var to = new Vector2(r.X + r.Width / 2, at.Y);
        // PointerPressed belongs to the first frame only; PointerDown alone carries the drag on,
        // and PointerReleased ends it.
        Frame(new UIInput { Pointer = at, PointerDown = true, PointerPressed = true });
        Frame(new UIInput { Pointer = to, PointerDown = true });
        Frame(new UIInput { Pointer = to, PointerDown = true });
        // Held, the music plays on where it was.
        Assert.True(Music.TimeInSeconds() < 5f);
        Frame(new UIInput { Pointer = to, PointerReleased = true });
        // Precision 0 compares whole seconds, which absorbs the 5 pixel offset and the little the
        // track has played.
        Assert.Equal(Music.LengthInSeconds() / 2f, Music.TimeInSeconds(), 0);
        Assert.True(Music.IsPlaying());
    }

    /// <summary>
    /// Runs one frame with the given input. The window size is filled in here so that pointer
    /// positions taken from ScreenRect at 1280x720 land on the same pixels.
    /// </summary>
    private void Frame(UIInput input)
    {
        input.ScreenWidth = 1280;
        input.ScreenHeight = 720;
        _t.Host.Ui.Input = input;
        _t.Frames(1);
    }

    [Fact]
    public void A_row_of_the_playlist_plays_its_track_and_is_lit_as_the_current_one()
    {
        ShowBar();
        Panel.TogglePlaylist();
        _t.Frames(1);
        // Row indices count from 0 while the labels count from 1: row 2 plays track 2 and its text
        // starts with "3.".
        var row = _t.Button(PlaylistBuilder.RowName(MusicPlayerBuilder.PlaylistName, 2));
        _t.Click(row);
        _t.Frames(1);
        Assert.Equal(2, Music.CurrentTrackNumber());
        Assert.True(Music.IsPlaying());
        var panel = row.GetComponentInParent<PlaylistPanel>()!;
        Assert.Equal(panel.CurrentColor, row.GetComponent<UIImage>()!.Color);
        Assert.StartsWith("3.  " + Music.NowPlaying().Name, panel.Labels[2].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_player_and_its_line_and_ticker_make_no_garbage()
    {
        ShowBar();
        Panel.TogglePlaylist();
        // Lets the newly opened playlist do its first-time work before counting starts, as only
        // the steady state has to be free of allocations.
        _t.Frames(3);
        var line = _t.Host.Find(MusicPlayerBuilder.NowPlayingName)!.GetComponent<UIText>()!;
        // This string is itself an allocation, so it is made before the byte count is read.
        string before = line.Chars.ToString();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Seconds(1.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Shows that the line did change during the 90 measured frames; without this, a line that
        // never updated would also pass with zero bytes.
        Assert.NotEqual(before, line.Chars.ToString());
    }

    [Fact]
    public void The_music_screen_takes_its_colours_from_the_sliders_a_frame_later()
    {
        _t.Menu.StartButton();
        _t.Menu.MusicButton();
        _t.Settle();
        var visual = _t.Host.FindObjectOfType<MusicVisulizer>()!;
        var colour = _t.Button(MusicScreenBuilder.ColourSlider).GetComponent<UISlider>()!;
        Assert.Equal(colour.Value, visual.variation);
        // Kept because the frame that moves the slider still draws with this value.
        float old = visual.variation;
        // Navigation input goes to the focused control, so the slider needs the focus before the
        // step to the right; that step adds 0.05 to its 0.62.
        _t.Host.Ui.Focus(colour.GetComponent<UIButton>());
        Frame(new UIInput { NavigateX = 1 });
        Assert.Equal(0.62f + 0.05f, visual.variation, 4);
        // This frame drew with the old colour; the next draws with the new.
        Assert.Equal(visual.HSVtoRGB(old, visual.s, visual.v - 0.03f, 1f), visual.bg!.Color);
        _t.Frames(1);
        Assert.Equal(visual.HSVtoRGB(visual.variation, visual.s, visual.v - 0.03f, 1f), visual.bg.Color);
    }

    [Fact]
    public void On_the_road_the_bar_covers_nothing_of_the_race_screen_and_the_driving_keys_never_reach_it()
    {
        _t.Host.LoadScene("HarunaDownhill");
        _t.Frames(30);
        ShowBar();
        Panel.TogglePlaylist();
        _t.Frames(1);
        // A car is listening for the arrows here, which keeps them away from menu navigation.
        Assert.True(_t.Host.Ui.DirectionKeysInUse);
        // Driving, the playlist stays shut; paused, it opens.
        Assert.Equal(0f, Panel.Playlist!.Alpha);
        // Covers wide, narrow, flat and upright windows, since the canvases scale and anchor
        // differently in each.
        foreach (var (w, h) in new[] { (1280, 720), (1680, 720), (405, 720), (1280, 400), (1080, 1920) })
        {
            var race = Drawn(w, h, RaceScreenBuilder.CanvasObject);
            foreach (var (name, r) in Drawn(w, h, MusicPlayerBuilder.CanvasName))
            {
                // Two rectangles overlap only when they cross on both axes. The comparisons are
                // strict, so one ending at x = 100 beside one starting at x = 100 passes.
                foreach (var (other, o) in race)
                    Assert.False(r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height, $"{w}x{h}: {name} covers {other}");
            }
        }

        // The arrows steer: from the pause button they never take the focus into the bar.
        _t.Host.Ui.Focus(_t.Button(RaceScreenBuilder.PauseButtonObject));
        foreach (var (x, y) in new[] { (0, -1), (-1, 0), (0, -1), (-1, 0), (1, 0), (0, -1) })
        {
            Frame(new UIInput { NavigateX = x, NavigateY = y });
            // Having nothing focused passes as well: the name is then null, which differs from the
            // bar's canvas.
            Assert.NotEqual(MusicPlayerBuilder.CanvasName, _t.Host.Ui.Focused?.GetComponentInParent<Canvas>()?.Name);
        }

        _t.Button(RaceScreenBuilder.PauseButtonObject).Press();
        _t.Frames(1);
        // TogglePlaylist is not called again: the earlier request was remembered while driving and
        // takes effect once the game is paused.
        Assert.Equal(1f, Panel.Playlist.Alpha);
    }

    /// <summary>
    /// Lists the visible objects of one canvas with their screen rectangles for a window of the
    /// given size, computed from the layout without resizing anything. Only buttons, images and
    /// non-empty texts count, as plain layout rectangles draw nothing.
    /// </summary>
    private List<(string Name, Rect Screen)> Drawn(int width, int height, string canvasName)
    {
        var list = new List<(string, Rect)>();
        foreach (var rect in _t.Host.FindObjectsOfType<UIRect>())
        {
            var go = rect.GameObject;
            var canvas = go.GetComponentInParent<Canvas>();
            if (canvas?.Name != canvasName || go.Name.StartsWith("Pause Backdrop", StringComparison.Ordinal) || !Visible(go))
                continue;
            bool drawn = go.GetComponent<UIButton>() != null || go.GetComponent<UIImage>() != null || go.GetComponent<UIText>() is { Text.Length: > 0 };
            if (!drawn)
                continue;
            var cr = canvas.RectFor(width, height);
            list.Add((go.Name, Canvas.ToScreen(cr, canvas.ScaleFor(width, height), rect.CanvasRect(cr))));
        }
        return list;
    }

    /// <summary>Active, not in a faded group and not clipped away, and not the ticker's moving text.</summary>
    private static bool Visible(GameObject go)
    {
        // The ticker's text moves, so its rectangle would depend on the moment of the check.
        if (!go.ActiveInHierarchy || go.Name == moveAnimation.TextObjectName)
            return false;
        // Walks from the object to the root, because one fully faded group anywhere above hides
        // everything below it.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f })
                return false;
            // Whatever lies under a mask is left out, but the masking object itself still counts;
            // its contents can't show outside its rectangle.
            if (t != go.Transform && t.GameObject.GetComponent<UIMask>() != null)
                return false;
        }
        return true;
    }
}
