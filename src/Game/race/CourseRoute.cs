using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The road of a course as the driving aids see it: its centre line in driving order, from the start
/// line to the finish line, sampled every few units, with the free half width between the barriers.
/// Set by the course builder; the autopilot steers by it and the run report reads its figures.
/// </summary>
public sealed class CourseRoute : Component
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _halfWidths = Array.Empty<float>();
    private float[] _distances = Array.Empty<float>();

    /// <summary>Centre-line points in world space, road surface height, in driving order.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Per point, from the centre line to the face of either barrier.</summary>
    public IReadOnlyList<float> HalfWidths => _halfWidths;

    /// <summary>Per point, distance along the centre line from the first point.</summary>
    public IReadOnlyList<float> Distances => _distances;

    /// <summary>Length of the centre line, start line to finish line.</summary>
    public float LengthMeters => _distances.Length > 0 ? _distances[^1] : 0f;

    /// <summary>Height of the start minus height of the finish: positive downhill.</summary>
    public float DropMeters => _points.Length > 0 ? _points[0].Y - _points[^1].Y : 0f;

    /// <summary>Takes the centre line; at least two points, one half width per point.</summary>
    public void SetRoad(Vector3[] points, float[] halfWidths)
    {
        if (points.Length < 2 || halfWidths.Length != points.Length)
            throw new ArgumentException("A route needs two or more points and one half width per point.");
        _points = points;
        _halfWidths = halfWidths;
        _distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    /// <summary>
    /// Index of the centre-line segment (point i to i + 1) nearest to <paramref name="position"/> in plan,
    /// searched around <paramref name="hint"/> (the last answer), so it costs a few steps per call and
    /// cannot jump to a neighbouring hairpin's leg.
    /// </summary>
    public int NearestSegment(Vector3 position, int hint, int window = 40)
    {
        int last = _points.Length - 2;
        if (last < 0)
            return 0;
        int from = Math.Clamp(hint - window, 0, last);
        int to = Math.Clamp(hint + window, 0, last);
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = PlanDistanceSquared(position, _points[i], _points[i + 1]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Index of the nearest segment over the whole route; for a first guess.</summary>
    public int NearestSegment(Vector3 position) => NearestSegment(position, 0, _points.Length);

    private static float PlanDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).LengthSquared();
    }
}
