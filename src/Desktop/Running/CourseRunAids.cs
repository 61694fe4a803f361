using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Running;

/// <summary>
/// What the command line adds to a course run: the autopilot on the player's car, and the end of the
/// program shortly after the finish.
/// </summary>
public sealed class CourseRunAids : IFrameSystem
{
    /// <summary>Game seconds between reaching the finish and the end of a run asked to quit there.</summary>
    public const float QuitDelay = 1f;

    private readonly bool _autopilot;
    private bool _carPending;
    private bool _finishPending;
    private FinishWatch? _finish;

    public CourseRunAids(GameHost host, bool autopilot)
    {
        _autopilot = autopilot;
        host.SceneLoaded += (_, _) =>
        {
            _carPending = _autopilot;
            _finishPending = true;
            _finish = null;
        };
        host.AddLateSystem(this);
    }

    public void Tick(GameHost host)
    {
        if (_finishPending)
        {
            _finishPending = false;
            _finish = host.FindObjectOfType<FinishWatch>();
        }
        // Cars may appear after the scene has loaded (a spawner's start), so look each frame until one is found.
        if (!_carPending)
            return;
        var car = host.FindObjectOfType<Stage2CarControl>();
        if (car == null)
            return;
        _carPending = false;
        if (car.GetComponent<Autopilot>() == null)
            car.GameObject.AddComponent<Autopilot>();
    }

    /// <summary>True from one game second after the car first entered the finish volume.</summary>
    public bool FinishedAWhileAgo(GameHost host) =>
        _finish != null && !_finish.IsDestroyed && _finish.Reached && host.Time.Time >= _finish.ReachedTime + QuitDelay;

    /// <summary>Whether the car has entered the finish volume of the course in place.</summary>
    public static bool FinishReached(GameHost host) => host.FindObjectOfType<FinishWatch>()?.Reached ?? false;

    /// <summary>Game seconds from the autopilot's release to the finish, or null.</summary>
    public static double? AutopilotSeconds(GameHost host)
    {
        var finish = host.FindObjectOfType<FinishWatch>();
        var pilot = host.FindObjectOfType<Autopilot>();
        if (finish == null || !finish.Reached || pilot == null || float.IsNaN(pilot.ReleasedTime))
            return null;
        return Math.Round(finish.ReachedTime - pilot.ReleasedTime, 3);
    }

    public static double? CourseLength(GameHost host) =>
        host.FindObjectOfType<CourseRoute>() is { } route ? Math.Round(route.LengthMeters, 1) : null;

    public static double? CourseDrop(GameHost host) =>
        host.FindObjectOfType<CourseRoute>() is { } route ? Math.Round(route.DropMeters, 1) : null;
}
