using TofuRun.Desktop.Running;

namespace TofuRun.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Summaries_follow_the_frame_times_to_within_a_percent()
    {
        var stats = new FrameStats();
        // 1..1000 ms once each: median 500, 99th percentile 990, mean 500.5.
        for (int i = 1; i <= 1000; i++)
            stats.Add(i, i / 10.0, 0);

        var frame = stats.FrameMs();
        var update = stats.UpdateMs();

        Assert.Equal(500.5, frame.Mean, 6);
        Assert.Equal(1000, frame.Max);
        Assert.InRange(frame.P50, 495, 505);
        Assert.InRange(frame.P99, 980, 1000);
        Assert.InRange(update.P99, 98, 100);
        Assert.Equal(default, new FrameStats().FrameMs());
    }

    [Fact]
    public void A_single_spike_shows_in_the_max_but_not_the_median()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 500; i++)
            stats.Add(16.7, 1, 0);
        stats.Add(400, 1, 0);

        var s = stats.FrameMs();
        Assert.Equal(400, s.Max);
        Assert.InRange(s.P50, 16.5, 16.9);
        Assert.InRange(s.P99, 16.5, 16.9);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(4096, 0)]
    [InlineData(4097, 0)]
    [InlineData(100_000, 1)]
    [InlineData(1_000_003, 1)]
    public void Allocation_counts_only_the_second_half_of_the_run(int frames, double tolerance)
    {
        var stats = new FrameStats();
        // Start-up allocates a lot, the rest 8 bytes a frame.
        for (int i = 0; i < frames; i++)
            stats.Add(1, 1, i < frames / 2 ? 100_000 : 8);

        Assert.InRange(stats.AllocatedBytesPerFrameSecondHalf(), 8 - tolerance, 8 + tolerance);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(100_000)]
    public void Frames_that_did_something_once_are_counted_apart_and_the_steady_ones_keep_their_own_garbage(int frames)
    {
        var stats = new FrameStats();
        // Start-up, then steady frames of 0 or 4 bytes, and late in the run one finish of 300 kB and a track change of 2 kB.
        for (int i = 0; i < frames; i++)
        {
            bool finish = i == frames - 60, track = i == frames * 3 / 4;
            long made = i < frames / 2 ? 100_000 : finish ? 300_000 : track ? 2_000 : i % 2 == 0 ? 4 : 0;
            stats.Add(1, 1, made, eventful: finish || track);
        }

        Assert.InRange(stats.AllocatedBytesPerSteadyFrameSecondHalf(), 1.99, 2.01);
        var (eventful, bytes) = stats.EventfulFramesSecondHalf();
        Assert.Equal(2, eventful);
        Assert.Equal(302_000, bytes);
        // Counting every frame, the finish shows as garbage spread over all of them.
        Assert.True(stats.AllocatedBytesPerFrameSecondHalf() > 2.5);
    }
}
