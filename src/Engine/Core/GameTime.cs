namespace TofuRun.Engine;

/// <summary>The host's clocks. Scaled values follow <see cref="TimeScale"/>; at scale 0 the game clock stands still.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private int _targetFrameRate = -1;

    internal double ScaledTime;
    internal double UnscaledTimeValue;
    internal double FixedTimeValue;
    internal float FrameDelta;
    internal float FrameUnscaledDelta;
    internal bool InFixedStep;

    /// <summary>1 runs the game at normal speed; 0 freezes physics, the game clock and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled length of this frame in seconds; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDelta;

    public float UnscaledDeltaTime => FrameUnscaledDelta;

    /// <summary>Scaled seconds since the host started; inside a fixed step, the fixed clock.</summary>
    public float Time => InFixedStep ? (float)FixedTimeValue : (float)ScaledTime;

    public float UnscaledTime => (float)UnscaledTimeValue;

    public float FixedTime => (float)FixedTimeValue;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the window aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
}
