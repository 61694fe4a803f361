using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Turns an engine mesh into the arrays the GPU takes: X mirrored (see <see cref="GlSpace"/>), winding
/// reversed so front faces stay front faces, colours as bytes. Raylib indexes with 16 bits, so a mesh
/// with more vertices is sent as plain triangles instead.
/// </summary>
public static class MeshConversion
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public static bool UsesIndices(Mesh mesh) => mesh.Vertices.Length <= MaxIndexedVertices;

    /// <summary>Vertices the GPU copy holds.</summary>
    public static int GpuVertexCount(Mesh mesh) => UsesIndices(mesh) ? mesh.Vertices.Length : mesh.Indices.Length;

    /// <summary>
    /// Fills positions and normals (3 floats a vertex), colours (4 bytes a vertex) and, for an indexed
    /// mesh, the indices. Returns whether any vertex colour is see-through.
    /// </summary>
    public static bool Fill(Mesh mesh, Span<float> positions, Span<float> normals, Span<byte> colors, Span<ushort> indices)
    {
        bool translucent = false;
        var idx = mesh.Indices;
        if (UsesIndices(mesh))
        {
            for (int i = 0; i < mesh.Vertices.Length; i++)
                translucent |= WriteVertex(mesh, i, i, positions, normals, colors);
            for (int t = 0; t < idx.Length; t += 3)
            {
                indices[t] = (ushort)idx[t];
                indices[t + 1] = (ushort)idx[t + 2];
                indices[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < idx.Length; t += 3)
            {
                translucent |= WriteVertex(mesh, idx[t], t, positions, normals, colors);
                translucent |= WriteVertex(mesh, idx[t + 2], t + 1, positions, normals, colors);
                translucent |= WriteVertex(mesh, idx[t + 1], t + 2, positions, normals, colors);
            }
        }
        return translucent;
    }

    private static bool WriteVertex(Mesh mesh, int source, int target, Span<float> positions, Span<float> normals, Span<byte> colors)
    {
        var p = mesh.Vertices[source];
        var n = mesh.Normals[source];
        int o = target * 3;
        positions[o] = -p.X;
        positions[o + 1] = p.Y;
        positions[o + 2] = p.Z;
        normals[o] = -n.X;
        normals[o + 1] = n.Y;
        normals[o + 2] = n.Z;
        var c = mesh.Colors != null ? mesh.Colors[source] : Color.White;
        int co = target * 4;
        colors[co] = ToByte(c.R);
        colors[co + 1] = ToByte(c.G);
        colors[co + 2] = ToByte(c.B);
        colors[co + 3] = ToByte(c.A);
        return colors[co + 3] < 255;
    }

    public static byte ToByte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
