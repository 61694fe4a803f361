using System.Numerics;
using System.Text;
using Raylib_cs;
using TofuRun.Engine;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Draws text line by line inside a screen rectangle. Text goes through one reused UTF-8 buffer, so
/// text that changes every frame costs no garbage.
/// </summary>
public sealed unsafe class TextDrawer
{
    /// <summary>Distance between baselines as a share of the letter height.</summary>
    public const float LineSpacing = 1.2f;

    private byte[] _utf8 = new byte[512];

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> (screen pixels, y down).</summary>
    public void Draw(Font font, ReadOnlySpan<char> text, Rectangle rect, float size, TextAlign align, bool verticalCenter, RlColor color)
    {
        if (text.IsEmpty || !(size > 0.5f))
            return;
        int length = Encode(text);
        fixed (byte* start = _utf8)
        {
            int lines = 1;
            for (int i = 0; i < length; i++)
            {
                if (start[i] == (byte)'\n')
                    lines++;
            }
            float lineHeight = size * LineSpacing;
            float blockHeight = size + (lines - 1) * lineHeight;
            float y = verticalCenter ? rect.Y + (rect.Height - blockHeight) * 0.5f : rect.Y;

            int lineStart = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && start[i] != (byte)'\n')
                    continue;
                // Cut the line off in place; Encode left a terminator after the last one.
                start[i] = 0;
                var line = (sbyte*)(start + lineStart);
                if (i > lineStart)
                {
                    float width = Raylib.MeasureTextEx(font, line, size, 0f).X;
                    float x = align switch
                    {
                        TextAlign.Left => rect.X,
                        TextAlign.Right => rect.X + rect.Width - width,
                        _ => rect.X + (rect.Width - width) * 0.5f,
                    };
                    // Whole pixels keep the glyphs sharp.
                    Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
                }
                y += lineHeight;
                lineStart = i + 1;
            }
        }
    }

    /// <summary>Draws UTF-16 text already formatted into a span (the debug view's lines).</summary>
    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, RlColor color)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        Ensure(length + 1);
        Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* start = _utf8)
            Raylib.DrawTextEx(font, (sbyte*)start, position, size, 0f, color);
    }

    private int Encode(ReadOnlySpan<char> text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        Ensure(length + 1);
        Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return length;
    }

    private void Ensure(int bytes)
    {
        if (_utf8.Length < bytes)
            _utf8 = new byte[Math.Max(bytes, _utf8.Length * 2)];
    }
}
