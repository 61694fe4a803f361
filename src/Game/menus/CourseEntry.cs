namespace TofuRun.Game;

public enum Direction
{
    Downhill,
    Uphill,
}

public enum TimeOfDay
{
    Day,
    Night,
}

/// <summary>
/// One mountain pass: its key (the front of its course names), the name players read, what it is like,
/// its page in the course chooser and the name that page goes by there.
/// </summary>
public sealed record CoursePass(string Key, string Name, string Character, int Page, string PageName);

/// <summary>
/// One course: a pass driven one way at one time of day, and what a run without damage pays. Its scene
/// name is also its best-time key; its card sits in the chooser's slot for its direction and time.
/// </summary>
public sealed record CourseEntry(CoursePass Pass, Direction Direction, TimeOfDay Time, int Reward)
{
    public bool Uphill => Direction == Direction.Uphill;

    public bool Night => Time == TimeOfDay.Night;

    public string Scene { get; } = GameNames.Course(Pass.Key, Direction == Direction.Uphill, Time == TimeOfDay.Night);

    public int Page => Pass.Page;

    /// <summary>Card slot 1 to 4 on its page: downhill, uphill, downhill by night, uphill by night.</summary>
    public int Slot => 1 + (Uphill ? 1 : 0) + (Night ? 2 : 0);

    /// <summary>The chooser's operation that picks it: "SelectMtHarunaUphillNight".</summary>
    public string Operation => "Select" + Pass.PageName + Direction + (Night ? GameNames.NightSuffix : "");
}
