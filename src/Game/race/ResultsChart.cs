/*
 * Fills the results picture from a finished TimeAttack. Show has Profile turn each recording into
 * mean speeds per column of road, picks one scale for both so the lines can be compared, lets Draw
 * place the points, and then has Sectors write the times. Without a best run, its line, legend and
 * gaps are left out.
 */
using System.Globalization;
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The picture on the results: the car's speed over the road for this run and for the best run, and each
/// sector's time with its gap to the best run's, green where this run was quicker.
/// </summary>
public sealed class ResultsChart : Component
{
    public const int Columns = 96;

    public UILine? RunLine;
    public UILine? BestLine;
    public UIText? TopSpeedText;
    public UIText? LegendBest;
    public UIText[] SectorTexts = Array.Empty<UIText>();

    /// <summary>Speeds drawn, km/h, per column of the road; NaN where the run has none.</summary>
    public float[] RunSpeeds { get; } = new float[Columns];

    public float[] BestSpeeds { get; } = new float[Columns];

    public bool Shown { get; private set; }

    public void Show(TimeAttack run)
    {
        // Without a route there is no distance to plot against, so nothing is filled in and Shown
        // is not set.
        var route = run.Route;
        if (route == null)
            return;
        Shown = true;
        Profile(run.Recording, route, RunSpeeds);
        bool best = run.Best != null;
        if (run.Best != null)
            Profile(run.Best, route, BestSpeeds);
        float top = 0f;
        for (int i = 0; i < Columns; i++)
        {
            top = MathF.Max(top, RunSpeeds[i]);
            if (best)
                top = MathF.Max(top, BestSpeeds[i]);
        }
        // Rounds up to a multiple of 20 and never below 40: a top of 133 gives 140, and 25 gives
        // 40.
        float scale = MathF.Max(40f, MathF.Ceiling(top / 20f) * 20f);
        Draw(RunLine, RunSpeeds, scale);
        if (BestLine != null)
        {
            // BestSpeeds is not refilled without a best run, so its line is hidden rather than
            // drawn.
            BestLine.GameObject.SetActive(best);
            if (best)
                Draw(BestLine, BestSpeeds, scale);
        }
        LegendBest?.GameObject.SetActive(best);
        if (TopSpeedText != null)
            TopSpeedText.Text = scale.ToString("0", CultureInfo.InvariantCulture) + " km/h";
        Sectors(run);
    }

    private void Sectors(TimeAttack run)
    {
        var splits = run.Splits;
        var bestSplits = run.Best?.Splits ?? Array.Empty<float>();
        Span<char> g = stackalloc char[16];
        for (int i = 0; i < SectorTexts.Length; i++)
        {
            var text = SectorTexts[i];
            if (i >= splits.Length)
            {
                text.GameObject.SetActive(false);
                continue;
            }
            text.GameObject.SetActive(true);
            // Splits count from GO, so a sector is the difference of two: 30.5 and 62.0 make the
            // second one 31.5.
            float time = splits[i] - (i > 0 ? splits[i - 1] : 0f);
            string line = (i == splits.Length - 1 ? "Finish " : "S" + (i + 1).ToString(CultureInfo.InvariantCulture) + "  ") + time.ToString("0.000", CultureInfo.InvariantCulture);
            var color = TimeAttack.Even;
            if (i < bestSplits.Length)
            {
                // Negative where this run was quicker: 31.5 against 32.0 gives -0.5. Sectors the
                // best run has no split for keep the even colour and show no gap.
                float gap = time - (bestSplits[i] - (i > 0 ? bestSplits[i - 1] : 0f));
                int n = TimeAttack.FormatGap(gap, g);
                line += "  " + new string(g[..n]);
                color = TimeAttack.Gap(gap);
            }
            text.Text = line;
            text.Color = color;
        }
    }

    /// <summary>Mean speed over each column of the road; a column the run crossed within one step takes its neighbour's.</summary>
    public static void Profile(GhostTrack track, CourseRoute route, float[] into)
    {
        var sums = new float[into.Length];
        var counts = new int[into.Length];
        float length = route.LengthMeters;
        if (track.Count > 1 && length > 0f)
        {
            int hint = route.NearestSegment(track[0].Position);
            for (int i = 1; i < track.Count; i++)
            {
                var p = track[i].Position;
                // The segment found for one step is handed on as the hint for the next.
                hint = route.NearestSegment(p, hint);
                float d = route.DistanceAlong(p, hint, out _);
                // Halfway along the road falls in column 48 of 96. The very end would give 96, so
                // it is held at 95.
                int column = Math.Clamp((int)(d / length * into.Length), 0, into.Length - 1);
                // Half a metre in a step of 0.02 s is 25 m/s, or 90 km/h.
                float kmh = Vector3.Distance(p, track[i - 1].Position) / track.StepSeconds * RaceHud.KmhPerUnit;
                sums[column] += kmh;
                counts[column]++;
            }
        }
        // Carries the latest mean onward through empty columns, including those past the run's
        // last step. Columns before the first one reached stay NaN.
        float last = float.NaN;
        for (int c = 0; c < into.Length; c++)
        {
            if (counts[c] > 0)
                last = sums[c] / counts[c];
            into[c] = last;
        }
    }

    private static void Draw(UILine? line, float[] speeds, float scale)
    {
        if (line == null)
            return;
        line.Reserve(speeds.Length);
        int n = 0;
        for (int c = 0; c < speeds.Length; c++)
        {
            if (float.IsNaN(speeds[c]))
                continue;
            // Points sit at the middle of their column, with height as a share of the scale. NaN
            // columns are skipped, so n can end below the reserved number.
            line.Points[n++] = new Vector2((c + 0.5f) / speeds.Length, Math.Clamp(speeds[c] / scale, 0f, 1f));
        }
        line.Count = n;
    }
}
