using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The small map in the corner of a run: the road's line, the finish, the ghost and the car. North-up it
/// shows the whole course; turning, it keeps the car in the middle heading up and shows the road about it.
/// The line is refilled in place each frame, so turning makes no garbage.
/// </summary>
public sealed class CourseMap : Component
{
    public const int Samples = 160;

    public UILine? Road;
    public UIRect? CarDot, GhostDot, FinishDot;
    public TimeAttack? Source;

    /// <summary>Metres across the map when it turns with the car.</summary>
    public float TurningSpan = 900f;

    /// <summary>Share of the map kept clear round the course when north-up.</summary>
    public float Margin = 0.08f;

    private readonly Vector2[] _world = new Vector2[Samples];
    private Vector2 _centre;
    private float _northScale = 1f;
    private Vector2 _finish;

    public bool NorthUp { get; set; }

    public override void Start()
    {
        NorthUp = ProfileStore.Load(ProfileKeys.MapNorthUp, false);
        var route = Source?.Route ?? Host.FindObjectOfType<CourseRoute>();
        if (route == null || route.LengthMeters <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < Samples; i++)
        {
            var p = route.PointAtDistance(route.LengthMeters * i / (Samples - 1));
            _world[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, _world[i]);
            max = Vector2.Max(max, _world[i]);
        }
        _finish = _world[^1];
        _centre = (min + max) * 0.5f;
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        _northScale = extent > 0f ? (1f - 2f * Margin) / extent : 1f;
        Road?.Reserve(Samples);
        if (Road != null)
        {
            Road.Count = Samples;
            Road.Clip = true;
        }
        Draw(_centre, 0f);
    }

    public override void LateUpdate()
    {
        var car = Source?.Car;
        if (car == null)
            return;
        var at = new Vector2(car.Position.X, car.Position.Z);
        var forward = car.Forward;
        Draw(at, MathF.Atan2(forward.X, forward.Z));
    }

    private void Draw(Vector2 car, float heading)
    {
        // North-up the map is fixed on the course; turning it is fixed on the car, its nose up.
        var origin = NorthUp ? _centre : car;
        float yaw = NorthUp ? 0f : heading;
        float scale = NorthUp ? _northScale : 1f / TurningSpan;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        if (Road != null)
        {
            var points = Road.Points;
            for (int i = 0; i < Samples; i++)
                points[i] = Project(_world[i], origin, cos, sin, scale);
        }
        Place(FinishDot, Project(_finish, origin, cos, sin, scale), true);
        Place(CarDot, Project(car, origin, cos, sin, scale), Source?.Car != null);
        var ghost = Source?.Ghost;
        bool ghostShown = ghost != null && !ghost.IsDestroyed && ghost.GameObject.ActiveSelf;
        if (ghostShown)
        {
            var g = ghost!.Transform.Position;
            Place(GhostDot, Project(new Vector2(g.X, g.Z), origin, cos, sin, scale), true);
        }
        else
        {
            Place(GhostDot, Vector2.Zero, false);
        }
    }

    /// <summary>A point of the ground onto the map: (0, 0) bottom left, (1, 1) top right.</summary>
    public static Vector2 Project(Vector2 world, Vector2 origin, float cos, float sin, float scale)
    {
        var d = world - origin;
        return new Vector2(0.5f + (d.X * cos - d.Y * sin) * scale, 0.5f + (d.X * sin + d.Y * cos) * scale);
    }

    private static void Place(UIRect? dot, Vector2 at, bool shown)
    {
        if (dot == null)
            return;
        if (dot.GameObject.ActiveSelf != shown)
            dot.GameObject.SetActive(shown);
        if (!shown)
            return;
        var clamped = Vector2.Clamp(at, new Vector2(0.03f), new Vector2(0.97f));
        dot.AnchorMin = clamped;
        dot.AnchorMax = clamped;
    }
}
