using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The demo an arcade cabinet plays to itself. After a minute on the title screen with nobody at the
/// controls, it goes through the front end as a player would (start, deliveries, the pages, a card,
/// DRIVE), lets the autopilot drive the course, stays a few seconds on the results and takes the Menu
/// button back to the title for the next course, all sixteen in turn. Any key, click, pad press or
/// pointer move ends it and brings the title back. Whatever the demo saves (credits, best times, the
/// chosen course) goes to a memory layer over the profile, dropped when it ends.
/// </summary>
/// <remarks>Runs at the very start of each frame, before the buttons, so the press that ends the demo presses nothing else.</remarks>
public sealed class AttractMode : IFrameSystem
{
    /// <summary>Seconds on the title screen without a touch before the demo starts.</summary>
    public float IdleSeconds = 60f;

    /// <summary>Seconds between two presses on the front end, so a watcher sees each screen.</summary>
    public float StepSeconds = 1.2f;

    /// <summary>Seconds the results stay up before the demo moves on.</summary>
    public float ResultsSeconds = 5f;

    /// <summary>Game seconds after which a course the autopilot has not finished is left for the next.</summary>
    public float GiveUpSeconds = 420f;

    /// <summary>"DEMO · press any key", kept across scenes, shown while the demo runs.</summary>
    public GameObject? Label;

    // The front end's buttons, by the names the scenes give them.
    public string StartButton = "";
    public string DeliveriesButton = "";
    public string NextPageButton = "";
    public string DriveButton = "";

    /// <summary>The card of each course, in <see cref="CourseTable.All"/> order.</summary>
    public string[] CardButtons = Array.Empty<string>();

    private enum Phase
    {
        Idle,
        Title,
        Loading,
        Driving,
        Results,
        Leaving,
    }

    private Phase _phase;
    private float _since;
    private int _press;
    private int _next;
    private CourseEntry? _course;
    private int _loadsSeen = -1;
    private MainMenu? _menu;
    private QuitPrompt? _prompt;
    private FinishLine? _finish;

    /// <summary>Whether the demo is playing.</summary>
    public bool Running => _phase != Phase.Idle;

    /// <summary>The course the demo drives or is on its way to; null when it is not playing.</summary>
    public string? Course => Running ? _course?.Scene : null;

    /// <summary>Courses the demo has started driving since the program began.</summary>
    public int CoursesDriven { get; private set; }

    /// <summary>Seconds on the title screen without a touch so far.</summary>
    public float IdleTime { get; private set; }

    public static AttractMode? Of(GameHost host) => host.GetSystem<AttractMode>();

    public void Tick(GameHost host)
    {
        float now = host.Time.UnscaledTime;
        bool newScene = host.SceneLoadCount != _loadsSeen;
        _loadsSeen = host.SceneLoadCount;
        if (!Running)
        {
            WatchIdle(host, newScene);
            return;
        }
        if (host.Input.Touched)
        {
            Stop(host, "a touch of the controls");
            return;
        }
        if (host.SceneLoadPending)
            return;
        bool onTitle = IsTitle(host.ActiveSceneName);
        if (newScene)
        {
            _since = now;
            if (onTitle)
            {
                _phase = Phase.Title;
                _press = 0;
            }
            else if (_course != null && string.Equals(host.ActiveSceneName, _course.Scene, StringComparison.OrdinalIgnoreCase))
            {
                _phase = Phase.Loading;
            }
            else
            {
                Stop(host, $"the scene {host.ActiveSceneName} it did not ask for");
                return;
            }
        }
        switch (_phase)
        {
            case Phase.Title:
                if (now - _since >= StepSeconds)
                {
                    _since = now;
                    PressNext(host);
                }
                break;
            case Phase.Loading:
                TakeTheWheel(host, now);
                break;
            case Phase.Driving:
                WatchTheRun(host, now);
                break;
            case Phase.Results:
                if (now - _since >= ResultsSeconds)
                {
                    _phase = Phase.Leaving;
                    if (!Press(host, GameNames.MenuObject))
                        Stop(host, "no Menu button on the results");
                }
                break;
        }
    }

    private void WatchIdle(GameHost host, bool newScene)
    {
        if (newScene)
        {
            _menu = null;
        }
        else if (_menu == null || _menu.IsDestroyed)
        {
            _menu = IsTitle(host.ActiveSceneName) && host.SceneReady ? host.FindObjectOfType<MainMenu>() : null;
            _prompt = _menu != null ? host.FindObjectOfType<QuitPrompt>() : null;
        }
        var menu = _menu;
        // Not over a question the player was asked (leave the game?) or a video playing.
        bool waiting = menu != null && menu.MenuScreen == MainMenu.Title && !host.SceneLoadPending && host.Ui.Modal == null && _prompt is not { Showing: true };
        if (!waiting || host.Input.Touched)
        {
            IdleTime = 0f;
            return;
        }
        IdleTime += host.Time.UnscaledDeltaTime;
        if (IdleTime >= IdleSeconds)
            Begin(host);
    }

    private void Begin(GameHost host)
    {
        IdleTime = 0f;
        host.OverlayProfile();
        _phase = Phase.Title;
        _press = 0;
        _since = host.Time.UnscaledTime;
        _course = CourseTable.All[_next];
        Label?.SetActive(true);
        host.Log.Info($"Demo: nobody at the controls; the autopilot shows {_course.Scene}.");
    }

    /// <summary>Ends the demo, gives the player's own profile back and brings the title back, fresh from it.</summary>
    public void Stop(GameHost host, string why)
    {
        if (!Running)
            return;
        _phase = Phase.Idle;
        IdleTime = 0f;
        Label?.SetActive(false);
        host.DropProfileOverlay();
        // The press that woke the game is spent on that.
        host.Input.Swallow();
        var ui = host.Ui.Input;
        host.Ui.Input = new UIInput { ScreenWidth = ui.ScreenWidth, ScreenHeight = ui.ScreenHeight, Pointer = ui.Pointer };
        host.Time.TimeScale = 1f;
        host.AudioVolume = 1f;
        host.Log.Info($"Demo over ({why}); back to the title.");
        host.LoadScene(GameNames.TitleScene);
    }

    // Start, deliveries, a page at a time to the course's own, its card, DRIVE: one press a step.
    private void PressNext(GameHost host)
    {
        var course = _course!;
        int pages = course.Pass.Page - 1;
        string? name = _press switch
        {
            0 => StartButton,
            1 => DeliveriesButton,
            _ when _press < 2 + pages => NextPageButton,
            _ when _press == 2 + pages => _next < CardButtons.Length ? CardButtons[_next] : null,
            _ => DriveButton,
        };
        bool drive = _press > 2 + pages;
        _press++;
        if (name == null || !Press(host, name))
        {
            Stop(host, $"no button {name} to press on the title");
            return;
        }
        if (drive)
            _phase = Phase.Loading;
    }

    private void TakeTheWheel(GameHost host, float now)
    {
        var car = host.FindObjectOfType<Stage2CarControl>();
        if (car == null)
        {
            if (now - _since > GiveUpSeconds)
                Stop(host, $"no car on {host.ActiveSceneName}");
            return;
        }
        if (car.GetComponent<Autopilot>() == null)
            car.GameObject.AddComponent<Autopilot>(pilot => pilot.ShowsNotice = false);
        _phase = Phase.Driving;
        _since = now;
        CoursesDriven++;
    }

    private void WatchTheRun(GameHost host, float now)
    {
        if (_finish == null || _finish.IsDestroyed)
            _finish = host.FindObjectOfType<FinishLine>();
        if (_finish is { Finishes: > 0 })
        {
            _phase = Phase.Results;
            _since = now;
            NextCourse();
            return;
        }
        if (now - _since < GiveUpSeconds)
            return;
        host.Log.Warning($"Demo: the autopilot has not finished {host.ActiveSceneName} in {GiveUpSeconds:0} s; on to the next course.");
        NextCourse();
        _phase = Phase.Leaving;
        var pause = host.FindObjectOfType<pausebuttonsstage2>();
        if (pause != null)
            pause.menu();
        else
            Stop(host, "no way off the course");
    }

    private void NextCourse()
    {
        _next = (_next + 1) % CourseTable.All.Count;
        _course = CourseTable.All[_next];
    }

    private static bool Press(GameHost host, string name)
    {
        var button = host.Find(name)?.GetComponent<UIButton>();
        if (button == null)
            return false;
        // The focus ring goes where the press goes, as it does for a player on the keyboard.
        host.Ui.Focus(button);
        return button.Press();
    }

    private static bool IsTitle(string scene) => string.Equals(scene, GameNames.TitleScene, StringComparison.OrdinalIgnoreCase);
}
