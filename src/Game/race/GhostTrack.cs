namespace TofuRun.Game;

/// <summary>
/// One run of a course, step by step from GO, with what it was run in and its times. A recording takes
/// its room once, when it is made, so adding a step costs no memory; a run longer than that room stops
/// being recorded (and can no longer become a ghost).
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Room for twenty minutes of fixed steps of 0.02 s.</summary>
    public const int DefaultCapacity = 60_000;

    private readonly GhostFrame[] _frames;

    public GhostTrack(int capacity = DefaultCapacity)
    {
        _frames = new GhostFrame[Math.Max(1, capacity)];
    }

    public string Course { get; set; } = "";
    public string Car { get; set; } = "";
    public string Style { get; set; } = "";

    /// <summary>The fixed step the run was recorded at, seconds.</summary>
    public float StepSeconds { get; set; } = 0.02f;

    public float RaceTime { get; set; }

    /// <summary>Race time plus penalty: what the best time compares.</summary>
    public float TotalTime { get; set; }

    /// <summary>Seconds from GO at each sector's end, the finish last.</summary>
    public float[] Splits { get; set; } = Array.Empty<float>();

    public int Count { get; private set; }

    public int Capacity => _frames.Length;

    /// <summary>Whether the run outgrew its room.</summary>
    public bool Overflowed { get; private set; }

    public bool Add(in GhostFrame frame)
    {
        if (Count == _frames.Length)
        {
            Overflowed = true;
            return false;
        }
        _frames[Count++] = frame;
        return true;
    }

    public ref readonly GhostFrame this[int step] => ref _frames[step];

    /// <summary>The step, held at the first and the last outside the recording.</summary>
    public ref readonly GhostFrame At(int step) => ref _frames[Math.Clamp(step, 0, Math.Max(0, Count - 1))];

    public void Clear()
    {
        Count = 0;
        Overflowed = false;
    }

    /// <summary>Empty, and of no course, car or times: as new, in the same room.</summary>
    public void Reset()
    {
        Clear();
        Course = "";
        Car = "";
        Style = "";
        StepSeconds = 0.02f;
        RaceTime = 0f;
        TotalTime = 0f;
        Splits = Array.Empty<float>();
    }
}
