using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// A line through points on its object's rectangle: (0, 0) its bottom left corner, (1, 1) its top right.
/// The points live in a buffer that is filled in place, so a line that changes every frame (a map turning
/// with the car) makes no garbage. With <see cref="Clip"/> nothing is drawn outside the rectangle.
/// </summary>
public sealed class UILine : Component
{
    private Vector2[] _points = Array.Empty<Vector2>();

    /// <summary>The buffer; the first <see cref="Count"/> points are drawn.</summary>
    public Vector2[] Points => _points;

    public int Count { get; set; }

    /// <summary>Thickness in canvas units.</summary>
    public float Width { get; set; } = 2f;

    public Color Color { get; set; } = Color.White;

    public bool Clip { get; set; }

    /// <summary>Makes room for <paramref name="capacity"/> points; what was there is kept.</summary>
    public void Reserve(int capacity)
    {
        if (_points.Length < capacity)
            Array.Resize(ref _points, capacity);
    }

    public void Set(ReadOnlySpan<Vector2> points)
    {
        Reserve(points.Length);
        points.CopyTo(_points);
        Count = points.Length;
    }
}
