using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Fifteen bars, one per low band of the spectrum of the audio source on its own object: each bar's
/// length follows its band and its colour moves round the hues with it. <see cref="ChangeSound"/> steps
/// the source through a clip list of its own.
/// </summary>
public class BarVisulization : Component
{
    public const int Bins = 64;
    public const int Bars = 15;

    public SoundClip[] clips = Array.Empty<SoundClip>();
    public SpriteRenderer[] barsSprites = Array.Empty<SpriteRenderer>();
    public float colorMultiplyer = 1;
    public float s = 1;
    public float v = 1;
    private int index = 0;

    private readonly float[] _spectrum = new float[Bins];
    private AudioSource? _source;

    public override void Update()
    {
        // Faded out (the bar hidden, as it is on the road until asked for) there is nothing to show, and
        // reading the spectrum would have the music made even in a run nobody hears.
        if (barsSprites.Length > 0 && barsSprites[0] != null && CanvasGroup.AlphaAt(barsSprites[0].Transform) <= 0f)
            return;
        _source ??= GetComponent<AudioSource>();
        if (_source != null)
            _source.GetSpectrumData(_spectrum, 0);
        else
            Array.Clear(_spectrum);
        for (int k = 0; k < Bars; k++)
        {
            float m = _spectrum[k];
            var bar = barsSprites[k];
            bar.Transform.LocalScale = new Vector3(m, 0.2f, 1);
            bar.Color = HSVtoRGB((m + 1) * colorMultiplyer, s, v, 1);
        }
    }

    /// <summary>The next clip of the list on this object's source (after the last, the first).</summary>
    public void ChangeSound()
    {
        index = index + 1;
        if (index > clips.Length - 1)
            index = 0;
        Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var source = GetComponent<AudioSource>()!;
        source.Clip = clips[index];
        source.Play();
    }

    public Color HSVtoRGB(float hue, float saturation, float value, float alpha) => HsvColour.Convert(hue, saturation, value, alpha, 2f);
}
