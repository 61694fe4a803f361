using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

/// <summary>Placing primitive shapes in the frame a body is built in.</summary>
internal static class ShapeFrames
{
    public static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 toFrame, Vector3 localCenter)
    {
        var offset = Vector3.Transform(localCenter, toFrame);
        var basis = ToJMatrix(toFrame);
        if (offset.LengthSquared() < 1e-12f && IsIdentity(basis))
            return shape;
        return new TransformedShape(shape, offset, basis);
    }

    public static JMatrix ToJMatrix(in Matrix4x4 m)
    {
        // System.Numerics keeps row vectors (v * M): the images of the axes are the rows. Jitter multiplies
        // column vectors, so the same rotation's columns are those rows.
        return new JMatrix(
            m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);
    }

    private static bool IsIdentity(in JMatrix b)
    {
        const float e = 1e-6f;
        return MathF.Abs(b.M11 - 1) < e && MathF.Abs(b.M22 - 1) < e && MathF.Abs(b.M33 - 1) < e
            && MathF.Abs(b.M12) < e && MathF.Abs(b.M13) < e && MathF.Abs(b.M21) < e
            && MathF.Abs(b.M23) < e && MathF.Abs(b.M31) < e && MathF.Abs(b.M32) < e;
    }

    public static float Positive(float v, float fallback) => v > 1e-4f && float.IsFinite(v) ? v : fallback;
}
