using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Running;

/// <summary>
/// What the command line adds to a course run: the autopilot on the player's car, the end of the program
/// shortly after the finish, and what the report says about the run.
/// </summary>
public sealed class CourseRunAids : IFrameSystem
{
    /// <summary>Game seconds between the finish line running and the end of a run asked to quit there.</summary>
    public const float QuitDelay = 1f;

    private readonly bool _autopilot;
    private readonly float? _autopilotSpeed;
    private bool _carPending;
    private bool _finishPending;
    private bool _speedPending;
    private FinishLine? _finish;
    private Rigidbody? _car;
    private float _topSpeed = float.NaN;

    public CourseRunAids(GameHost host, bool autopilot, float? autopilotSpeed = null)
    {
        _autopilot = autopilot;
        _autopilotSpeed = autopilotSpeed;
        host.SceneLoaded += (_, name) =>
        {
            _carPending = _autopilot;
            _finishPending = true;
            _finish = null;
            _speedPending = GameNames.IsCourse(name);
            _car = null;
            _topSpeed = float.NaN;
        };
        host.AddLateSystem(this);
    }

    public void Tick(GameHost host)
    {
        if (_finishPending)
        {
            _finishPending = false;
            _finish = host.FindObjectOfType<FinishLine>();
        }
        TrackSpeed(host);
        // The car arrives with the spawner's start, after the scene has loaded, so look each frame until one is found.
        if (!_carPending)
            return;
        var car = host.FindObjectOfType<Stage2CarControl>();
        if (car == null)
            return;
        _carPending = false;
        if (car.GetComponent<Autopilot>() == null)
        {
            car.GameObject.AddComponent<Autopilot>(pilot =>
            {
                if (_autopilotSpeed is { } top)
                {
                    pilot.TopSpeed = top;
                    pilot.MinSpeed = MathF.Min(pilot.MinSpeed, top);
                }
            });
        }
    }

    /// <summary>The fastest the player's car has gone on the course in place, in km/h; null off a course or before the car.</summary>
    public double? TopSpeedKmh => float.IsNaN(_topSpeed) ? null : Math.Round(_topSpeed * 3.6, 1);

    private void TrackSpeed(GameHost host)
    {
        if (_speedPending)
        {
            var car = host.FindObjectOfType<Stage2CarControl>();
            if (car == null)
                return;
            _speedPending = false;
            _car = car.GetComponent<Rigidbody>();
            _topSpeed = 0f;
        }
        if (_car != null && !_car.IsDestroyed)
            _topSpeed = MathF.Max(_topSpeed, _car.Velocity.Length());
    }

    /// <summary>True from one game second after the finish line first ran.</summary>
    public bool FinishedAWhileAgo(GameHost host) =>
        _finish != null && !_finish.IsDestroyed && _finish.Finishes > 0 && host.Time.Time >= _finish.FirstFinishTime + QuitDelay;

    /// <summary>Whether the finish line of the course in place has run.</summary>
    public static bool Finished(GameHost host) => Result(host) != null;

    /// <summary>The finish line of the course in place, once it has run.</summary>
    public static FinishLine? Result(GameHost host) => host.FindObjectOfType<FinishLine>() is { Finishes: > 0 } line ? line : null;

    /// <summary>Game seconds from the autopilot's release to the finish, or null (also when the player took the car over).</summary>
    public static double? AutopilotSeconds(GameHost host)
    {
        var finish = Result(host);
        var pilot = host.FindObjectOfType<Autopilot>();
        if (finish == null || pilot == null || pilot.TakenOver || float.IsNaN(pilot.ReleasedTime))
            return null;
        return Math.Round(finish.FirstFinishTime - pilot.ReleasedTime, 3);
    }

    public static double? CourseLength(GameHost host) =>
        host.FindObjectOfType<CourseRoute>() is { } route ? Math.Round(route.LengthMeters, 1) : null;

    public static double? CourseDrop(GameHost host) =>
        host.FindObjectOfType<CourseRoute>() is { } route ? Math.Round(route.DropMeters, 1) : null;

    /// <summary>The stored best total of the course in place, or null when it has none (or this is no course).</summary>
    public static double? BestTime(GameHost host)
    {
        string scene = host.ActiveSceneName;
        if (!GameNames.IsCourse(scene))
            return null;
        float best = host.Profile.LoadFloat(scene, float.NaN);
        return TofuRun.Game.BestTime.IsTime(best) ? Math.Round(best, 4) : null;
    }
}
