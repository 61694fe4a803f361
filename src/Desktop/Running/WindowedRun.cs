using System.Diagnostics;
using Raylib_cs;
using TofuRun.Content;
using TofuRun.Desktop.Input;
using TofuRun.Desktop.Rendering;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Running;

/// <summary>The game in a window: real frame times, drawing, keyboard, gamepad and mouse.</summary>
public static class WindowedRun
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "TofuRun";

    /// <summary>Longest frame the game is told about; a stall (a dragged window, a breakpoint) must not fling the car.</summary>
    public const double MaxFrameDt = 0.1;

    /// <summary>The step of the first frame, and of the frame that starts a newly built scene.</summary>
    public const double FreshSceneDt = 1.0 / 60.0;

    public static int Run(GameHost host, GameOptions options, RunControl control, FrameStats stats)
    {
        var log = host.Log;
        var noWindow = DisplayProbe.WhyNoWindow();
        if (noWindow != null)
        {
            log.Error($"No window can be opened: {noWindow}. For a virtual display run under xvfb-run, or use --headless.");
            return 1;
        }
        RaylibLog.Attach(log);
        RaylibLog.Verbose(true);
        var pacing = new FramePacing(options.MaxFps, log);
        var flags = ConfigFlags.ResizableWindow;
        // Smoothed edges cost more than the whole scene on a software GL, and the window keeps what it
        // was opened with, so only high quality at start-up asks for them.
        bool smooth = QualitySettings.SmoothEdges(host.Quality.Level);
        if (smooth)
            flags |= ConfigFlags.Msaa4xHint;
        host.Display.SmoothEdges = smooth;
        if (pacing.WantsVsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("No window could be opened (see raylib's lines above); OpenGL 3.3 is needed. Or use --headless.");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rlgl.GetVersion()}.");
            using var fonts = new FontSet(log);
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer(fonts);
            RaylibLog.Verbose(false);
            return Loop(host, options, control, stats, pacing, scene, ui, fonts);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameHost host, GameOptions options, RunControl control, FrameStats stats, FramePacing pacing, SceneRenderer scene, UiRenderer ui, FontSet fonts)
    {
        var input = new InputReader();
        input.CatchQuickClicks(host.Log);
        var overlay = new DebugOverlay();
        bool screenshotFailed = false;
        var survey = options.SurveyFolder != null ? new CourseSurvey(options.SurveyFolder, host.Log) : null;
        if (survey != null)
            SceneLoader.TargetScene = survey.FirstScene;
        host.LoadScene(GameContent.StartupScene);

        var wall = Stopwatch.StartNew();
        long previous = 0;
        double frameMs = 0, updateMs = 0;
        bool snapshot = false;
        bool fullscreen = false;
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            double dt = previous == 0 ? FreshSceneDt : Stopwatch.GetElapsedTime(previous, start).TotalSeconds;
            previous = start;
            // The time a scene took to build is none of its own: its first frame is an ordinary one.
            dt = host.SceneReady ? Math.Clamp(dt, 0.0, MaxFrameDt) : Math.Min(dt, FreshSceneDt);
            // A fixed step from the command line lets game time run ahead of the clock (a long soak).
            if (options.WindowFrameDt is double fixedDt)
                dt = fixedDt;
            int linesBefore = host.Log.LineCount;
            long startsBefore = host.StartsRun;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

            pacing.Apply(host.Time.TargetFrameRate);
            // The on-screen pedals are there only while a car listens; what they and the keys say goes
            // to the car at the start of this step.
            int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
            bool onButton = host.Ui.ButtonAt(Raylib.GetMousePosition()) != null;
            var controls = input.Read(PedalsShown(host), onButton);
            ControlFeed.Pass(host, controls, screenWidth, screenHeight);
            host.Input.Touched = input.Touched;
            bool toggleFullscreen = input.Keys.Pressed(KeyboardKey.F11);
            if (toggleFullscreen)
                host.Display.Fullscreen = !host.Display.Fullscreen;
            fullscreen = FollowFullscreen(host, fullscreen);
            if (input.Keys.Pressed(KeyboardKey.F3))
                overlay.Visible = !overlay.Visible;
            snapshot |= input.Keys.Pressed(KeyboardKey.F12);
            int loadsBefore = host.SceneLoadCount;
            host.Step((float)dt);
            long updated = Stopwatch.GetTimestamp();
            // Kept like the settings panel's switch, which shows it; after the step, so a key that ends a
            // demo run has given the player's own profile back first.
            if (toggleFullscreen)
                host.Profile.SaveBool(ProfileKeys.Fullscreen, host.Display.Fullscreen);

            bool ending = control.ShouldQuit(host) || Raylib.WindowShouldClose() || survey is { Done: true };
            bool surveyed = survey != null && !ending && survey.Pose(host);
            // A scene built at the end of this step has not started yet: the window keeps showing the last
            // frame until the next step has set it up. The very last frame is drawn whatever it holds, for
            // the screenshot asked for at the end.
            bool drawn = host.SceneReady || ending;
            if (drawn)
            {
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                scene.Draw(host, width, height, overlay.Visible);
                // The survey pictures the place alone: no race screen, no pedals, no debug view.
                if (survey == null)
                {
                    ui.Draw(host, width, height);
                    if (input.OnScreen.Visible)
                        OnScreenControlsRenderer.Draw(input.OnScreen, input.Current);
                    overlay.Draw(host, ui.Text, fonts.Regular, scene.Counts, frameMs, updateMs, height);
                }
                if (surveyed)
                    survey!.Capture(host);
                // Taken before the buffers swap: after the swap the back buffer holds nothing certain.
                if (ending && options.ScreenshotPath != null)
                    screenshotFailed = !Screenshot.Save(options.ScreenshotPath, host.Log);
                if (snapshot)
                    Screenshot.Save(Screenshot.NextPath(options.ProfilePath), host.Log);
                snapshot = false;
                EndFrame(pacing, start, swap: true);
            }
            else
            {
                EndFrame(pacing, start, swap: false);
            }

            long allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            updateMs = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
            frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.Add(frameMs, updateMs, allocatedAfter - allocatedBefore, host.Log.LineCount != linesBefore || host.StartsRun != startsBefore);
            stats.Loads.Frame(host, wall.Elapsed.TotalSeconds, frameMs, drawn, SinceProgramStart());
            stats.Scenes.Add(host.ActiveSceneName, frameMs, host.SceneLoadCount != loadsBefore, host.Time.UnscaledTime, host.SceneLoadCount);
            if (ending)
                break;
        }
        stats.Loads.Finish();
        stats.Scenes.SampleMemory(host.Time.UnscaledTime, host.SceneLoadCount);
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        return screenshotFailed || survey is { Succeeded: false } ? 1 : 0;
    }

    private static readonly DateTime ProgramStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    private static double SinceProgramStart() => (DateTime.UtcNow - ProgramStart).TotalSeconds;

    /// <summary>
    /// What raylib's EndDrawing does, by hand through its custom frame calls: EndDrawing would also save
    /// a screenshot%03i.png into the working directory on every F12, beside the game's own screenshot.
    /// A frame that drew nothing does not swap, so the window goes on showing the last one.
    /// </summary>
    private static void EndFrame(FramePacing pacing, long frameStart, bool swap)
    {
        if (swap)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        if (pacing.FrameSeconds > 0.0)
        {
            double left = pacing.FrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0.0)
                Raylib.WaitTime(left);
        }
        Raylib.PollInputEvents();
    }

    /// <summary>The window fills the screen or not, as the game (the settings panel, F11, the profile at start) wants.</summary>
    private static bool FollowFullscreen(GameHost host, bool fullscreen)
    {
        if (host.Display.Fullscreen == fullscreen)
            return fullscreen;
        Raylib.ToggleBorderlessWindowed();
        host.Log.Info(host.Display.Fullscreen ? "The window fills the screen." : "The window is back to its own size.");
        return host.Display.Fullscreen;
    }

    /// <summary>The on-screen pedals show while a car listens and drives: the countdown, a pause and the results hide them.</summary>
    public static bool PedalsShown(GameHost host) => PlayerControls.For(host).ReceiverCount > 0 && host.Time.TimeScale > 0f && Stage2CarControl.go;
}

/// <summary>
/// Keeps the frame rate where the game or the command line wants it. Without a cap from the command line
/// the window keeps vsync, and the game's target (-1: the platform's choice) caps it below the monitor's
/// rate, never above it. The target may change at any time, so it is checked every frame and applied when
/// it moves.
/// </summary>
public sealed class FramePacing
{
    private const int FallbackRate = 60;

    private readonly int? _maxFps;
    private readonly Log _log;
    private int _applied = int.MinValue;

    /// <summary>The shortest a frame may take, in seconds; 0 runs uncapped.</summary>
    public double FrameSeconds { get; private set; }

    public FramePacing(int? maxFps, Log log)
    {
        _maxFps = maxFps;
        _log = log;
    }

    /// <summary>Vsync unless a cap is set: the default paces to the monitor without burning a core or tearing.</summary>
    public bool WantsVsync => _maxFps == null;

    public void Apply(int targetFrameRate)
    {
        int wanted = _maxFps ?? targetFrameRate;
        if (wanted == _applied)
            return;
        _applied = wanted;
        if (WantsVsync)
        {
            // Vsync alone is not enough where the driver ignores it (virtual displays); cap at the monitor rate too.
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (rate <= 0)
                rate = FallbackRate;
            int cap = Cap(targetFrameRate, rate);
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            FrameSeconds = 1.0 / cap;
            _log.Info(targetFrameRate > 0
                ? $"Frame pacing: vsync, at most {cap} frames a second (the game aims at {targetFrameRate}, the monitor runs at {rate})."
                : $"Frame pacing: vsync, at most {cap} frames a second.");
            return;
        }
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        FrameSeconds = wanted > 0 ? 1.0 / wanted : 0.0;
        _log.Info(wanted == 0 ? "Frame pacing: uncapped." : $"Frame pacing: at most {wanted} frames a second.");
    }

    /// <summary>The frame rate with vsync: the game's target where the monitor is faster, else the monitor's.</summary>
    public static int Cap(int targetFrameRate, int monitorRate) =>
        targetFrameRate > 0 ? Math.Min(targetFrameRate, monitorRate) : monitorRate;
}

/// <summary>Writes what the window shows to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Where F12 puts the next picture: a "screenshots" folder beside the profile, named by the time.</summary>
    public static string NextPath(string profilePath)
    {
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", "screenshots");
        return Path.Combine(folder, $"tofurun-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    public static bool Save(string path, Log log)
    {
        // Whatever raylib still holds in its batch must be on screen first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, full))
            {
                log.Info($"Screenshot {full} ({image.Width}x{image.Height}).");
                return true;
            }
            log.Error($"Screenshot {full} could not be written.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
