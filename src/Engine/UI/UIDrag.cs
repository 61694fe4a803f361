using System.Numerics;

namespace TofuRun.Engine;

/// <summary>What the event system tells a drag's handlers; one object, reused for every drag.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
}

/// <summary>A component on a dragged object (a slider, a scroll view) that hears when a drag on it starts.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

/// <summary>A component on a dragged object that hears when the drag on it ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

/// <summary>Clips what its children draw, and where they can be pressed, to its rectangle.</summary>
public sealed class UIMask : Component
{
}

/// <summary>
/// A sprite (or a plain colour) drawn in its rectangle, tinted, and scaled about the rectangle's middle by
/// its transform's local scale (x across, y up) and turned by its local z angle: what the visualisers
/// squash, stretch and colour every frame.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
