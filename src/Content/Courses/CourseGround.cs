/*
 * Turns a pass's terrain heights into coloured triangles in the caller's chunk builders. Build
 * lays a grid of square tiles over the road's plan bounds plus a margin, then makes three passes:
 * pick each tile's cell count by distance to the road, sample its heights and pin its edges, and
 * emit its triangles. Each pass reads what the one before it finished, neighbours' cell counts
 * included, so their order matters. MatchEdge does the pinning and Face colours each triangle from
 * slope, height and noise.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The ground round a pass as square tiles, fine next to the road and coarser away from it. Where a
/// fine tile meets a coarser one its edge follows the coarser tile's edge, so there are no cracks.
/// </summary>
public static class CourseGround
{
    public const float Tile = 400f;

    /// <summary>Cells per tile next to the road, out to the middle distance, and beyond.</summary>
    private const int Fine = 8, Middle = 2, Coarse = 1;

    public const float FineReach = 36f;
    private const float MiddleReach = 160f;
    private const float Margin = 900f;

    /// <summary>Coarse tiles are gathered into blocks of this many tiles a side, one mesh each.</summary>
    private const int Block = 4;

    public static void Build(CourseGeometry g, ChunkedMeshes chunks)
    {
        var line = g.Line;
        var terrain = g.Terrain;
        var d = g.Description;
        var (minX, maxX, minZ, maxZ) = line.PlanBounds();
        // The corner snaps down to a multiple of Tile: a minX of -130 gives -1030, so x0 is -1200.
        // With maxX 500, nx is 2600 / 400 rounded up, 7 tiles.
        float x0 = MathF.Floor((minX - Margin) / Tile) * Tile, z0 = MathF.Floor((minZ - Margin) / Tile) * Tile;
        int nx = (int)MathF.Ceiling((maxX + Margin - x0) / Tile), nz = (int)MathF.Ceiling((maxZ + Margin - z0) / Tile);

        // Distance from each tile to the road, and the road sample nearest its centre.
        var res = new int[nx, nz];
        var nearest = new int[nx, nz];
        // Each i writes only its own column of the arrays, so the threads need no lock.
        Parallel.For(0, nx, i =>
        {
            for (int k = 0; k < nz; k++)
            {
                float cx = x0 + (i + 0.5f) * Tile, cz = z0 + (k + 0.5f) * Tile;
                float best = float.MaxValue;
                int bestIndex = 0;
                for (int j = 0; j < line.Count; j += 4)
                {
                    // Distance is measured to the tile's square, not its centre, so a sample
                    // inside the tile gives zero. On a tie the first sample along the road is
                    // kept.
                    float dx = MathF.Max(MathF.Abs(line.X[j] - cx) - Tile * 0.5f, 0f);
                    float dz = MathF.Max(MathF.Abs(line.Z[j] - cz) - Tile * 0.5f, 0f);
                    float dist = dx * dx + dz * dz;
                    if (dist < best)
                    {
                        best = dist;
                        bestIndex = j;
                    }
                }
                best = MathF.Sqrt(best);
                res[i, k] = best < FineReach ? Fine : best < MiddleReach ? Middle : Coarse;
                nearest[i, k] = bestIndex;
            }
        });

        // Heights at every tile's own vertices, edges matched to the coarser neighbour.
        var heights = new float[nx, nz][,];
        Parallel.For(0, nx, i =>
        {
            for (int k = 0; k < nz; k++)
            {
                int n = res[i, k];
                var h = new float[n + 1, n + 1];
                float step = Tile / n;
                for (int a = 0; a <= n; a++)
                {
                    for (int c = 0; c <= n; c++)
                        h[a, c] = terrain.Ground(x0 + i * Tile + a * step, z0 + k * Tile + c * step);
                }
                // A tile on the grid's rim passes its own n as the neighbour, which leaves that
                // edge as sampled.
                MatchEdge(h, n, i > 0 ? res[i - 1, k] : n, (a, _) => (0, a));
                MatchEdge(h, n, i < nx - 1 ? res[i + 1, k] : n, (a, _) => (n, a));
                MatchEdge(h, n, k > 0 ? res[i, k - 1] : n, (a, _) => (a, 0));
                MatchEdge(h, n, k < nz - 1 ? res[i, k + 1] : n, (a, _) => (a, n));
                heights[i, k] = h;
            }
        });

        var noise = new Noise(d.Seed + 29);
        // Runs on one thread because tiles from different columns can add to the same builder.
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                int n = res[i, k];
                // Fine tiles are grouped by road chunk, the rest by grid block: i = 9, k = 6 gives
                // key 2001. Keys stay distinct while k / Block is below 1000.
                var b = n == Fine
                    ? chunks.For("Ground", g.ChunkOf(nearest[i, k] * CentreLine.Step))
                    : chunks.For("Land", (i / Block) * 1000 + k / Block);
                var h = heights[i, k];
                float step = Tile / n;
                for (int a = 0; a < n; a++)
                {
                    for (int c = 0; c < n; c++)
                    {
                        float xa = x0 + i * Tile + a * step, za = z0 + k * Tile + c * step;
                        var p00 = new Vector3(xa, h[a, c], za);
                        var p10 = new Vector3(xa + step, h[a + 1, c], za);
                        var p01 = new Vector3(xa, h[a, c + 1], za + step);
                        var p11 = new Vector3(xa + step, h[a + 1, c + 1], za + step);
                        float far = n == Fine ? 0f : n == Middle ? 0.5f : 1f;
                        // Neighbouring cells split along opposite diagonals, so the slopes show no
                        // single grain. All four triangles are wound the same way, facing up.
                        if (((a + c) & 1) == 0)
                        {
                            Face(b, p00, p01, p11, d, noise, far, terrain.LakeLevel);
                            Face(b, p00, p11, p10, d, noise, far, terrain.LakeLevel);
                        }
                        else
                        {
                            Face(b, p00, p01, p10, d, noise, far, terrain.LakeLevel);
                            Face(b, p10, p01, p11, d, noise, far, terrain.LakeLevel);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Holds an edge's vertices on the straight lines between a coarser neighbour's vertices.</summary>
    private static void MatchEdge(float[,] h, int n, int neighbour, Func<int, int, (int, int)> at)
    {
        if (neighbour >= n)
            return;
        // Cell counts must divide evenly. For 8 against 2 the ratio is 4, so vertex 5 lies a
        // quarter of the way from 4 to 8. Corners are multiples of the ratio and never move, so
        // the four edges can be matched in any order.
        int ratio = n / neighbour;
        for (int a = 0; a <= n; a++)
        {
            int lo = a / ratio * ratio;
            if (lo == a)
                continue;
            int hi = lo + ratio;
            var (la, lc) = at(lo, 0);
            var (ha, hc) = at(hi, 0);
            var (ma, mc) = at(a, 0);
            float t = (float)(a - lo) / ratio;
            h[ma, mc] = h[la, lc] + (h[ha, hc] - h[la, lc]) * t;
        }
    }

    private static readonly Color Sand = new(0.66f, 0.6f, 0.46f);

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, CourseDescription d, Noise noise, float far, float lake)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        float ny = MathF.Abs(n.Y);
        var centre = (p0 + p1 + p2) / 3f;
        float v = noise.Fractal(centre.X * 0.013f, centre.Z * 0.013f, 2);
        var grass = Color.Lerp(d.Grass, d.GrassFar, Math.Clamp(far * 0.7f + (v - 0.5f) * 0.8f, 0f, 1f));
        // Below 0.7 (steeper than about 46 degrees) is rock, up to 0.8 (about 37 degrees) half
        // rock, flatter is grass. Sand then overrides all three near or under the lake level.
        var colour = ny < 0.7f ? Color.Lerp(d.Rock, d.Earth, v * 0.4f) : ny < 0.8f ? Color.Lerp(grass, d.Rock, 0.5f) : grass;
        if (centre.Y < lake + 1.2f)
            colour = Sand;
        colour = CourseGeometry.Shade(colour, (v - 0.5f) * 0.06f);
        LowPoly.Tri(b, p0, p1, p2, colour, Vector3.UnitY);
    }
}
