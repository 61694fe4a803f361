/*
 * Holds triangle geometry checked once, at construction, so one index serves vertices, normals and
 * colours alike. The constructor throws on the first mismatch, then keeps the arrays it was given,
 * not copies, and has BoundingBox.Of measure the vertices. Later writes to those arrays are not
 * rechecked and leave the bounds as they were.
 */
using System.Numerics;

namespace TofuRun.Engine;

/// <summary>Triangles with normals and per-vertex colours, in the owning object's local axes.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices but {normals.Length} normals.", nameof(normals));
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices but {colors.Length} colours.", nameof(colors));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        foreach (var i in indices)
        {
            // The cast turns a negative index into a huge number, so one comparison rejects both
            // ends: -1 becomes 4294967295.
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}' refers to vertex {i} of {vertices.Length}.", nameof(indices));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public Color[]? Colors { get; }

    public BoundingBox Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"{Name} (Mesh)";
}

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        // An empty span has no first point to start from, so it gets a zero-sized box at the
        // origin.
        if (points.Length == 0)
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        // Starting from a real point keeps the origin out: x values 5 and 8 give 5 to 8, not 0 to
        // 8.
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
