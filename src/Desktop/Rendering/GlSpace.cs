using System.Numerics;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// The world is left-handed (+X right, +Y up, +Z forward); OpenGL is right-handed. Everything sent to
/// the GPU is mirrored in X: vertices and normals on upload (with the triangle winding reversed), model
/// and view matrices by conjugation with diag(-1, 1, 1). Two mirrors cancel, so the picture is the
/// left-handed one: what is on the world's right is on the screen's right.
/// Matrices here use System.Numerics' row-vector order; Raylib wants them transposed.
/// </summary>
public static class GlSpace
{
    /// <summary>A world point or direction in GL space (the mirror is its own inverse).</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>An object's local-to-world matrix for mirrored vertices: diag(-1,1,1) * M * diag(-1,1,1).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        // Conjugating by the mirror flips every element with exactly one X index.
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }

    /// <summary>
    /// World (GL space) to GL eye space for a camera at <paramref name="position"/> looking along its
    /// rotated +Z. GL's eye looks down -Z, hence the final Z flip.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        // diag(-1,1,1) * worldToCamera * diag(1,1,-1): mirror the GL point back into the world, then
        // turn the camera's +Z forward into GL's -Z.
        var v = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        // Row 1 flips for the first, column 3 for the second; M13 is in both and stays.
        v.M11 = -v.M11;
        v.M12 = -v.M12;
        v.M14 = -v.M14;
        v.M23 = -v.M23;
        v.M33 = -v.M33;
        v.M43 = -v.M43;
        return v;
    }

    /// <summary>OpenGL perspective projection (clip z from -w to w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfViewDegrees) ? fieldOfViewDegrees : 60f, 1f, 179f);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            aspect = 1f;
        if (!(near > 0f) || !float.IsFinite(near))
            near = 0.01f;
        if (!(far > near) || !float.IsFinite(far))
            far = near + 1000f;
        float f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Largest axis scale of a matrix, for growing a bounding sphere with its object.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}

/// <summary>The six planes of a view, for skipping objects whose bounding sphere lies wholly outside.</summary>
public struct ViewFrustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a world-to-clip matrix (row-vector order).</summary>
    public static ViewFrustum FromClipMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 center, float radius) =>
        Inside(_left, center, radius) && Inside(_right, center, radius) && Inside(_bottom, center, radius)
        && Inside(_top, center, radius) && Inside(_near, center, radius) && Inside(_far, center, radius);

    private static bool Inside(Vector4 plane, Vector3 c, float r) => plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W >= -r;

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 0f ? p / len : p;
    }
}
