using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// Flat-shaded pieces for generated models. Every face is given the side it should show (a rough
/// outward direction) and winds itself to face it, so a model built by hand never shows its inside
/// and a collider made from it collides on the right side.
/// </summary>
public static class LowPoly
{
    public static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f)
            return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (p1, p2) = (p2, p1);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i0 = b.AddVertex(p0, n, color), i1 = b.AddVertex(p1, n, color), i2 = b.AddVertex(p2, n, color);
        b.AddTriangle(i0, i1, i2);
    }

    /// <summary>Corners in order around the edge; split along a-c into two facets.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Tri(b, a, bb, c, color, outward);
        Tri(b, a, c, d, color, outward);
    }

    /// <summary>An upward-facing quad over the ground plane, corners from x0,z0 to x1,z1 at heights from <paramref name="height"/>.</summary>
    public static void Patch(MeshBuilder b, float x0, float z0, float x1, float z1, Func<float, float, float> height, Color color)
    {
        Quad(b,
            new Vector3(x0, height(x0, z0), z0), new Vector3(x0, height(x0, z1), z1),
            new Vector3(x1, height(x1, z1), z1), new Vector3(x1, height(x1, z0), z0),
            color, Vector3.UnitY);
    }

    /// <summary>A closed box turned by <paramref name="rotation"/> about its centre.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 D(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);
        Quad(b, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, D(0, 1, 0));
        Quad(b, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, D(0, -1, 0));
        Quad(b, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, D(0, 0, 1));
        Quad(b, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color, D(0, 0, -1));
        Quad(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, D(1, 0, 0));
        Quad(b, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, D(-1, 0, 0));
    }

    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color) => Box(b, center, size, Quaternion.Identity, color);

    /// <summary>
    /// A ring of <paramref name="sides"/> upright faces from radius <paramref name="bottomRadius"/> at
    /// <paramref name="bottom"/> to <paramref name="topRadius"/> at <paramref name="top"/>, with a lid when the top is wide.
    /// </summary>
    public static void Frustum(MeshBuilder b, Vector3 foot, float bottom, float top, float bottomRadius, float topRadius, int sides, Color color, bool cap = true)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = foot + d0 * bottomRadius + Vector3.UnitY * bottom;
            var b1 = foot + d1 * bottomRadius + Vector3.UnitY * bottom;
            var t0 = foot + d0 * topRadius + Vector3.UnitY * top;
            var t1 = foot + d1 * topRadius + Vector3.UnitY * top;
            var outward = Vector3.Normalize(d0 + d1);
            if (topRadius > 1e-4f)
                Quad(b, b0, t0, t1, b1, color, outward);
            else
                Tri(b, b0, t0, b1, color, outward);
            if (cap && topRadius > 1e-4f)
                Tri(b, foot + Vector3.UnitY * top, t0, t1, color, Vector3.UnitY);
        }
    }
}
