/*
 * Plays the game from a seed and reports the first broken rule. Play steps through the loading
 * screen, then alternates Act, which picks a weighted random action, with Check, which compares
 * the scene, log, purse and profile file. Frames pass only through Frame1, which also keeps the
 * figures, and Remember notes each action for the failure report. Earnings are added up from log
 * lines while spending is worked out from what the profile owns, so the purse is tested against
 * two independent sources. A replay needs the random draws to stay in the same order, so adding or
 * moving one changes the game a seed plays.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.TestSupport;

/// <summary>
/// A player who presses anything: the whole game from its loading screen on a real host and a real
/// profile file, driven by seeded random clicks, drags, keys and pedals, with what must always hold
/// checked after every action. The same seed plays the same game, so a failure replays.
/// </summary>
public sealed partial class RandomPlayer : IDisposable
{
    public const float Frame = 1f / 60f;
    private const int Width = 1280, Height = 720;
    private const int RecentKept = 25;

    private static readonly string[] Actions = [ControlNames.Pause, ControlNames.Camera, ControlNames.Back, ControlNames.Left, ControlNames.Right];
    public static readonly IReadOnlySet<string> MenuScreens = new HashSet<string> { MainMenu.Title, MainMenu.Menu, MainMenu.CarSelect, MainMenu.SelectedCar, MainMenu.Delivery, MainMenu.Shop, MainMenu.Settings, MainMenu.Music };

    private readonly Random _random;
    private readonly string _folder;
    private readonly MemoryLogSink _lines = new();
    private readonly Queue<string> _recent = new();
    private readonly SqliteProfileBackend _profile;
    /// <summary>
    /// Index of the first log line ReadEarnings has not yet looked at; it only moves forward, so no
    /// payment is added twice.
    /// </summary>
    private int _linesRead;
    /// <summary>
    /// Total of the payments found in the log. It is not reduced by purchases, which Spent works
    /// out afresh.
    /// </summary>
    private long _earned;

    public RandomPlayer(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        _folder = Directory.CreateTempSubdirectory("tofurun-random-player-").FullName;
        var log = new Log();
        log.AddSink(_lines);
        ProfilePath = Path.Combine(_folder, "profile.db");
        // Open can hand back a backend that is not file-backed; the cast then throws here, before
        // a game is played without a real file.
        _profile = (SqliteProfileBackend)SqliteProfileBackend.Open(ProfilePath, log);
        // Background loading is off so that the frame on which a scene is ready does not hang on
        // thread timing, which would break replays.
        Host = GameContent.CreateHost(_profile, NullAudioOutput.Instance, log, backgroundLoading: false);
        // Failures are logged as the program logs them; the log is checked after every action.
        Host.ThrowOnHookFailure = false;
        Host.WebOpener = new NoBrowser();
        // The music's shuffle from the same seed, so a replay hears the same tracks in the same order.
        Host.Random = new Random(seed);
        // The target is static and may hold a scene from an earlier game, so it is set before the
        // start-up scene loads.
        SceneLoader.TargetScene = GameNames.TitleScene;
        Host.LoadScene(GameContent.StartupScene);
    }

    public int Seed { get; }

    public GameHost Host { get; }

    public string ProfilePath { get; }

    public RandomPlayerFigures Figures { get; } = new();

    /// <summary>
    /// Plays <paramref name="actions"/> actions; null when every check held after each, else what failed,
    /// with the seed, the action and the last actions before it.
    /// </summary>
    public string? Play(int actions, Action<int>? progress = null)
    {
        // 90 frames are 1.5 s of game time. The check that follows reports as action 0, so a
        // broken start is not blamed on the first action.
        Steps(90, "the loading screen");
        string? failure = Check();
        if (failure != null)
            return Report(0, failure);
        for (int i = 1; i <= actions; i++)
        {
            Act();
            // Raised after Act, because Remember adds one to this count to number the action still
            // under way.
            Figures.Actions++;
            failure = Check();
            if (failure != null)
                return Report(i, failure);
            progress?.Invoke(i);
        }
        return null;
    }

    private string Report(int action, string failure)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"The random player with seed {Seed} failed after action {action} (scene {Host.ActiveSceneName}, frame {Host.Time.FrameCount}): {failure}\n");
        // The replay stops at the failing action: the same seed with this count makes the same
        // draws up to it.
        text.Append(CultureInfo.InvariantCulture, $"Replay: dotnet run -c Release --project bench -- random-player --seed {Seed} --actions {action}\n");
        text.Append("The last actions:\n");
        foreach (var line in _recent)
            text.Append("  ").Append(line).Append('\n');
        return text.ToString();
    }

    // ---- actions ----

    private void Act()
    {
        // The limits are running totals, so each action's share is the gap to the limit before: 35
        // in 100 for buttons, 8 for clicks anywhere, 7 for drags. A roll of 45 passes 35 and 43
        // and drags; 85 and above waits 1 to 90 frames.
        int roll = _random.Next(100);
        if (roll < 35)
            ClickButton();
        else if (roll < 43)
            ClickAnywhere();
        else if (roll < 50)
            Drag();
        else if (roll < 62)
            PressAction();
        else if (roll < 72)
            Navigate();
        else if (roll < 85)
            Drive();
        else
            Steps(1 + _random.Next(90), "waits");
    }

    /// <summary>
    /// One time in four, buttons covered by something else are candidates too; a click on one of
    /// those lands on whatever lies on top.
    /// </summary>
    private void ClickButton()
    {
        // Mostly what a player can see and press: the topmost button at its own middle, on screen.
        bool anyShown = _random.Next(4) == 0;
        var buttons = new List<(UIButton Button, Rect Rect)>();
        foreach (var button in Host.FindObjectsOfType<UIButton>())
        {
            // A button without a screen rectangle, or with an empty one, has no middle to test and
            // is passed over.
            if (!UIEventSystem.ScreenRect(button, Width, Height, out var r, out _) || r.Width <= 0 || r.Height <= 0)
                continue;
            var middle = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
            bool onScreen = middle.X >= 0 && middle.Y >= 0 && middle.X < Width && middle.Y < Height;
            if (onScreen && (anyShown || Host.Ui.ButtonAt(middle) == button))
                buttons.Add((button, r));
        }
        if (buttons.Count == 0)
        {
            // A frame still passes, so a scene that has no buttons yet can move on.
            Steps(1, "finds no button");
            return;
        }
        var (pick, rect) = buttons[_random.Next(buttons.Count)];
        // Anywhere in the rectangle, not just its middle. Only the middle was tested, so the point
        // may be covered or off screen.
        var at = new Vector2(rect.X + (float)_random.NextDouble() * rect.Width, rect.Y + (float)_random.NextDouble() * rect.Height);
        Click(at, $"clicks {pick.GameObject.Name}");
    }

    private void ClickAnywhere() => Click(RandomPoint(), "clicks");

    /// <summary>
    /// A press frame, none to two held frames and a release frame, so a click takes two to four
    /// frames. Ending with the release keeps the pointer from staying down into the next action.
    /// </summary>
    private void Click(Vector2 at, string what)
    {
        Remember($"{what} at ({at.X:0}, {at.Y:0})");
        Pointer(at, down: true, pressed: true, released: false);
        for (int i = _random.Next(3); i > 0; i--)
            Pointer(at, down: true, pressed: false, released: false);
        Pointer(at, down: false, pressed: false, released: true);
    }

    private void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        int frames = 2 + _random.Next(30);
        Remember($"drags from ({from.X:0}, {from.Y:0}) to ({to.X:0}, {to.Y:0}) over {frames} frames");
        Pointer(from, down: true, pressed: true, released: false);
        // Starts at 1 because the press frame already stood at the start point. With 4 frames the
        // pointer moves to 1/4, 1/2, 3/4 and then the end itself, where it is released on one more
        // frame.
        for (int i = 1; i <= frames; i++)
            Pointer(Vector2.Lerp(from, to, i / (float)frames), down: true, pressed: false, released: false);
        Pointer(to, down: false, pressed: false, released: true);
    }

    private void PressAction()
    {
        string action = Actions[_random.Next(Actions.Length)];
        Remember($"presses {action}");
        Host.Input.Press(action);
        Frame1();
    }

    private void Navigate()
    {
        var input = new UIInput { ScreenWidth = Width, ScreenHeight = Height };
        string what;
        // Six equal chances, and one direction or key per frame; the default branch is the sixth.
        switch (_random.Next(6))
        {
            case 0: input.NavigateX = 1; what = "right"; break;
            case 1: input.NavigateX = -1; what = "left"; break;
            case 2: input.NavigateY = 1; what = "up"; break;
            case 3: input.NavigateY = -1; what = "down"; break;
            case 4: input.FocusNext = true; what = "Tab"; break;
            default: input.Submit = true; what = "Enter"; break;
        }
        Remember($"navigates {what}");
        Host.Ui.Input = input;
        Frame1();
    }

    private void Drive()
    {
        // Ranges from -0.7 to 1.7 and is clamped below, so about 29 in 100 drives are at full
        // pedal and as many are negative. A draw of 0.9 gives 1.46, which is remembered as such
        // but sent as 1.
        float pedal = (float)Math.Round((_random.NextDouble() * 2.4) - 0.7, 2);
        float wheel = (float)Math.Round((_random.NextDouble() * 2) - 1, 2);
        int frames = 10 + _random.Next(300);
        Remember($"drives with pedal {pedal} and wheel {wheel} for {frames} frames");
        Host.Input.SetAxis(ControlNames.Accelerate, Math.Clamp(pedal, -1f, 1f));
        Host.Input.SetAxis(ControlNames.Steer, wheel);
        for (int i = 0; i < frames; i++)
            Frame1();
        // Both axes go back to zero, or the car would keep driving through the clicks and waits
        // that follow.
        Host.Input.SetAxis(ControlNames.Accelerate, 0f);
        Host.Input.SetAxis(ControlNames.Steer, 0f);
    }

    private Vector2 RandomPoint() => new((float)_random.NextDouble() * Width, (float)_random.NextDouble() * Height);

    private void Pointer(Vector2 at, bool down, bool pressed, bool released)
    {
        Host.Ui.Input = new UIInput { ScreenWidth = Width, ScreenHeight = Height, Pointer = at, PointerDown = down, PointerPressed = pressed, PointerReleased = released };
        Frame1();
    }

    private void Steps(int frames, string what)
    {
        Remember($"{what} for {frames} frames");
        for (int i = 0; i < frames; i++)
            Frame1();
    }

    private void Frame1()
    {
        string before = Host.ActiveSceneName;
        Host.Step(Frame);
        Figures.Frames++;
        string after = Host.ActiveSceneName;
        // Scenes are told apart by name, so a scene loaded again under the same name counts
        // neither as a load nor as a run.
        if (after != before)
        {
            Figures.SceneLoads++;
            if (CourseTable.Find(after) != null)
                Figures.Runs++;
        }
        // The menu is looked for only once the title is ready, since before that it may not exist.
        if (Host.ActiveSceneName == GameNames.TitleScene && Host.SceneReady && Host.FindObjectOfType<MainMenu>() is { } menu)
            Figures.Screens.Add(menu.MenuScreen);
    }

    private void Remember(string what)
    {
        // Callers note an action before its first frame, so the scene shown is the one it began
        // in.
        _recent.Enqueue($"{Figures.Actions + 1}: {what} ({Host.ActiveSceneName})");
        if (_recent.Count > RecentKept)
            _recent.Dequeue();
    }

    // ---- what must always hold ----

    private string? Check()
    {
        // The log is not cleared between checks, and errors come first because they tell more than
        // the broken state they may lead to.
        if (_lines.Count(LogLevel.Error) > 0)
            return "an error was logged: " + string.Join(" | ", _lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line));
        if (Host.QuitRequested)
        {
            // The player chose QUIT and was asked: as a player starting the game again, carry on.
            Figures.Quits++;
        }
        if (Host.ActiveSceneName == GameNames.TitleScene && Host.SceneReady)
        {
            var menu = Host.FindObjectOfType<MainMenu>();
            if (menu == null)
                return "the title has no main menu";
            if (!MenuScreens.Contains(menu.MenuScreen))
                return $"the screen is \"{menu.MenuScreen}\", not one of the main menu's screens";
            // Objects waiting to be destroyed can still be found by tag; without the filter, a car
            // being replaced would count beside its successor.
            int shown = Host.FindGameObjectsWithTag(GameNames.PlayerTag).Count(o => !o.IsDestroyPending);
            if (shown != 1)
                return $"{shown} cars stand in the garage";
        }
        int purse = Host.Profile.LoadInt(ProfileKeys.Purse, 0);
        if (purse < 0)
            return $"the purse holds {purse} cr";
        // Must come before the comparison, so that payments logged during this action are in the
        // total. With 5000 earned and 3000 spent the purse must hold 2000. Both totals begin at
        // zero, so a new profile must begin with an empty purse.
        ReadEarnings();
        long spent = Spent(Host.Profile);
        if (purse != _earned - spent)
            return $"the purse holds {purse} cr, but {_earned} cr were earned and {spent} cr spent";
        // There may be no music manager yet; the rule is then skipped.
        var music = VorlakMusicManager.instance;
        if (music != null && music.GetComponent<AudioSource>() is { IsPlaying: true } && music.GetPlayListLength() == 0)
            return "music plays from an empty playlist";
        return ProfileReadable(purse);
    }

    /// <summary>What the game says it paid: the shop's packs, the adverts watched, the finishes.</summary>
    private void ReadEarnings()
    {
        var lines = _lines.Lines;
        for (; _linesRead < lines.Count; _linesRead++)
        {
            var m = Earning().Match(lines[_linesRead].Line);
            if (m.Success)
            {
                // The pattern has one group per kind of payment and only the matching one
                // succeeds. Group 0 is the whole match, so it is skipped: "Shop: 500 cr added"
                // yields 500.
                var group = m.Groups.Cast<Group>().Skip(1).First(g => g.Success);
                _earned += long.Parse(group.Value, CultureInfo.InvariantCulture);
                Figures.Payments++;
            }
        }
    }

    /// <summary>What everything owned beyond the start cost: cars, paints and upgrades at their prices.</summary>
    public static long Spent(IProfileBackend profile)
    {
        long spent = 0;
        foreach (var car in CarTable.All)
        {
            // The starting car comes free, so its price is left out, but its paints and upgrades
            // still count. A car of 3000 with a paint of 200 and an upgrade of 500 adds 3700; the
            // same extras on the starting car add 700.
            if (car.Key != ProfileKeys.StartingCar && profile.LoadBool(car.Key + ProfileKeys.UnlockedSuffix, false))
                spent += car.Price;
            // Index 0 is not charged, here or for the stages, so counting starts at 1.
            for (int style = 1; style < carselect.StylePrices.Length; style++)
            {
                if (profile.LoadBool(car.Key + carselect.StyleFlag(style), false))
                    spent += carselect.StylePrices[style];
            }
            for (int flag = 1; flag < carselect.StagePrices.Length; flag++)
            {
                if (profile.LoadBool(car.Key + carselect.StageFlag(flag), false))
                    spent += carselect.StagePrices[flag];
            }
        }
        return spent;
    }

    /// <summary>The profile file opens beside the game's own store and holds the purse the game holds.</summary>
    private string? ProfileReadable(int purse)
    {
        // A log of its own keeps the messages of this opening apart from the game's, so they can
        // be judged alone below.
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var reader = SqliteProfileBackend.Open(ProfilePath, log);
        try
        {
            if (reader is not SqliteProfileBackend)
                return "the profile file could not be opened: " + string.Join(" | ", sink.Lines.Select(l => l.Line));
            // Read through a second store, so a purse that the game's store holds but has not yet
            // written shows up as a difference.
            int stored = reader.LoadInt(ProfileKeys.Purse, 0);
            if (stored != purse)
                return $"the profile file holds a purse of {stored} cr, the game {purse} cr";
            if (sink.Count(LogLevel.Warning) + sink.Count(LogLevel.Error) > 0)
                return "opening the profile file said: " + string.Join(" | ", sink.Lines.Select(l => l.Line));
            return null;
        }
        finally
        {
            (reader as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Tied to the wording of the game's log. If a payment message changes, its amount is missed
    /// and the purse check fails with too little earned.
    /// </summary>
    [GeneratedRegex(@"^(?:.*Shop: (\d+) cr added|.*Advert \S+ watched: (\d+) cr paid|.*Finished .*, reward (\d+) cr\.)")]
    private static partial Regex Earning();

    public void Dispose()
    {
        // The host goes before the profile it uses, and the profile before the folder, since an
        // open file can block the delete. The statics are put back for the next game in the
        // process. A folder that still can't be deleted is left behind without failing the test.
        Host.Dispose();
        _profile.Dispose();
        carselect.carselected = null;
        carselect.carselectnumber = 0;
        carselect.carsize = 0;
        SceneLoader.TargetScene = GameNames.TitleScene;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class NoBrowser : IWebOpener
    {
        /// <summary>
        /// Reports success at once and ignores the address, so links pressed at random open no real
        /// browser.
        /// </summary>
        public WebOpening Open(Uri address)
        {
            var opening = new WebOpening();
            opening.Succeed();
            return opening;
        }
    }
}

/// <summary>What a random player got up to.</summary>
public sealed class RandomPlayerFigures
{
    public int Actions;
    public long Frames;
    public int SceneLoads;
    public int Runs;
    public int Payments;
    public int Quits;
    /// <summary>
    /// Filled after each frame on the title; set against MenuScreens, it shows which screens a game
    /// did not reach.
    /// </summary>
    public readonly HashSet<string> Screens = new();
}
