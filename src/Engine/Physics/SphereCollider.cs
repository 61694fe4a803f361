/*
 * Gives a body one sphere shape, its size and centre scaled with the object.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TofuRun.Engine;

public sealed class SphereCollider : CenteredCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // The largest axis wins, sign ignored: radius 0.5 at scale (1, -3, 2) gives 1.5.
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        shapes.Add(ShapeFrames.Place(new SphereShape(ShapeFrames.Positive(r, 0.01f)), toFrame, Center * scale));
    }
}
