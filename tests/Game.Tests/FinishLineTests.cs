/*
 * Drives a box car through a trigger volume on a bare test host and checks what the finish line
 * pays, shows and stores. The constructor builds the scene, the results overlay and the finish; a
 * test then fills the profile, sets the static timers and drives, mostly through Finish, before it
 * reads the component, the texts and the profile. The timers, the go flag and the two buttons are
 * static and outlive one test's host. A second class checks the time format on its own.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

public sealed class FinishLineTests : IDisposable
{
    private readonly MemoryProfileBackend _save = new();
    private readonly GameHost _host;
    private readonly FinishLine _line;
    private readonly GameObject _overlay;
    private readonly UIText _time, _penalty, _total, _tofu, _reward, _purse;

    public FinishLineTests()
    {
        var scenes = new SceneRegistry();
        // The scene needs a name but no content: the best total is stored under that name.
        scenes.Add("Track19DownhillNight", _ => { });
        _host = new TestHost(scenes, profile: _save).Host;
        _host.LoadScene("Track19DownhillNight");
        _overlay = new GameObject(_host, "Results");
        _time = Text("Time");
        _penalty = Text("Penalty");
        _total = Text("Total");
        _tofu = Text("Tofu");
        _reward = Text("Reward");
        _purse = Text("Purse");
        var finish = new GameObject(_host, "Finish");
        // With its depth of 4 the volume spans z 8 to 12, clear of the car, which starts at the
        // origin and reaches only to z 2.25.
        finish.Transform.Position = new Vector3(0f, 0f, 10f);
        finish.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(10f, 6f, 4f);
        });
        _line = finish.AddComponent<FinishLine>(f =>
        {
            f.FinishOverlay = _overlay;
            f.TimeDisplay = _time;
            f.PenaltyDisplay = _penalty;
            f.TotalTimeDisplay = _total;
            f.TofuPercentDisplay = _tofu;
            f.RewardDisplay = _reward;
            f.PurseDisplay = _purse;
        });
        pausebuttonsstage2.menubutton = new GameObject(_host, "Menu");
        pausebuttonsstage2.retrybutton = new GameObject(_host, "Retry");
        pausebuttonsstage2.menubutton.SetActive(false);
        pausebuttonsstage2.retrybutton.SetActive(false);
        _host.Step(0.02f);
    }

    public void Dispose()
    {
        // These references are static and would otherwise keep pointing at objects of a disposed
        // host.
        pausebuttonsstage2.menubutton = null;
        pausebuttonsstage2.retrybutton = null;
        _host.Dispose();
    }

    private UIText Text(string name)
    {
        var go = new GameObject(_host, name);
        go.Transform.SetParent(_overlay.Transform, false);
        return go.AddComponent<UIText>();
    }

    /// <summary>A car body pushed through the finish volume, and back through it again for each further entry.</summary>
    private void DriveThrough(string tag = "Player", int entries = 1)
    {
        // Each entry is 100 steps of 0.02 s at speed 10, which makes 20 units: from z 0 to 20,
        // with the tail at 17.75 and so clear of the volume's end at 12, then back to 0 on the
        // next entry. Without leaving fully, the car could not enter twice.
        var car = new GameObject(_host, "Car") { Tag = tag };
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.3f, 4.5f));
        var body = car.AddComponent<Rigidbody>(b => b.UseGravity = false);
        for (int entry = 0; entry < entries; entry++)
        {
            float speed = entry % 2 == 0 ? 10f : -10f;
            for (int i = 0; i < 100; i++)
            {
                // Set before each step, so that nothing a step does to the velocity can add up and
                // shorten the run.
                body.Velocity = new Vector3(0f, 0f, speed);
                _host.Step(0.02f);
            }
        }
        _host.Destroy(car);
        _host.Step(0.02f);
    }

    /// <summary>
    /// The timers and the profile are set first because the finish takes its figures from them
    /// during the drive. A negative reward stores nothing and leaves the default in force; 0 is
    /// still stored.
    /// </summary>
    private void Finish(float raceTime, int penalty, int reward = -1)
    {
        RaceTimer.raceTime = raceTime;
        PenaltyTimer.penaltyTotal = penalty;
        if (reward >= 0)
            _save.SaveInt("RewardAmount", reward);
        DriveThrough();
    }

    [Theory]
    [InlineData(0, -1, 2000, "100%")] // no damage: the full reward, default 2000
    [InlineData(13, 2000, 1740, "87%")]
    [InlineData(50, 925, 462, "50%")] // 462.5 rounds to the even 462
    [InlineData(100, 3000, 0, "0%")]
    public void The_reward_is_the_share_of_tofu_intact_and_is_paid_into_the_purse(int penalty, int courseReward, int paid, string tofu)
    {
        // A purse of 500 tells paying in from overwriting: damage of 13 leaves 87% of 2000, which
        // is 1740, and the purse must then hold 2240.
        _save.SaveInt("Purse", 500);
        Finish(83.4567f, penalty, courseReward);

        Assert.Equal(paid, _line.RewardTotal);
        Assert.Equal(paid + " cr", _reward.Text);
        Assert.Equal(tofu, _tofu.Text);
        Assert.Equal(500 + paid, _save.LoadInt("Purse", 0));
        // The results show the purse with this run's pay in it.
        Assert.Equal(500 + paid + " cr", _purse.Text);
        Assert.Equal("01:23:456", _time.Text);
        Assert.Equal(TimeText.Format(penalty), _penalty.Text);
        Assert.Equal(83.4567f + penalty, _line.TotalTime);
        Assert.Equal(TimeText.Format(83.4567f + penalty), _total.Text);
    }

    [Fact]
    public void The_finish_stops_the_car_and_the_clock_and_shows_the_results_and_both_buttons()
    {
        Stage2CarControl.go = true;
        RaceTimer.startTime = true;
        Assert.False(_overlay.ActiveSelf);
        Finish(60f, 0);

        Assert.False(Stage2CarControl.go);
        Assert.False(RaceTimer.startTime);
        Assert.True(_overlay.ActiveSelf);
        Assert.True(pausebuttonsstage2.menubutton!.ActiveSelf);
        Assert.True(pausebuttonsstage2.retrybutton!.ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN, 70f, 70f)] // nothing stored: any total is kept
    [InlineData(80f, 70f, 70f)]
    [InlineData(70f, 70f, 70f)] // equal: stored again
    [InlineData(60f, 70f, 60f)] // slower: the best stays
    public void The_best_total_is_kept_under_the_courses_name(float stored, float total, float best)
    {
        if (!float.IsNaN(stored))
            _save.SaveFloat("Track19DownhillNight", stored);
        // The penalty counts towards the best: 65 s of racing plus 5 of penalty gives the total of
        // 70.
        Finish(total - 5f, 5);
        Assert.Equal(best, _save.LoadFloat("Track19DownhillNight", float.NaN));
    }

    [Fact]
    public void Every_entry_of_the_car_pays_again_and_a_car_of_another_tag_passes_with_no_effect()
    {
        RaceTimer.raceTime = 50f;
        PenaltyTimer.penaltyTotal = 13;
        DriveThrough("Untagged");
        Assert.Equal(0, _line.Finishes);
        Assert.False(_overlay.ActiveSelf);
        Assert.Equal(0, _save.LoadInt("Purse", 0));

        DriveThrough(entries: 2);
        Assert.Equal(2, _line.Finishes);
        Assert.Equal(2 * 1740, _save.LoadInt("Purse", 0));
        Assert.Equal(2 * 1740 + " cr", _purse.Text);
        Assert.True(_line.FirstFinishTime < _line.LastFinishTime);
    }

    // Only the chooser writes the reward, and only a course's own: anything else was damaged.
    [Theory]
    [InlineData(-5000)]
    [InlineData(1_000_000_000)]
    [InlineData(0)]
    [InlineData(651)]
    public void A_stored_reward_that_no_course_pays_pays_the_default(int stored)
    {
        var lines = new MemoryLogSink();
        _host.Log.AddSink(lines);
        _save.SaveInt("RewardAmount", stored);
        Finish(60f, 13);

        Assert.Equal(1740, _line.RewardTotal);
        Assert.Equal(1740, _save.LoadInt("Purse", 0));
        Assert.Equal(1, lines.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Zero and the negative values are below 70, so a plain lower-wins comparison would keep them
    /// for good, and NaN compares false with everything. Positive infinity would lose to 70 anyway,
    /// but must still give the warning.
    /// </summary>
    public static TheoryData<float> NotTimes => new() { float.NaN, -5f, 0f, -0f, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(NotTimes))]
    public void A_stored_best_time_that_is_not_a_time_counts_as_none_and_the_next_total_replaces_it(float stored)
    {
        var lines = new MemoryLogSink();
        _host.Log.AddSink(lines);
        _save.SaveFloat("Track19DownhillNight", stored);
        Finish(65f, 5);

        Assert.Equal(70f, _save.LoadFloat("Track19DownhillNight", float.NaN));
        Assert.Equal(1, lines.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_purse_at_the_top_of_its_range_stays_full_rather_than_turning_negative()
    {
        // Paying 2000 on top would pass int.MaxValue by 1900 and wrap round to a negative number,
        // so the sum has to stop at the limit.
        _save.SaveInt("Purse", int.MaxValue - 100);
        Finish(60f, 0, 2000);
        Assert.Equal(int.MaxValue, _save.LoadInt("Purse", 0));
    }
}

public sealed class TimeTextTests
{
    /// <summary>
    /// 59.9999 tells truncation from rounding, which would show 01:00:000; 6125.5 is 102 full
    /// minutes (6120 s) and 5.5 s over.
    /// </summary>
    [Theory]
    [InlineData(83.4567f, "01:23:456")]
    [InlineData(13f, "00:13:000")]
    [InlineData(0f, "00:00:000")]
    [InlineData(59.9999f, "00:59:999")]
    [InlineData(6125.5f, "102:05:500")] // minutes beyond 99 show all their digits
    public void Times_show_as_minutes_seconds_and_milliseconds_each_truncated(float seconds, string shown)
    {
        Assert.Equal(shown, TimeText.Format(seconds));
        // The span overload returns how many characters it wrote; only that part of the buffer is
        // text, and it must match the string overload.
        Span<char> buffer = stackalloc char[32];
        int n = TimeText.Format(seconds, buffer);
        Assert.Equal(shown, buffer[..n].ToString());
    }
}
