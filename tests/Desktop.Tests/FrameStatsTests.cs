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
}
