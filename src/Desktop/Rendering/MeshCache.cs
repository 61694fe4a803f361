using TofuRun.Engine;
using Raylib = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace TofuRun.Desktop.Rendering;

/// <summary>One engine mesh on the GPU.</summary>
public sealed class GpuMesh
{
    public RlMesh Mesh;

    /// <summary>Some vertex colour is see-through, so the mesh draws after the solid ones.</summary>
    public bool Translucent;

    /// <summary>Radius of the sphere around the mesh's bounds centre, in its local units.</summary>
    public float LocalRadius;
}

/// <summary>
/// Uploads each engine mesh once (by reference) and frees the GPU copy once the mesh itself is gone; a
/// mesh no renderer refers to keeps its copy while something else (a course's cached geometry) keeps it.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly GpuResourceTable<Mesh, GpuMesh> _uploaded = new(static gpu => Raylib.UnloadMesh(gpu.Mesh));
    private readonly List<MeshRenderer> _renderers = new();

    public int Count => _uploaded.Count;

    /// <summary>The GPU copy, uploading it the first time; null for a mesh without triangles.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (_uploaded.TryGet(mesh, out var gpu))
            return gpu;
        if (mesh.TriangleCount == 0)
            return null;
        gpu = Upload(mesh);
        _uploaded.Add(mesh, gpu);
        return gpu;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        bool indexed = MeshConversion.UsesIndices(mesh);
        var rl = new RlMesh(MeshConversion.GpuVertexCount(mesh), mesh.TriangleCount);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        if (indexed)
            rl.AllocIndices();
        bool translucent = MeshConversion.Fill(
            mesh,
            rl.VerticesAs<float>(),
            rl.NormalsAs<float>(),
            rl.ColorsAs<byte>(),
            indexed ? rl.IndicesAs<ushort>() : Span<ushort>.Empty);
        Raylib.UploadMesh(ref rl, false);

        // The GPU has the data now; only the index pointer must stay, since drawing checks it.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.Normals);
        Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.Normals = null;
        rl.Colors = null;

        var b = mesh.Bounds;
        return new GpuMesh
        {
            Mesh = rl,
            Translucent = translucent,
            LocalRadius = (b.Max - b.Min).Length() * 0.5f,
        };
    }

    /// <summary>Sets aside the meshes that no renderer of the host (active or not) refers to.</summary>
    public void Sweep(GameHost host)
    {
        if (_uploaded.Count == 0 && _uploaded.IdleCount == 0)
            return;
        _uploaded.BeginSweep();
        var objects = host.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
                continue;
            o.GetComponents(_renderers);
            for (int r = 0; r < _renderers.Count; r++)
                _uploaded.Keep(_renderers[r].Mesh);
        }
        _renderers.Clear();
        _uploaded.EndSweep();
    }

    public void Dispose() => _uploaded.Clear();
}
