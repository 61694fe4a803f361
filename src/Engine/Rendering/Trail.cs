using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// One recorded point of a trail. <see cref="StartsStrip"/> marks the first point after emission was
/// off, so a brake-light streak laid down, lifted and laid again is two ribbons, not one across the gap.
/// </summary>
public readonly record struct TrailPoint(Vector3 Position, float Age, bool StartsStrip);

/// <summary>
/// A ribbon left behind a moving object (brake-light and tyre streaks): the object's world positions,
/// recorded after every update, fading out over <see cref="Lifetime"/>. Switching emission off stops new
/// points, and the ribbon already laid fades away on its own.
/// </summary>
public sealed class Trail : Component
{
    /// <summary>Most points one trail keeps; at 30 m/s with the default spacing that is 0.85 s of ribbon.</summary>
    public const int Capacity = 128;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly float[] _ages = new float[Capacity];
    private readonly bool[] _starts = new bool[Capacity];
    private int _oldest;
    private int _count;
    private bool _wasEmitting;

    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Ribbon width in metres.</summary>
    public float Width { get; set; } = 0.25f;

    /// <summary>Colour at the newest point; it fades to transparent as the points age.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How far the object moves before the next point is laid down.</summary>
    public float MinVertexDistance { get; set; } = 0.2f;

    public int PointCount => _count;

    /// <summary>Point <paramref name="i"/>, oldest first.</summary>
    public TrailPoint GetPoint(int i)
    {
        if ((uint)i >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The trail holds {_count} points.");
        int at = (_oldest + i) % Capacity;
        return new TrailPoint(_positions[at], _ages[at], _starts[at]);
    }

    /// <summary>Drops every point at once: after a respawn the ribbon must not stretch across the map.</summary>
    public void Clear()
    {
        _count = 0;
        _oldest = 0;
        _wasEmitting = false;
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float lifetime = Lifetime;
        if (!(lifetime > 0f))
            lifetime = 0f;
        for (int i = 0; i < _count; i++)
            _ages[(_oldest + i) % Capacity] += dt;
        while (_count > 0 && !(_ages[_oldest] < lifetime))
        {
            _oldest = (_oldest + 1) % Capacity;
            _count--;
        }

        bool emitting = Emitting && lifetime > 0f;
        if (emitting)
        {
            var position = Transform.Position;
            bool fresh = !_wasEmitting || _count == 0;
            if (fresh || Vector3.Distance(position, _positions[Newest]) >= MinVertexDistance)
                Add(position, fresh);
        }
        _wasEmitting = emitting;
    }

    private int Newest => (_oldest + _count - 1) % Capacity;

    private void Add(Vector3 position, bool startsStrip)
    {
        if (_count == Capacity)
        {
            // Full: the oldest, faintest point makes room.
            _oldest = (_oldest + 1) % Capacity;
            _count--;
        }
        int at = (_oldest + _count) % Capacity;
        _positions[at] = position;
        _ages[at] = 0f;
        _starts[at] = startsStrip;
        _count++;
    }
}
