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

    /// <summary>Index of the segment that holds <paramref name="distance"/> along the route, clamped to its ends.</summary>
    public int SegmentAtDistance(float distance)
    {
        int last = _points.Length - 2;
        if (last < 0)
            return 0;
        int i = Array.BinarySearch(_distances, distance);
        if (i < 0)
            i = ~i - 1;
        return Math.Clamp(i, 0, last);
    }

    /// <summary>The centre-line point <paramref name="distance"/> along the route, clamped to its ends.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        // A route holds two points or none.
        if (_points.Length == 0)
            return Vector3.Zero;
        int i = SegmentAtDistance(distance);
        return Vector3.Lerp(_points[i], _points[i + 1], Fraction(i, distance));
    }

    /// <summary>The free half width <paramref name="distance"/> along the route, between its points.</summary>
    public float HalfWidthAtDistance(float distance)
    {
        if (_points.Length == 0)
            return 0f;
        int i = SegmentAtDistance(distance);
        float t = Fraction(i, distance);
        return _halfWidths[i] + (_halfWidths[i + 1] - _halfWidths[i]) * t;
    }

    /// <summary>
    /// Distance along the route of the point of segment <paramref name="segment"/> nearest to
    /// <paramref name="position"/> in plan, and the plan offset from it, positive to the right of the
    /// driving direction.
    /// </summary>
    public float DistanceAlong(Vector3 position, int segment, out float offset)
    {
        offset = 0f;
        if (_points.Length < 2)
            return 0f;
        int i = Math.Clamp(segment, 0, _points.Length - 2);
        var a = _points[i];
        var ab = new Vector2(_points[i + 1].X - a.X, _points[i + 1].Z - a.Z);
        var ap = new Vector2(position.X - a.X, position.Z - a.Z);
        float len = ab.Length();
        if (len < 1e-6f)
            return _distances[i];
        var dir = ab / len;
        float along = Math.Clamp(Vector2.Dot(ap, dir), 0f, len);
        // Right of the direction of travel in plan: x toward +X when driving +Z.
        offset = dir.Y * ap.X - dir.X * ap.Y;
        return _distances[i] + along;
    }

    private float Fraction(int segment, float distance)
    {
        float length = _distances[segment + 1] - _distances[segment];
        return length > 1e-6f ? Math.Clamp((distance - _distances[segment]) / length, 0f, 1f) : 0f;
    }

    private static float PlanDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).LengthSquared();
    }
}
