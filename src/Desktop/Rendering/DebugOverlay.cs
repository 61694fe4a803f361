/*
 * Draws four lines of figures over the frame through one shared character buffer. Draw fills the
 * buffer with the Append overloads, which advance a cursor, then Line draws the filled part and
 * returns the next line's position. The cursor must go back to zero before each line, and a line
 * must be drawn before the next one overwrites it.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// The F3 view: frame rate, timings, scene and draw counts, formatted without garbage. It sits at the
/// left edge half way down, clear of the race clock and the tofu above and the steering pad below.
/// </summary>
public sealed class DebugOverlay
{
    private const float Size = 18f;
    private const int LineHeight = 22;
    private const int Lines = 4;
    private const int Width = 330;
    private const int Pad = 6;

    private readonly char[] _line = new char[256];
    private double _fps;

    public bool Visible { get; set; }

    public void Draw(GameHost host, TextDrawer text, Font font, in RenderCounts counts, double frameMs, double updateMs, int screenHeight)
    {
        // Smoothed over about twenty frames, so the figure can be read.
        if (frameMs > 0.0)
            _fps = _fps <= 0.0 ? 1000.0 / frameMs : _fps + (1000.0 / frameMs - _fps) * 0.05;
        // The average above is kept up even while hidden, so the view opens on a settled figure.
        // From 60, a 20 ms frame (50 a second) moves it to 59.5.
        if (!Visible)
            return;
        int height = Lines * LineHeight + 2 * Pad;
        // The box is 100 pixels high, so a 720-pixel window puts its top at 310; a window lower
        // than the box pins it to 0.
        int top = Math.Max(0, screenHeight / 2 - height / 2);
        Raylib.DrawRectangle(6, top, Width, height, new Raylib_cs.Color(0, 0, 0, 170));
        var at = new Vector2(12, top + Pad);

        int n = 0;
        Append(ref n, "FPS ");
        Append(ref n, (int)Math.Round(_fps));
        Append(ref n, "   frame ");
        Append(ref n, frameMs, "0.0");
        Append(ref n, " ms");
        at = Line(text, font, n, at);

        n = 0;
        Append(ref n, "update ");
        Append(ref n, updateMs, "0.00");
        Append(ref n, " ms   objects ");
        Append(ref n, host.ObjectCount);
        at = Line(text, font, n, at);

        n = 0;
        Append(ref n, host.ActiveSceneName);
        at = Line(text, font, n, at);

        n = 0;
        Append(ref n, "drawn ");
        Append(ref n, counts.Drawn);
        Append(ref n, "   culled ");
        Append(ref n, counts.Culled);
        Append(ref n, "   meshes ");
        Append(ref n, counts.Meshes);
        Line(text, font, n, at);
    }

    private Vector2 Line(TextDrawer text, Font font, int n, Vector2 at)
    {
        text.Draw(font, _line.AsSpan(0, n), at, Size, Raylib_cs.Color.White);
        return at + new Vector2(0, LineHeight);
    }

    private void Append(ref int n, string s)
    {
        // Text beyond the buffer's 256 characters is cut off, so a very long scene name is
        // shortened rather than throwing.
        int count = Math.Min(s.Length, _line.Length - n);
        s.AsSpan(0, count).CopyTo(_line.AsSpan(n));
        n += count;
    }

    private void Append(ref int n, int value)
    {
        // A number that does not fit adds nothing, since the cursor moves only on success.
        if (value.TryFormat(_line.AsSpan(n), out int written, default, CultureInfo.InvariantCulture))
            n += written;
    }

    private void Append(ref int n, double value, string format)
    {
        if (value.TryFormat(_line.AsSpan(n), out int written, format, CultureInfo.InvariantCulture))
            n += written;
    }
}
