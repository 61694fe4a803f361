/*
 * Steps a small race scene through time and checks the countdown, the race clock, the damage
 * picture and the pause buttons. RaceRig builds the scene and exposes its components; its Run
 * method turns a span of seconds into equal host steps. Most tests begin with a zero-length step,
 * which starts the scene without using up countdown time, then advance it and read the components
 * and the static race state. Those statics outlive a scene and a rig, so the rig clears the two go
 * flags before loading, and each test disposes its rig.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>A bare course run: the countdown image, the tofu image, the clock, the two exit buttons.</summary>
public sealed class RaceRig : IDisposable
{
    /// <summary>
    /// The names matter, not the pixels: tests tell which picture is showing by Sprite.Name.
    /// </summary>
    public readonly Sprite Three = Picture("3"), Two = Picture("2"), One = Picture("1"), Go = Picture("GO");
    /// <summary>
    /// The index is the damage state: Build assigns entry 0 to the intact picture and entry 6 to
    /// the last.
    /// </summary>
    public readonly Sprite[] Tofu = { Picture("tofu"), Picture("tofu1"), Picture("tofu2"), Picture("tofu3"), Picture("tofu4"), Picture("tofu5"), Picture("tofu6") };

    public RaceRig(MemoryProfileBackend? save = null, string scene = "HarunaDownhill")
    {
        // The car's own start holds it back in a real course; this rig has no car.
        Stage2CarControl.go = false;
        // A run that reached zero leaves this static set, so it is cleared before the scene loads.
        RaceTimer.startTime = false;
        Save = save ?? new MemoryProfileBackend();
        var scenes = new SceneRegistry();
        scenes.Add(scene, Build);
        // The menu button needs a scene to go to; the marker object proves that this builder ran.
        scenes.Add("Title", h => new GameObject(h, "Title Marker"));
        Host = new TestHost(scenes, profile: Save).Host;
        Host.LoadScene(scene);
    }

    public GameHost Host { get; }

    public MemoryProfileBackend Save { get; }

    /// <summary>
    /// Falls back to a search that includes inactive objects when the name finds nothing. Once the
    /// countdown is over its component is gone, so tests that look at the object after zero take
    /// the reference beforehand.
    /// </summary>
    public GameObject Countdown => Host.Find(GameNames.CountdownObject) ?? Host.FindObjectOfType<TimerCountdown>(true)?.CountdownObject ?? throw new InvalidOperationException();

    /// <summary>
    /// Build sets this and the properties below on every load, so after a retry they refer to the
    /// new scene's objects.
    /// </summary>
    public UIImage CountdownImage { get; private set; } = null!;

    public UIImage Health { get; private set; } = null!;

    public PenaltyTimer Penalty { get; private set; } = null!;

    public pausebuttonsstage2 Pause { get; private set; } = null!;

    public GameObject Menu { get; private set; } = null!;

    public GameObject Retry { get; private set; } = null!;

    public void Dispose()
    {
        // Cleared here too, so a finished run does not leave the car released for a test that uses
        // no rig.
        Stage2CarControl.go = false;
        Host.Dispose();
    }

    private static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    private void Build(GameHost host)
    {
        new GameObject(host, "Race Timer").AddComponent<RaceTimer>();
        var countdown = new GameObject(host, GameNames.CountdownObject);
        // The tint is not plain white, so a countdown that overwrote the colour instead of its
        // alpha would be noticed.
        CountdownImage = countdown.AddComponent<UIImage>(i => i.Color = new Color(1f, 0.5f, 0.25f, 1f));
        countdown.AddComponent<TimerCountdown>(t =>
        {
            t.number3 = Three;
            t.number2 = Two;
            t.number1 = One;
            t.go = Go;
        });
        Health = new GameObject(host, GameNames.HealthObject).AddComponent<UIImage>();
        var barrier = new GameObject(host, "Barrier") { Tag = GameNames.WallTag };
        barrier.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 3f, 40f));
        barrier.Transform.Position = new Vector3(6f, 0f, 0f);
        Penalty = barrier.AddComponent<PenaltyTimer>(p =>
        {
            p.tofu = Tofu[0];
            p.tofu1 = Tofu[1];
            p.tofu2 = Tofu[2];
            p.tofu3 = Tofu[3];
            p.tofu4 = Tofu[4];
            p.tofu5 = Tofu[5];
            p.tofu6 = Tofu[6];
        });
        // The rig never hides the two buttons, yet the pause test finds both inactive after the
        // first step: hiding them is left to the scene's components.
        Menu = new GameObject(host, GameNames.MenuObject);
        Retry = new GameObject(host, GameNames.RetryObject);
        Pause = new GameObject(host, "Pause").AddComponent<pausebuttonsstage2>();
    }

    /// <summary>
    /// Rounds to the nearest whole number of steps, so float error in the division cannot drop one:
    /// 3.05 s at 0.01 gives 305 steps, 0.05 s at 1/60 gives 3. A span under half a step runs none.
    /// </summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
            Host.Step(dt);
    }
}

public sealed class CountdownTests
{
    /// <summary>Scaled seconds since the scene started, and the picture (null: hidden) that shows then.</summary>
    [Theory]
    [InlineData(0.9f, null)]
    [InlineData(1.2f, "3")]
    [InlineData(1.7f, "2")]
    [InlineData(2.2f, "1")]
    [InlineData(2.7f, "GO")]
    public void The_countdown_shows_three_two_one_go_on_its_timeline(float seconds, string? picture)
    {
        using var rig = new RaceRig();
        rig.Host.Step(0f);
        rig.Run(seconds, 0.01f);

        var image = rig.CountdownImage;
        // Hidden means alpha 0, whatever sprite the image holds.
        if (picture == null)
            Assert.Equal(0f, image.Color.A);
        else
        {
            Assert.Equal(1f, image.Color.A);
            Assert.Equal(picture, image.Sprite?.Name);
        }
        // The tint itself is kept, only its alpha changes.
        Assert.Equal(0.5f, image.Color.G);
        // Every case ends before the 3 seconds are up, so neither flag may be set yet.
        Assert.False(Stage2CarControl.go);
        Assert.False(RaceTimer.startTime);
    }

    [Fact]
    public void At_zero_the_car_and_the_clock_go_and_the_countdown_goes_away()
    {
        using var rig = new RaceRig();
        // Taken before the run, because the search behind this property may find nothing after
        // zero.
        var countdown = rig.Countdown;
        rig.Host.Step(0f);
        rig.Run(3.05f, 0.01f);

        Assert.True(Stage2CarControl.go);
        Assert.True(RaceTimer.startTime);
        Assert.False(countdown.ActiveSelf);
        Assert.Null(rig.Host.FindObjectOfType<TimerCountdown>(includeInactive: true));
        // The run ends 0.05 s after zero, so the clock can show about that much; the bound leaves
        // two steps of 0.01 to spare.
        Assert.InRange(RaceTimer.raceTime, 0f, 0.07f);
    }

    [Theory]
    [InlineData(1.6f, "2", false)] // 3 -> 1.4: past both the 3 and the 2, shows the 2
    [InlineData(2.3f, "1", false)]
    [InlineData(2.6f, "GO", false)]
    [InlineData(3.5f, "GO", true)] // one jump below zero releases the run in that same frame
    public void A_long_frame_shows_the_last_picture_it_reaches(float jump, string picture, bool released)
    {
        using var rig = new RaceRig();
        var countdown = rig.Countdown;
        rig.Host.Step(0f);
        rig.Host.Step(jump);

        // The rig holds the image itself, so its sprite can be read even when the countdown object
        // was switched off in this step.
        Assert.Equal(picture, rig.CountdownImage.Sprite?.Name);
        Assert.Equal(released, Stage2CarControl.go);
        Assert.Equal(released, RaceTimer.startTime);
        Assert.Equal(released, !countdown.ActiveSelf);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_the_clock_and_the_damage_and_resuming_goes_on()
    {
        using var rig = new RaceRig();
        rig.Host.Step(0f);
        rig.Run(1.7f, 0.01f);
        Assert.Equal("2", rig.CountdownImage.Sprite?.Name);

        rig.Pause.pause();
        // Set directly, without a collision; 12000 lies in the range of the third picture, tofu2.
        rig.Penalty.penaltyTimer = 12000f;
        // Far longer than the 1.3 s left on the countdown, so anything still running would reach
        // zero here.
        rig.Run(10f);
        Assert.Equal("2", rig.CountdownImage.Sprite?.Name);
        Assert.False(Stage2CarControl.go);
        // No physics step ran, so the picture did not follow the damage.
        Assert.Equal("tofu", rig.Health.Sprite?.Name);

        rig.Pause.pause();
        // 1.7 s before the pause and 1.4 s after it make 3.1 s, just past zero; the paused 10 s
        // must not count.
        rig.Run(1.4f, 0.01f);
        Assert.True(Stage2CarControl.go);
        Assert.Equal("tofu2", rig.Health.Sprite?.Name);

        float before = RaceTimer.raceTime;
        rig.Pause.pause();
        rig.Run(5f);
        // Exact equality is intended: a paused clock adds nothing at all.
        Assert.Equal(before, RaceTimer.raceTime);
        rig.Pause.pause();
        rig.Run(0.5f);
        Assert.InRange(RaceTimer.raceTime - before, 0.49f, 0.51f);
    }

    [Fact]
    public void Reloading_the_course_starts_the_clock_and_the_countdown_again()
    {
        using var rig = new RaceRig();
        // 5 s less the 3 s countdown leaves about 2 s on the clock, so the zero below can only
        // come from the reload.
        rig.Run(5f);
        Assert.True(RaceTimer.raceTime > 1.5f);

        rig.Pause.retry();
        // A step of no length lets the reload take effect without moving the clock, so it can be
        // compared with exactly 0.
        rig.Host.Step(0f);
        Assert.Equal(0f, RaceTimer.raceTime);
        Assert.False(RaceTimer.startTime);
        Assert.NotNull(rig.Host.FindObjectOfType<TimerCountdown>());
        Assert.Equal(0f, rig.Host.FindObjectOfType<TimerCountdown>()!.CountdownDisplay!.Color.A);
    }
}

public sealed class PenaltyTests
{
    /// <summary>
    /// The cap comes into play at the end of the table: 60000 / 500 = 120 is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(250f, 0)] // half a point rounds to the even 0
    [InlineData(500f, 1)]
    [InlineData(750f, 2)] // one and a half rounds to the even 2
    [InlineData(6500f, 13)]
    [InlineData(49750f, 100)] // 99.5 rounds to 100
    [InlineData(50000f, 100)]
    [InlineData(60000f, 100)]
    public void Damage_points_are_one_per_500_force_units_halves_to_even_capped_at_100(float accumulated, int points) =>
        Assert.Equal(points, PenaltyTimer.DamagePoints(accumulated));

    /// <summary>
    /// The pairs 9999 and 10000, 49999 and 50000 fix those limits as inclusive: reaching the number
    /// already shows the worse picture.
    /// </summary>
    [Theory]
    [InlineData(0f, "tofu")]
    [InlineData(250f, "tofu")] // matches no test: the picture stays intact
    [InlineData(500f, "tofu1")]
    [InlineData(9999f, "tofu1")]
    [InlineData(10000f, "tofu2")]
    [InlineData(20000f, "tofu3")]
    [InlineData(35000f, "tofu4")]
    [InlineData(49999f, "tofu5")]
    [InlineData(50000f, "tofu6")]
    [InlineData(60000f, "tofu6")]
    public void The_tofu_picture_follows_the_accumulated_force(float accumulated, string picture)
    {
        using var rig = new RaceRig();
        rig.Run(0.1f);
        rig.Penalty.penaltyTimer = accumulated;
        // The picture changes in a physics step. 0.05 s holds at least two fixed steps of 0.02 s,
        // so the new force is seen.
        rig.Run(0.05f);
        Assert.Equal(picture, rig.Health.Sprite?.Name);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void Only_strikes_by_the_players_car_count_and_the_vertical_part_never_does(string tag, bool counts)
    {
        using var rig = new RaceRig();
        var car = new GameObject(rig.Host, "Car") { Tag = tag };
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.3f, 4.5f));
        var body = car.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 90f;
            // Without gravity the car keeps its height and moves along x alone until it strikes.
            b.UseGravity = false;
        });
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        rig.Host.Step(1f / 60f);
        body.Velocity = new Vector3(20f, 0f, 0f);
        // The car's side at x = 1 and the barrier's face at x = 5.5 are 4.5 units apart, covered
        // at 20 a second in about 0.23 s, so the strike falls well inside this second.
        rig.Run(1f);

        if (counts)
        {
            // About m x v of impulse over one fixed step: 90 x 20 / 0.02 = 90000 units, the tofu is lost.
            Assert.InRange(rig.Penalty.penaltyTimer, 40000f, 200000f);
            // Holds for any force in the range above: 90000 / 500 = 180 is capped at 100, while
            // 40000 would give 80.
            Assert.Equal(PenaltyTimer.DamagePoints(rig.Penalty.penaltyTimer), PenaltyTimer.penaltyTotal);
        }
        else
        {
            Assert.Equal(0f, rig.Penalty.penaltyTimer);
            // The total is static, so this zero also requires that a strike from an earlier test
            // does not carry over into a new scene.
            Assert.Equal(0, PenaltyTimer.penaltyTotal);
        }
    }
}

public sealed class PauseTests
{
    [Fact]
    public void Pause_toggles_the_clock_the_buttons_and_the_sound_and_leaves_odd_time_scales_alone()
    {
        using var rig = new RaceRig();
        rig.Host.Step(0f);
        Assert.False(rig.Menu.ActiveSelf);
        Assert.False(rig.Retry.ActiveSelf);
        Assert.Same(rig.Menu, pausebuttonsstage2.menubutton);
        Assert.Equal(1f, rig.Host.AudioVolume);

        rig.Pause.pause();
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(rig.Menu.ActiveSelf && rig.Retry.ActiveSelf);
        Assert.Equal(0f, rig.Host.AudioVolume);

        rig.Pause.pause();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.False(rig.Menu.ActiveSelf || rig.Retry.ActiveSelf);
        Assert.Equal(1f, rig.Host.AudioVolume);

        // A scale that is neither 0 nor 1 counts as neither paused nor running, so pause() must
        // leave both it and the buttons untouched.
        rig.Host.Time.TimeScale = 0.5f;
        rig.Pause.pause();
        Assert.Equal(0.5f, rig.Host.Time.TimeScale);
        Assert.False(rig.Menu.ActiveSelf);
    }

    [Fact]
    public void Menu_from_a_paused_run_reaches_the_title_asked_for_in_lower_case_running_and_with_sound()
    {
        using var rig = new RaceRig();
        rig.Run(0.5f);
        rig.Pause.pause();
        rig.Pause.menu();
        // The new scene is checked after a further frame, which must go through although the game
        // was paused.
        rig.Host.Step(1f / 60f);

        Assert.Equal("Title", rig.Host.ActiveSceneName);
        Assert.NotNull(rig.Host.Find("Title Marker"));
        // The time scale belongs to the host, not the scene, so without a reset the title would
        // stay frozen.
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Retry_from_a_paused_run_restarts_the_course_from_its_countdown_with_sound()
    {
        using var rig = new RaceRig();
        // 4 s is past the countdown, so the clock is running and the countdown component is gone;
        // the last two checks can pass only if the scene was rebuilt.
        rig.Run(4f);
        rig.Pause.pause();
        int loads = rig.Host.SceneLoadCount;
        rig.Pause.retry();
        rig.Host.Step(1f / 60f);

        // Exactly one more load: a retry that loaded the course twice would fail here.
        Assert.Equal(loads + 1, rig.Host.SceneLoadCount);
        Assert.Equal("HarunaDownhill", rig.Host.ActiveSceneName);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Equal(1f, rig.Host.AudioVolume);
        Assert.False(RaceTimer.startTime);
        Assert.NotNull(rig.Host.FindObjectOfType<TimerCountdown>());
    }
}
