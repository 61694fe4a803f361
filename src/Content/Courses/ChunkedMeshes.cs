using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// Builders per chunk of road and kind of piece, so every kind is cut into pieces the renderer can
/// drop when they are behind the camera or far away.
/// </summary>
public sealed class ChunkedMeshes
{
    private readonly Dictionary<(string Kind, int Chunk), MeshBuilder> _builders = new();
    private readonly Dictionary<string, (int Layer, bool Unlit)> _kinds = new();
    private readonly string _prefix;

    public ChunkedMeshes(string prefix) => _prefix = prefix;

    public void Kind(string kind, int layer, bool unlit = false) => _kinds[kind] = (layer, unlit);

    public MeshBuilder For(string kind, int chunk)
    {
        if (!_builders.TryGetValue((kind, chunk), out var b))
            _builders[(kind, chunk)] = b = new MeshBuilder();
        return b;
    }

    /// <summary>Everything in <paramref name="other"/>, each piece after what this one holds of its kind and chunk.</summary>
    public void Append(ChunkedMeshes other)
    {
        foreach (var (kind, info) in other._kinds)
            _kinds[kind] = info;
        foreach (var ((kind, chunk), b) in other._builders)
            For(kind, chunk).Append(b);
    }

    public List<CourseMesh> Build()
    {
        var list = new List<CourseMesh>();
        foreach (var ((kind, chunk), b) in _builders.OrderBy(e => e.Key.Kind, StringComparer.Ordinal).ThenBy(e => e.Key.Chunk))
        {
            if (b.VertexCount == 0)
                continue;
            var (layer, unlit) = _kinds.TryGetValue(kind, out var k) ? k : (0, false);
            list.Add(new CourseMesh(b.Build($"{_prefix} {kind} {chunk}"), layer, unlit));
        }
        return list;
    }
}
