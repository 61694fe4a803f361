/*
 * Measures the synthesized clips as plain sample arrays. Table lists each expected path with its
 * length limits and whether it loops, and the theory rows for lengths, loops and one-shots are
 * drawn from it. Load reads clips through one registry shared by the tests, while Build
 * synthesizes a new copy for the repeatability check. The tools at the end turn samples into
 * numbers such as level, pitch and seam quality, and the seam check is itself tested on sine waves
 * with known answers.
 */
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The synthesized car sounds, measured rather than heard: each one is registered and loads, is as long
/// as it should be, sits under full scale without being near-silent, loops without a click, and the
/// engines each play their own plausible note and still pulse when the game slows them right down.
/// </summary>
public sealed class CarSoundsTests
{
    /// <summary>
    /// Samples per second. It turns times into sample counts throughout, and each loaded clip is
    /// checked to have this rate.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Path, shortest and longest length in seconds, and whether it loops.</summary>
    private static readonly (string Path, float Shortest, float Longest, bool Loop)[] Table = BuildTable();

    /// <summary>
    /// Engines are added from CarSounds.Families, so a new family is covered at once. Any other new
    /// sound needs a row here, or the registration test fails on the extra path.
    /// </summary>
    private static (string, float, float, bool)[] BuildTable()
    {
        var rows = new List<(string, float, float, bool)>();
        foreach (var family in CarSounds.Families)
            rows.Add((CarSounds.EnginePath(family), 1f, 2f, true));
        rows.Add((CarSounds.TyreSquealPath, 1.3f, 1.7f, true));
        rows.Add((CarSounds.TurboBlowOffPath, 0.45f, 0.8f, false));
        rows.Add((CarSounds.SpeedChimePath, 1.0f, 1.4f, true));
        rows.Add((CarSounds.WallCrashPath, 0.7f, 1.1f, false));
        rows.Add((CarSounds.PurchasePath, 0.35f, 0.65f, false));
        rows.Add((CarSounds.RefusalPath, 0.3f, 0.5f, false));
        return rows.ToArray();
    }

    public static TheoryData<string, float, float> Lengths()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var row in Table)
            data.Add(row.Path, row.Shortest, row.Longest);
        return data;
    }

    public static TheoryData<string> Loops() => Paths(loop: true);

    public static TheoryData<string> OneShots() => Paths(loop: false);

    /// <summary>
    /// The two values of the flag split Table without overlap, so a test that takes both Loops and
    /// OneShots runs once per clip.
    /// </summary>
    private static TheoryData<string> Paths(bool loop)
    {
        var data = new TheoryData<string>();
        foreach (var row in Table)
        {
            if (row.Loop == loop)
                data.Add(row.Path);
        }
        return data;
    }

    public static TheoryData<EngineFamily> Families() => new(CarSounds.Families);

    /// <summary>
    /// Built on first use and then shared, so the cases do not each synthesize the clips again.
    /// Tests must therefore treat loaded samples as read-only.
    /// </summary>
    private static readonly Lazy<AssetRegistry> Registered = new(() =>
    {
        var assets = new AssetRegistry();
        CarSounds.Register(assets);
        return assets;
    });

    private static SoundClip Load(string path) =>
        Registered.Value.Load<SoundClip>(path) ?? throw new InvalidOperationException($"no sound at {path}");

    /// <summary>A fresh, uncached build of the clip at a path.</summary>
    private static SoundClip Build(string path)
    {
        // Engine paths are computed from the family at run time, so they cannot be switch labels
        // like the constant paths below.
        foreach (var family in CarSounds.Families)
        {
            if (path == CarSounds.EnginePath(family))
                return CarSoundSynth.Engine(family);
        }
        return path switch
        {
            CarSounds.TyreSquealPath => CarSoundSynth.TyreSqueal(),
            CarSounds.TurboBlowOffPath => CarSoundSynth.TurboBlowOff(),
            CarSounds.SpeedChimePath => CarSoundSynth.SpeedChime(),
            CarSounds.WallCrashPath => CarSoundSynth.WallCrash(),
            CarSounds.PurchasePath => CarSoundSynth.Purchase(),
            CarSounds.RefusalPath => CarSoundSynth.Refusal(),
            _ => throw new ArgumentException(path),
        };
    }

    // ---- registration and caching ----

    [Fact]
    public void Register_adds_exactly_the_car_sounds()
    {
        var expected = new List<string>();
        foreach (var row in Table)
            expected.Add(row.Path);
        // The registry's paths are compared in ordinal order, so the expected list is sorted the
        // same way before the exact match.
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, Registered.Value.Paths);
        Assert.Equal("Sounds/Engine/Rotary", CarSounds.EnginePath(EngineFamily.Rotary));
        Assert.Equal("Sounds/Engine/InlineFourNA", CarSounds.EnginePath(EngineFamily.InlineFourNA));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_clip_loads_as_mono_at_its_length(string path, float shortest, float longest)
    {
        var clip = Load(path);
        Assert.Equal(path, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
    }

    [Fact]
    public void Clips_are_built_once_and_shared()
    {
        // Reference equality shows that the accessor and the registry hand out one cached clip,
        // not equal copies.
        Assert.Same(CarSounds.Engine(EngineFamily.V8), CarSounds.Engine(EngineFamily.V8));
        Assert.Same(CarSounds.Engine(EngineFamily.Boxer), Load(CarSounds.EnginePath(EngineFamily.Boxer)));
        Assert.Same(CarSounds.TyreSqueal(), Load(CarSounds.TyreSquealPath));
        Assert.Same(CarSounds.Refusal(), CarSounds.Refusal());
    }

    [Fact]
    public void An_unknown_engine_family_is_refused()
    {
        // Enums accept any integer cast, so values above and below the defined families must be
        // refused by the methods themselves.
        var bogus = (EngineFamily)99;
        Assert.Throws<ArgumentOutOfRangeException>(() => CarSounds.Engine(bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarSounds.EnginePath(bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarSoundSynth.EngineNote(bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarSounds.Engine((EngineFamily)(-1)));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    [MemberData(nameof(OneShots))]
    public void Building_again_gives_the_same_samples(string path)
    {
        var first = Build(path);
        var second = Build(path);
        // Without this check a cached clip would make the sample comparison true by definition.
        Assert.NotSame(first, second);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(Load(path).Samples, first.Samples);
    }

    // ---- levels ----

    [Theory]
    [MemberData(nameof(Loops))]
    [MemberData(nameof(OneShots))]
    public void Clips_have_headroom_and_are_clearly_audible(string path)
    {
        var s = Load(path).Samples;
        foreach (var x in s)
            Assert.True(float.IsFinite(x), $"{path} has a sample that is not a number");
        // A peak of 0.9 at most leaves room below full scale. The RMS check that follows is needed
        // as well, since a single spike can reach 0.3 in an otherwise silent clip.
        Assert.InRange(Peak(s), 0.3f, 0.9f);
        Assert.True(Rms(s, 0, s.Length) > 0.05, $"{path} is near silent: RMS {Rms(s, 0, s.Length):F3}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_carry_no_standing_offset(string path)
    {
        // The mean of the samples is the constant offset; summing in double keeps rounding small
        // over tens of thousands of samples.
        var s = Load(path).Samples;
        double sum = 0;
        foreach (var x in s)
            sum += x;
        Assert.InRange(sum / s.Length, -0.005, 0.005);
    }

    // ---- seams and edges ----

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string path)
    {
        var s = Load(path).Samples;
        Assert.True(IsSeamless(s, out var seam), $"{path}: the seam is {seam:F2} times the clip's own largest steps");
        // The level either side of the seam matches too, so the loop does not pump.
        int window = Rate / 100;
        // Compares the last and first 10 ms, 441 samples each; neither may be more than twice as
        // loud as the other.
        double before = Rms(s, s.Length - window, window), after = Rms(s, 0, window);
        Assert.InRange(after / before, 0.5, 2.0);
    }

    [Theory]
    [InlineData(441.0, true)]   // a whole number of cycles in the second
    [InlineData(437.5, false)]  // half a cycle over: no jump, but the wave turns back at the seam
    [InlineData(443.3, false)]  // cut part way up a cycle: a jump
    public void The_seam_check_catches_a_loop_cut_mid_cycle(double hz, bool seamless)
    {
        // At 443.3 Hz the seam jumps by about 0.48 against ordinary steps of about 0.03. At 437.5
        // Hz the jump is ordinary, but the bend is some 30 times the usual one, so the second
        // difference has to catch it.
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
            s[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / Rate));
        Assert.Equal(seamless, IsSeamless(s, out _));
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string path)
    {
        var s = Load(path).Samples;
        // 22 samples, half a millisecond.
        int edge = Rate / 2000;
        Assert.True(Peak(s.AsSpan(0, edge)) < 0.02f, $"{path} starts with a click");
        Assert.True(Peak(s.AsSpan(s.Length - edge)) < 0.01f, $"{path} is cut off while still sounding");
    }

    // ---- engines ----

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_engine_plays_its_note_in_the_range_of_a_revved_engine(EngineFamily family)
    {
        double measured = Fundamental(CarSounds.Engine(family).Samples);
        Assert.InRange(measured, 100, 400);
        // Allows 3 percent between the pitch measured in the samples and the note the synthesizer
        // declares.
        Assert.InRange(measured / CarSoundSynth.EngineNote(family), 0.97, 1.03);
        Assert.InRange(CarSoundSynth.EngineRpm(family), 4500, 9500);
    }

    [Fact]
    public void No_two_engine_families_share_a_note()
    {
        var notes = new List<(double Hz, EngineFamily Family)>();
        foreach (var family in CarSounds.Families)
            notes.Add((Fundamental(CarSounds.Engine(family).Samples), family));
        // Once sorted, neighbours are the closest pairs, so comparing those is enough. Above 200
        // Hz the next note must be higher than 208 Hz.
        notes.Sort((a, b) => a.Hz.CompareTo(b.Hz));
        for (int i = 1; i < notes.Count; i++)
        {
            Assert.True(notes[i].Hz / notes[i - 1].Hz > 1.04,
                $"{notes[i - 1].Family} ({notes[i - 1].Hz:F0} Hz) and {notes[i].Family} ({notes[i].Hz:F0} Hz) sound the same note");
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Slowed_right_down_an_engine_still_chugs_rather_than_hums(EngineFamily family)
    {
        // The game plays an engine at as little as a twentieth of its pitch: the pulses must still stand out.
        var slowed = Resample(CarSounds.Engine(family).Samples, 0.05, Rate);
        // 220 samples, about 5 ms. One slowed second holds 200 such windows and covers 2205 source
        // samples, so a 200 Hz note becomes ten pulses.
        int window = Rate / 200;
        var levels = new List<double>();
        for (int at = 0; at + window <= slowed.Length; at += window)
            levels.Add(Rms(slowed, at, window));
        levels.Sort();
        // The 90th and 10th percentile levels stand for pulse and gap, so a few extreme windows do
        // not decide the result. A steady hum would bring the two close together.
        double loud = levels[levels.Count * 9 / 10], quiet = levels[levels.Count / 10];
        Assert.True(loud > 2.5 * quiet, $"{family} slowed down: loud {loud:F3}, quiet {quiet:F3}");
    }

    // ---- the character of the little sounds ----

    [Fact]
    public void The_speed_chime_strikes_two_different_tones_then_rests()
    {
        var s = CarSounds.SpeedChime().Samples;
        // The windows sit inside the two strikes, at 0.06 to 0.31 s and 0.34 to 0.89 s. The pause
        // is then read up to 1.15 s, so the clip has to last that long for Rms to stay within the
        // array.
        double first = ZeroCrossingHz(s, Sec(0.06), Sec(0.25)), second = ZeroCrossingHz(s, Sec(0.34), Sec(0.55));
        Assert.True(first > second * 1.1, $"strikes at {first:F0} Hz and {second:F0} Hz");
        Assert.InRange(second, 500, 3000);
        Assert.True(Rms(s, Sec(0.9), Sec(0.25)) < 0.3 * Rms(s, Sec(0.03), Sec(0.25)), "no pause after the chime");
    }

    [Fact]
    public void The_refusal_is_two_low_buzzes_with_a_gap()
    {
        var s = CarSounds.Refusal().Samples;
        // The gap window is 30 ms between the two buzzes, and its level must be under a twentieth
        // of the quieter buzz.
        double buzz1 = Rms(s, Sec(0.03), Sec(0.1)), gap = Rms(s, Sec(0.175), Sec(0.03)), buzz2 = Rms(s, Sec(0.24), Sec(0.1));
        Assert.True(gap < 0.05 * Math.Min(buzz1, buzz2), $"buzzes {buzz1:F3} and {buzz2:F3}, gap {gap:F3}");
        // Only the first buzz is measured, as the gap would disturb the repeat rate.
        Assert.InRange(Fundamental(s.AsSpan(Sec(0.03), Sec(0.1)).ToArray()), 80, 200);
    }

    [Theory]
    [InlineData(CarSounds.TurboBlowOffPath)]
    [InlineData(CarSounds.WallCrashPath)]
    [InlineData(CarSounds.PurchasePath)]
    public void Hits_are_loudest_at_the_start_and_die_away(string path)
    {
        var s = Load(path).Samples;
        int tenth = s.Length / 10;
        // Compares the first fifth of the clip with the last fifth.
        double opening = Rms(s, 0, 2 * tenth), closing = Rms(s, s.Length - 2 * tenth, 2 * tenth);
        Assert.True(opening > 3 * closing, $"{path}: opening {opening:F3}, closing {closing:F3}");
    }

    // ---- measuring tools ----

    private static int Sec(double seconds) => (int)(seconds * Rate);

    /// <summary>
    /// Uses the absolute value so that negative swings count; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (var x in s)
            peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// The window must lie inside the array and count must be above zero, since zero would divide 0
    /// by 0 and return NaN.
    /// </summary>
    private static double Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
            sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Across the seam, neither the step from last sample to first nor the bend there (the second
    /// difference, which catches a kink where a wave turns back on itself) is out of the ordinary for the clip.
    /// </summary>
    private static bool IsSeamless(float[] s, out double seam)
    {
        int n = s.Length;
        // n samples have n - 1 steps and n - 2 bends within the clip; those across the seam are
        // left out so that they can be judged against the rest.
        var steps = new double[n - 1];
        var bends = new double[n - 2];
        for (int i = 0; i < n - 1; i++)
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        for (int i = 1; i < n - 1; i++)
            bends[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Array.Sort(steps);
        Array.Sort(bends);
        // The 99.9th percentile is used instead of the maximum, so a few sharp steps inside the
        // clip cannot excuse a click. In a one-second clip 44 steps lie above it.
        double usualStep = steps[(int)(steps.Length * 0.999)], usualBend = bends[(int)(bends.Length * 0.999)];
        double jump = Math.Abs(s[0] - s[n - 1]);
        // Two bends straddle the seam, one centred on the last sample and one on the first, and
        // the worse one counts.
        double bend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        // This ratio serves the failure message. The verdict compares the values directly, so a
        // flat clip passes even though its ratio is 0 / 0.
        seam = Math.Max(jump / usualStep, bend / usualBend);
        return jump <= usualStep && bend <= usualBend;
    }

    /// <summary>
    /// The repeat rate by autocorrelation (the clip taken as a loop): the shortest period between 80 and
    /// 500 Hz that repeats nearly as well as the best one, so the firing note wins over the slower repeat
    /// of a lopsided firing pattern.
    /// </summary>
    private static double Fundamental(float[] s)
    {
        // Lags of 88 to 551 samples. The array has two more slots than maxLag so that the
        // neighbour at 552 fits.
        int minLag = Rate / 500, maxLag = Rate / 80, n = s.Length;
        var r = new double[maxLag + 2];
        double energy = 0;
        foreach (var x in s)
            energy += x * (double)x;
        // Goes one lag past each end, because the peak test below reads both neighbours.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++)
                sum += s[i] * (double)s[(i + lag) % n];
            // Dividing by the energy makes a perfect repeat score 1. The clip must not be silent,
            // or this is 0 / 0.
            r[lag] = sum / energy;
        }
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
            best = Math.Max(best, r[lag]);
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // Scanning from the shortest lag, this takes the first local peak within 80 percent of
            // the best. If lag 200 scores 0.85 and lag 400 scores 1, lag 200 wins.
            if (r[lag] < 0.8 * best || r[lag] < r[lag - 1] || r[lag] < r[lag + 1])
                continue;
            double a = r[lag - 1], b = r[lag], c = r[lag + 1];
            // Fits a parabola through the three points to place the peak between whole lags. For
            // 0.8, 1.0 and 0.9 the shift is 0.17, so a lag of 220 reads as 200.3 Hz rather than
            // 200.5.
            double shift = 0.5 * (a - c) / (a - 2 * b + c);
            return Rate / (lag + shift);
        }
        // No peak was found; 0 lies outside the ranges the pitch tests accept, so they fail.
        return 0;
    }

    private static double ZeroCrossingHz(float[] s, int start, int count)
    {
        int crossings = 0;
        for (int i = start + 1; i < start + count; i++)
        {
            // Zero counts as positive, so a sample exactly on zero does not register two crossings
            // on the way through.
            if ((s[i - 1] < 0) != (s[i] < 0))
                crossings++;
        }
        // A cycle crosses zero twice: 400 crossings in 11025 samples are 200 cycles in a quarter
        // of a second, or 800 Hz.
        return crossings / 2.0 * Rate / count;
    }

    /// <summary>Plays a loop at <paramref name="pitch"/> the way a mixer does, reading between samples.</summary>
    private static float[] Resample(float[] s, double pitch, int frames)
    {
        var output = new float[frames];
        double at = 0;
        for (int i = 0; i < frames; i++)
        {
            // The whole part picks the sample and the fraction blends it with the next: at 1.5 the
            // output is the mean of samples 1 and 2. The modulo wraps both reads, so the last
            // sample blends into the first.
            int k = (int)at;
            double t = at - k;
            output[i] = (float)(s[k % s.Length] * (1 - t) + s[(k + 1) % s.Length] * t);
            at += pitch;
        }
        return output;
    }
}
