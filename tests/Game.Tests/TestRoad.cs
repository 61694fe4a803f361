using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// A centre line drawn piece by piece, a metre a point: straights and arcs (positive degrees turn
/// right), at a grade that eases in rather than kinks, so crests and dips stay drivable.
/// </summary>
public sealed class RoadPath
{
    private readonly List<Vector3> _points = new();
    private float _heading;
    private float _grade;
    private float _gradeWanted;
    private float _gradeEase = 0.005f;

    public RoadPath(Vector3 start, float headingDegrees = 0f)
    {
        _points.Add(start);
        _heading = headingDegrees * MathF.PI / 180f;
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Rise per metre from here on (negative downhill), reached at <paramref name="easePerMeter"/> a metre.</summary>
    public RoadPath Grade(float grade, float easePerMeter = 0.005f)
    {
        _gradeWanted = grade;
        _gradeEase = easePerMeter;
        return this;
    }

    public RoadPath Straight(float meters)
    {
        for (int i = 0; i < (int)MathF.Round(meters); i++)
            Advance(0f);
        return this;
    }

    public RoadPath Arc(float radius, float degrees)
    {
        float turn = MathF.Abs(degrees) * MathF.PI / 180f;
        int steps = Math.Max(1, (int)MathF.Round(turn * radius));
        float perStep = MathF.Sign(degrees) * turn / steps;
        float stepLength = turn * radius / steps;
        for (int i = 0; i < steps; i++)
            Advance(perStep, stepLength);
        return this;
    }

    private void Advance(float turn, float length = 1f)
    {
        // Turn half before and half after the step, so an arc's chord points sit on the circle.
        _heading += turn * 0.5f;
        if (_grade < _gradeWanted)
            _grade = MathF.Min(_grade + _gradeEase * length, _gradeWanted);
        else if (_grade > _gradeWanted)
            _grade = MathF.Max(_grade - _gradeEase * length, _gradeWanted);
        var last = _points[^1];
        _points.Add(last + new Vector3(MathF.Sin(_heading) * length, _grade * length, MathF.Cos(_heading) * length));
        _heading += turn * 0.5f;
    }
}

/// <summary>
/// A test road built the way a course is: a road surface facing up, barrier walls on both sides on one
/// object tagged Wall, the route along its centre line and a finish trigger at its end, with a run-off
/// beyond the finish so a car that gets there has somewhere to go.
/// </summary>
public sealed class TestRoad
{
    public const float BarrierHeight = 3f;

    /// <summary>How far the surface runs on past the barriers, so no hover ray ever finds an edge.</summary>
    public const float Verge = 3f;

    private TestRoad(CourseRoute route, FinishLine finish, GameObject barrier, GameObject surface)
    {
        Route = route;
        Finish = finish;
        Barrier = barrier;
        Surface = surface;
    }

    public CourseRoute Route { get; }

    public FinishLine Finish { get; }

    public GameObject Barrier { get; }

    public GameObject Surface { get; }

    /// <summary>
    /// The road for <paramref name="path"/>: the route runs from its first point to the finish
    /// <paramref name="runOff"/> metres before its end.
    /// </summary>
    public static TestRoad Build(GameHost host, RoadPath path, float halfWidth, float runOff = 60f)
    {
        var points = path.Points;
        int n = points.Count;
        var rights = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            rights[i] = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
        }

        var road = new MeshBuilder();
        var walls = new MeshBuilder();
        var up = Vector3.UnitY;
        float edge = halfWidth + Verge;
        for (int i = 0; i + 1 < n; i++)
        {
            Vector3 p = points[i], q = points[i + 1], rp = rights[i], rq = rights[i + 1];
            Facing(road, p - rp * edge, q - rq * edge, q + rq * edge, p + rp * edge, up, Color.Grey);
            var lift = up * BarrierHeight;
            // The left wall faces right, toward the road, the right wall left.
            Vector3 lp = p - rp * halfWidth, lq = q - rq * halfWidth;
            Facing(walls, lp, lq, lq + lift, lp + lift, rp, Color.White);
            Vector3 wp = p + rp * halfWidth, wq = q + rq * halfWidth;
            Facing(walls, wp, wq, wq + lift, wp + lift, -rp, Color.White);
        }
        var surface = new GameObject(host, "Road");
        surface.AddComponent<MeshCollider>(c => c.Mesh = road.Build("test road"));
        var barrier = new GameObject(host, "Barrier") { Tag = GameNames.WallTag };
        barrier.AddComponent<MeshCollider>(c => c.Mesh = walls.Build("test barrier"));

        // The route stops at the finish line, the run-off is not part of it.
        int finishIndex = Math.Clamp(n - 1 - (int)MathF.Round(runOff), 1, n - 1);
        var centre = new Vector3[finishIndex + 1];
        var halves = new float[finishIndex + 1];
        for (int i = 0; i <= finishIndex; i++)
        {
            centre[i] = points[i];
            halves[i] = halfWidth;
        }
        var route = new GameObject(host, "Route").AddComponent<CourseRoute>();
        route.SetRoad(centre, halves);

        var finishObject = new GameObject(host, "Finish");
        var direction = points[finishIndex] - points[finishIndex - 1];
        finishObject.Transform.SetPositionAndRotation(points[finishIndex] + up * 2f, Rotations.LookRotation(new Vector3(direction.X, 0f, direction.Z)));
        finishObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(halfWidth * 2f, 6f, 2f);
            c.IsTrigger = true;
        });
        var finish = finishObject.AddComponent<FinishLine>();
        return new TestRoad(route, finish, barrier, surface);
    }

    /// <summary>A quad whose front side faces <paramref name="toward"/>, whatever order its corners came in.</summary>
    private static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 toward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), toward) >= 0f)
            b.AddQuad(p0, p1, p2, p3, color);
        else
            b.AddQuad(p3, p2, p1, p0, color);
    }
}
