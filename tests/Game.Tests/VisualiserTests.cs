/*
 * Checks the circle and bar visualisers in two ways. The colour tests call HSVtoRGB directly on
 * two shared instances that are attached to no host, so they depend on the arguments alone. The
 * other tests add a fresh component to the rig's player, fill its sprites, sliders or clips in the
 * AddComponent callback, step the rig, then read back scales, colours, log lines and the source's
 * state. xUnit builds a new instance of the class for each test case and disposes it afterwards,
 * so no rig carries over from one case to the next.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The two visualisers: their colour conversions, what a silent source leaves, the clip stepping and too few bars.</summary>
public sealed class VisualiserTests : IDisposable
{
    private readonly MusicRig _rig = new(tracks: 0);

    public void Dispose() => _rig.Dispose();

    private static readonly MusicVisulizer Circles = new();
    private static readonly BarVisulization Bars = new();

    /// <summary>
    /// Compares to three decimals, because the expected colours are rounded by hand and the
    /// conversion works in floats.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    /// <summary>
    /// Each row is hue, saturation, value, alpha, then the circles' colour and the bars' colour.
    /// Six times the hue picks the table row and its fraction blends: 0.25 gives 1.5, so row 1 at
    /// 0.5. With saturation and value 0.5 the circles get red 0.5 * (1 - 0.5 * 0.5) = 0.375, green
    /// 0.5 and blue 0.5 * (1 - 0.5) = 0.25.
    /// </summary>
    public static TheoryData<float, float, float, float, Color, Color> Conversions => new()
    {
        // hue 0 is held at 0.001, saturation and value at 0.999.
        { 0f, 1f, 1f, 1f, new Color(0.999f, 0.006987f, 0.000999f, 1f), new Color(0.999f, 1.005987f, 1f, 1f) },
        // The table's six rows.
        { 0.25f, 0.5f, 0.5f, 1f, new Color(0.375f, 0.5f, 0.25f, 1f), new Color(0.875f, 0.5f, 0.75f, 1f) },
        { 0.4f, 0.5f, 0.5f, 0.5f, new Color(0.25f, 0.5f, 0.35f, 0.5f), new Color(0.75f, 0.5f, 0.85f, 0.5f) },
        { 0.5f, 1f, 1f, 1f, new Color(0.000999f, 0.999f, 0.999f, 1f), new Color(1f, 1.998f, 0.999f, 1f) },
        { 0.75f, 0.5f, 0.5f, 1f, new Color(0.375f, 0.25f, 0.5f, 1f), new Color(0.875f, 0.75f, 0.5f, 1f) },
        { 0.9f, 0.5f, 0.5f, 1f, new Color(0.5f, 0.25f, 0.4f, 1f), new Color(0.5f, 0.75f, 0.9f, 1f) },
        // Greys are opaque whatever the alpha asked for, and keep the wrapped value.
        { 0.3f, 0f, 0.6f, 0.5f, new Color(0.6f, 0.6f, 0.6f, 1f), new Color(0.6f, 0.6f, 0.6f, 1f) },
        { 0.3f, 0f, -0.03f, 1f, new Color(0.97f, 0.97f, 0.97f, 1f), new Color(0.97f, 0.97f, 0.97f, 1f) },
        // Exactly 1 stays 1 as a hue, held at 0.999: the last row of the table.
        { 1f, 0.5f, 0.5f, 1f, new Color(0.5f, 0.25f, 0.2515f, 1f), new Color(0.5f, 0.75f, 0.7515f, 1f) },
    };

    /// <summary>
    /// The bars use 2 where the circles use 1 in those factors, which adds the value to the two
    /// channels that don't already equal it: 0.375 and 0.25 become 0.875 and 0.75 at value 0.5. A
    /// bar's channel can therefore pass 1, as 1.998 does. Greys return early in effect, with no
    /// lift.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Both_conversions_follow_one_rule_the_bars_lifted_by_one(float h, float s, float v, float a, Color circles, Color bars)
    {
        Near(circles, Circles.HSVtoRGB(h, s, v, a));
        Near(bars, Bars.HSVtoRGB(h, s, v, a));
    }

    /// <summary>
    /// All three hues are a whole number of turns from 0.25, and exact in binary, so wrapping adds
    /// no rounding of its own.
    /// </summary>
    [Theory]
    [InlineData(1.25f)]
    [InlineData(-0.75f)]
    [InlineData(3.25f)]
    public void A_hue_outside_0_to_1_wraps_by_whole_turns(float hue)
    {
        Near(Circles.HSVtoRGB(0.25f, 0.5f, 0.5f, 1f), Circles.HSVtoRGB(hue, 0.5f, 0.5f, 1f));
        Near(Bars.HSVtoRGB(0.25f, 0.5f, 0.5f, 1f), Bars.HSVtoRGB(hue, 0.5f, 0.5f, 1f));
    }

    /// <summary>
    /// At 1e30 neighbouring floats are far more than 1 apart, so subtracting 1 changes nothing and
    /// a wrap done by repeated subtraction would never end. Only a finite result is asked for,
    /// since no meaningful fraction of a turn is left.
    /// </summary>
    [Fact]
    public void A_huge_hue_gives_a_colour_instead_of_hanging()
    {
        var c = Circles.HSVtoRGB(1e30f, 0.5f, 0.5f, 1f);
        Assert.True(float.IsFinite(c.R));
    }

    /// <summary>Log lines that are a lone digit: what ChangeSound writes.</summary>
    private IEnumerable<string> LoggedDigits() =>
        _rig.Lines.Lines.Select(l => l.Line).Where(l => l.Length >= 2 && char.IsDigit(l[^1]) && l[^2] == ' ').Select(l => l[^1..]);

    /// <summary>
    /// Gives each sprite its own object, so that scaling one leaves the others' scales alone.
    /// </summary>
    private SpriteRenderer Sprite(string name)
    {
        var go = new GameObject(_rig.Host, name);
        go.AddComponent<UIRect>();
        return go.AddComponent<SpriteRenderer>();
    }

    private static UISlider SliderAt(GameObject on, float value)
    {
        var go = new GameObject(on.Host, "Slider");
        var slider = go.AddComponent<UISlider>();
        slider.Value = value;
        return slider;
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 1f)]
    public void The_circles_squash_and_stretch_with_the_top_band_and_take_the_sliders_after_the_first_frame(bool hiss, float size)
    {
        var circles = _rig.Player.AddComponent<MusicVisulizer>(m =>
        {
            m.bg = Sprite("Background");
            m.bigCircle = Sprite("Big");
            m.smallCircle = Sprite("Small");
            m.bigCircleTransform = m.bigCircle.Transform;
            m.smallCircleTransform = m.smallCircle.Transform;
            m.colorSlider = SliderAt(_rig.Player, 0.2f);
            m.sValueSlider = SliderAt(_rig.Player, 0.8f);
            m.vValueSlider = SliderAt(_rig.Player, 0f);
            m.size = size;
            m.speed = 1000f;
        });
        if (hiss)
        {
            // Plenty in bin 62, as cymbals have.
            var noise = new float[44100 * 4];
            // The fixed seed makes the noise, and so the band's level, repeatable.
            var random = new Random(7);
            for (int i = 0; i < noise.Length; i++)
                noise[i] = (float)(random.NextDouble() * 2 - 1) * 0.5f;
            _rig.Source.Clip = new SoundClip("Hiss", noise, 1, 44100);
            _rig.Source.Play();
        }
        _rig.Step(4);
        if (hiss)
            Assert.True(circles.h > 0f);
        else
            Assert.Equal(0f, circles.h);
        var big = circles.bigCircleTransform!.LocalScale;
        // The expected scales come from the h the component ended with, so the test holds at
        // whatever level the noise gives. With size 1 and h 0.1 the big circle would be 1.2 by 0.6
        // and the small one 0.6 by 1.4; in silence both keep the plain size.
        Assert.Equal(size + 2f * circles.h, big.X, 4);
        Assert.Equal(size - 4f * circles.h, big.Y, 4);
        Assert.Equal(new Vector3(size - 4f * circles.h, size + 4f * circles.h, 1f), circles.smallCircleTransform!.LocalScale);
        // Brightness 0 gives a bright background (value -0.03 wraps to 0.97) behind nearly black circles.
        Assert.Equal(0.2f, circles.variation);
        Near(circles.HSVtoRGB(0.2f, 0.8f, 0.97f, 1f), circles.bg!.Color);
        Assert.True(circles.bigCircle!.Color.R < 0.01f && circles.bigCircle.Color.G < 0.01f);
    }

    [Fact]
    public void A_silent_source_leaves_every_bar_flat_at_0_2()
    {
        var bars = _rig.Player.AddComponent<BarVisulization>(b => b.barsSprites = Enumerable.Range(0, 15).Select(i => Sprite("Bar " + i)).ToArray());
        _rig.Started();
        _rig.Step();
        Assert.All(bars.barsSprites, b => Assert.Equal(new Vector3(0f, 0.2f, 1f), b.Transform.LocalScale));
        // A silent band's hue is 1, held at 0.999.
        Near(bars.HSVtoRGB(1f, 1f, 1f, 1f), bars.barsSprites[7].Color);
    }

    /// <summary>
    /// The index moves on before the clip is chosen, so the first call plays clip 1 and clip 0
    /// comes only after the wrap. Checking names and logged digits together ties the log to what
    /// the source really holds.
    /// </summary>
    [Fact]
    public void ChangeSound_four_times_over_three_clips_plays_1_2_0_1()
    {
        var clips = new[] { MusicRig.Clip("Zero", 1f), MusicRig.Clip("One", 1f), MusicRig.Clip("Two", 1f) };
        var bars = _rig.Player.AddComponent<BarVisulization>(b =>
        {
            b.clips = clips;
            b.barsSprites = Enumerable.Range(0, 15).Select(i => Sprite("Bar " + i)).ToArray();
        });
        _rig.Started();
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            bars.ChangeSound();
            Assert.True(_rig.Source.IsPlaying);
            played.Add(_rig.Source.Clip!.Name);
        }
        Assert.Equal(new[] { "One", "Two", "Zero", "One" }, played);
        Assert.Equal(new[] { "1", "2", "0", "1" }, LoggedDigits());
    }

    /// <summary>
    /// The digit is logged before the array is indexed, so the 0 appears even though the call
    /// throws, and the throw comes before playback starts.
    /// </summary>
    [Fact]
    public void ChangeSound_with_no_clips_logs_0_and_fails_with_nothing_started()
    {
        var bars = _rig.Player.AddComponent<BarVisulization>(b => b.barsSprites = Enumerable.Range(0, 15).Select(i => Sprite("Bar " + i)).ToArray());
        _rig.Started();
        Assert.Throws<IndexOutOfRangeException>(bars.ChangeSound);
        Assert.Equal(new[] { "0" }, LoggedDigits());
        Assert.False(_rig.Source.IsPlaying);
    }

    [Fact]
    public void Fewer_than_15_bars_fail_the_frame_after_the_bars_before_the_first_missing_one_are_updated()
    {
        var few = Enumerable.Range(0, 10).Select(i => Sprite("Bar " + i)).ToArray();
        // A scale no update would produce, so a bar that was skipped would still show 5 and fail
        // the last check.
        foreach (var bar in few)
            bar.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        _rig.Player.AddComponent<BarVisulization>(b => b.barsSprites = few);
        var e = Assert.Throws<HookFailedException>(() => _rig.Step());
        // The rig reports a failing hook wrapped in HookFailedException; the inner exception shows
        // the cause was reading index 10 of ten bars.
        Assert.IsType<IndexOutOfRangeException>(e.InnerException);
        Assert.All(few, b => Assert.Equal(new Vector3(0f, 0.2f, 1f), b.Transform.LocalScale));
    }
}
