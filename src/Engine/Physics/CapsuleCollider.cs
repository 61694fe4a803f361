/*
 * Builds one Jitter capsule from a radius, a full height and an axis, and marks the collider
 * changed whenever one of them is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TofuRun.Engine;

public sealed class CapsuleCollider : CenteredCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Full length including both rounded ends.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _direction == 0 ? a.X : _direction == 2 ? a.Z : a.Y;
        // The cross-section stays round, so the larger of the two sideways scales widens it:
        // upright at scale (1, 2, 3), along is 2 and across is 3.
        float across = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = ShapeFrames.Positive(_radius * across, 0.01f);
        // Jitter's length leaves out the rounded ends: height 2 with radius 0.5 gives 1. A height
        // below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, _height * along - 2f * r);
        // Jitter's capsule lies along its y axis; turn it onto the chosen one.
        var turn = _direction switch
        {
            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        var frame = turn * toFrame;
        var offset = Vector3.Transform(Center * scale, toFrame);
        // The centre goes through toFrame alone, since the turn would swing it onto another axis;
        // Place then gets a zero centre.
        frame.Translation = offset;
        shapes.Add(ShapeFrames.Place(new CapsuleShape(r, length), frame, Vector3.Zero));
    }
}
