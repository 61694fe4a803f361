using System.Reflection;
using System.Runtime.InteropServices;
using TofuRun.Content;
using TofuRun.Desktop.Audio;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Running;

/// <summary>One run of the program: log, profile, host, the frame loop, the report, the exit code.</summary>
public static class GameApp
{
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>How long the run has to end after the first Ctrl+C or kill before it is ended where it stands.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    /// <summary>Exit code when another copy of the game plays on the same profile.</summary>
    public const int ProfileInUse = 2;

    /// <summary>Runs the game; 0 on a normal end, 1 when something failed, 2 when another copy has the profile.</summary>
    public static int Run(GameOptions options)
    {
        // Two copies on one profile would each save their own purse over the other's reward.
        using var profileLock = ProfileLock.Take(options.ProfilePath);
        if (profileLock.State == ProfileLockState.InUse)
        {
            Console.Error.WriteLine($"TofuRun: the profile {Log.Printable(Path.GetFullPath(options.ProfilePath), keepLineBreaks: false)} is in use by another copy of TofuRun; close that one first, or give this one another --profile.");
            return ProfileInUse;
        }

        var log = new Log();
        log.AddSink(new StderrLogSink());
        var logFile = OpenLogFile(options.LogPath, log);
        UnhandledExceptionEventHandler onCrash = (_, e) => log.Error($"Unhandled exception: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        CourseRunAids? aids = null;
        var control = new RunControl(options.QuitAfter, options.QuitOnFinish ? h => aids != null && aids.FinishedAWhileAgo(h) : null);
        var stats = new FrameStats();
        GameHost? host = null;
        using var ended = new ManualResetEventSlim();
        // The first Ctrl+C (or a polite kill) ends the run after the current frame, report and all; a
        // run stuck in a frame is ended after a grace period all the same; a second one ends it now.
        Action<PosixSignalContext> onStop = context =>
        {
            context.Cancel = !control.StopRequested;
            if (control.StopRequested)
                return;
            control.RequestStop();
            var watchdog = new Thread(() =>
            {
                if (ended.Wait(StopGrace))
                    return;
                log.Error($"The run did not stop within {StopGrace.TotalSeconds:0} s of being asked to; ending it where it stands.");
                if (options.ReportPath != null && host != null)
                    TryWriteReport(options.ReportPath, CreateReport(host, stats), log);
                logFile?.Dispose();
                Environment.Exit(1);
            })
            {
                IsBackground = true,
                Name = "stop watchdog",
            };
            watchdog.Start();
        };
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onStop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onStop);

        IProfileBackend? save = null;
        RaylibAudioOutput? device = null;
        WavRecorder? recorder = null;
        bool recordFailed = false;
        int exitCode;
        try
        {
            log.Info($"TofuRun {Version} ({(options.Headless ? "headless" : "window")}), .NET {Environment.Version}, {RuntimeInformation.OSDescription}.");
            log.Info($"Log: {(logFile != null ? logFile.FilePath : "standard error only")}");
            save = SqliteProfileBackend.Open(options.ProfilePath, log);
            if (profileLock.State == ProfileLockState.Unavailable)
            {
                // Where no lock can be made the profile is rarely writable either; when it is, say what is missing.
                var message = $"No lock beside the profile ({profileLock.Problem}): another copy on this profile would not be noticed.";
                if (save is SqliteProfileBackend)
                    log.Warning(message);
                else
                    log.Info(message);
            }
            // Headless runs hear nothing; a recording still keeps what the mixer made.
            IAudioOutput audio = NullAudioOutput.Instance;
            if (!options.Headless)
                audio = device = RaylibAudioOutput.Open(log);
            if (options.RecordAudioPath != null)
            {
                recorder = TryRecord(audio, options.RecordAudioPath, log);
                recordFailed = recorder == null;
                audio = recorder ?? audio;
            }
            host = GameContent.CreateHost(save, audio, log, backgroundLoading: !options.Headless);
            // Making music nobody hears took a third of a headless run.
            host.Mixer.Unheard = ReferenceEquals(audio, NullAudioOutput.Instance);
            SettingsFile.Load(SettingsFile.PathBeside(options.ProfilePath), host.Settings, log);
            // The ghosts go beside a profile kept on disk; a session in memory keeps its ghosts in memory too.
            if (save is SqliteProfileBackend)
                host.Records = new FileRecordStore(FileRecordStore.FolderBeside(options.ProfilePath), log);
            if (!options.Headless)
                host.WebOpener = new DesktopWebOpener();
            // The settings screen sets these from the profile when it starts; courses opened straight
            // from the command line need them before their first build, the window before it opens.
            host.Quality.Level = options.Quality ?? save.LoadInt(ProfileKeys.Graphics, QualitySettings.Medium);
            host.Quality.Pinned = options.Quality != null;
            host.Display.Fullscreen = save.LoadBool(ProfileKeys.Fullscreen, false);
            host.MasterVolume = Math.Clamp(save.LoadInt(ProfileKeys.Volume, 100), 0, 100) / 100f;
            if (options.Car is { } car)
            {
                // As confirming the car and its paint in the garage would.
                save.SaveString(ProfileKeys.PlayerCar, car.Key);
                save.SaveInt(ProfileKeys.CarSelectNumber, car.Index);
                save.SaveInt(ProfileKeys.CarSize, car.Size);
                save.SaveString(car.Key + ProfileKeys.PlayerStyleSuffix, options.Style);
            }
            if (CourseTable.Find(options.Scene) is { } course)
            {
                // As choosing the course in the chooser would: the finish line pays what this course pays.
                save.SaveInt(ProfileKeys.RewardAmount, course.Reward);
            }
            aids = new CourseRunAids(host, options.Autopilot, options.AutopilotSpeed);
            SceneLoader.TargetScene = options.Scene ?? GameNames.TitleScene;
            exitCode = options.Headless
                ? HeadlessRun.Run(host, options, control, stats)
                : WindowedRun.Run(host, options, control, stats);
        }
        catch (Exception e)
        {
            log.Error($"Unhandled exception: {e}");
            exitCode = 1;
        }

        if (options.ReportPath != null && host != null && !TryWriteReport(options.ReportPath, CreateReport(host, stats), log))
            exitCode = exitCode == 0 ? 1 : exitCode;

        if (recordFailed)
            exitCode = exitCode == 0 ? 1 : exitCode;

        try
        {
            host?.Dispose();
            (save as IDisposable)?.Dispose();
            if (recorder != null)
            {
                recorder.Dispose();
                log.Info($"Sound recording: {recorder.Path} ({recorder.FramesRecorded / (double)recorder.SampleRate:0.###} s).");
            }
            device?.Dispose();
        }
        catch (Exception e)
        {
            log.Error($"Shutting down failed: {e}");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }
        if (recorder?.Failed == true)
            exitCode = exitCode == 0 ? 1 : exitCode;
        log.Info($"TofuRun ends with exit code {exitCode} after {stats.Frames} frames.");
        ended.Set();
        AppDomain.CurrentDomain.UnhandledException -= onCrash;
        logFile?.Dispose();
        return exitCode;
    }

    /// <summary>The report's fields; a new one is one more line here.</summary>
    public static RunReport CreateReport(GameHost host, FrameStats stats)
    {
        var report = new RunReport();
        report.Add("scene", () => host.ActiveSceneName);
        report.Add("frames", () => (long)stats.Frames);
        // Game time is the sum of the unscaled frame steps, the same clock --quit-after counts.
        report.Add("gameSeconds", () => Math.Round(host.Time.UnscaledTime, 6));
        report.Add("wallSeconds", () => Math.Round(stats.WallSeconds, 4));
        report.Add("frameMs", stats.FrameMs);
        report.Add("updateMs", stats.UpdateMs);
        // Frames that did something once (the log heard of it, or something new started: a finish, a scene
        // change) are counted apart; the steady ones are what per-frame garbage means.
        report.Add("allocatedBytesPerFrame", () => Math.Round(stats.AllocatedBytesPerSteadyFrameSecondHalf(), 1));
        report.Add("eventfulFrames", () => (long)stats.EventfulFramesSecondHalf().Frames);
        report.Add("eventfulAllocatedBytes", () => stats.EventfulFramesSecondHalf().Bytes);
        report.Add("errors", () => (long)host.Log.ErrorCount);
        report.Add("quality", () => (long)host.Quality.Level);
        report.Add("finishReached", () => CourseRunAids.Finished(host));
        report.Add("finished", () => CourseRunAids.Finished(host));
        report.Add("raceTime", () => Rounded(CourseRunAids.Result(host)?.getracetime));
        report.Add("penalty", () => Rounded(CourseRunAids.Result(host)?.getpenaltytime));
        report.Add("total", () => Rounded(CourseRunAids.Result(host)?.TotalTime));
        report.Add("tofuPercent", () => CourseRunAids.Result(host) is { } r ? 100.0 - r.getpenaltytime : double.NaN);
        report.Add("reward", () => CourseRunAids.Result(host)?.RewardTotal ?? double.NaN);
        report.Add("purse", () => (long)host.Profile.LoadInt(ProfileKeys.Purse, 0));
        report.Add("bestTime", () => CourseRunAids.BestTime(host) ?? double.NaN);
        report.Add("car", (Func<string?>)(() => host.FindObjectOfType<CarSpawner>()?.SpawnedCar));
        report.Add("style", (Func<string?>)(() => host.FindObjectOfType<CarSpawner>() is { SpawnedCar: not null } s ? s.styletoload : null));
        report.Add("stage", (Func<string?>)(() => host.FindObjectOfType<Stage2CarControl>() is { } c ? GameNames.Stages[(int)c.gripType] : null));
        report.Add("autopilotSeconds", () => CourseRunAids.AutopilotSeconds(host) ?? double.NaN);
        report.Add("courseLengthMeters", () => CourseRunAids.CourseLength(host) ?? double.NaN);
        report.Add("courseDropMeters", () => CourseRunAids.CourseDrop(host) ?? double.NaN);
        report.Add("topSpeedKmh", () => host.GetSystem<CourseRunAids>()?.TopSpeedKmh ?? double.NaN);
        report.Add("music", (Func<string?>)(() => PlayingTrack(host)));
        report.Add("ghost", () => host.FindObjectOfType<TimeAttack>()?.Ghost != null);
        report.Add("splits", w => WriteTimes(w, host.FindObjectOfType<TimeAttack>() is { } run ? run.Splits.ToArray() : null));
        report.Add("bestSplits", w => WriteTimes(w, host.FindObjectOfType<TimeAttack>()?.Best?.Splits is { Length: > 0 } best ? best : null));
        report.Add("titleShownSeconds", () => Math.Round(stats.Loads.TitleShownSeconds, 3));
        report.Add("loads", w => WriteLoads(w, stats.Loads));
        report.Add("scenes", w => WriteScenes(w, stats.Scenes));
        report.Add("memory", w => WriteMemory(w, stats.Scenes));
        return report;
    }

    private static void WriteLoads(System.Text.Json.Utf8JsonWriter w, LoadStalls loads)
    {
        w.WriteStartArray();
        foreach (var load in loads.Loads)
        {
            w.WriteStartObject();
            w.WriteString("from", load.From);
            w.WriteString("scene", load.Scene);
            w.WriteNumber("stalledMs", load.StalledMs);
            w.WriteNumber("longestFrameMs", load.LongestFrameMs);
            if (double.IsFinite(load.ToScreenMs))
                w.WriteNumber("toScreenMs", load.ToScreenMs);
            else
                w.WriteNull("toScreenMs");
            w.WriteNumber("frames", load.Frames);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteScenes(System.Text.Json.Utf8JsonWriter w, SceneFrames scenes)
    {
        w.WriteStartObject();
        foreach (var name in scenes.Names)
        {
            var f = scenes.FrameMs(name);
            w.WriteStartObject(name);
            w.WriteNumber("loads", scenes.LoadsOf(name));
            w.WriteNumber("p50", Math.Round(f.P50, 3));
            w.WriteNumber("p99", Math.Round(f.P99, 3));
            w.WriteNumber("max", Math.Round(f.Max, 3));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteMemory(System.Text.Json.Utf8JsonWriter w, SceneFrames scenes)
    {
        w.WriteStartArray();
        foreach (var m in scenes.Memory)
        {
            w.WriteStartObject();
            w.WriteNumber("gameSeconds", m.GameSeconds);
            w.WriteNumber("workingSetMb", m.WorkingSetMb);
            w.WriteNumber("managedMb", m.ManagedMb);
            w.WriteNumber("heapAfterGcMb", m.HeapAfterGcMb);
            w.WriteNumber("sceneLoads", m.SceneLoads);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Seconds to the thousandth as a list, or null.</summary>
    private static void WriteTimes(System.Text.Json.Utf8JsonWriter w, float[]? times)
    {
        if (times == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (float t in times)
            w.WriteNumberValue(Math.Round(t, 3));
        w.WriteEndArray();
    }

    /// <summary>The title of the track the music player is playing, or null when it plays none.</summary>
    private static string? PlayingTrack(GameHost host)
    {
        var music = host.FindObjectOfType<VorlakMusicManager>();
        if (music == null || !music.IsPlaying())
            return null;
        return music.GetPlayListClip(music.CurrentTrackNumber())?.Name;
    }

    /// <summary>Single-precision run values to four places, so the report shows 163.12 rather than its binary tail.</summary>
    private static double Rounded(float? value) => value is { } v ? Math.Round(v, 4) : double.NaN;

    private static bool TryWriteReport(string path, RunReport report, Log log)
    {
        try
        {
            report.WriteTo(path);
            log.Info($"Report: {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The report {path} could not be written: {e.Message}");
            return false;
        }
    }

    private static WavRecorder? TryRecord(IAudioOutput output, string path, Log log)
    {
        try
        {
            return new WavRecorder(output, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The sound recording {path} cannot be written ({e.Message}); the run goes on without it.");
            return null;
        }
    }

    private static FileLogSink? OpenLogFile(string path, Log log)
    {
        try
        {
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The log file {path} cannot be written ({e.Message}); logging to standard error only.");
            return null;
        }
    }
}
