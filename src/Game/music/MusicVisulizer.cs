using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Tints a background and two circles from one high band of the music's spectrum and squashes and
/// stretches the circles with it, under three colour sliders (hue offset, saturation, brightness).
/// Listens to the audio source on its own object, or, where it has none (the music screen), to the music
/// player's.
/// </summary>
public class MusicVisulizer : Component
{
    public const int Bins = 64;
    public const int Band = 62;

    public SpriteRenderer? bigCircle;
    public SpriteRenderer? smallCircle;
    public SpriteRenderer? bg;
    public Transform? bigCircleTransform;
    public Transform? smallCircleTransform;
    public float variation = 0;
    public float speed = 1;
    public float h = 0;
    public float s = 0;
    public float v = 0;
    public UISlider? colorSlider;
    public UISlider? sValueSlider;
    public UISlider? vValueSlider;
    public float size = 1;

    private readonly float[] _spectrum = new float[Bins];
    private AudioSource? _source;

    public override void Update()
    {
        var source = Source();
        if (source != null)
            source.GetSpectrumData(_spectrum, 0);
        else
            Array.Clear(_spectrum);
        h = speed * _spectrum[Band];
        bg!.Color = HSVtoRGB(variation, s, v - 0.03f, 1);
        bigCircle!.Color = HSVtoRGB(h - variation, s, v, 1);
        smallCircle!.Color = HSVtoRGB(h + variation, s, v, 1);
        bigCircleTransform!.LocalScale = new Vector3(size + 2 * h, size - 4 * h, 1);
        smallCircleTransform!.LocalScale = new Vector3(size - 4 * h, size + 4 * h, 1);
        // Read after drawing: a slider's change shows the frame after.
        variation = colorSlider!.Value;
        s = sValueSlider!.Value;
        v = vValueSlider!.Value;
    }

    public Color HSVtoRGB(float hue, float saturation, float value, float alpha) => HsvColour.Convert(hue, saturation, value, alpha, 1f);

    private AudioSource? Source()
    {
        if (_source == null || _source.IsDestroyed)
            _source = GetComponent<AudioSource>() ?? VorlakMusicManager.instance?.GetComponent<AudioSource>();
        return _source;
    }
}
