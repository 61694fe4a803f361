using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

/// <summary>
/// A fixed triangle mesh: roads, ground, barriers. Triangles collide on their front side (where the
/// cross product of their edges points), so surfaces face the side things drive on.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
            return;
        var source = _mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = Vector3.Transform(source[i] * scale, toFrame);
        var mesh = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        if (shapes.Capacity < shapes.Count + count)
            shapes.Capacity = shapes.Count + count;
        for (int i = 0; i < count; i++)
            shapes.Add(new TriangleShape(mesh, i));
    }
}
