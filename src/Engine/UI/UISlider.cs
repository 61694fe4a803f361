namespace TofuRun.Engine;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with the
/// pointer along its rectangle, or stepped with Left and Right while its button (on the same object, for
/// the focus) has the keyboard focus. The value is always kept inside the range: setting it before a
/// larger maximum clamps it to the old one. While the pointer holds it, the hand wins: values set from
/// code are ignored until it lets go.
/// </summary>
public sealed class UISlider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min)
                _max = _min;
            _value = Math.Clamp(_value, _min, _max);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Math.Max(value, _min);
            _value = Math.Clamp(_value, _min, _max);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            if (!IsDragging)
                SetValue(value);
        }
    }

    /// <summary>Where the value sits in the range, 0 to 1 (0 for an empty range).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>How far one press of Left or Right moves it; 0 means a tenth of the range.</summary>
    public float KeyboardStep { get; set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Left or Right moved it (a drag reports through the drag handlers instead).</summary>
    public UIEvent OnStep { get; } = new();

    public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    public Color FillColor { get; set; } = new(1f, 0.62f, 0.16f);

    public Color HandleColor { get; set; } = Color.White;

    internal void SetValue(float value) => _value = Math.Clamp(value, _min, _max);

    /// <summary>The value under a point <paramref name="fraction"/> of the way along the track.</summary>
    internal void SetFraction(float fraction) => SetValue(_min + Math.Clamp(fraction, 0f, 1f) * (_max - _min));

    internal void Step(int direction)
    {
        float step = KeyboardStep > 0f ? KeyboardStep : (_max - _min) / 10f;
        SetValue(_value + direction * step);
        OnStep.Invoke();
    }
}
