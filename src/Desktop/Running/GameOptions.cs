namespace TofuRun.Desktop.Running;

/// <summary>How this run was asked to go, after the command line has been checked.</summary>
public sealed class GameOptions
{
    public const double DefaultFrameDt = 1.0 / 60.0;

    public required string ProfilePath { get; init; }

    public required string LogPath { get; init; }

    /// <summary>Registered name of the scene the loading screen moves on to; null for the title scene.</summary>
    public string? Scene { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frame length of a headless run, seconds.</summary>
    public double FrameDt { get; init; } = DefaultFrameDt;

    /// <summary>A fixed frame step for the window instead of the real frame time; null steps by the clock.</summary>
    public double? WindowFrameDt { get; init; }

    /// <summary>Game seconds (the sum of unscaled frame steps) after which the program ends.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Frame-rate cap over the game's own target; 0 uncapped.</summary>
    public int? MaxFps { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>A 16-bit stereo WAV file that keeps everything the mixer put out; null records nothing.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>The car to drive, written into the profile before the first scene; null keeps the profile's.</summary>
    public TofuRun.Game.CarEntry? Car { get; init; }

    /// <summary>Its style: "", "Style1" or "Style2".</summary>
    public string Style { get; init; } = "";

    /// <summary>The autopilot drives the player's car in every course.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The autopilot's top speed; null keeps its own.</summary>
    public float? AutopilotSpeed { get; init; }

    /// <summary>End one game second after the car first reaches the finish.</summary>
    public bool QuitOnFinish { get; init; }

    /// <summary>Graphics quality for this run only; null keeps the profile's setting.</summary>
    public int? Quality { get; init; }

    /// <summary>Where the development survey of the passes puts its pictures and figures; null runs the game.</summary>
    public string? SurveyFolder { get; init; }
}

/// <summary>Decides when the frame loop ends: after the asked game time, or when the player stops it.</summary>
public sealed class RunControl
{
    private readonly double? _quitAfter;
    private readonly Func<TofuRun.Engine.GameHost, bool>? _finished;
    private volatile bool _stopRequested;

    public RunControl(double? quitAfter, Func<TofuRun.Engine.GameHost, bool>? finished = null)
    {
        _quitAfter = quitAfter;
        _finished = finished;
    }

    public bool StopRequested => _stopRequested;

    /// <summary>Ctrl+C: finish the frame, write the report, leave with 0.</summary>
    public void RequestStop() => _stopRequested = true;

    public bool ShouldQuit(TofuRun.Engine.GameHost host) =>
        _stopRequested || host.QuitRequested || (_quitAfter is double limit && host.Time.UnscaledTime >= limit - 1e-6) || (_finished != null && _finished(host));
}
