/*
 * Steps a test host through frames of chosen length and checks the clocks, the number of fixed
 * steps and the limits on the host's settings. FixedCounter, attached to an object in that host,
 * records what a component sees inside FixedUpdate, and the tests compare it with the host's Time.
 * Each test case gets its own host, so frame counts and clocks start from zero.
 */
namespace TofuRun.Engine.Tests;

public sealed class CoreTimeTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    public sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        public float SeenTime;

        public override void FixedUpdate()
        {
            Steps++;
            // Overwritten on each step, so after a run the fields hold what the last fixed step
            // saw.
            SeenDelta = Time.DeltaTime;
            SeenTime = Time.Time;
        }
    }

    private FixedCounter Counter() => _t.Make("counter").AddComponent<FixedCounter>();

    [Theory]
    [InlineData(1f / 60f, 180, 1f, 150)]
    [InlineData(1f / 30f, 90, 1f, 150)]
    [InlineData(1f / 144f, 432, 1f, 150)]
    [InlineData(1f / 60f, 3600, 1f, 3000)]
    [InlineData(1f / 60f, 180, 0.5f, 75)]
    [InlineData(1f / 60f, 180, 2f, 300)]
    [InlineData(0.02f, 500, 1f, 500)]
    public void Fixed_steps_follow_scaled_time_without_drift(float dt, int frames, float scale, int expected)
    {
        var c = Counter();
        _t.Host.Time.TimeScale = scale;
        _t.Frames(frames, dt);
        // The expected count is dt * frames * scale / 0.02: 180 frames of 1/60 s make 3 s, hence
        // 150 steps, or 75 at half scale. One step either way allows for rounding at a step
        // boundary.
        Assert.InRange(c.Steps, expected - 1, expected + 1);
        // Inside a fixed step the step length and the fixed clock are what the hooks see.
        Assert.Equal(0.02f, c.SeenDelta);
        Approx.Equal(c.Steps * 0.02f, c.SeenTime, 1e-3f);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_and_drops_the_backlog()
    {
        var c = Counter();
        Assert.Equal(0.02f, _t.Host.Time.FixedDeltaTime);
        // One second would need about 50 steps of 0.02 s, so the cap has to cut it short.
        _t.Host.Step(1f);
        Assert.Equal(_t.Host.Time.MaxFixedStepsPerFrame, c.Steps);

        // The backlog is gone: the next ordinary frame runs one step, not the leftover.
        _t.Host.Step(0.02f);
        // Had the backlog been kept, this short frame would run more than one step.
        Assert.Equal(_t.Host.Time.MaxFixedStepsPerFrame + 1, c.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_and_the_game_clock_but_not_real_time()
    {
        var c = Counter();
        var time = _t.Host.Time;
        _t.Frames(30);
        int steps = c.Steps;
        float clock = time.Time;

        time.TimeScale = 0f;
        _t.Frames(120);
        Assert.Equal(steps, c.Steps);
        // Exact equality is right here: a frame at scale zero adds nothing to the clock, so no
        // rounding enters.
        Assert.Equal(clock, time.Time);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(TestHost.Frame60, time.UnscaledDeltaTime);
        // 30 running frames and 120 frozen ones all count as real time.
        Approx.Equal(150 * TestHost.Frame60, time.UnscaledTime, 1e-3f);

        time.TimeScale = 1f;
        _t.Frames(30);
        // Thirty frames are half a second, or 25 steps, give or take one. Time spent frozen must
        // not be caught up.
        Assert.InRange(c.Steps, steps + 24, steps + 26);
        Approx.Equal(clock + 0.5f, time.Time, 1e-3f);
    }

    [Fact]
    public void The_clock_frame_step_and_frame_count_follow_the_frames()
    {
        var time = _t.Host.Time;
        Assert.Equal(0, time.FrameCount);
        time.TimeScale = 0.5f;
        _t.Frames(60);
        Assert.Equal(60, time.FrameCount);
        // Half of a 1/60 s frame is 1/120 s, so 60 frames advance the game clock by 0.5 s and real
        // time by 1 s.
        Approx.Equal(1f / 120f, time.DeltaTime);
        Approx.Equal(0.5f, time.Time, 1e-4f);
        Approx.Equal(1f, time.UnscaledTime, 1e-4f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_of_impossible_length_is_refused(float dt)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Host.Step(dt));
        // The length is checked before the frame is counted, so a refused frame leaves no trace in
        // FrameCount.
        Assert.Equal(0, _t.Host.Time.FrameCount);
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Host.Time.TimeScale = -1f);
        // The setter throws before it stores anything, so the starting scale of 1 survives.
        Assert.Equal(1f, _t.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    public void Target_frame_rate_keeps_positive_values_and_otherwise_leaves_it_to_the_platform(int set, int expected)
    {
        _t.Host.Time.TargetFrameRate = set;
        // Zero and negative values both read back as -1, the one value for no chosen rate.
        Assert.Equal(expected, _t.Host.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Audio_volume_is_clamped_to_zero_through_one(float set, float expected)
    {
        _t.Host.AudioVolume = set;
        // NaN needs care of its own, as Math.Clamp would pass it through; it has to read back as
        // 0.
        Assert.Equal(expected, _t.Host.AudioVolume);
    }
}
