/*
 * Checks the soundtrack in two ways: from the notes of each score, and from the samples its
 * streams give. Samples are interleaved stereo at 44,100 frames a second, so every buffer holds
 * two floats for each frame. A stream keeps its own place and moves on with each Read, which lets
 * two streams of one clip be compared. StreamReading.Skip moves a stream forward by playing it, as
 * the yardstick for Seek.
 */
using TofuRun.Content;

namespace TofuRun.Game.Tests;

/// <summary>
/// The soundtrack as a player hears it, figured rather than listened to: lengths, tempi, a tune that
/// develops, levels without clipping or holes, and the streaming that makes it: seeking lands on what
/// straight playing gives, and the whole of it fits in a few megabytes.
/// </summary>
public sealed class SoundtrackTests
{
    /// <summary>
    /// Built from the track count, so an added track goes through all the theories below without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Tracks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Soundtrack.Count; i++)
            data.Add(i);
        return data;
    }

    [Fact]
    public void Six_tracks_of_two_to_four_minutes_at_140_to_160_bpm_each_with_its_own_title()
    {
        Assert.True(Soundtrack.Count >= 6);
        Assert.Equal(Soundtrack.Count, Soundtrack.Titles.Distinct().Count());
        for (int i = 0; i < Soundtrack.Count; i++)
        {
            var clip = Soundtrack.Clip(i);
            Assert.Equal(Soundtrack.Titles[i], clip.Name);
            Assert.InRange(clip.Length, 120f, 240f);
            Assert.InRange(Soundtrack.Tempo(i), 140f, 160f);
            Assert.True(clip.IsStreamed);
            Assert.Equal(2, clip.Channels);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_part_plays_and_the_tune_develops_rather_than_looping_four_bars(int track)
    {
        var score = Soundtrack.ScoreOf(track);
        // The enum's values serve as indexes into Parts, so both must keep the same order.
        foreach (var part in Enum.GetValues<Part>())
            Assert.True(score.Parts[(int)part].Length > 100, $"{score.Title}: {part} has hardly any notes");
        Assert.True(score.Sections.Length >= 7, $"{score.Title} has {score.Sections.Length} sections");
        // The dry lead, cut into four-bar phrases: a track that only repeats one phrase has one kind.
        double bar = SynthKitFrames(score.Bpm) * 16;
        // Each phrase becomes a text of "sixteenth:pitch" pairs counted from its own start, so a
        // repeat gives the same text wherever it stands, while a transposed one counts as new. At
        // 150 bpm a phrase is 282,240 frames, so a note at 286,650 falls in phrase 1 at step 1.
        var phrases = score.Parts[(int)Part.Lead]
            .Where(n => n.Wave == Wave.Saw)
            .GroupBy(n => (int)(n.Start / (bar * 4)))
            .Select(g => string.Join(",", g.Select(n => $"{(int)Math.Round((n.Start % (bar * 4)) / (bar / 16))}:{n.Hz:0}")))
            .Distinct()
            .Count();
        Assert.True(phrases >= 6, $"{score.Title}: only {phrases} different four-bar phrases of tune");
        Assert.True(score.Parts[(int)Part.Lead].Select(n => Math.Round(n.Hz)).Distinct().Count() >= 10, "a tune of a few notes");
    }

    /// <summary>
    /// Frames in one sixteenth note, a quarter of a beat: 4,410 at 150 bpm, which makes a bar of
    /// sixteen 70,560 frames, or 1.6 seconds.
    /// </summary>
    private static double SynthKitFrames(float bpm) => 44100 * 60.0 / bpm / 4.0;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_whole_track_is_loud_enough_never_clips_and_never_falls_silent(int track)
    {
        var clip = Soundtrack.Clip(track);
        var stream = clip.OpenStream();
        var buffer = new float[22050 * 2];
        float peak = 0;
        double total = 0;
        int windows = 0, quiet = 0;
        // Half-second windows up to the final ring, which fades by design.
        for (long at = 0; at + 22050 <= clip.FrameCount - 88200; at += 22050)
        {
            // Reading is what moves the stream on; the loop's counter only keeps step with it, one
            // full buffer a turn. The last 88,200 frames, two seconds, stay out.
            stream.Read(buffer);
            double energy = 0;
            foreach (var s in buffer)
            {
                energy += s * s;
                peak = Math.Max(peak, Math.Abs(s));
            }
            total += energy;
            windows++;
            // The tiny addend keeps the logarithm finite for pure silence, which then reads as
            // -200 dB. The limit of -35 dB is an RMS of about 0.018.
            if (10 * Math.Log10((energy / buffer.Length) + 1e-20) < -35)
                quiet++;
        }
        double rmsDb = 10 * Math.Log10(total / (windows * (double)buffer.Length));
        Assert.Equal(0, quiet);
        Assert.InRange(peak, 0.3f, 0.98f);
        Assert.InRange(rmsDb, -22.0, -11.0);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Seeking_lands_on_the_sound_that_playing_straight_through_gives(int track)
    {
        var clip = Soundtrack.Clip(track);
        var straight = clip.OpenStream();
        var played = new float[44100 * 2 * 4];
        // Played from the start, not sought, so the four seconds read next, 30 to 34, owe nothing
        // to Seek.
        straight.Skip(44100 * 30);
        straight.Read(played);

        var sought = clip.OpenStream();
        // Reads of odd sizes from a place that is on no block boundary.
        sought.Seek((44100 * 31) + 77);
        // The sought stream starts one second and 77 frames into what was played, so only the
        // 132,223 frames after that can be compared.
        var after = new float[played.Length - (((44100 * 1) + 77) * 2)];
        int done = 0;
        // One round of sizes is 4,910 frames, so a hundred rounds are more than enough; the loop
        // ends in the 27th, when nothing is left to fill.
        foreach (int size in Enumerable.Repeat(new[] { 1, 735, 64, 4097, 13 }, 100).SelectMany(x => x))
        {
            int n = Math.Min(size * 2, after.Length - done);
            if (n <= 0)
                break;
            sought.Read(after.AsSpan(done, n));
            done += n;
        }
        float worst = 0;
        for (int i = 0; i < after.Length; i++)
            worst = Math.Max(worst, Math.Abs(after[i] - played[(((44100 * 1) + 77) * 2) + i]));
        Assert.True(worst < 1e-3f, $"{clip.Name}: {worst} off after a seek");
    }

    [Fact]
    public void The_whole_soundtrack_takes_under_16_megabytes()
    {
        // The counter covers this thread only and includes memory already dropped, so it measures
        // all that is allocated here, not just what stays in use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var streams = new List<object>();
        for (int i = 0; i < Soundtrack.Count; i++)
        {
            var score = Soundtrack.WriteScore(i);
            streams.Add(new TrackStream(score));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The shared tables are added by their own sizes, as they may have been built before the
        // measuring began.
        long total = allocated + Wavetables.Bytes + DrumKit.Bytes;
        Assert.True(total < 16L << 20, $"{total / 1e6:0.0} MB");
        Assert.NotEmpty(streams);
    }
}

internal static class StreamReading
{
    /// <summary>
    /// Reads and throws away, 4,096 frames at most at a time, with a shorter last read so the
    /// stream stops exactly where asked. Zero or fewer frames read nothing.
    /// </summary>
    public static void Skip(this TofuRun.Engine.SoundStream stream, int frames)
    {
        var scratch = new float[4096 * 2];
        while (frames > 0)
        {
            int n = Math.Min(frames, 4096);
            stream.Read(scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }
}
