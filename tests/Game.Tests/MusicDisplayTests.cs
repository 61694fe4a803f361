/*
 * Checks what the music player shows and how a track is chosen by number. Apart from the time
 * format, the tests work on a MusicRig, which steps its host in frames of 0.125 s. Display and
 * Ticker build the components under test in that host and are called before the first step, so
 * that the components start with their fields set. Two tests replace the default rig with one that
 * has its own track list.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The now-playing line and its slider, the ticker, the playlist's spring-back and the playlist's own play operation.</summary>
public sealed class MusicDisplayTests : IDisposable
{
    /// <summary>
    /// A test that needs other tracks disposes this rig before assigning a new one, and Dispose
    /// then releases whichever is held at the end.
    /// </summary>
    private MusicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fractions are cut off and not rounded, so 59.99 stays at 00:59. Minutes are not carried into
    /// hours and may take three digits: 6000 s gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(75.9f, "01:15")]
    public void SecondsToMS_gives_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, NowPlaying.SecondsToMS(seconds));

    private (UIText Line, UISlider Slider) Display()
    {
        var go = new GameObject(_rig.Host, "Display");
        var line = go.AddComponent<UIText>();
        var slider = go.AddComponent<UISlider>();
        go.AddComponent<NowPlaying>(n =>
        {
            n.nowPlayingText = line;
            n.musicLength = slider;
        });
        return (line, slider);
    }

    [Fact]
    public void With_no_current_track_the_line_is_17_hyphens_and_the_slider_is_left_alone()
    {
        _rig.Dispose();
        _rig = new MusicRig(tracks: 0);
        var (line, slider) = Display();
        // Set by hand, so that a display writing to the slider without a track would change it.
        slider.Value = 0.5f;
        _rig.Started();
        _rig.Step(2);
        Assert.Equal(-1, _rig.Track);
        Assert.Equal(new string('-', 17), line.Text);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void The_first_track_shows_as_1_with_its_place_and_length_and_the_slider_takes_its_maximum_a_frame_late()
    {
        _rig.Dispose();
        // With a single clip, the shuffle at start-up cannot change which track is number 1.
        _rig = new MusicRig(tracks: 0, set: m => m.playList.Add(MusicRig.Clip("Intro", 200f)));
        var (line, slider) = Display();
        _rig.Started();
        _rig.Music.Play();
        _rig.Source.Position = 75.9f;
        _rig.Step();
        // The line shows the position from before this frame moved the source on: 75.9 s gives
        // 01:15, while 75.9 + 0.125 would give 01:16. The length of 200 s is 3 x 60 + 20.
        Assert.Equal("1.  Intro (01:15/03:20)", line.Text);
        // The value went in while the maximum was still the last frame's, when no clip was loaded yet.
        Assert.Equal(0f, slider.Value);
        Assert.Equal(200f, slider.MaxValue);
        _rig.Step();
        // This is the position after the previous frame, 76.025, which fits now that the maximum
        // is 200.
        Assert.Equal(75.9f + MusicRig.Dt, slider.Value, 3);
    }

    /// <summary>
    /// From silence the move sends Change and Play. From a playing track a Pause comes before them.
    /// </summary>
    [Fact]
    public void PlayTrack_plays_the_chosen_track_from_its_start_with_the_messages_of_a_track_move()
    {
        _rig.Started();
        _rig.Music.PlayTrack(2);
        Assert.Equal(new[] { "MusicManager_ChangeTrack", "MusicManager_Play" }, _rig.Messages);
        _rig.Step(8);
        Assert.True(_rig.Music.IsPlaying());
        Assert.Equal(2, _rig.Track);
        Assert.Same(_rig.Current, _rig.Source.Clip);
        // Eight frames of 0.125 s make 1 s, so the track began at 0 with the first of them.
        Assert.Equal(1f, _rig.Source.Position, 3);

        _rig.Messages.Clear();
        _rig.Music.PlayTrack(1);
        Assert.Equal(new[] { "MusicManager_Pause", "MusicManager_ChangeTrack", "MusicManager_Play" }, _rig.Messages);
        _rig.Step();
        Assert.Equal(1, _rig.Track);
        Assert.Same(_rig.Current, _rig.Source.Clip);
        // One frame in, the new clip is already playing from its start, with no wait for the old
        // one to fade out.
        Assert.Equal(MusicRig.Dt, _rig.Source.Position, 3);
    }

    /// <summary>A strip with the ticker's three rectangles; the start point 400 units right of the origin.</summary>
    private (moveAnimation Ticker, UIRect Text, UIRect Start, UIRect End, UIText Header) Ticker(string header)
    {
        var canvas = new GameObject(_rig.Host, "Canvas");
        canvas.AddComponent<Canvas>();
        UIRect Rect(string name, Vector2 at)
        {
            var go = new GameObject(_rig.Host, name);
            go.Transform.SetParent(canvas.Transform, false);
            return go.AddComponent<UIRect>(r =>
            {
                r.Anchor(Vector2.Zero);
                r.AnchoredPosition = at;
            });
        }
        var start = Rect("Start", new Vector2(400, 0));
        var end = Rect("End", Vector2.Zero);
        // The ticker needs an object of this name when it starts, as the last test shows.
        var text = Rect(moveAnimation.TextObjectName, new Vector2(400, 0));
        var label = text.GameObject.AddComponent<UIText>(t => t.Text = header);
        var ticker = text.GameObject.AddComponent<moveAnimation>(a =>
        {
            a.headerText = label;
            a.target1 = end.Transform;
            a.target2 = start.Transform;
        });
        return (ticker, text, start, end, label);
    }

    /// <summary>
    /// The sizes follow the number of characters: 15 units each for the text, 12 x 15 = 180, and 20
    /// each for the start's width and the end's distance, 12 x 20 = 240.
    /// </summary>
    [Fact]
    public void A_12_character_header_sizes_the_text_180_and_the_start_240_and_puts_the_end_at_minus_240()
    {
        var (_, text, start, end, _) = Ticker("Hairpin Beat");
        _rig.Step();
        Assert.Equal(new Vector2(180, 43), text.SizeDelta);
        Assert.Equal(new Vector2(240, 43), start.SizeDelta);
        Assert.Equal(new Vector2(1, 0), start.Pivot);
        Assert.Equal(new Vector2(-240, 0), end.AnchoredPosition);
        // 300 units a second to the left.
        Assert.Equal(400f - 300f * MusicRig.Dt, text.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_ticker_wraps_back_to_its_start_within_5_units_of_the_end()
    {
        var (_, text, start, _, header) = Ticker("Hairpin Beat");
        // 37.5 units a frame from 400: the 17th frame lands at -237.5, within 5 of -240.
        _rig.Step(16);
        // After 16 frames the text is at -200, still 40 units from the end, so it has not wrapped
        // yet.
        Assert.Equal(400f - 16 * 37.5f, text.AnchoredPosition.X, 3);
        _rig.Step();
        // The frame that comes within reach of the end leaves the text exactly on the start, and
        // movement begins again in the next frame.
        Assert.Equal(start.AnchoredPosition, text.AnchoredPosition);
        Assert.Equal(Vector2.Zero, start.Pivot);
        _rig.Step();
        Assert.Equal(new Vector2(1, 0), start.Pivot);
        Assert.Equal(400f - 37.5f, text.AnchoredPosition.X, 3);
        // A longer title moves the end further left at once.
        header.Text = "Street Lamp Serenade";
        _rig.Step();
        // The new title has 20 characters, and 20 x 15 = 300.
        Assert.Equal(new Vector2(300, 43), text.SizeDelta);
    }

    [Fact]
    public void Without_its_text_object_the_ticker_fails_at_start()
    {
        var canvas = new GameObject(_rig.Host, "Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(_rig.Host, "Not the text");
        go.AddComponent<UIRect>();
        go.AddComponent<moveAnimation>(a => a.headerText = go.AddComponent<UIText>());
        // The failure comes out of the first step, when the component starts, and not when it is
        // added.
        Assert.Throws<HookFailedException>(() => _rig.Step());
    }
}
