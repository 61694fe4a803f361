/*
 * Loads the game's scenes into a GameHost with no window, a profile in memory and silent audio,
 * and steps it by hand to see which scene is active and what shows in it. Run plays a stretch of
 * time; Button(...).Press() acts on a button at once, while Click only leaves pointer input for
 * the next step to take. Tests read the outcome through Find, the host's time scale and volume,
 * and the error count of the log. SceneLoader.TargetScene and the RaceTimer values are static, so
 * they outlast a scene.
 */
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Game.Tests;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// Catches what the host logs, so a test can demand that no errors came up, or exactly one.
    /// </summary>
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;

    public SceneFlowTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        // Static, so it outlives a host; it is set here and again in Dispose, and a test that
        // redirects it cannot send the next one to the wrong scene.
        SceneLoader.TargetScene = GameNames.TitleScene;
    }

    public void Dispose()
    {
        SceneLoader.TargetScene = GameNames.TitleScene;
        _host.Dispose();
    }

    /// <summary>
    /// Rounds to whole frames instead of cutting off, because the float division may land just
    /// under: 0.95 s must give 57 frames, not 56.
    /// </summary>
    private void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
            _host.Step(dt);
    }

    [Fact]
    public void Loading_screen_stays_one_second_then_the_title_replaces_it()
    {
        _host.LoadScene(GameContent.StartupScene);
        // With background loading off, a LoadScene called between frames has the scene in place
        // when it returns.
        Assert.Equal(GameContent.StartupScene, _host.ActiveSceneName);

        // 57 frames stay short of the one second; the 12 that follow bring it to 1.15 s, past the
        // change of scene.
        Run(0.95f);
        Assert.Equal(GameContent.StartupScene, _host.ActiveSceneName);

        Run(0.2f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        Assert.Null(_host.Find("SceneLoader"));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Loading_screen_waits_in_scaled_time()
    {
        _host.LoadScene(GameContent.StartupScene);
        // At time scale 0 the 300 frames below add nothing to the loader's wait, so the full
        // second is still to come once the scale is 1 again.
        _host.Time.TimeScale = 0f;
        Run(5f);
        Assert.Equal(GameContent.StartupScene, _host.ActiveSceneName);

        _host.Time.TimeScale = 1f;
        Run(1.2f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
    }

    [Theory]
    [InlineData("title")]
    [InlineData("TITLE")]
    [InlineData("Title")]
    public void The_title_scene_answers_to_any_letter_case(string asked)
    {
        _host.LoadScene(asked);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
    }

    [Fact]
    public void The_first_scene_can_be_redirected_and_an_unknown_one_leaves_the_loading_screen_running()
    {
        _host.LoadScene(GameContent.StartupScene);
        // Changed after the loading screen is built, so the loader has to read the target later,
        // when it comes to use it.
        SceneLoader.TargetScene = "Nowhere";
        Run(1.5f);
        Assert.Equal(GameContent.StartupScene, _host.ActiveSceneName);
        Assert.True(_log.Contains("Nowhere"));
        // About half a second of frames follows the failed load, yet there is one error only: the
        // loader does not try again each frame.
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Every_scene_builds_without_errors()
    {
        // Goes by the registry's own names, so a newly registered scene is covered without a
        // change here; the errors of all scenes are counted together at the end.
        foreach (var name in _host.SceneRegistry.Names)
        {
            _host.LoadScene(name);
            Run(0.1f);
            Assert.Equal(name, _host.ActiveSceneName);
        }
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    /// <summary>A click on the named button as the window passes it: taken by the next frame, inside it.</summary>
    private void Click(string name)
    {
        // The size given here must match ScreenWidth and ScreenHeight in the input below, or the
        // pointer would miss the button.
        Assert.True(UIEventSystem.ScreenRect(Button(name), 1280, 720, out var r, out _));
        var middle = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        _host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Pointer = middle, PointerPressed = true, PointerReleased = true };
    }

    /// <summary>Steps until a new scene is in place and the window would draw it (its start-up run), then hands it over.</summary>
    private void StepToFirstDrawnFrame(string scene)
    {
        // Gives up after 300 frames, which is 5 seconds of game time.
        for (int i = 0; i < 300; i++)
        {
            // Checks after each single step, so it stops on the first frame that could be drawn;
            // running on would let a panel that flashes up for one frame go unseen.
            _host.Step(1f / 60f);
            if (_host.ActiveSceneName == scene && _host.SceneReady)
                return;
        }
        Assert.Fail($"{scene} was never drawn.");
    }

    /// <summary>
    /// These texts steer the test: one that begins with "title" expects the title scene, any other
    /// the course. The switch matches the first two whole; the other two share its default branch,
    /// which goes through the pause menu.
    /// </summary>
    public static TheoryData<string> Arrivals => new() { "title from the loading screen", "course from DRIVE", "course from Retry", "title from the pause menu" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void The_first_frame_drawn_of_a_scene_shows_only_what_its_start_up_leaves(string arrival)
    {
        const string course = "Track19Downhill";
        string scene = arrival.StartsWith("title", StringComparison.Ordinal) ? GameNames.TitleScene : course;
        switch (arrival)
        {
            case "title from the loading screen":
                _host.LoadScene(GameContent.StartupScene);
                break;
            case "course from DRIVE":
                _host.LoadScene(GameNames.TitleScene);
                Run(0.2f);
                Click(TitleMenuBuilder.StartButton);
                Run(0.6f);
                Click(TitleMenuBuilder.DeliveriesButton);
                Run(0.6f);
                // One page to the right and then the go button must lead to Track19Downhill. If
                // the chooser's order changed, StepToFirstDrawnFrame would wait for a scene that
                // never comes.
                Click(LevelSelectBuilder.ArrowRightName);
                Run(0.1f);
                Click(LevelSelectBuilder.GoName);
                break;
            default:
                _host.LoadScene(course);
                Run(1f);
                Click(RaceScreenBuilder.PauseButtonObject);
                Run(0.1f);
                // Only queued here: the first step of StepToFirstDrawnFrame takes it. With Retry
                // the scene's name is the same before and after, so the checks for no pause screen
                // and no Retry button are what tell the new run from the old.
                Click(arrival == "course from Retry" ? GameNames.RetryObject : GameNames.MenuObject);
                break;
        }
        StepToFirstDrawnFrame(scene);

        if (scene == GameNames.TitleScene)
        {
            // The title's panel alone, the others drawn nothing; within the chooser one page and one card's ring.
            var drawn = _host.FindObjectsOfType<CanvasGroup>().Where(g => g.Alpha > 0f && g.Transform.Parent?.GameObject.GetComponent<Canvas>() != null).Select(g => g.Name).ToList();
            // Only groups directly under a canvas count as panels, and one with any alpha above 0
            // counts as drawn.
            Assert.Equal(new[] { TitleMenuBuilder.StartPanel }, drawn);
            Assert.Null(_host.Find(TitleMenuBuilder.PromptName));
            // Relies on Find giving null for an object that is not showing, as the checks on
            // hidden objects below do too; the names left are the pages on show.
            var pages = CourseTable.Passes.Select(p => p.PageName).Where(n => _host.Find(n) != null).ToList();
            Assert.Equal(new[] { CourseTable.Passes[0].PageName }, pages);
            var rings = Enumerable.Range(1, 4).Select(i => "Selected" + i).Where(n => _host.Find(n) != null).ToList();
            Assert.Equal(new[] { "Selected1" }, rings);
        }
        else
        {
            // The countdown alone: no results, no pause screen, no way out yet.
            foreach (var hidden in new[] { RaceScreenBuilder.ResultsObject, "Pause Backdrop", GameNames.MenuObject, GameNames.RetryObject })
                Assert.True(_host.Find(hidden) == null, $"{hidden} shows on the first frame of {scene}");
            Assert.NotNull(_host.Find(GameNames.CountdownObject));
        }
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Throws with the button's name when it is missing or hidden, so a failing test says which one
    /// it could not find.
    /// </summary>
    private UIButton Button(string name) => _host.Find(name)?.GetComponent<UIButton>() ?? throw new InvalidOperationException($"No button {name}.");

    [Fact]
    public void A_course_pauses_with_its_button_and_its_menu_button_reaches_the_title_running_with_sound()
    {
        _host.LoadScene("Track20Downhill");
        Run(1f);
        Button(RaceScreenBuilder.PauseButtonObject).Press();
        // No frame has run since the press: time and sound stop at once, while the pause screen
        // follows a frame later.
        Assert.Equal(0f, _host.Time.TimeScale);
        Assert.Equal(0f, _host.AudioVolume);
        Assert.True(_host.Find("Pause Backdrop") == null, "the pause screen shows only from the frame after");
        Run(0.1f);
        Assert.NotNull(_host.Find("Pause Backdrop"));

        Button(GameNames.MenuObject).Press();
        Run(0.1f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        // Time scale and volume belong to the host and not to the scene, so the way out of a pause
        // has to set both back or the title would stand still in silence.
        Assert.Equal((1f, 1f), (_host.Time.TimeScale, _host.AudioVolume));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Retry_from_the_pause_runs_the_course_again_from_its_countdown()
    {
        _host.LoadScene("Track20Downhill");
        // Long enough for the countdown to end and the race clock to start, so that the resets
        // checked below have something to undo.
        Run(4f);
        Assert.True(RaceTimer.startTime);
        Button(RaceScreenBuilder.PauseButtonObject).Press();
        // No frame runs between the two presses: the Retry button can be found as soon as the
        // pause is pressed, before the backdrop shows.
        Button(GameNames.RetryObject).Press();
        Run(0.5f);
        Assert.Equal("Track20Downhill", _host.ActiveSceneName);
        Assert.Equal((1f, 1f), (_host.Time.TimeScale, _host.AudioVolume));
        // Static values from the run before would still stand if the new run did not reset them;
        // half a second in, the countdown is still on and the clock must read 0.
        Assert.False(RaceTimer.startTime);
        Assert.Equal(0f, RaceTimer.raceTime);
        Assert.NotNull(_host.FindObjectOfType<TimerCountdown>());
        Assert.Null(_host.Find(GameNames.RetryObject));
    }

    [Fact]
    public void At_the_finish_a_click_on_the_results_menu_button_reaches_the_title()
    {
        _host.LoadScene("Track20Downhill");
        Run(4f);
        var car = _host.FindWithTag(GameNames.PlayerTag)!;
        // The finish line is told directly that the car touched it, which saves driving the whole
        // course.
        _host.FindObjectOfType<FinishLine>()!.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
        Run(0.1f);

        // Where a player sees it, the Menu button is the one under the pointer, and a click there takes it.
        var menu = Button(GameNames.MenuObject);
        Assert.True(UIEventSystem.ScreenRect(menu, 1280, 720, out var r, out _));
        var middle = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Asks the UI which button lies at that point, so this fails if another one covers the
        // Menu button.
        Assert.Same(menu, _host.Ui.ButtonAt(middle));
        // Here the press and the release come in separate frames, unlike in Click, where one frame
        // holds both.
        _host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Pointer = middle, PointerDown = true, PointerPressed = true };
        Run(0.1f);
        _host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Pointer = middle, PointerReleased = true };
        Run(0.1f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_race_screen_says_who_drives_while_an_autopilot_has_the_car_and_once_the_player_takes_it()
    {
        const string driving = "Autopilot Notice", handedOver = "Handed Over Notice";
        _host.LoadScene("Track20Downhill");
        Run(0.5f);
        Assert.Null(_host.Find(driving));

        // The notice depends on an Autopilot sitting on the car's object, and 4 seconds take the
        // run past its countdown.
        _host.FindObjectOfType<Stage2CarControl>()!.GameObject.AddComponent<Autopilot>();
        Run(4f);
        Assert.NotNull(_host.Find(driving));
        Assert.Null(_host.Find(handedOver));
        // Over the line the run is over, and the line goes.
        var car = _host.FindWithTag(GameNames.PlayerTag)!;
        _host.FindObjectOfType<FinishLine>()!.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
        Run(0.1f);
        Assert.Null(_host.Find(driving));

        // The first run is over at the line, so the handover needs a fresh one; the new car has no
        // autopilot until one is added again.
        _host.LoadScene("Track20Downhill");
        Run(0.5f);
        _host.FindObjectOfType<Stage2CarControl>()!.GameObject.AddComponent<Autopilot>();
        Run(4f);
        Assert.NotNull(_host.Find(driving));

        // Steering by the player is what takes the car back: the first notice goes, the second
        // comes and is gone again within about 3 seconds.
        _host.Input.SetAxis(ControlNames.Steer, 1f);
        Run(0.1f);
        Assert.Null(_host.Find(driving));
        Assert.NotNull(_host.Find(handedOver));
        Run(3f);
        Assert.Null(_host.Find(handedOver));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("Track20Downhill", "AE85", false)]
    [InlineData("Track20UphillNight", "AE85night", true)]
    public void A_course_spawns_the_car_of_its_time_of_day_with_its_camera_linked_to_the_button(string course, string car, bool lights)
    {
        _host.LoadScene(course);
        Run(0.1f);
        // Single also fails if a second car was spawned with the player's tag.
        var spawned = Assert.Single(_host.FindGameObjectsWithTag(GameNames.PlayerTag));
        Assert.Equal(car, spawned.Name);
        Assert.Equal(lights, spawned.GetComponentsInChildren<Light>().Length > 0);
        var button = _host.FindObjectOfType<changecamerabutton>()!;
        Assert.NotNull(button.camera1);
        // The button and the camera controller must hold the very same camera, not two alike, or
        // the button would switch a camera that does not follow the car.
        Assert.Same(button.camera1, _host.FindObjectOfType<CameraController>()!.PlayerCamera);
    }
}
