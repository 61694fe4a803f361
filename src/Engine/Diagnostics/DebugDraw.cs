using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// Something that draws development shapes (ray casts, hover points, checkpoints). Asked only while a
/// debug view is on; nothing calls it otherwise, so it costs nothing in play.
/// </summary>
public interface IDebugDrawable
{
    void DrawDebug(DebugDraw draw);
}

/// <summary>A development line, world axes.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>A development sphere outline, world axes.</summary>
public readonly record struct DebugSphere(Vector3 Center, float Radius, Color Color);

/// <summary>
/// This frame's development shapes. The window clears it, lets every drawable add to it and draws what
/// it holds; the lists keep their room between frames, so a steady scene allocates nothing.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = new();
    private readonly List<DebugSphere> _spheres = new();

    public int LineCount => _lines.Count;

    public int SphereCount => _spheres.Count;

    public DebugLine GetLine(int i) => _lines[i];

    public DebugSphere GetSphere(int i) => _spheres[i];

    public void Line(Vector3 from, Vector3 to, Color color) => _lines.Add(new DebugLine(from, to, color));

    public void Sphere(Vector3 center, float radius, Color color) => _spheres.Add(new DebugSphere(center, MathF.Abs(radius), color));

    public void Clear()
    {
        _lines.Clear();
        _spheres.Clear();
    }
}
