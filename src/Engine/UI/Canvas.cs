using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// Root of an on-screen layout. Its children's rectangles are laid out in reference units, scaled so
/// that the reference area (<see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>) always fits the
/// window whole: the smaller side decides. A window of another shape gives more units along its longer
/// side, never fewer than the reference, so a layout that keeps inside the reference area, each piece
/// anchored to the edge or corner it belongs to, is whole and in reach at any size and shape.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1280f;

    public const float DefaultReferenceHeight = 720f;

    /// <summary>Width in units that the layout needs to be whole; a narrower layout can ask for less and so stay larger in a tall window.</summary>
    public float ReferenceWidth { get; set; } = DefaultReferenceWidth;

    /// <summary>Height in units that the layout needs to be whole.</summary>
    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>Canvases draw in rising order, over the 3D view.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While a car steers with the direction keys (and the game is not paused), they never move the focus
    /// onto this canvas's buttons or step its sliders: an overlay that must not take the driving keys.
    /// </summary>
    public bool IgnoresDrivingKeys { get; set; }

    /// <summary>Window pixels per reference unit: the largest that still fits the whole reference area.</summary>
    public float ScaleFor(float windowWidth, float windowHeight) => FitScale(windowWidth, windowHeight, ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// The scale at which an area of <paramref name="width"/> x <paramref name="height"/> units just fits a
    /// window: what canvases use, and on-screen pieces drawn beside them should too. 1 without a window.
    /// </summary>
    public static float FitScale(float windowWidth, float windowHeight, float width, float height)
    {
        if (!(windowWidth > 0) || !(windowHeight > 0) || !(width > 0) || !(height > 0))
            return 1f;
        return MathF.Min(windowWidth / width, windowHeight / height);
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

    /// <summary>How much the group on <paramref name="go"/> lets through (1 without an enabled group).</summary>
    public static float AlphaOf(GameObject go)
    {
        var group = go.GetComponent<CanvasGroup>();
        return group != null && group.Enabled ? Math.Clamp(group.Alpha, 0f, 1f) : 1f;
    }

    /// <summary>How much the groups on <paramref name="t"/> and above it let through: 0 where one has faded it out.</summary>
    public static float AlphaAt(Transform? t)
    {
        float alpha = 1f;
        for (var p = t; p != null && alpha > 0f; p = p.Parent)
            alpha *= AlphaOf(p.GameObject);
        return alpha;
    }
}
