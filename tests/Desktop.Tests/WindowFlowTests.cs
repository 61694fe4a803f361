using System.Diagnostics;
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// Window tests share one display: two windows at once would fight over the keyboard, so they run one
/// after another. No other test opens a window, so the headless ones run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// A whole evening in miniature, played in the real window with real X input (xdotool): the title and
/// the main menu, the course chooser, a run with a pause and a retry, the finish and the results, and
/// back to the title, with the keyboard alone; and with the mouse alone as far as the pause menu, twice,
/// the second time leaving by its Menu. The autopilot does the driving itself. A course takes a minute and a half in real time, so
/// only one flow drives to the finish; a click on the results' Menu is checked in-process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFlowTests : IDisposable
{
    private const string Course = "Track20Downhill";

    /// <summary>Wall seconds a menu's slides take to end, with room for a slow frame or two.</summary>
    public const double SlideWait = 0.9;

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void The_whole_flow_plays_with_the_keyboard_alone()
    {
        using var game = Start();
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.5);
        game.Keys("F12");
        // Start, then deliveries: each screen's main button has the focus when it comes in.
        game.Keys("Return");
        game.Pause(SlideWait);
        game.Keys("Return");
        game.Pause(SlideWait);
        // The focus starts on the go button; Tab walks the buttons in reading order.
        game.Keys(Tabs(LevelSelectBuilder.GoName, LevelSelectBuilder.ArrowRightName, pagesOn: 0));
        game.Keys("Return", "Return");
        game.Pause(0.5);
        game.Keys("F12");
        game.Keys(Tabs(LevelSelectBuilder.ArrowRightName, LevelSelectBuilder.GoName, pagesOn: 2));
        game.Keys("Return");

        game.WaitFor($"Scene '{Course}' loaded");
        game.Pause(1.6);
        game.Keys("F12");
        game.WaitFor("Countdown over");
        // Into the barrier on purpose, to see the tofu suffer; the retry wipes it out.
        game.Hold(2.5, "Up", "Left");
        game.Keys("F12", "Escape");
        game.WaitFor("Run paused.");
        game.Keys("F12");
        // The retry button takes the focus when the pause comes up.
        game.Keys("Return");
        game.WaitFor($"Scene '{Course}' loaded", occurrence: 2);

        game.WaitFor($"Finished {Course}", TimeSpan.FromSeconds(200));
        game.Pause(1.0);
        game.Keys("F12", "Left", "Return");
        game.WaitFor("Scene 'Title' loaded", occurrence: 2);
        game.Pause(1.0);
        var report = game.Stop();

        AssertPlayedThrough(report, game);
        // Every F12 is one picture in the screenshots folder, and nothing lands where the game was started.
        Assert.Equal(game.Count("Screenshot "), Directory.GetFiles(Path.Combine(_dir.Root, "screenshots"), "*.png").Length);
        Assert.Empty(Directory.GetFiles(_dir.Root, "*.png"));
    }

    [WindowFact]
    public void The_chooser_and_the_pause_menu_play_with_the_mouse_alone()
    {
        var title = new List<Vector2>();
        using (var rehearsal = new TitleRehearsal(0))
        {
            foreach (var button in new[] { TitleMenuBuilder.StartButton, TitleMenuBuilder.DeliveriesButton, LevelSelectBuilder.ArrowRightName, LevelSelectBuilder.ArrowRightName })
                title.Add(rehearsal.Click(button));
            title.Add(rehearsal.Where(LevelSelectBuilder.GoName));
        }
        var course = Layout(Course, GameNames.MenuObject, GameNames.RetryObject, RaceScreenBuilder.PauseButtonObject);
        using var game = Start();
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.5);
        game.Click(title[0]);
        game.Pause(SlideWait);
        game.Click(title[1]);
        game.Pause(SlideWait);
        foreach (var at in title.Skip(2))
            game.Click(at);

        game.WaitFor($"Scene '{Course}' loaded");
        game.Pause(1.0);
        game.Click(course[RaceScreenBuilder.PauseButtonObject]);
        game.WaitFor("Run paused.");
        game.Click(course[GameNames.RetryObject]);
        game.WaitFor($"Scene '{Course}' loaded", occurrence: 2);

        // The keyboard flow drives to the finish; this one pauses the car on the road and leaves by the menu.
        game.WaitFor("Countdown over", occurrence: game.Count("Countdown over") + 1);
        game.Pause(1.0);
        game.Click(course[RaceScreenBuilder.PauseButtonObject]);
        game.WaitFor("Run paused.", occurrence: 2);
        game.Click(course[GameNames.MenuObject]);
        game.WaitFor("Scene 'Title' loaded", occurrence: 2);
        game.Pause(1.0);
        var report = game.Stop();

        Assert.Equal(GameNames.TitleScene, report.Scene);
        Assert.Equal(0, report.Errors);
        Assert.Equal(0, game.Count("Finished "));
        Assert.Equal(2, game.Count("Run paused."));
        Assert.DoesNotContain(" ERROR ", game.LogText());
    }

    [WindowFact]
    public void Quick_taps_count_when_frames_are_slow()
    {
        // At four frames a second a tap is down and up again between two frames.
        using var game = GameProcess.Start(_dir, "--max-fps", "4");
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        game.Keys("F12");
        game.WaitFor("Screenshot ");
        // Start, deliveries, drive: three taps, each shorter than a frame.
        game.Keys("Return");
        game.Pause(SlideWait);
        game.Keys("Return");
        game.Pause(SlideWait);
        game.Keys("Return");
        game.WaitFor("Scene 'HarunaDownhill' loaded", TimeSpan.FromSeconds(20));
        Assert.Equal(0, game.Stop().Errors);
    }

    [WindowFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_counts()
    {
        // xdotool's click sends the press and the release at once, as a touchpad tap does.
        var title = new List<Vector2>();
        using (var rehearsal = new TitleRehearsal(0))
        {
            foreach (var button in new[] { TitleMenuBuilder.StartButton, TitleMenuBuilder.DeliveriesButton, LevelSelectBuilder.ArrowRightName })
                title.Add(rehearsal.Click(button));
            title.Add(rehearsal.Where(LevelSelectBuilder.GoName));
        }
        using var game = GameProcess.Start(_dir);
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        game.Tap(title[0]);
        game.Pause(SlideWait);
        game.Tap(title[1]);
        game.Pause(SlideWait);
        game.Tap(title[2]);
        game.Tap(title[3]);
        game.WaitFor("Scene 'Track19Downhill' loaded", TimeSpan.FromSeconds(20));
        Assert.Equal(0, game.Stop().Errors);
    }

    private static void AssertPlayedThrough(RunReportFile report, GameProcess game)
    {
        Assert.Equal(GameNames.TitleScene, report.Scene);
        Assert.Equal(0, report.Errors);
        // One finish, paid into a fresh purse, and the course's best time kept for the chooser.
        Assert.True(report.Root.GetProperty("purse").GetDouble() > 0, game.LogText());
        Assert.Equal(1, game.Count($"Finished {Course}"));
        Assert.Equal(1, game.Count("Run paused."));
        Assert.DoesNotContain(" ERROR ", game.LogText());
    }

    private GameProcess Start() => GameProcess.Start(_dir, "--autopilot");

    /// <summary>How many Tab presses move the focus from one button of the course chooser to another, worked out on the real layout.</summary>
    private static string[] Tabs(string from, string to, int pagesOn)
    {
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        host.LoadScene(GameNames.TitleScene);
        host.Step(1f / 60f);
        var menu = host.FindObjectOfType<MainMenu>()!;
        menu.StartButton();
        menu.DeliveryButton();
        for (int i = 0; i < 40; i++)
            host.Step(1f / 60f);
        var levels = host.FindObjectOfType<LevelSelect>()!;
        for (int i = 0; i < pagesOn; i++)
            levels.LevelSelectArrowRight();
        host.Ui.Focus(host.Find(from)!.GetComponent<UIButton>());
        var target = host.Find(to)!.GetComponent<UIButton>();
        var presses = new List<string>();
        while (host.Ui.Focused != target)
        {
            Assert.True(presses.Count < 40, $"Tab never reaches {to}");
            host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, FocusNext = true };
            host.Step(1f / 60f);
            presses.Add("Tab");
        }
        return presses.ToArray();
    }

    /// <summary>Window pixels of the middle of each named button of a scene, at the window's opening size.</summary>
    private static Dictionary<string, Vector2> Layout(string scene, params string[] names)
    {
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        host.LoadScene(scene);
        var found = new Dictionary<string, Vector2>();
        foreach (var name in names)
        {
            var button = host.Find(name)?.GetComponent<UIButton>() ?? throw new InvalidOperationException($"{scene} has no button {name}.");
            Assert.True(UIEventSystem.ScreenRect(button, 1280, 720, out var r, out _));
            found[name] = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        return found;
    }
}

/// <summary>The game running in its window, driven from outside through the X server as a player's devices would.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _log;
    private readonly string _report;
    private string _window = "";

    private GameProcess(Process process, string log, string report)
    {
        _process = process;
        _log = log;
        _report = report;
    }

    public static GameProcess Start(ProfileFolder dir, params string[] args)
    {
        WindowFactAttribute.AssertDisplay();
        Assert.True(Which("xdotool"), "xdotool is needed to play the window (apt-get install xdotool).");
        var log = dir.File("run.log");
        var report = dir.File("r.json");
        var start = new ProcessStartInfo(TofuRunProgram.DotnetHostPath)
        {
            WorkingDirectory = dir.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(TofuRunProgram.DllPath);
        foreach (var a in new[] { "--profile", dir.File("p.db"), "--log", log, "--report", report, "--quit-after", "600" }.Concat(args))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var game = new GameProcess(process, log, report);
        game.WaitFor("Window ");
        game._window = game.XdoOut("search", "--sync", "--name", "^TofuRun$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        return game;
    }

    public string LogText()
    {
        using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var line in LogText().Split('\n'))
        {
            if (line.Contains(text, StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    public void WaitFor(string text, TimeSpan? timeout = null, int occurrence = 1)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        while (DateTime.UtcNow < until)
        {
            Assert.False(_process.HasExited, $"The game ended before '{text}':\n{(File.Exists(_log) ? LogText() : "")}");
            if (File.Exists(_log) && Count(text) >= occurrence)
                return;
            Thread.Sleep(100);
        }
        Assert.Fail($"'{text}' (#{occurrence}) never came:\n{LogText()}");
    }

    public void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            Xdo("windowfocus", "--sync", _window);
            Xdo("key", "--delay", "60", key);
            // A frame or two for the game to see it.
            Thread.Sleep(150);
        }
    }

    public void Hold(double seconds, params string[] keys)
    {
        Xdo("windowfocus", "--sync", _window);
        foreach (var key in keys)
            Xdo("keydown", key);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        foreach (var key in keys)
            Xdo("keyup", key);
    }

    public void Click(Vector2 at)
    {
        MoveTo(at);
        // Held a moment, as a finger or a mouse does.
        Xdo("mousedown", "1");
        Thread.Sleep(200);
        Xdo("mouseup", "1");
        Thread.Sleep(250);
    }

    public const int DragSteps = 8;

    /// <summary>The mouse held down at one point, moved to another in a few steps, and let go.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        MoveTo(from);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= DragSteps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)DragSteps));
        Thread.Sleep(150);
        Xdo("mouseup", "1");
        Thread.Sleep(250);
    }

    /// <summary>A click with no time between press and release.</summary>
    public void Tap(Vector2 at)
    {
        MoveTo(at);
        Xdo("click", "1");
        Thread.Sleep(250);
    }

    private void MoveTo(Vector2 at)
    {
        var geometry = XdoOut("getwindowgeometry", "--shell", _window);
        int x = Field(geometry, "X"), y = Field(geometry, "Y");
        Xdo("mousemove", ((int)at.X + x).ToString(), ((int)at.Y + y).ToString());
        Thread.Sleep(150);
    }

    /// <summary>Asks the game to end as a polite kill does, and reads its report.</summary>
    public RunReportFile Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()]))
            kill.WaitForExit();
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end when asked");
        Assert.Equal(0, _process.ExitCode);
        return RunReportFile.Read(_report);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static int Field(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
        {
            if (line.StartsWith(name + "=", StringComparison.Ordinal))
                return int.Parse(line[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }

    private void Xdo(params string[] args) => XdoOut(args);

    private string XdoOut(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }

    private static bool Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (File.Exists(Path.Combine(dir, tool)))
                return true;
        }
        return false;
    }
}
