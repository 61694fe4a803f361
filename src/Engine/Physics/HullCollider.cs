using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

/// <summary>
/// The convex hull of a set of points in the object's local axes: a body shaped closer than a box, such
/// as a car whose corners are rounded off so that a glancing blow meets it nearer the middle.
/// </summary>
public sealed class HullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>The points whose hull is the shape; at least four, not all in one plane.</summary>
    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector3>(); ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        if (_points.Length < 4)
            throw new InvalidOperationException($"a hull needs four or more points, not {_points.Length}");
        var vertices = new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++)
            vertices[i] = Vector3.Transform(_points[i] * scale, toFrame);
        shapes.Add(new PointCloudShape(vertices));
    }
}
