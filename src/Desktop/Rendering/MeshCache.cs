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

    internal int SweepStamp;
}

/// <summary>
/// Uploads each engine mesh once (by reference) and frees the GPU copy once no renderer in the host
/// refers to the mesh any more.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private readonly List<MeshRenderer> _renderers = new();
    private int _stamp;

    public int Count => _uploaded.Count;

    /// <summary>The GPU copy, uploading it the first time; null for a mesh without triangles.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu))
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

    /// <summary>Frees the meshes that no renderer of the host (active or not) refers to.</summary>
    public void Sweep(GameHost host)
    {
        if (_uploaded.Count == 0)
            return;
        int stamp = ++_stamp;
        var objects = host.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
                continue;
            o.GetComponents(_renderers);
            for (int r = 0; r < _renderers.Count; r++)
            {
                var mesh = _renderers[r].Mesh;
                if (mesh != null && _uploaded.TryGetValue(mesh, out var gpu))
                    gpu.SweepStamp = stamp;
            }
        }
        _renderers.Clear();
        foreach (var (mesh, gpu) in _uploaded)
        {
            if (gpu.SweepStamp != stamp)
                _stale.Add(mesh);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            if (_uploaded.Remove(_stale[i], out var gpu))
                Raylib.UnloadMesh(gpu.Mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values)
            Raylib.UnloadMesh(gpu.Mesh);
        _uploaded.Clear();
    }
}
