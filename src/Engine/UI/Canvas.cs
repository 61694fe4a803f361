using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// Root of an on-screen layout. Its children's rectangles are laid out in reference units
/// (<see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>), scaled to fit the window.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Canvases draw in rising order, over the 3D view.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference unit, weighing width and height alike.</summary>
    public float ScaleFor(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return 1f;
        float lw = MathF.Log2(windowWidth / ReferenceWidth);
        float lh = MathF.Log2(windowHeight / ReferenceHeight);
        return MathF.Pow(2f, (lw + lh) * 0.5f);
    }

    /// <summary>
    /// A rectangle of a canvas (its units, y up) in window pixels (y down), for a canvas laid out as
    /// <paramref name="canvasRect"/> at <paramref name="scale"/>: what the renderer draws and the pointer hits.
    /// </summary>
    public static Rect ToScreen(Rect canvasRect, float scale, Rect r) => new(
        (r.X - canvasRect.X) * scale,
        (canvasRect.Y + canvasRect.Height - (r.Y + r.Height)) * scale,
        r.Width * scale,
        r.Height * scale);

    /// <summary>The canvas's own rectangle in its units: the window divided by the scale.</summary>
    public Rect RectFor(float windowWidth, float windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Rect(0, 0, windowWidth / s, windowHeight / s);
    }
}

/// <summary>An axis-aligned rectangle; y grows upward, as anchored positions do.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Fades a whole branch of the layout.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the branch takes pointer presses.</summary>
    public bool Interactable { get; set; } = true;
}
