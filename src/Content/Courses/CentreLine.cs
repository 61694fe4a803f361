using System.Numerics;

namespace TofuRun.Content;

/// <summary>
/// The road's centre line, top end wall to bottom end wall, sampled every metre: plan position, height,
/// heading, curvature and the half width to the barrier faces. Made in plan from straights and arcs
/// joined by clothoids (curvature changes linearly, never jumps), then given a height profile of held
/// grades joined by parabolic vertical curves.
/// </summary>
public sealed class CentreLine
{
    /// <summary>Spacing of the samples along the centre line.</summary>
    public const float Step = 1f;

    /// <summary>Road beyond each line (start or finish) to its end wall: run-off for the one finishing there.</summary>
    public const float EndRun = 100f;

    /// <summary>Two 3.25 lanes and shoulders: 9.8 between the barrier faces.</summary>
    public const float BaseHalfWidth = 4.9f;

    /// <summary>Hairpins widen by up to this on each side, as real passes do.</summary>
    public const float HairpinWidening = 2.2f;

    /// <summary>The start areas widen by this on each side round the lines.</summary>
    public const float ApronWidening = 3f;

    /// <summary>Centre to centre, for road that is not the same bend.</summary>
    public const float MinSeparation = 28f;

    /// <summary>Two samples this far apart along the road count as different legs.</summary>
    public const float LegGap = 100f;

    public const float MaxGrade = 0.12f;
    public const float CrestRadius = 320f;
    public const float DipRadius = 200f;

    /// <summary>Heading never turns further than this from the course's general direction.</summary>
    private const float MaxHeading = 95f * MathF.PI / 180f;

    private const float ClothoidScale = 330f;

    /// <summary>Height of the bottom line; the land round it lies lower.</summary>
    public const float BottomHeight = 200f;

    private CentreLine(int count)
    {
        Count = count;
        X = new float[count];
        Z = new float[count];
        Y = new float[count];
        Heading = new float[count];
        Curvature = new float[count];
        HalfWidth = new float[count];
    }

    public int Count { get; }

    /// <summary>The smallest box in plan that holds every sample.</summary>
    public (float MinX, float MaxX, float MinZ, float MaxZ) PlanBounds()
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < Count; i++)
        {
            minX = MathF.Min(minX, X[i]);
            maxX = MathF.Max(maxX, X[i]);
            minZ = MathF.Min(minZ, Z[i]);
            maxZ = MathF.Max(maxZ, Z[i]);
        }
        return (minX, maxX, minZ, maxZ);
    }
    public float[] X { get; }
    public float[] Z { get; }
    public float[] Y { get; }

    /// <summary>Radians about +Y from +Z toward +X.</summary>
    public float[] Heading { get; }

    /// <summary>Per metre; positive bends right.</summary>
    public float[] Curvature { get; }

    public float[] HalfWidth { get; }

    /// <summary>The sub-seed the generator settled on.</summary>
    public int SubSeed { get; private set; }

    /// <summary>How many hairpins the road has.</summary>
    public int Hairpins { get; private set; }

    public float Length => (Count - 1) * Step;

    /// <summary>The downhill start line (top) and finish line (bottom), as distances along the centre line.</summary>
    public float TopLine => EndRun;
    public float BottomLine => Length - EndRun;

    public Vector3 Point(int i) => new(X[i], Y[i], Z[i]);

    public Vector3 Direction(int i) => new(MathF.Sin(Heading[i]), 0f, MathF.Cos(Heading[i]));

    /// <summary>Across the road to the right of the downhill driver.</summary>
    public Vector3 Right(int i) => new(MathF.Cos(Heading[i]), 0f, -MathF.Sin(Heading[i]));

    public Vector3 PointAt(float s)
    {
        Locate(s, out int i, out float t);
        return Vector3.Lerp(Point(i), Point(i + 1), t);
    }

    public float HeadingAt(float s) => Sample(Heading, s);

    public float HalfWidthAt(float s) => Sample(HalfWidth, s);

    public float CurvatureAt(float s) => Sample(Curvature, s);

    public Vector3 DirectionAt(float s)
    {
        float h = HeadingAt(s);
        return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
    }

    public Vector3 RightAt(float s)
    {
        float h = HeadingAt(s);
        return new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
    }

    /// <summary>Grade along the road (rise per metre, downhill negative) at <paramref name="s"/>.</summary>
    public float GradeAt(float s)
    {
        Locate(s, out int i, out _);
        return (Y[i + 1] - Y[i]) / Step;
    }

    private float Sample(float[] values, float s)
    {
        Locate(s, out int i, out float t);
        return values[i] + (values[i + 1] - values[i]) * t;
    }

    private void Locate(float s, out int i, out float t)
    {
        float u = Math.Clamp(s / Step, 0f, Count - 1);
        i = Math.Min((int)u, Count - 2);
        t = u - i;
    }

    // ---- generation ----

    /// <summary>
    /// The centre line of <paramref name="d"/>: tries sub-seeds in turn until the road keeps clear of
    /// itself and has its hairpins, so the same record always gives the same road.
    /// </summary>
    public static CentreLine Generate(CourseDescription d)
    {
        for (int sub = 0; sub < 400; sub++)
        {
            var rng = new Random(d.Seed * 7919 + sub);
            var pieces = PlanPieces(d, rng);
            var line = Integrate(pieces);
            line.SubSeed = sub;
            line.Hairpins = CountHairpins(line);
            if (line.Hairpins < d.MinHairpins)
                continue;
            line.Widen();
            if (!line.KeepsClearOfItself())
                continue;
            line.Profile(d, rng);
            return line;
        }
        throw new InvalidOperationException($"No sub-seed of course '{d.Name}' gives a road that keeps clear of itself.");
    }

    private readonly record struct Piece(float Length, float K0, float K1);

    private sealed class Planner
    {
        public readonly List<Piece> Pieces = new();
        public float Heading;
        public float Length;

        public void Add(float length, float k0, float k1)
        {
            if (length <= 1e-3f)
                return;
            Pieces.Add(new Piece(length, k0, k1));
            Heading += 0.5f * (k0 + k1) * length;
            Length += length;
        }

        public void Straight(float length) => Add(length, 0f, 0f);

        /// <summary>A bend of <paramref name="angle"/> radians, eased in and out by clothoids.</summary>
        public void Turn(float radius, float angle, int dir)
        {
            float k = dir / radius;
            float ease = Math.Clamp(MathF.Abs(k) * ClothoidScale, 6f, 28f);
            float arc = angle * radius - ease;
            if (arc < 0f)
            {
                // Too small a bend for full easing: two clothoids meeting at the apex.
                ease = angle * radius;
                arc = 0f;
            }
            Add(ease, 0f, k);
            Add(arc, k, k);
            Add(ease, k, 0f);
        }
    }

    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static List<Piece> PlanPieces(CourseDescription d, Random rng)
    {
        var p = new Planner();
        float total = d.TargetLength + 2f * EndRun;
        const float lineRun = EndRun + 30f;
        p.Straight(lineRun);
        bool longDone = d.LongStraight <= 0f;
        float[] weights = { d.HairpinWeight, d.CornerWeight, d.SweeperWeight, d.EssWeight, d.StraightWeight };
        float weightSum = weights.Sum();
        while (total - p.Length > lineRun + 120f)
        {
            if (!longDone && p.Length >= EndRun + d.TargetLength * d.LongStraightAt)
            {
                // The long straight runs near the fall line, so it sits along the slope's foot.
                EaseHeading(p, rng, Range(rng, -Deg(25f), Deg(25f)));
                p.Straight(d.LongStraight);
                longDone = true;
                continue;
            }
            float pick = (float)rng.NextDouble() * weightSum;
            int kind = 0;
            while (kind < weights.Length - 1 && pick > weights[kind])
            {
                pick -= weights[kind];
                kind++;
            }
            switch (kind)
            {
                case 0:
                    Hairpin(p, rng);
                    break;
                case 1:
                    Corner(p, rng, Range(rng, d.CornerRadiusMin, d.CornerRadiusMax), Deg(Range(rng, 30f, 85f)), ChooseDir(p, rng));
                    p.Straight(Range(rng, 0f, 30f));
                    break;
                case 2:
                    Corner(p, rng, Range(rng, d.SweeperRadiusMin, d.SweeperRadiusMax), Deg(Range(rng, 15f, 55f)), ChooseDir(p, rng));
                    break;
                case 3:
                    {
                        int dir = ChooseDir(p, rng);
                        Corner(p, rng, Range(rng, d.CornerRadiusMin, d.CornerRadiusMax * 0.8f), Deg(Range(rng, 25f, 60f)), dir);
                        Corner(p, rng, Range(rng, d.CornerRadiusMin, d.CornerRadiusMax * 0.8f), Deg(Range(rng, 25f, 60f)), -dir);
                        break;
                    }
                default:
                    p.Straight(Range(rng, d.StraightMin, d.StraightMax));
                    break;
            }
        }
        p.Straight(MathF.Max(lineRun, total - p.Length));
        return p.Pieces;
    }

    /// <summary>Bends toward the general direction more often the further the road has turned from it.</summary>
    private static int ChooseDir(Planner p, Random rng)
    {
        float toward = -MathF.Sign(p.Heading);
        if (toward == 0f)
            return rng.NextDouble() < 0.5 ? 1 : -1;
        float chance = 0.5f + 0.4f * MathF.Min(1f, MathF.Abs(p.Heading) / Deg(90f));
        return rng.NextDouble() < chance ? (int)toward : -(int)toward;
    }

    /// <summary>A bend, cut short so the heading stays within its limit, or turned the other way.</summary>
    private static void Corner(Planner p, Random rng, float radius, float angle, int dir)
    {
        float room = MaxHeading - dir * p.Heading;
        if (room < Deg(10f))
        {
            dir = -dir;
            room = MaxHeading - dir * p.Heading;
        }
        angle = MathF.Min(angle, room);
        if (angle > Deg(3f))
            p.Turn(radius, angle, dir);
    }

    /// <summary>Turns the road to <paramref name="target"/> with one gentle bend, if it is not there already.</summary>
    private static void EaseHeading(Planner p, Random rng, float target)
    {
        float delta = target - p.Heading;
        if (MathF.Abs(delta) > Deg(5f))
            p.Turn(Range(rng, 80f, 140f), MathF.Abs(delta), MathF.Sign(delta) > 0 ? 1 : -1);
        p.Straight(Range(rng, 10f, 30f));
    }

    /// <summary>
    /// A switchback: the road first runs across the slope, then turns back through the fall line, so
    /// the two legs part as they leave the hairpin.
    /// </summary>
    private static void Hairpin(Planner p, Random rng)
    {
        float across = MathF.Abs(p.Heading);
        if (across < Deg(62f))
        {
            int side = p.Heading == 0f ? (rng.NextDouble() < 0.5 ? 1 : -1) : MathF.Sign(p.Heading);
            float want = Deg(Range(rng, 70f, 86f));
            p.Turn(Range(rng, 30f, 60f), want - across, side);
            p.Straight(Range(rng, 15f, 45f));
        }
        int dir = -MathF.Sign(p.Heading);
        float angle = Math.Clamp(MathF.Abs(p.Heading) + Deg(Range(rng, 68f, 86f)), Deg(150f), Deg(184f));
        p.Turn(Range(rng, 13.5f, 16.5f), angle, dir);
        p.Straight(Range(rng, 35f, 110f));
    }

    private static CentreLine Integrate(List<Piece> pieces)
    {
        float total = 0f;
        foreach (var piece in pieces)
            total += piece.Length;
        int count = (int)MathF.Floor(total / Step) + 1;
        var line = new CentreLine(count);
        const int sub = 4;
        int pi = 0;
        float pieceStart = 0f;
        float x = 0f, z = 0f, heading = 0f;
        float KappaAt(float s)
        {
            while (pi < pieces.Count - 1 && s > pieceStart + pieces[pi].Length)
            {
                pieceStart += pieces[pi].Length;
                pi++;
            }
            var pc = pieces[pi];
            float t = Math.Clamp((s - pieceStart) / pc.Length, 0f, 1f);
            return pc.K0 + (pc.K1 - pc.K0) * t;
        }
        line.Curvature[0] = KappaAt(0f);
        for (int i = 1; i < count; i++)
        {
            for (int k = 0; k < sub; k++)
            {
                float s0 = (i - 1) * Step + k * Step / sub;
                float h = Step / sub;
                float kMid = KappaAt(s0 + 0.5f * h);
                float mid = heading + 0.5f * kMid * h;
                x += MathF.Sin(mid) * h;
                z += MathF.Cos(mid) * h;
                heading += kMid * h;
            }
            line.X[i] = x;
            line.Z[i] = z;
            line.Heading[i] = heading;
            line.Curvature[i] = KappaAt(i * Step);
        }
        return line;
    }

    private static int CountHairpins(CentreLine line)
    {
        int count = 0;
        bool inside = false;
        for (int i = 0; i < line.Count; i++)
        {
            bool tight = MathF.Abs(line.Curvature[i]) > 1f / 18f;
            if (tight && !inside)
                count++;
            inside = tight;
        }
        return count;
    }

    /// <summary>Wider in hairpins and round the start areas, eased along the road.</summary>
    private void Widen()
    {
        var raw = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            float k = MathF.Abs(Curvature[i]);
            float hairpin = Math.Clamp((k - 1f / 45f) / (1f / 14f - 1f / 45f), 0f, 1f);
            float s = i * Step;
            float apron = MathF.Max(Bump(s, TopLine), Bump(s, BottomLine));
            raw[i] = BaseHalfWidth + HairpinWidening * hairpin + ApronWidening * apron;
        }
        // A moving average over 24 m: the barriers flare out gradually.
        const int half = 12;
        float sum = 0f;
        int n = 0;
        for (int i = -half; i <= half; i++)
        {
            if (i >= 0 && i < Count)
            {
                sum += raw[i];
                n++;
            }
        }
        for (int i = 0; i < Count; i++)
        {
            HalfWidth[i] = sum / n;
            int drop = i - half, add = i + half + 1;
            if (drop >= 0)
            {
                sum -= raw[drop];
                n--;
            }
            if (add < Count)
            {
                sum += raw[add];
                n++;
            }
        }
    }

    /// <summary>1 within 35 m of <paramref name="centre"/>, easing to 0 by 65 m.</summary>
    private static float Bump(float s, float centre)
    {
        float d = MathF.Abs(s - centre);
        float t = Math.Clamp((65f - d) / 30f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Legs of the road that are not the same bend stay <see cref="MinSeparation"/> apart centre to
    /// centre, and no two parts of it ever bring their barriers together.
    /// </summary>
    public bool KeepsClearOfItself() => FirstClash() < 0;

    /// <summary>The first sample that comes too near another part of the road, or -1.</summary>
    public int FirstClash()
    {
        const float cell = 32f;
        const int stride = 2;
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < Count; i += stride)
        {
            var key = ((int)MathF.Floor(X[i] / cell), (int)MathF.Floor(Z[i] / cell));
            if (!grid.TryGetValue(key, out var list))
                grid[key] = list = new List<int>();
            list.Add(i);
        }
        int near = (int)(40f / Step), legs = (int)(LegGap / Step);
        for (int i = 0; i < Count; i += stride)
        {
            int cx = (int)MathF.Floor(X[i] / cell), cz = (int)MathF.Floor(Z[i] / cell);
            for (int gx = cx - 1; gx <= cx + 1; gx++)
            {
                for (int gz = cz - 1; gz <= cz + 1; gz++)
                {
                    if (!grid.TryGetValue((gx, gz), out var list))
                        continue;
                    foreach (int j in list)
                    {
                        int apart = Math.Abs(i - j);
                        if (apart <= near)
                            continue;
                        float dx = X[i] - X[j], dz = Z[i] - Z[j];
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        float need = HalfWidth[i] + HalfWidth[j] + 4f;
                        if (apart > legs)
                            need = MathF.Max(need, MathF.Max(MinSeparation, HalfWidth[i] + HalfWidth[j] + 12f));
                        if (d < need)
                            return i;
                    }
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// Held grades with random lengths, eased into each other by vertical curves no sharper than
    /// <see cref="CrestRadius"/> over crests and <see cref="DipRadius"/> in dips, and shifted until
    /// the drop between the lines is the one asked for. Gentle at both lines, so a car waits there.
    /// </summary>
    private void Profile(CourseDescription d, Random rng)
    {
        const float endGrade = -0.012f;
        const float flatRun = EndRun + 30f;
        var bounds = new List<float> { 0f, flatRun };
        float length = Length;
        while (bounds[^1] < length - flatRun - d.GradeRunMin)
            bounds.Add(MathF.Min(bounds[^1] + Range(rng, d.GradeRunMin, d.GradeRunMax), length - flatRun));
        if (bounds[^1] < length - flatRun)
            bounds.Add(length - flatRun);
        bounds.Add(length);
        int runs = bounds.Count - 1;
        var grades = new float[runs];
        var wander = new float[runs];
        float mean = d.TargetDrop / d.TargetLength;
        for (int r = 0; r < runs; r++)
            wander[r] = Range(rng, -d.GradeVariation, d.GradeVariation);
        grades[0] = grades[^1] = endGrade;
        float shift = -mean;
        var grade = new float[Count];
        for (int iteration = 0; iteration < 30; iteration++)
        {
            for (int r = 1; r < runs - 1; r++)
                grades[r] = Math.Clamp(shift + wander[r], -(MaxGrade - 0.006f), 0.04f);
            FillGrades(grade, bounds, grades);
            float drop = 0f;
            for (int i = (int)(TopLine / Step); i < (int)(BottomLine / Step); i++)
                drop -= grade[i] * Step;
            float error = d.TargetDrop - drop;
            if (MathF.Abs(error) < 0.2f)
                break;
            shift -= error / (BottomLine - TopLine - 2f * 30f);
        }
        // Heights from the grades, the bottom line at its fixed height.
        Y[0] = 0f;
        for (int i = 1; i < Count; i++)
            Y[i] = Y[i - 1] + 0.5f * (grade[i - 1] + grade[i]) * Step;
        float bottom = Sample(Y, BottomLine);
        for (int i = 0; i < Count; i++)
            Y[i] += BottomHeight - bottom;
    }

    private void FillGrades(float[] grade, List<float> bounds, float[] grades)
    {
        int runs = grades.Length;
        for (int i = 0; i < Count; i++)
        {
            float s = i * Step;
            int r = 0;
            while (r < runs - 1 && s >= bounds[r + 1])
                r++;
            float g = grades[r];
            // Within a vertical curve round either end of the run, the grade ramps linearly.
            if (r > 0)
                g = Ramp(s, bounds[r], grades[r - 1], grades[r], g);
            if (r < runs - 1)
                g = Ramp(s, bounds[r + 1], grades[r], grades[r + 1], g);
            grade[i] = g;
        }
    }

    private static float Ramp(float s, float at, float before, float after, float held)
    {
        float change = after - before;
        float radius = change < 0f ? CrestRadius : DipRadius;
        float half = 0.5f * MathF.Abs(change) * radius;
        if (half < 1e-3f || MathF.Abs(s - at) > half)
            return held;
        return before + change * (s - (at - half)) / (2f * half);
    }
}
