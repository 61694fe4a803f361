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

    /// <summary>
    /// Fills wherever <paramref name="distance"/> (signed, in pixels, below zero inside) is negative, with an edge
    /// <paramref name="softness"/> pixels wide: 1 for a crisp edge, more for glows and soft shadows. Grow or
    /// shrink a shape by subtracting or adding to its distance.
    /// </summary>
    public SpritePainter Shape(Func<float, float, float> distance, Color c, float softness = 1f) =>
        Cover(0, Width - 1, 0, Height - 1, distance, (_, _) => c, softness);

    /// <summary>As <see cref="Shape(Func{float, float, float}, Color, float)"/>, coloured pixel by pixel.</summary>
    public SpritePainter Shape(Func<float, float, float> distance, Func<float, float, Color> colourAt, float softness = 1f) =>
        Cover(0, Width - 1, 0, Height - 1, distance, colourAt, softness);

    /// <summary>As <see cref="Shape(Func{float, float, float}, Func{float, float, Color}, float)"/>, only over the pixels from left to right and top to bottom (inclusive): for small layers of big pictures.</summary>
    public SpritePainter Shape(int left, int top, int right, int bottom, Func<float, float, float> distance, Func<float, float, Color> colourAt, float softness = 1f) =>
        Cover(left, right, top, bottom, distance, colourAt, softness);

    /// <summary>A thick line from one point to another with round caps, <paramref name="radius"/> being half its width.</summary>
    public SpritePainter Capsule(float x0, float y0, float x1, float y1, float radius, Color c)
    {
        float pad = radius + 2;
        return Cover((int)(MathF.Min(x0, x1) - pad), (int)(MathF.Max(x0, x1) + pad), (int)(MathF.Min(y0, y1) - pad), (int)(MathF.Max(y0, y1) + pad),
            (x, y) => SegmentDistance(x, y, x0, y0, x1, y1) - radius, (_, _) => c, 1f);
    }

    /// <summary>
    /// A stroke with round caps along a circle, from angle <paramref name="from"/> sweeping to <paramref name="to"/>
    /// (radians; 0 points right and, with row 0 at the top, growing angles turn clockwise).
    /// </summary>
    public SpritePainter Arc(float cx, float cy, float radius, float from, float to, float halfWidth, Color c)
    {
        float pad = radius + halfWidth + 2;
        return Cover((int)(cx - pad), (int)(cx + pad), (int)(cy - pad), (int)(cy + pad),
            (x, y) => ArcDistance(x, y, cx, cy, radius, from, to) - halfWidth, (_, _) => c, 1f);
    }

    /// <summary>A circle's outline, <paramref name="halfWidth"/> either side of <paramref name="radius"/>.</summary>
    public SpritePainter Ring(float cx, float cy, float radius, float halfWidth, Color c) =>
        Arc(cx, cy, radius, 0f, MathF.Tau, halfWidth, c);

    /// <summary>A filled ellipse, <paramref name="rx"/> half across and <paramref name="ry"/> half down.</summary>
    public SpritePainter Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        return Cover((int)(cx - rx - 2), (int)(cx + rx + 2), (int)(cy - ry - 2), (int)(cy + ry + 2),
            (x, y) => EllipseDistance(x, y, cx, cy, rx, ry), (_, _) => c, 1f);
    }

    /// <summary>How far a point lies from the segment a-b.</summary>
    public static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        float t = len2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0f, 1f) : 0f;
        float ex = px - (ax + dx * t), ey = py - (ay + dy * t);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>How far a point lies from a circular arc (angles as <see cref="Arc"/> takes them).</summary>
    public static float ArcDistance(float px, float py, float cx, float cy, float radius, float from, float to)
    {
        float dx = px - cx, dy = py - cy;
        float sweep = to - from;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (sweep >= MathF.Tau)
            return MathF.Abs(len - radius);
        float along = (MathF.Atan2(dy, dx) - from) % MathF.Tau;
        if (along < 0)
            along += MathF.Tau;
        if (along <= sweep)
            return MathF.Abs(len - radius);
        float ax = cx + radius * MathF.Cos(from) - px, ay = cy + radius * MathF.Sin(from) - py;
        float bx = cx + radius * MathF.Cos(to) - px, by = cy + radius * MathF.Sin(to) - py;
        return MathF.Sqrt(MathF.Min(ax * ax + ay * ay, bx * bx + by * by));
    }

    /// <summary>Signed distance to a polygon's outline: negative inside (even-odd), positive outside.</summary>
    public static float PolygonDistance(ReadOnlySpan<(float X, float Y)> points, float px, float py)
    {
        float best = float.MaxValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            best = MathF.Min(best, SegmentDistance(px, py, points[j].X, points[j].Y, points[i].X, points[i].Y));
        return Inside(points, px, py) ? -best : best;
    }

    /// <summary>A close estimate of the signed distance to an ellipse; exact on its outline, which is what edges need.</summary>
    public static float EllipseDistance(float px, float py, float cx, float cy, float rx, float ry)
    {
        float x = (px - cx) / rx, y = (py - cy) / ry;
        float k0 = MathF.Sqrt(x * x + y * y);
        if (k0 < 1e-6f)
            return -MathF.Min(rx, ry);
        float k1 = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return k0 * (k0 - 1f) / k1;
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return new Sprite(name, Width, Height, bytes);
    }

    private SpritePainter Cover(int xa, int xb, int ya, int yb, Func<float, float, float> distance, Func<float, float, Color> colourAt, float softness)
    {
        xa = Math.Max(0, xa); xb = Math.Min(Width - 1, xb);
        ya = Math.Max(0, ya); yb = Math.Min(Height - 1, yb);
        float soft = MathF.Max(softness, 1e-3f);
        for (int y = ya; y <= yb; y++)
        {
            for (int x = xa; x <= xb; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float t = Math.Clamp(0.5f - distance(fx, fy) / soft, 0f, 1f);
                if (t <= 0)
                    continue;
                // Wide edges ease in and out so glows and shadows have no visible rim.
                float cover = soft > 1f ? t * t * (3f - 2f * t) : t;
                Blend(x, y, colourAt(fx, fy), cover);
            }
        }
        return this;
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
