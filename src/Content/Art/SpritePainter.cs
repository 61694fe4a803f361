using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// Paints sprites in code: gradients, soft-edged shapes and mountain silhouettes, blended over
/// what is already there. Row 0 is the top of the picture.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] _px;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public SpritePainter Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Set(x, y, c);
        }
        return this;
    }

    /// <summary>Top colour at row 0 to bottom colour at the last row.</summary>
    public SpritePainter VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height == 1 ? 0 : (float)y / (Height - 1));
            for (int x = 0; x < Width; x++)
                Set(x, y, c);
        }
        return this;
    }

    /// <summary>Fills below the curve <paramref name="heightAt"/> (0 bottom to 1 top, by 0-1 across), with a soft top edge.</summary>
    public SpritePainter Silhouette(Func<float, float> heightAt, Color c)
    {
        for (int x = 0; x < Width; x++)
        {
            float h = heightAt((x + 0.5f) / Width) * Height;
            float top = Height - h;
            for (int y = 0; y < Height; y++)
            {
                float cover = Math.Clamp(y + 1 - top, 0f, 1f);
                if (cover > 0)
                    Blend(x, y, c, cover);
            }
        }
        return this;
    }

    public SpritePainter Circle(float cx, float cy, float radius, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - radius - 1)), x1 = Math.Min(Width - 1, (int)(cx + radius + 1));
        int y0 = Math.Max(0, (int)(cy - radius - 1)), y1 = Math.Min(Height - 1, (int)(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (cover > 0)
                    Blend(x, y, c, cover);
            }
        }
        return this;
    }

    /// <summary>A rectangle with rounded corners; <paramref name="radius"/> 0 gives square corners.</summary>
    public SpritePainter RoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        radius = Math.Min(radius, Math.Min(w, h) / 2);
        int xa = Math.Max(0, (int)x), xb = Math.Min(Width - 1, (int)MathF.Ceiling(x + w));
        int ya = Math.Max(0, (int)y), yb = Math.Min(Height - 1, (int)MathF.Ceiling(y + h));
        for (int py = ya; py <= yb; py++)
        {
            for (int px = xa; px <= xb; px++)
            {
                float fx = px + 0.5f, fy = py + 0.5f;
                // Signed distance to the rounded box.
                float qx = MathF.Abs(fx - (x + w / 2)) - (w / 2 - radius);
                float qy = MathF.Abs(fy - (y + h / 2)) - (h / 2 - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float dist = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float cover = Math.Clamp(0.5f - dist, 0f, 1f);
                if (cover > 0)
                    Blend(px, py, c, cover);
            }
        }
        return this;
    }

    /// <summary>A convex or concave polygon, filled by the even-odd rule, sampled 4x per pixel for soft edges.</summary>
    public SpritePainter Polygon(ReadOnlySpan<(float X, float Y)> points, Color c)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int xa = Math.Max(0, (int)minX), xb = Math.Min(Width - 1, (int)maxX);
        int ya = Math.Max(0, (int)minY), yb = Math.Min(Height - 1, (int)maxY);
        for (int y = ya; y <= yb; y++)
        {
            for (int x = xa; x <= xb; x++)
            {
                int hits = 0;
                for (int s = 0; s < 4; s++)
                {
                    float sx = x + 0.25f + 0.5f * (s & 1), sy = y + 0.25f + 0.5f * (s >> 1);
                    if (Inside(points, sx, sy))
                        hits++;
                }
                if (hits > 0)
                    Blend(x, y, c, hits / 4f);
            }
        }
        return this;
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return new Sprite(name, Width, Height, bytes);
    }

    private static bool Inside(ReadOnlySpan<(float X, float Y)> pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) &&
                x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    private void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float da = _px[i + 3];
        float outA = a + da * (1 - a);
        if (outA <= 0)
            return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / outA;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / outA;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / outA;
        _px[i + 3] = outA;
    }
}
