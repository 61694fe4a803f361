using System.Numerics;
using TofuRun.Desktop.Rendering;
using TofuRun.Engine;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The world is left-handed, OpenGL right-handed. Whatever lies to the world's right of the camera must
/// come out on the right of the screen, above it at the top, and front faces must stay front faces.
/// </summary>
public sealed class GlSpaceTests
{
    public static TheoryData<Vector3, Vector3> CameraPoses => new()
    {
        // position, Euler angles (degrees)
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(5, 2, -8), new Vector3(0, 90, 0) },
        { new Vector3(0, 34, -150), new Vector3(12, 0, 0) },
        { new Vector3(-3, 1, 4), new Vector3(-20, 215, 0) },
        { new Vector3(1, 1, 1), new Vector3(0, 30, 40) },
    };

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void The_cameras_right_and_up_land_on_the_screens_right_and_top(Vector3 position, Vector3 euler)
    {
        var rotation = Rotations.Euler(euler);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var ahead = position + Vector3.Transform(Vector3.UnitZ, rotation) * 10f;

        var centre = Project(ahead, Matrix4x4.Identity, position, rotation);
        var toRight = Project(ahead + right * 2f, Matrix4x4.Identity, position, rotation);
        var toTop = Project(ahead + up * 2f, Matrix4x4.Identity, position, rotation);

        Assert.Equal(0f, centre.X, 1e-4f);
        Assert.Equal(0f, centre.Y, 1e-4f);
        Assert.True(toRight.X > 0.1f && MathF.Abs(toRight.Y) < 1e-4f, $"right went to {toRight}");
        Assert.True(toTop.Y > 0.1f && MathF.Abs(toTop.X) < 1e-4f, $"up went to {toTop}");
        Assert.InRange(centre.Z, -1f, 1f);
    }

    [Fact]
    public void An_objects_turn_follows_the_world_a_positive_yaw_swings_its_nose_right()
    {
        // Object 10 ahead of a camera at the origin, turned 90 degrees about +Y: its local +Z now points along world +X.
        var model = Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 0, 10);
        var nose = Project(new Vector3(0, 0, 3), model, Vector3.Zero, Quaternion.Identity);
        var tail = Project(new Vector3(0, 0, -3), model, Vector3.Zero, Quaternion.Identity);

        Assert.True(nose.X > 0.1f, $"nose at {nose}");
        Assert.True(tail.X < -0.1f, $"tail at {tail}");
    }

    [Fact]
    public void Faces_towards_the_camera_wind_counter_clockwise_and_faces_away_clockwise()
    {
        // A box 6 ahead, rotated a little so three faces show; the engine builds faces clockwise as seen from outside.
        var mesh = MeshBuilder.Box("box", new Vector3(2, 2, 2), Color.White);
        var model = Matrix4x4.CreateFromQuaternion(Rotations.Euler(20, 35, 0)) * Matrix4x4.CreateTranslation(0.5f, 0, 6);
        var cam = new Vector3(0, 1, 0);
        var positions = new float[MeshConversion.GpuVertexCount(mesh) * 3];
        var normals = new float[positions.Length];
        var colors = new byte[positions.Length / 3 * 4];
        var indices = new ushort[mesh.Indices.Length];
        MeshConversion.Fill(mesh, positions, normals, colors, indices);

        int front = 0, back = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = Clip(Vertex(positions, indices[t]), model, cam, Quaternion.Identity);
            var b = Clip(Vertex(positions, indices[t + 1]), model, cam, Quaternion.Identity);
            var c = Clip(Vertex(positions, indices[t + 2]), model, cam, Quaternion.Identity);
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

            // Whether the engine says this face looks at the camera: its world normal against the view ray.
            var n = Vector3.TransformNormal(mesh.Normals[mesh.Indices[t]], model);
            var p = Vector3.Transform(mesh.Vertices[mesh.Indices[t]], model);
            bool facesCamera = Vector3.Dot(n, cam - p) > 0;
            Assert.True(facesCamera == area > 0, $"triangle {t / 3}: faces camera {facesCamera}, screen area {area}");
            if (facesCamera)
                front++;
            else
                back++;
        }
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Mirrored_normals_stay_unit_length_and_keep_up_up()
    {
        var mesh = MeshBuilder.Plane("floor", 4, 4, Color.White);
        var positions = new float[12];
        var normals = new float[12];
        var colors = new byte[16];
        var indices = new ushort[6];

        MeshConversion.Fill(mesh, positions, normals, colors, indices);

        for (int v = 0; v < 4; v++)
        {
            Assert.Equal(-mesh.Vertices[v].X, positions[v * 3]);
            Assert.Equal(new Vector3(0, 1, 0), new Vector3(normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind
    [InlineData(0f, 0f, -10f, 10.5f, true)]  // behind, but big enough to reach in front
    [InlineData(0f, 0f, 120f, 1f, false)]    // beyond the far plane
    [InlineData(60f, 0f, 10f, 1f, false)]    // far off to the right
    [InlineData(-60f, 0f, 10f, 1f, false)]   // far off to the left
    [InlineData(8f, 0f, 10f, 1f, true)]      // right of centre, still in view
    public void The_view_keeps_spheres_it_can_see(float x, float y, float z, float radius, bool visible)
    {
        var clip = GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 100f);
        var frustum = ViewFrustum.FromClipMatrix(clip);

        Assert.Equal(visible, frustum.Intersects(GlSpace.Mirror(new Vector3(x, y, z)), radius));
    }

    private static Vector3 Vertex(float[] positions, int i) => new(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);

    /// <summary>Normalised device coordinates of a mesh vertex, as the GPU gets it: mirrored on upload, then model, view, projection.</summary>
    private static Vector3 Project(Vector3 local, Matrix4x4 model, Vector3 camPos, Quaternion camRot) =>
        Clip(GlSpace.Mirror(local), model, camPos, camRot);

    private static Vector3 Clip(Vector3 uploaded, Matrix4x4 model, Vector3 camPos, Quaternion camRot)
    {
        var mvp = GlSpace.Model(model) * GlSpace.View(camPos, camRot) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        var clip = Vector4.Transform(new Vector4(uploaded, 1f), mvp);
        Assert.True(clip.W > 0, "point behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
