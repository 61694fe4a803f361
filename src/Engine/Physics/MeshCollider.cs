using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

/// <summary>
/// A fixed triangle mesh: roads, ground, barriers. Triangles collide on their front side (where the
/// cross product of their edges points), so surfaces face the side things drive on.
/// </summary>
public sealed class MeshCollider : Collider
{
    // A mesh's collision triangles at unit scale, made once and kept as long as the mesh: a course's
    // road and barrier were made again, some megabytes of them, every time the course was loaded.
    private static readonly ConditionalWeakTable<Mesh, Prepared> PreparedMeshes = new();

    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>
    /// Makes the collision form of <paramref name="mesh"/> ahead (safe off the main thread), so that a
    /// collider of it at unit scale is built without making it again; a scene's preparation calls this
    /// for its big fixed meshes.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.TriangleCount > 0)
            _ = PreparedMeshes.GetValue(mesh, m => new Prepared(m));
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale)
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
            return;
        if (toFrame.IsIdentity && scale == Vector3.One)
        {
            var prepared = PreparedMeshes.GetValue(_mesh, m => new Prepared(m));
            // One body at a time has the kept shapes (two hosts may drive the same course); another gets its own.
            if (prepared.TryLease(out var kept))
            {
                Leased = prepared;
                shapes.AddRange(kept);
                return;
            }
            AddShapes(shapes, prepared.Triangles);
            return;
        }
        var source = _mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = Vector3.Transform(source[i] * scale, toFrame);
        AddShapes(shapes, new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true));
    }

    /// <summary>The kept shapes this collider's body holds, handed back when the body goes.</summary>
    internal Prepared? Leased { get; set; }

    private static void AddShapes(List<RigidBodyShape> shapes, TriangleMesh mesh)
    {
        int count = mesh.Indices.Length;
        if (shapes.Capacity < shapes.Count + count)
            shapes.Capacity = shapes.Count + count;
        for (int i = 0; i < count; i++)
            shapes.Add(new TriangleShape(mesh, i));
    }

    /// <summary>A mesh's triangles for the physics, and one set of shapes of them that a body may borrow.</summary>
    internal sealed class Prepared
    {
        private readonly TriangleShape[] _shapes;
        private int _lent;

        public Prepared(Mesh mesh)
        {
            Triangles = TriangleMesh.Create<Vector3>(mesh.Vertices, mesh.Indices, ignoreDegenerated: true);
            _shapes = new TriangleShape[Triangles.Indices.Length];
            for (int i = 0; i < _shapes.Length; i++)
                _shapes[i] = new TriangleShape(Triangles, i);
        }

        public TriangleMesh Triangles { get; }

        public bool TryLease(out TriangleShape[] shapes)
        {
            shapes = _shapes;
            return Interlocked.CompareExchange(ref _lent, 1, 0) == 0;
        }

        /// <summary>The body that had the shapes has left its world: they are free again.</summary>
        public void Return() => Volatile.Write(ref _lent, 0);
    }
}
