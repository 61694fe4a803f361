using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// A rectangle of the on-screen layout, placed inside its parent's rectangle (or the canvas) by anchors,
/// a pivot, an anchored position and a size. Units are the canvas's reference units; y grows upward.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle, as a fraction of its size, that the anchored position places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the stretch between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Pivot = new(0.5f, 0.5f);
    }

    /// <summary>This rectangle inside <paramref name="parent"/>.</summary>
    public Rect Layout(Rect parent)
    {
        var pMin = parent.Min;
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        var reference = aMin + (aMax - aMin) * Pivot;
        var pivotPos = reference + AnchoredPosition;
        var min = pivotPos - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, through every rectangle above it; the canvas itself if none.</summary>
    public Rect CanvasRect(Rect canvasRect)
    {
        var parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
        var parentRect = parent != null ? parent.CanvasRect(canvasRect) : canvasRect;
        return Layout(parentRect);
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in its rectangle.</summary>
public sealed class UIText : Component
{
    private string _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private bool _fromChars;

    public string Text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _length);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>What is shown, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Sets the text from characters formatted elsewhere; text that changes every frame goes this way, costing no garbage.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length)
            _chars = new char[Math.Max(text.Length, 32)];
        text.CopyTo(_chars);
        _length = text.Length;
        _fromChars = true;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Middle of the rectangle vertically, else its top.</summary>
    public bool VerticalCenter { get; set; } = true;

    /// <summary>The heavy face, for titles and headings.</summary>
    public bool Bold { get; set; }
}

/// <summary>A sprite (or a plain colour) filling its rectangle.</summary>
public sealed class UIImage : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint; its alpha is the image's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
