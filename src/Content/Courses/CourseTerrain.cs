using System.Numerics;

namespace TofuRun.Content;

/// <summary>
/// The shape of the land round a road: near the road, each centre-line sample extends the road's plane
/// sideways, rising on the mountain side and falling on the drop side; the samples are blended by
/// inverse distance, so the land is smooth and follows every leg; far out it becomes a plane fitted to
/// the road with hills added. Thread-safe once made.
/// </summary>
public sealed class CourseTerrain
{
    private const float Cell = 40f;
    private const int Stride = 4;
    private const float Reach = 110f;

    /// <summary>Ground within this of a barrier face sits under the road, whatever the land does.</summary>
    public const float ClearReach = 72f;

    /// <summary>How far under the road the cleared ground lies.</summary>
    public const float ClearDepth = 0.6f;

    private readonly CentreLine _line;
    private readonly CourseDescription _d;

    // The samples by grid cell, every cell of the road's bounds in one array (a cell beyond it has none):
    // heights are asked for some millions of times while a pass is made, and a dictionary was most of it.
    private readonly int[]?[] _cells;
    private readonly int _cellX0, _cellZ0, _cellsX, _cellsZ;

    // Each sample's heading as sine and cosine, worked out once rather than at every height asked for.
    private readonly float[] _sin, _cos;
    private readonly float[] _mountain;
    private readonly float[] _grade;
    private readonly Noise _noise;
    private readonly float _a, _b, _c;

    public CourseTerrain(CentreLine line, CourseDescription d)
    {
        _line = line;
        _d = d;
        _noise = new Noise(d.Seed + 17);
        var lists = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < line.Count; i += Stride)
        {
            var key = Key(line.X[i], line.Z[i]);
            if (!lists.TryGetValue(key, out var list))
                lists[key] = list = new List<int>();
            list.Add(i);
        }
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        foreach (var (gx, gz) in lists.Keys)
        {
            minX = Math.Min(minX, gx);
            maxX = Math.Max(maxX, gx);
            minZ = Math.Min(minZ, gz);
            maxZ = Math.Max(maxZ, gz);
        }
        _cellX0 = lists.Count > 0 ? minX : 0;
        _cellZ0 = lists.Count > 0 ? minZ : 0;
        _cellsX = lists.Count > 0 ? maxX - minX + 1 : 0;
        _cellsZ = lists.Count > 0 ? maxZ - minZ + 1 : 0;
        _cells = new int[]?[_cellsX * _cellsZ];
        foreach (var ((gx, gz), list) in lists)
            _cells[(gx - _cellX0) * _cellsZ + (gz - _cellZ0)] = list.ToArray();
        _sin = new float[line.Count];
        _cos = new float[line.Count];
        for (int i = 0; i < line.Count; i++)
        {
            _sin[i] = MathF.Sin(line.Heading[i]);
            _cos[i] = MathF.Cos(line.Heading[i]);
        }

        (_a, _b, _c) = FitPlane(line);
        var uphill = Vector2.Normalize(new Vector2(_b, _c) + new Vector2(1e-6f, 0f));
        _mountain = new float[line.Count];
        _grade = new float[line.Count];
        for (int i = 0; i < line.Count; i++)
        {
            var r = line.Right(i);
            _mountain[i] = Math.Clamp((r.X * uphill.X + r.Z * uphill.Y) * 2.5f, -1f, 1f);
            _grade[i] = line.GradeAt(i * CentreLine.Step);
        }
        // The mountain side is eased along the road so it never flips from one metre to the next.
        var eased = new float[line.Count];
        const int half = 30;
        for (int i = 0; i < line.Count; i++)
        {
            float sum = 0f;
            int n = 0;
            for (int k = Math.Max(0, i - half); k <= Math.Min(line.Count - 1, i + half); k += 3, n++)
                sum += _mountain[k];
            eased[i] = sum / n;
        }
        _mountain = eased;

        float lowest = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
            lowest = MathF.Min(lowest, line.Y[i]);
        LakeLevel = d.Lake ? lowest - 4f : float.NegativeInfinity;
    }

    /// <summary>Height of the water, or negative infinity where there is no lake.</summary>
    public float LakeLevel { get; }

    /// <summary>+1 where the mountain rises on the right of the downhill driver, -1 on the left.</summary>
    public float MountainSide(int i) => _mountain[i];

    private static (int, int) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));

    /// <summary>The samples in grid cell gx, gz, or null.</summary>
    private int[]? CellAt(int gx, int gz)
    {
        int i = gx - _cellX0, k = gz - _cellZ0;
        return (uint)i < (uint)_cellsX && (uint)k < (uint)_cellsZ ? _cells[i * _cellsZ + k] : null;
    }

    private static (float A, float B, float C) FitPlane(CentreLine line)
    {
        // Least squares y = a + b x + c z over the samples.
        double n = 0, sx = 0, sz = 0, sy = 0, sxx = 0, szz = 0, sxz = 0, sxy = 0, szy = 0;
        for (int i = 0; i < line.Count; i += 5)
        {
            double x = line.X[i], z = line.Z[i], y = line.Y[i];
            n++;
            sx += x;
            sz += z;
            sy += y;
            sxx += x * x;
            szz += z * z;
            sxz += x * z;
            sxy += x * y;
            szy += z * y;
        }
        double mx = sx / n, mz = sz / n, my = sy / n;
        double cxx = sxx / n - mx * mx, czz = szz / n - mz * mz, cxz = sxz / n - mx * mz;
        double cxy = sxy / n - mx * my, czy = szy / n - mz * my;
        double det = cxx * czz - cxz * cxz;
        double b = det != 0 ? (cxy * czz - czy * cxz) / det : 0;
        double c = det != 0 ? (czy * cxx - cxy * cxz) / det : 0;
        return ((float)(my - b * mx - c * mz), (float)b, (float)c);
    }

    /// <summary>The land's own height at x, z, before it is cleared from under the road.</summary>
    public float Height(float x, float z) => Height(x, z, out _);

    public float Height(float x, float z, out float nearest)
    {
        float sum = 0f, weights = 0f;
        float nearest2 = float.MaxValue;
        var (cx, cz) = Key(x, z);
        const int span = (int)(Reach / Cell) + 1;
        const float reach2 = Reach * Reach;
        for (int gx = cx - span; gx <= cx + span; gx++)
        {
            for (int gz = cz - span; gz <= cz + span; gz++)
            {
                var list = CellAt(gx, gz);
                if (list == null)
                    continue;
                foreach (int j in list)
                {
                    float dx = x - _line.X[j], dz = z - _line.Z[j];
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach2)
                        continue;
                    nearest2 = MathF.Min(nearest2, d2);
                    float sin = _sin[j], cos = _cos[j];
                    float along = dx * sin + dz * cos;
                    float lateral = dx * cos - dz * sin;
                    float value = _line.Y[j] + along * _grade[j] + Side(j, lateral);
                    float taper = 1f - d2 / reach2;
                    float w = taper * taper / ((d2 + 16f) * (d2 + 16f));
                    sum += value * w;
                    weights += w;
                }
            }
        }
        nearest = MathF.Sqrt(nearest2);
        float hills = _d.HillAmplitude * 2f * (_noise.Fractal(x / _d.HillScale, z / _d.HillScale, 4) - 0.5f);
        float far = _a + _b * x + _c * z + hills;
        const float farWeight = 1f / (8000f * 8000f);
        float height = (sum + far * farWeight) / (weights + farWeight);
        // Knolls and hollows fade in away from the road.
        float away = Math.Clamp((nearest - 30f) / 70f, 0f, 1f);
        height += away * 0.35f * hills;
        if (height < LakeLevel - 6f)
            height = LakeLevel - 6f;
        return height;
    }

    /// <summary>Sideways from the road's plane: up the mountain, down the drop, levelling off further out.</summary>
    private float Side(int j, float lateral)
    {
        float a = MathF.Max(0f, MathF.Abs(lateral) - _line.HalfWidth[j] - 0.5f);
        float rise = 38f * (1f - MathF.Exp(-a * _d.MountainSlope / 38f));
        float fall = -46f * (1f - MathF.Exp(-a * _d.DropSlope / 46f));
        float toward = MathF.Sign(lateral) * _mountain[j];
        return fall + (rise - fall) * 0.5f * (1f + toward);
    }

    /// <summary>
    /// The ground mesh's height: the land, but held <see cref="ClearDepth"/> under every road that
    /// passes within <see cref="ClearReach"/> of its barrier, so no ground triangle rises through a road.
    /// </summary>
    public float Ground(float x, float z)
    {
        float h = Height(x, z);
        var (cx, cz) = Key(x, z);
        for (int gx = cx - NearSpan; gx <= cx + NearSpan; gx++)
        {
            for (int gz = cz - NearSpan; gz <= cz + NearSpan; gz++)
            {
                var list = CellAt(gx, gz);
                if (list == null)
                    continue;
                foreach (int j in list)
                {
                    float dx = x - _line.X[j], dz = z - _line.Z[j];
                    float r = _line.HalfWidth[j] + ClearReach;
                    if (dx * dx + dz * dz < r * r)
                        h = MathF.Min(h, _line.Y[j] - ClearDepth);
                }
            }
        }
        return h;
    }

    /// <summary>Plan distance from x, z to the nearest centre-line sample (within the search reach).</summary>
    public float DistanceToRoad(float x, float z, out int index)
    {
        index = -1;
        float best = float.MaxValue;
        var (cx, cz) = Key(x, z);
        for (int gx = cx - NearSpan; gx <= cx + NearSpan; gx++)
        {
            for (int gz = cz - NearSpan; gz <= cz + NearSpan; gz++)
            {
                var list = CellAt(gx, gz);
                if (list == null)
                    continue;
                foreach (int j in list)
                {
                    float dx = x - _line.X[j], dz = z - _line.Z[j];
                    float d2 = dx * dx + dz * dz;
                    if (d2 < best)
                    {
                        best = d2;
                        index = j;
                    }
                }
            }
        }
        return index < 0 ? float.MaxValue : MathF.Sqrt(best);
    }

    /// <summary>Cells either side of a point's own that hold every sample within the search reach.</summary>
    private const int NearSpan = 2;
}
