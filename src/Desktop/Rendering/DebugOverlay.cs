using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>The F3 view: frame rate, timings, scene and draw counts, formatted without garbage.</summary>
public sealed class DebugOverlay
{
    private const float Size = 18f;

    private readonly char[] _line = new char[256];
    private double _fps;

    public bool Visible { get; set; }

    public void Draw(GameHost host, TextDrawer text, Font font, in RenderCounts counts, double frameMs, double updateMs)
    {
        // Smoothed over about twenty frames, so the figure can be read.
        if (frameMs > 0.0)
            _fps = _fps <= 0.0 ? 1000.0 / frameMs : _fps + (1000.0 / frameMs - _fps) * 0.05;
        if (!Visible)
            return;
        Raylib.DrawRectangle(6, 6, 560, 56, new Raylib_cs.Color(0, 0, 0, 170));

        int n = 0;
        Append(ref n, "FPS ");
        Append(ref n, (int)Math.Round(_fps));
        Append(ref n, "   frame ");
        Append(ref n, frameMs, "0.0");
        Append(ref n, " ms   update ");
        Append(ref n, updateMs, "0.00");
        Append(ref n, " ms");
        text.Draw(font, _line.AsSpan(0, n), new Vector2(12, 10), Size, Raylib_cs.Color.White);

        n = 0;
        Append(ref n, host.ActiveSceneName);
        Append(ref n, "   objects ");
        Append(ref n, host.ObjectCount);
        Append(ref n, "   drawn ");
        Append(ref n, counts.Drawn);
        Append(ref n, "   culled ");
        Append(ref n, counts.Culled);
        Append(ref n, "   meshes ");
        Append(ref n, counts.Meshes);
        text.Draw(font, _line.AsSpan(0, n), new Vector2(12, 34), Size, Raylib_cs.Color.White);
    }

    private void Append(ref int n, string s)
    {
        int count = Math.Min(s.Length, _line.Length - n);
        s.AsSpan(0, count).CopyTo(_line.AsSpan(n));
        n += count;
    }

    private void Append(ref int n, int value)
    {
        if (value.TryFormat(_line.AsSpan(n), out int written, default, CultureInfo.InvariantCulture))
            n += written;
    }

    private void Append(ref int n, double value, string format)
    {
        if (value.TryFormat(_line.AsSpan(n), out int written, format, CultureInfo.InvariantCulture))
            n += written;
    }
}
