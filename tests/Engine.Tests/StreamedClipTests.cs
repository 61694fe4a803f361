/*
 * Checks clips that read from a stream against clips holding the same samples in an array. Pair
 * builds both from the same two formulas, so a difference in the output comes from the playing and
 * not from the sound. It also returns a list to which the clip's factory adds each stream it
 * opens, from which tests read how many readers there were and how often each was sought. Further
 * tests cover a mixer marked Unheard, which puts out silence while its sources move on, and
 * spectrum readings, which have a source made all the same.
 */
namespace TofuRun.Engine.Tests;

/// <summary>
/// Streamed clips play exactly as the same sound held in memory does: pitch, loops, ends, seeks, the
/// two channels. The stream here makes a known stereo signal from the frame number and counts its seeks.
/// </summary>
public class StreamedClipTests
{
    private sealed class FormulaStream : SoundStream
    {
        /// <summary>
        /// The next frame to read, counted in frames and not in samples; a fresh stream stands at
        /// 0, so playing from the start needs no Seek.
        /// </summary>
        private long _frame;

        public int Seeks { get; private set; }

        public override void Seek(long frame)
        {
            Seeks++;
            _frame = frame;
        }

        public override void Read(Span<float> destination)
        {
            // Samples are interleaved, left then right, so two floats make one frame and the span
            // must have an even length: four floats from _frame 10 hold left 10, right 10, left
            // 11, right 11 and leave _frame at 12.
            for (int i = 0; i < destination.Length; i += 2)
            {
                destination[i] = Left(_frame);
                destination[i + 1] = Right(_frame);
                _frame++;
            }
        }
    }

    private static float Left(long n) => 0.5f * MathF.Sin(n * 0.013f);

    private static float Right(long n) => 0.3f * MathF.Cos(n * 0.029f);

    private static (SoundClip Streamed, SoundClip Decoded, List<FormulaStream> Opened) Pair(int frames)
    {
        var data = new float[frames * 2];
        for (int n = 0; n < frames; n++)
        {
            data[2 * n] = Left(n);
            data[(2 * n) + 1] = Right(n);
        }
        var opened = new List<FormulaStream>();
        var streamed = new SoundClip("streamed", frames, 2, 44100, () =>
        {
            var s = new FormulaStream();
            opened.Add(s);
            return s;
        });
        return (streamed, new SoundClip("decoded", data, 2, 44100), opened);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(1.37f, true)]
    [InlineData(0.61f, false)]
    [InlineData(2.9f, true)]
    public void A_streamed_clip_sounds_as_the_same_clip_in_memory(float pitch, bool loop)
    {
        var (streamed, decoded, _) = Pair(30000);
        float[] Mix(SoundClip clip)
        {
            using var rig = new AudioRig();
            var source = rig.Source(clip, loop: loop, pitch: pitch);
            rig.Frames(40);
            // A jump mid-play, as the music player's seeking does.
            source.Position = 0.2f;
            rig.Frames(50);
            // The clip lasts 30000 / 44100 = 0.68 s, so the jump leaves 0.48 s to play, or 0.79 s
            // at pitch 0.61. The 50 frames have to outlast that, or an unlooped source would still
            // be playing here.
            Assert.Equal(loop, source.IsPlaying);
            return rig.Output.Channel(0).Concat(rig.Output.Channel(1)).ToArray();
        }
        var expected = Mix(decoded);
        var actual = Mix(streamed);
        Assert.Equal(expected.Length, actual.Length);
        int differing = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            if (Math.Abs(expected[i] - actual[i]) > 1e-5f)
                differing++;
        }
        // A loop's last frame holds instead of leaning on the first: one frame a lap may differ, on each side.
        Assert.True(differing <= (loop ? 2 * 8 : 0), $"{differing} samples differ");
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 1.37f, false)]
    [InlineData(false, -1f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(true, 2.9f, true)]
    public void A_mix_nobody_hears_moves_every_source_on_as_a_heard_one_and_makes_no_samples(bool streamedClip, float pitch, bool loop)
    {
        var (streamed, decoded, opened) = Pair(30000);
        var clip = streamedClip ? streamed : decoded;
        (float Position, bool Playing, int Shots) Play(bool unheard, out AudioRig rig)
        {
            // The rig goes out undisposed because its output is still read after Play returns; the
            // caller disposes it.
            rig = new AudioRig();
            rig.Host.Mixer.Unheard = unheard;
            var source = rig.Source(clip, loop: loop, pitch: pitch);
            // The one-shot is the in-memory clip even when the source plays the streamed one,
            // since a streamed clip is not played as a one-shot and the stream count below should
            // come from the source alone.
            source.PlayOneShot(decoded, 0.5f);
            rig.Frames(25);
            source.PlayOneShot(AudioRig.Level(0.1f, 0.1f));
            rig.Frames(20);
            return (source.Position, source.IsPlaying, source.ShotCount);
        }
        var heard = Play(unheard: false, out var heardRig);
        var unheard = Play(unheard: true, out var unheardRig);
        using (heardRig)
        using (unheardRig)
        {
            Assert.Equal(heard.Playing, unheard.Playing);
            Approx.Equal(heard.Position, unheard.Position, 1e-4f);
            Assert.Equal(heard.Shots, unheard.Shots);
            Assert.True(unheardRig.Output.Channel(0).All(x => x == 0f), "an unheard mix put something out");
        }
        if (streamedClip)
        {
            // Only the heard one read its stream.
            Assert.Single(opened);
        }
    }

    [Fact]
    public void A_source_whose_spectrum_is_read_is_still_made_in_a_mix_nobody_hears()
    {
        using var rig = new AudioRig();
        rig.Host.Mixer.Unheard = true;
        var source = rig.Source(AudioRig.Sine(1000f, seconds: 4f));
        var bins = new float[512];
        // The first reading is what asks for the spectrum: without it the unheard mix would only
        // move the source on, and the reading ten frames later would find no peak.
        source.GetSpectrumData(bins, 0);
        rig.Frames(10);
        source.GetSpectrumData(bins, 0);
        Assert.True(bins.Max() > 0.3f, $"the spectrum peaks at {bins.Max():F2}");
    }

    [Fact]
    public void A_spectrum_no_longer_read_stops_its_source_being_made_a_second_later_and_a_new_reading_starts_it_again()
    {
        using var rig = new AudioRig();
        rig.Host.Mixer.Unheard = true;
        var source = rig.Source(AudioRig.Sine(1000f, seconds: 4f));
        var bins = new float[512];
        source.GetSpectrumData(bins, 0);
        rig.Frames(50);
        source.GetSpectrumData(bins, 0);
        Assert.True(bins.Max() > 0.3f, $"read within the second, the spectrum peaks at {bins.Max():F2}");
        // A visualiser that stops looking (hidden): after a second its source is only moved on.
        rig.Frames(75);
        // This reading comes too late and gets zeros, but it also counts as a new request, which
        // is why a single further frame is enough to bring the peak back.
        source.GetSpectrumData(bins, 0);
        Assert.All(bins, b => Assert.Equal(0f, b));
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        source.GetSpectrumData(bins, 0);
        Assert.True(bins.Max() > 0.3f, $"read again, the spectrum peaks at {bins.Max():F2}");
        Assert.True(rig.Output.Channel(0).All(x => x == 0f), "an unheard mix put something out");
    }

    [Fact]
    public void Playing_on_reads_on_without_seeking_and_each_source_has_its_own_reader()
    {
        var (streamed, _, opened) = Pair(44100 * 3);
        using var rig = new AudioRig();
        var a = rig.Source(streamed, loop: false);
        rig.Second();
        var b = rig.Source(streamed, loop: false);
        rig.Second();
        Assert.Equal(2, opened.Count);
        Assert.All(opened, s => Assert.Equal(0, s.Seeks));
        Approx.Equal(2f, a.Position, 1e-3f);
        Approx.Equal(1f, b.Position, 1e-3f);
        a.Position = 0.5f;
        rig.Second();
        // Streams are listed in the order they were opened, so index 0 belongs to a. Its jump to
        // 0.5 s costs its own reader one seek and leaves b's alone.
        Assert.Equal(1, opened[0].Seeks);
        Assert.Equal(0, opened[1].Seeks);
    }

    [Fact]
    public void A_streamed_clip_plays_as_a_clip_only_never_as_a_one_shot()
    {
        var (streamed, _, opened) = Pair(1000);
        using var rig = new AudioRig();
        var source = rig.Source(null, playOnAwake: false);
        source.PlayOneShot(streamed);
        rig.Frames(5);
        Assert.Empty(opened);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0f, s));
        Assert.Throws<InvalidOperationException>(() => AudioRig.Level(0.1f, 0.1f).OpenStream());
    }
}
