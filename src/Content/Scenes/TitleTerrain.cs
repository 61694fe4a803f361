using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The low-poly valley behind the title and the tofu block in front of it, built once.</summary>
public static class TitleTerrain
{
    private static readonly Lazy<Mesh> LazyTerrain = new(BuildTerrain);
    private static readonly Lazy<Mesh> LazyTofu = new(() => MeshBuilder.Box("Tofu", new Vector3(12, 8, 12), new Color(0.97f, 0.94f, 0.84f)));

    public static Mesh Mesh => LazyTerrain.Value;

    public static Mesh TofuMesh => LazyTofu.Value;

    private static Mesh BuildTerrain()
    {
        const int n = 72;
        const float size = 900f;
        var noise = new Noise(2026);
        var heights = new float[n + 1, n + 1];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float wx = (x / (float)n - 0.5f) * size, wz = (z / (float)n) * size - 100f;
                // A valley along the view axis, rising into peaks on both sides and far away.
                float valley = MathF.Min(1f, MathF.Abs(wx) / 260f);
                float h = noise.Fractal(x * 0.09f, z * 0.09f, 4) * 110f * (0.25f + valley) + valley * valley * 60f + MathF.Max(0, wz - 300) * 0.25f;
                heights[x, z] = h;
            }
        }
        var b = new MeshBuilder();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                Vector3 P(int i, int k) => new((i / (float)n - 0.5f) * size, heights[i, k], (k / (float)n) * size - 100f);
                var a = P(x, z); var bb = P(x + 1, z); var c = P(x + 1, z + 1); var d = P(x, z + 1);
                Tri(b, a, d, c);
                Tri(b, a, c, bb);
            }
        }
        return b.Build("TitleTerrain");
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (n.Y < 0)
        {
            n = -n;
            (p1, p2) = (p2, p1);
        }
        float h = (p0.Y + p1.Y + p2.Y) / 3f;
        var grass = new Color(0.30f, 0.46f, 0.24f);
        var forest = new Color(0.17f, 0.31f, 0.18f);
        var rock = new Color(0.46f, 0.43f, 0.40f);
        var snow = new Color(0.93f, 0.94f, 0.97f);
        Color col = h < 40 ? Color.Lerp(grass, forest, h / 40f) : h < 110 ? Color.Lerp(forest, rock, (h - 40) / 70f) : Color.Lerp(rock, snow, (h - 110) / 40f);
        if (n.Y < 0.75f)
            col = Color.Lerp(col, rock, 0.6f);
        int i0 = b.AddVertex(p0, n, col), i1 = b.AddVertex(p1, n, col), i2 = b.AddVertex(p2, n, col);
        b.AddTriangle(i0, i1, i2);
    }
}
