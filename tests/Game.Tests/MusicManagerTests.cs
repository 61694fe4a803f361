/*
 * Checks how the music manager controls its audio source, its track list, its canvas and the
 * messages it sends. A test usually calls Started on a MusicRig, which gets past start-up and
 * leaves the message list empty, then operates the manager and steps frames of 0.125 s, so that
 * fades come out as exact fractions. Manager and source are asserted separately, because after
 * Pause the manager no longer counts as playing while the source sounds on until the fade-out
 * ends. Unless a test sets them, the volume is 0.5, the fade-in 0.5 s and the fade-out 1 s.
 */
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

public sealed class MusicManagerTests
{
    /// <summary>
    /// The tests compare message names as plain strings, so a name changed in the manager shows up
    /// as failures here and not as a compile error.
    /// </summary>
    private const string Play = "MusicManager_Play";
    private const string Pause = "MusicManager_Pause";
    private const string Change = "MusicManager_ChangeTrack";

    /// <summary>
    /// Steps the rig directly and not through Started, which would drop the messages under test.
    /// The rows fix their order and number: one Change, then three Pause messages for a list of 3
    /// but one for an empty list, whose track number is -1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { Change, Pause, Pause, Pause }, 0)]
    [InlineData(0, new[] { Change, Pause }, -1)]
    public void Start_up_rewinds_and_shuffles_with_its_messages_in_order_and_plays_nothing(int tracks, string[] expected, int track)
    {
        using var rig = new MusicRig(tracks, set: m => m.logControlMessages = true);
        rig.Step();
        Assert.Equal(expected, rig.Messages);
        Assert.Equal(track, rig.Track);
        Assert.False(rig.Music.IsPlaying());
        Assert.False(rig.Source.IsPlaying);
        Assert.True(rig.Lines.Contains("Control Message: \"MusicManager_Pause\""));
        Assert.Equal(expected.Length, rig.Lines.Lines.Count(l => l.Line.Contains("Control Message: ", StringComparison.Ordinal)));
        // Compared as sets, since the shuffle may reorder the clips but must not lose one.
        Assert.Equal(rig.Clips.ToHashSet(), rig.Music.playList.ToHashSet());
    }

    [Fact]
    public void Play_on_awake_starts_the_first_track_of_the_shuffled_list_at_once_at_full_volume()
    {
        using var rig = new MusicRig(set: m => m.playOnAwake = true);
        rig.Step();
        Assert.True(rig.Music.IsPlaying());
        Assert.Same(rig.Music.playList[0], rig.Source.Clip);
        Assert.True(rig.Source.IsPlaying);
        // Full volume after one frame means that no fade-in ran. A fade of 0.5 s would have
        // reached a quarter of it, 0.125.
        Assert.Equal(0.5f, rig.Source.Volume);
        Assert.Equal(Play, rig.Messages[^1]);
    }

    // A list of 3; "playing" is the state when the move is made.
    [Theory]
    [InlineData("Previous", 0, true, false, 2, false)]
    [InlineData("Next", 2, true, false, 0, false)]
    [InlineData("Previous", 0, true, true, 2, true)]
    [InlineData("Next", 2, true, true, 0, true)]
    [InlineData("Previous", 0, false, false, -1, false)]
    [InlineData("Next", 2, false, false, -1, false)]
    // Playing, a move off either end with no wrap-around still goes on with track 0.
    [InlineData("Previous", 0, false, true, 0, true)]
    [InlineData("Next", 2, false, true, 0, true)]
    [InlineData("Next", 0, false, true, 1, true)]
    public void Moves_off_the_ends_wrap_round_or_leave_no_track(string move, int from, bool recycle, bool playing, int expected, bool playsAfter)
    {
        using var rig = new MusicRig().Started();
        // The track is set first, so that the wrap-around setting under test applies to the move
        // alone.
        rig.Call("SetTrack", from);
        rig.Music.recycle = recycle;
        if (playing)
            rig.Music.Play();
        rig.Step();
        if (move == "Next")
            rig.Music.Next();
        else
            rig.Music.Previous();
        rig.Step();
        Assert.Equal(expected, rig.Track);
        Assert.Equal(playsAfter, rig.Music.IsPlaying());
        Assert.Equal(playsAfter, rig.Source.IsPlaying);
        if (playsAfter)
        {
            Assert.Same(rig.Current, rig.Source.Clip);
            Assert.Contains(Play, rig.Messages);
        }
    }

    /// <summary>
    /// With wrap-around the number is taken modulo the length and brought into range: for 3 tracks
    /// -4 becomes 2 and 7 becomes 1. Without it these numbers give -1. One Change message goes out
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(-4, true, 2)]
    [InlineData(7, true, 1)]
    [InlineData(-1, true, 2)]
    [InlineData(3, true, 0)]
    [InlineData(-4, false, -1)]
    [InlineData(7, false, -1)]
    public void Track_numbers_outside_the_list_wrap_or_mean_none(int asked, bool recycle, int expected)
    {
        using var rig = new MusicRig(3).Started();
        rig.Music.recycle = recycle;
        rig.Call("SetTrack", asked);
        Assert.Equal(expected, rig.Track);
        Assert.Equal([Change], rig.Messages);
    }

    /// <summary>
    /// No clip may stay on its own index, which for two clips means a swap. The order is random, so
    /// 200 rounds on fresh copies of the list make it unlikely that an ordinary shuffle would pass
    /// by chance.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Shuffling_moves_every_clip_from_its_place(int count)
    {
        var clips = Enumerable.Range(0, count).Select(i => MusicRig.Clip("c" + i, 0.01f)).ToList();
        for (int round = 0; round < 200; round++)
        {
            var list = clips.ToList();
            var before = list.ToArray();
            new MusicRig(0).Call("Randomize", list);
            for (int i = 0; i < count; i++)
                Assert.NotSame(before[i], list[i]);
            Assert.Equal(before.ToHashSet(), list.ToHashSet());
        }
    }

    /// <summary>
    /// Follows the fade-out of 1 s over eight frames: after the first the volume is 0.5 x 7/8 =
    /// 0.4375, and the eighth stops the source.
    /// </summary>
    [Fact]
    public void A_pause_fades_out_over_game_time_stops_where_it_paused_and_play_resumes_there()
    {
        using var rig = new MusicRig().Started();
        rig.Music.Play();
        rig.Seconds(2f);
        rig.Music.Pause();
        float paused = rig.Source.Position;
        Assert.False(rig.Music.IsPlaying());
        for (int k = 1; k < 8; k++)
        {
            rig.Step();
            Assert.True(rig.Source.IsPlaying, "the music goes on under the fade");
            Assert.Equal(0.5f * (1f - (k / 8f)), rig.Source.Volume, 5);
        }
        rig.Step();
        Assert.False(rig.Source.IsPlaying);
        // The music ran on during the fade, so stopping has to put the position back to where
        // Pause was called. The volume goes back to 0.5 too, ready for the next Play.
        Assert.Equal(paused, rig.Source.Position, 4);
        Assert.Equal(0.5f, rig.Source.Volume);
        Assert.True(rig.Music.IsPaused());
        rig.Seconds(3f);
        Assert.Equal(paused, rig.Source.Position, 4);

        rig.Music.Play();
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(paused, rig.Source.Position, 4);
    }

    [Fact]
    public void Play_during_the_pause_fade_picks_up_at_the_paused_place_and_fades_in()
    {
        using var rig = new MusicRig().Started();
        rig.Music.Play();
        rig.Seconds(2f);
        rig.Music.Pause();
        float paused = rig.Source.Position;
        rig.Step(3);
        rig.Music.Play();
        // Play drops the fade-out that is under way: the position goes back over the three frames
        // heard since the pause, and the volume starts again from 0.
        Assert.Equal(paused, rig.Source.Position, 4);
        Assert.Equal(0f, rig.Source.Volume);
        // 0.5 s of fade-in, four frames: a quarter of the volume each.
        for (int k = 1; k <= 4; k++)
        {
            rig.Step();
            Assert.Equal(k < 4 ? 0.5f * k / 4f : 0.5f, rig.Source.Volume, 5);
        }
        // Twelve more frames are 1.5 s, longer than the whole fade-out, so anything left of the
        // cancelled pause would have stopped the source by now.
        rig.Step(12);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(0.5f, rig.Source.Volume);
    }

    [Fact]
    public void Play_from_a_stopped_source_starts_at_full_volume_at_once()
    {
        using var rig = new MusicRig().Started();
        rig.Music.Play();
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(0.5f, rig.Source.Volume);
        rig.Step();
        Assert.Equal(0.5f, rig.Source.Volume);
        // A fade time of 0 shows that Play set no fade going, beyond the volume being right in
        // these two frames.
        Assert.Equal(0f, rig.Field<float>("fadeTime"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Seeking_stops_at_both_ends_and_the_paused_place_moves_with_it(bool playing)
    {
        using var rig = new MusicRig(clipSeconds: 8f).Started();
        rig.Music.Play();
        rig.Seconds(3f);
        if (!playing)
        {
            rig.Music.Pause();
            // Two seconds let the 1 s fade-out run to its end, so the seeks act on a source that
            // has stopped.
            rig.Seconds(2f);
        }
        rig.Source.Position = 3f;
        rig.Music.MoveForward();
        // MoveForward without an argument goes 10 s, and 3 + 10 is past the end of the 8 s clip,
        // so it stops at 8. Below, 4 - 4.5 stops at 0 in the same way.
        Assert.Equal(8f, rig.Source.Position, 4);
        rig.Source.Position = 4f;
        rig.Music.MoveBackward(4.5f);
        Assert.Equal(0f, rig.Source.Position);
        rig.Music.MoveForward(2.5f);
        Assert.Equal(2.5f, rig.Source.Position, 4);
        Assert.Equal(playing, rig.Music.IsPlaying());
        if (!playing)
        {
            rig.Step();
            rig.Music.Play();
        }
        // In the paused case this shows that Play resumes at the place the seeks led to and not at
        // the one where Pause was called.
        Assert.Equal(2.5f, rig.Source.Position, 4);
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void Unmuting_brings_back_the_volume_from_before_the_mute_whatever_happened_in_between()
    {
        using var rig = new MusicRig(set: m => m.volume = 0.4f).Started();
        rig.Music.Play();
        rig.Music.ToggleMute();
        rig.Step();
        Assert.Equal(0f, rig.Source.Volume);
        rig.Music.VolumeUp();
        rig.Music.VolumeUp(0.2f);
        // Muting put the volume to 0 and the changes count up from there: the default step of 0.05
        // plus 0.2 makes 0.25.
        Assert.Equal(0.25f, rig.Music.volume, 5);
        rig.Music.ToggleMute();
        rig.Step();
        // The 0.4 remembered from the mute wins over the 0.25 reached since.
        Assert.Equal(0.4f, rig.Source.Volume, 5);
        Assert.Equal(["MusicManager_Play", "MusicManager_Mute", "MusicManager_UnMute"], rig.Messages);
        rig.Music.VolumeUp(2f);
        // Changes that would pass the ends are cut to the range 0 to 1.
        Assert.Equal(1f, rig.Music.volume);
        rig.Music.VolumeDown(3f);
        Assert.Equal(0f, rig.Music.volume);
    }

    /// <summary>
    /// Both ends, 0 and 10, are accepted. A fade time of 0 is a real setting, which stops or starts
    /// the music without a fade.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, null)]
    [InlineData(true, 0f, null)]
    [InlineData(true, 10.5f, "Fade in time out of range: 10.5")]
    [InlineData(true, -0.25f, "Fade in time out of range: -0.25")]
    [InlineData(false, 10f, null)]
    [InlineData(false, 11f, "Fade out time out of range: 11")]
    public void Fade_times_outside_0_to_10_are_refused_with_their_value(bool fadeIn, float time, string? error)
    {
        using var rig = new MusicRig().Started();
        void Set() => (fadeIn ? (Action<float>)rig.Music.SetFadeIn : rig.Music.SetFadeOut)(time);
        if (error == null)
        {
            Set();
            Assert.Equal(time, fadeIn ? rig.Music.fadeInTime : rig.Music.fadeOutTime);
            return;
        }
        var e = Assert.ThrowsAny<ArgumentException>(Set);
        // The whole message is compared. An ArgumentException that was given a parameter name
        // would add it to the text and fail here.
        Assert.Equal(error, e.Message);
        // A refused value leaves the default in place, 0.5 s for the fade-in and 1 s for the
        // fade-out.
        Assert.Equal(fadeIn ? 0.5f : 1f, fadeIn ? rig.Music.fadeInTime : rig.Music.fadeOutTime);
    }

    /// <summary>
    /// The first row has autoAdvance on as well, so it also shows that repeat takes precedence over
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)] // repeat: the clip loops, the list never moves on
    [InlineData(false, true, 1, true)] // it ends by itself and the next one plays
    [InlineData(false, false, 0, false)] // it ends and the player pauses on it
    public void A_clip_that_ends_loops_advances_or_pauses(bool repeat, bool autoAdvance, int track, bool playing)
    {
        using var rig = new MusicRig(clipSeconds: 1f, set: m =>
        {
            m.repeat = repeat;
            m.autoAdvance = autoAdvance;
        }).Started();
        rig.Music.Play();
        var first = rig.Current;
        // 1.5 s goes past the end of a 1 s clip once. The half second left over is too short for a
        // second end, so the list moves on by one track at most.
        rig.Seconds(1.5f);
        Assert.Equal(track, rig.Track);
        Assert.Equal(playing, rig.Music.IsPlaying());
        Assert.Equal(playing, rig.Source.IsPlaying);
        if (track == 0)
            Assert.Same(first, rig.Source.Clip);
        else
            Assert.Contains(Change, rig.Messages);
    }

    [Fact]
    public void A_second_manager_is_reported_once_and_its_object_destroyed()
    {
        using var rig = new MusicRig().Started();
        var second = new GameObject(rig.Host, "Second Player");
        second.AddComponent<AudioSource>();
        second.AddComponent<VorlakMusicManager>(m => m.loadFromResources = false);
        // Three frames, so that an error repeated in a later one would raise the count above 1.
        rig.Step(3);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, rig.Lines.Count(LogLevel.Error));
        Assert.True(rig.Lines.Contains("Duplicate singleton Second Player (GameObject) created; destroying it now"));
        Assert.Same(rig.Music, VorlakMusicManager.instance);
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_clock_does()
    {
        using var rig = new MusicRig().Started();
        rig.Music.Play();
        rig.Seconds(1f);
        rig.Music.Pause();
        rig.Step(2);
        // Two of eight frames into the fade-out: 0.5 x 6/8 = 0.375. Once time runs again, the next
        // frame gives 0.5 x 5/8 = 0.3125, so the fade goes on from where it was held.
        Assert.Equal(0.375f, rig.Source.Volume, 5);
        rig.Host.Time.TimeScale = 0f;
        rig.Seconds(5f);
        Assert.Equal(0.375f, rig.Source.Volume, 5);
        Assert.True(rig.Source.IsPlaying);
        rig.Host.Time.TimeScale = 1f;
        rig.Step();
        Assert.Equal(0.3125f, rig.Source.Volume, 5);
    }

    [Fact]
    public void A_pause_with_no_fade_out_time_stops_the_music_there_and_then()
    {
        using var rig = new MusicRig().Started();
        rig.Music.SetFadeOut(0f);
        rig.Music.Play();
        rig.Seconds(2f);
        rig.Music.Pause();
        float paused = rig.Source.Position;
        // Checked before a frame is stepped: with a fade-out time of 0, Pause itself stops the
        // source and leaves nothing for a later update.
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0.5f, rig.Source.Volume);
        rig.Seconds(1f);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(paused, rig.Source.Position, 4);
        rig.Music.Play();
        Assert.Equal(paused, rig.Source.Position, 4);
    }

    // Muted, the volume is 0: pausing and seeking keep the place, and the music plays on under the mute.
    [Theory]
    [InlineData("pause")]
    [InlineData("forward")]
    [InlineData("next")]
    public void Muted_music_keeps_its_place_and_plays_on_under_the_mute(string action)
    {
        // A 20 s clip leaves room for the forward case, which gets to about 3 + 10 + 2 = 15 s, so
        // the clip does not end during the test.
        using var rig = new MusicRig(clipSeconds: 20f).Started();
        rig.Music.Play();
        rig.Seconds(3f);
        rig.Music.ToggleMute();
        rig.Step();
        float at = rig.Source.Position;
        var clip = rig.Current;
        float expected;
        switch (action)
        {
            case "pause":
                rig.Music.Pause();
                rig.Seconds(2f);
                Assert.False(rig.Source.IsPlaying);
                rig.Music.Play();
                expected = at;
                break;
            case "forward":
                rig.Music.MoveForward();
                expected = at + 10f;
                break;
            default:
                rig.Music.Next();
                // Next moves to another clip, so the one to compare with is read again and its
                // place starts at 0.
                clip = rig.Current;
                expected = 0f;
                break;
        }
        Assert.Equal(expected, rig.Source.Position, 3);
        rig.Seconds(2f);
        Assert.True(rig.Source.IsPlaying);
        Assert.Same(clip, rig.Source.Clip);
        // Two seconds further on, the position must have moved by the same two seconds, which
        // shows that a volume of 0 is not taken for a finished fade-out.
        Assert.Equal(expected + 2f, rig.Source.Position, 2);
        rig.Music.ToggleMute();
        rig.Step();
        Assert.Equal(0.5f, rig.Source.Volume);
    }

    [Fact]
    public void The_canvas_fades_take_two_seconds_and_two_at_once_add_up()
    {
        using var rig = new MusicRig().Started();
        var group = new GameObject(rig.Host, "Player Canvas").AddComponent<CanvasGroup>();
        rig.Music.canvasGroup = group;
        // The first step is taken at once, with the last frame's length.
        rig.Music.FadeOutCanvas();
        // One frame of 0.125 s out of 2 s changes alpha by 1/16 = 0.0625. The call takes the first
        // step, giving 0.9375, and 14 frames more leave 1 - 15/16 = 0.0625.
        Assert.Equal(0.9375f, group.Alpha, 5);
        rig.Step(14);
        Assert.Equal(0.0625f, group.Alpha, 5);
        rig.Step(3);
        Assert.True(group.Alpha <= 0f);
        // Rounding may carry alpha slightly below 0, but the fade must end there. A further step
        // would give about -0.0625.
        Assert.True(group.Alpha > -0.01f);
        // Both at once: twice as fast.
        group.Alpha = 0f;
        rig.Music.FadeInCanvas();
        rig.Music.FadeInCanvas();
        rig.Step(6);
        // Two fades move 2/16 a frame: 2/16 from the calls and 12/16 from six frames make 14/16 =
        // 0.875. The next frame reaches 1, and the one after leaves it there.
        Assert.Equal(0.875f, group.Alpha, 5);
        rig.Step(2);
        Assert.Equal(1f, group.Alpha, 5);
    }

    [Fact]
    public void Control_messages_go_up_down_and_here_once_per_switch()
    {
        using var rig = new MusicRig(set: m =>
        {
            m.sendControlMessagesUpward = true;
            m.sendControlMessagesDownward = true;
        }).Started();
        var parent = new GameObject(rig.Host, "Parent");
        var above = parent.AddComponent<MessageReceiver>();
        // The parent and child join after start-up, so their receivers hear nothing of the
        // start-up messages.
        rig.Player.Transform.SetParent(parent.Transform, false);
        var child = new GameObject(rig.Host, "Child");
        child.Transform.SetParent(rig.Player.Transform, false);
        var below = child.AddComponent<MessageReceiver>();
        rig.Music.Play();
        Assert.Equal([Play], above.Received);
        Assert.Equal([Play], below.Received);
        // The player itself hears Play three times: from the message to its own object, and from
        // the upward and the downward ones, which both include the sender.
        Assert.Equal([Play, Play, Play], rig.Messages);
    }
}
