/*
 * Turns a full size and the inherited centre into one Jitter box; setting the size marks the
 * collider changed in its world, if it has one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TofuRun.Engine;

public sealed class BoxCollider : CenteredCollider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        // A mirroring scale is negative: the extents drop its sign, while the centre below keeps
        // it.
        var s = Vector3.Abs(_size * scale);
        var box = new BoxShape(ShapeFrames.Positive(s.X, 0.01f), ShapeFrames.Positive(s.Y, 0.01f), ShapeFrames.Positive(s.Z, 0.01f));
        shapes.Add(ShapeFrames.Place(box, toFrame, Center * scale));
    }
}
