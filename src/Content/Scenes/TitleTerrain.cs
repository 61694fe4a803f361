/*
 * Generates the title's valley as a single mesh on first request and keeps it, along with a
 * separate tofu block mesh. Ground, road and trees share the same height functions: a natural hill
 * shape, and that shape flattened along the road's curve. The terrain grid, road strip and trees
 * go into one mesh builder, so changing the curve or the hills moves all three together. Noise and
 * random seeds are fixed, which makes the layout repeatable.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The low-poly valley behind the title, its winding road and forest, and the tofu block, built once.</summary>
public static class TitleTerrain
{
    /// <summary>
    /// With Width and Depth this gives cells about 14.6 across and 15.6 deep; x spans -700 to 700,
    /// z spans -450 to 1050.
    /// </summary>
    private const int Cells = 96;
    private const float Width = 1400f, Depth = 1500f, Near = -450f;

    private static readonly Noise Ground = new(2026);
    private static readonly Lazy<Mesh> LazyTerrain = new(BuildTerrain);
    private static readonly Lazy<Mesh> LazyTofu = new(() => MeshBuilder.Box("Tofu", new Vector3(8, 5.5f, 8), new Color(0.97f, 0.94f, 0.84f)));

    public static Mesh Mesh => LazyTerrain.Value;

    public static Mesh TofuMesh => LazyTofu.Value;

    /// <summary>Where the road runs across the valley at depth <paramref name="z"/>.</summary>
    private static float RoadX(float z) => 55f * MathF.Sin(z / 140f) + 25f * MathF.Sin(z / 53f + 1f);

    /// <summary>
    /// Ground before the road is cut. The valley factor eases from 0 at x = 0 to 1 at 320 either
    /// side, so at 160 it is 0.5: noise is scaled by 83 and the base lifted by 35. Past z = 350 the
    /// land also climbs 0.22 per unit.
    /// </summary>
    private static float Natural(float x, float z)
    {
        float side = Math.Clamp(MathF.Abs(x) / 320f, 0f, 1f);
        float valley = side * side * (3 - 2 * side);
        float n = Ground.Fractal(x * 0.0055f + 40, z * 0.0055f + 40, 4);
        return n * (18f + 130f * valley) + valley * 70f + MathF.Max(0, z - 350) * 0.22f;
    }

    /// <summary>
    /// Depends on z alone, which keeps the road level from side to side.
    /// </summary>
    private static float RoadHeight(float z) => Natural(RoadX(z), z) * 0.6f;

    private static float Height(float x, float z)
    {
        // The road is cut into the hillside: flat across, blending back into the ground beyond its edges.
        float d = MathF.Abs(x - RoadX(z));
        // Road height holds within 9 of the centre and natural ground returns at 35; at 22 the two
        // mix equally.
        float t = Math.Clamp((d - 9f) / 26f, 0f, 1f);
        t = t * t * (3 - 2 * t);
        return RoadHeight(z) + (Natural(x, z) - RoadHeight(z)) * t;
    }

    private static Mesh BuildTerrain()
    {
        var b = new MeshBuilder();
        for (int zi = 0; zi < Cells; zi++)
        {
            for (int xi = 0; xi < Cells; xi++)
            {
                Vector3 P(int i, int k)
                {
                    float x = (i / (float)Cells - 0.5f) * Width, z = k / (float)Cells * Depth + Near;
                    return new Vector3(x, Height(x, z), z);
                }
                var a = P(xi, zi); var bb = P(xi + 1, zi); var c = P(xi + 1, zi + 1); var d = P(xi, zi + 1);
                Tri(b, a, d, c);
                Tri(b, a, c, bb);
            }
        }
        AddRoad(b);
        AddForest(b);
        return b.Build("TitleTerrain");
    }

    private static void AddRoad(MeshBuilder b)
    {
        var asphalt = new Color(0.22f, 0.22f, 0.24f);
        var line = new Color(0.92f, 0.92f, 0.88f);
        // The half width of 5.5 stays inside the flat 9 that Height cuts; widen both together. The
        // lift raises the surface above the ground.
        const float step = 6f, half = 5.5f, lift = 1.1f;
        for (float z = Near + 20; z < Near + Depth - 300; z += step)
        {
            Vector3 Center(float zz) => new(RoadX(zz), RoadHeight(zz) + lift, zz);
            var c0 = Center(z);
            var c1 = Center(z + step);
            var dir = Vector3.Normalize(c1 - c0);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)); // toward the road's right
            b.AddQuad(c0 + side * half, c0 - side * half, c1 - side * half, c1 + side * half, asphalt);
            // Edge lines, and a dashed centre line.
            foreach (float edge in new[] { -half + 0.5f, half - 0.5f })
            {
                var e0 = c0 + side * edge + Vector3.UnitY * 0.05f;
                var e1 = c1 + side * edge + Vector3.UnitY * 0.05f;
                b.AddQuad(e0 + side * 0.18f, e0 - side * 0.18f, e1 - side * 0.18f, e1 + side * 0.18f, line);
            }
            // Even steps get a dash, so dashes and gaps are 6 long each. The first step, 20 / 6,
            // truncates to 3 and stays bare.
            if (((int)((z - Near) / step) & 1) == 0)
            {
                var m0 = c0 + Vector3.UnitY * 0.05f;
                var m1 = c1 + Vector3.UnitY * 0.05f;
                b.AddQuad(m0 + side * 0.15f, m0 - side * 0.15f, m1 - side * 0.15f, m1 + side * 0.15f, line);
            }
        }
    }

    private static void AddForest(MeshBuilder b)
    {
        var rng = new Random(19);
        var needles = new Color(0.13f, 0.27f, 0.15f);
        var dark = new Color(0.09f, 0.20f, 0.11f);
        int planted = 0;
        // Rejected spots use up tries, so the loop ends even if 700 trees never fit.
        for (int tries = 0; tries < 4000 && planted < 700; tries++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * Width * 0.9f;
            float z = (float)rng.NextDouble() * Depth * 0.75f + Near + 150f;
            // Keep the road and the middle of the view clear.
            if (MathF.Abs(x - RoadX(z)) < 22f || (z < -40f && MathF.Abs(x) < 70f))
                continue;
            float h = Height(x, z);
            if (h > 95f || Ground.At(x * 0.02f, z * 0.02f) < 0.45f)
                continue;
            // Drawn only for accepted spots, so changing a filter above reshuffles the trees that
            // follow.
            float size = 5f + (float)rng.NextDouble() * 6f;
            AddTree(b, new Vector3(x, h - 0.5f, z), size, planted % 3 == 0 ? dark : needles);
            planted++;
        }
    }

    /// <summary>A six-sided cone of a fir tree.</summary>
    private static void AddTree(MeshBuilder b, Vector3 foot, float height, Color color)
    {
        // Height is a scale, not the final height: at 10 the tip is 22 above the foot, the skirt 4
        // above it with radius 5.5.
        var top = foot + new Vector3(0, height * 2.2f, 0);
        float r = height * 0.55f;
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.PI / 3, a1 = (i + 1) * MathF.PI / 3;
            var p0 = foot + new Vector3(MathF.Cos(a0) * r, height * 0.4f, MathF.Sin(a0) * r);
            var p1 = foot + new Vector3(MathF.Cos(a1) * r, height * 0.4f, MathF.Sin(a1) * r);
            Tri(b, p0, top, p1, color);
        }
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color? fixedColor = null)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (n.Y < 0)
        {
            // Negating the normal and swapping two corners together keeps winding and normal in
            // agreement, facing up.
            n = -n;
            (p1, p2) = (p2, p1);
        }
        Color col;
        if (fixedColor is { } fc)
        {
            // Steeper faces darken; a fir's sides, with n.Y near 0.26, go about 19% toward black.
            col = Color.Lerp(fc, Color.Black, 0.25f * (1 - n.Y));
        }
        else
        {
            float h = (p0.Y + p1.Y + p2.Y) / 3f;
            var grass = new Color(0.33f, 0.50f, 0.25f);
            var forest = new Color(0.20f, 0.35f, 0.19f);
            var rock = new Color(0.46f, 0.43f, 0.40f);
            var snow = new Color(0.93f, 0.94f, 0.97f);
            col = h < 40 ? Color.Lerp(grass, forest, h / 40f) : h < 120 ? Color.Lerp(forest, rock, (h - 40) / 80f) : Color.Lerp(rock, snow, (h - 120) / 40f);
            // Slopes steeper than about 44 degrees show mostly rock at any height.
            if (n.Y < 0.72f)
                col = Color.Lerp(col, rock, 0.6f);
        }
        // Corners are not shared between triangles, so each face keeps its own normal and colour
        // and looks faceted.
        int i0 = b.AddVertex(p0, n, col), i1 = b.AddVertex(p1, n, col), i2 = b.AddVertex(p2, n, col);
        b.AddTriangle(i0, i1, i2);
    }
}
