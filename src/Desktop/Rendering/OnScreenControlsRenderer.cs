using System.Numerics;
using Raylib_cs;
using TofuRun.Desktop.Input;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Draws the on-screen steering pad and pedals over the interface, see-through so the road shows. They
/// show the mixed controls, whatever works them: the knob sits where the car steers and a pedal lights
/// as far as it is pressed, by mouse, key or trigger alike.
/// </summary>
public static class OnScreenControlsRenderer
{
    /// <summary>How far a corner's polygon may fall inside the true arc, in pixels: less than shows.</summary>
    private const float ArcError = 0.25f;

    private static readonly RlColor Shadow = new(0, 0, 0, 70);
    private static readonly RlColor Plate = new(18, 20, 26, 125);
    private static readonly RlColor Rim = new(255, 255, 255, 95);
    private static readonly RlColor Rib = new(255, 255, 255, 55);
    private static readonly RlColor Mark = new(255, 255, 255, 150);
    private static readonly RlColor Throttle = new(255, 186, 52, 215);
    private static readonly RlColor Brake = new(236, 72, 58, 215);
    private static readonly RlColor Knob = new(236, 239, 246, 205);
    private static readonly RlColor KnobHeld = new(255, 255, 255, 240);

    public static void Draw(OnScreenControls controls, in ControlState state)
    {
        if (!controls.Visible)
            return;
        var layout = controls.Layout;
        float s = layout.Scale;
        bool onPad = controls.Grip == OnScreenGrip.Wheel;
        DrawPad(layout, state.Steering, onPad ? controls.Accelerator : 0f, onPad, s);
        DrawPedal(layout.Brake, Math.Clamp(-state.Accelerator, 0f, 1f), Brake, pointsUp: false, s);
        DrawPedal(layout.Accelerator, Math.Clamp(state.Accelerator, 0f, 1f), Throttle, pointsUp: true, s);
    }

    private static void DrawPad(in OnScreenLayout layout, float steering, float throttle, bool held, float s)
    {
        var pad = layout.SteeringPad;
        var rect = new Rectangle(pad.X, pad.Y, pad.Width, pad.Height);
        Raylib.DrawRectangleRounded(Offset(rect, 0f, 4f * s), 1f, CornerSegments(rect, 1f), Shadow);
        Raylib.DrawRectangleRounded(rect, 1f, CornerSegments(rect, 1f), Plate);
        Raylib.DrawRectangleRoundedLinesEx(rect, 1f, CornerSegments(rect, 1f), MathF.Max(1f, 2f * s), held ? Mark : Rim);

        float cy = pad.Y + pad.Height * 0.5f;
        float cx = pad.X + pad.Width * 0.5f;
        float knobX = layout.KnobX(steering);

        // The groove, and how far along it the car is steering, lit from the centre out.
        float groove = 8f * s;
        float left = layout.KnobX(-1f), right = layout.KnobX(1f);
        var grooveRect = new Rectangle(left, cy - groove * 0.5f, right - left, groove);
        Raylib.DrawRectangleRounded(grooveRect, 1f, CornerSegments(grooveRect, 1f), Rib);
        if (MathF.Abs(knobX - cx) > 0.5f)
        {
            float from = MathF.Min(cx, knobX), to = MathF.Max(cx, knobX);
            var lit = new Rectangle(from, cy - groove * 0.5f, to - from, groove);
            Raylib.DrawRectangleRounded(lit, 1f, CornerSegments(lit, 1f), Throttle);
        }
        Raylib.DrawRectangleRec(new Rectangle(cx - 1f * s, cy - pad.Height * 0.3f, MathF.Max(1f, 2f * s), pad.Height * 0.6f), Rib);

        // Chevrons at the ends say which way is which.
        float ch = pad.Height * 0.16f;
        float inset = pad.Height * 0.2f;
        Chevron(new Vector2(pad.X + inset, cy), ch, -1f, Mark);
        Chevron(new Vector2(pad.Right - inset, cy), ch, 1f, Mark);

        // Small marks above and below the middle: the pad is a joystick, up drives and down reverses.
        float tick = pad.Height * 0.09f;
        UpDown(new Vector2(cx, pad.Y + pad.Height * 0.1f), tick, -1f, Mark);
        UpDown(new Vector2(cx, pad.Bottom - pad.Height * 0.1f), tick, 1f, Mark);

        // The knob, a little raised; it swells while the mouse holds it, and rides up as the throttle opens.
        float r = layout.KnobRadius * (held ? 1.08f : 1f);
        var knob = new Vector2(knobX, cy - Math.Clamp(throttle, -1f, 1f) * pad.Height * 0.22f);
        Raylib.DrawCircleV(knob + new Vector2(0f, 3f * s), r, Shadow);
        Raylib.DrawCircleV(knob, r, held ? KnobHeld : Knob);
        Raylib.DrawRing(knob, r * 0.52f, r * 0.64f, 0f, 360f, 24, new RlColor(40, 44, 54, 120));
        Raylib.DrawCircleV(knob, r * 0.2f, new RlColor(40, 44, 54, 110));
    }

    private static void DrawPedal(in ScreenBox box, float pressed, RlColor lit, bool pointsUp, float s)
    {
        // A pressed pedal sinks a little towards its shadow.
        float sink = 4f * s * pressed;
        var rect = new Rectangle(box.X, box.Y + sink, box.Width, box.Height);
        int segments = CornerSegments(rect, 0.28f);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y + 6f * s, box.Width, box.Height), 0.28f, segments, Shadow);
        Raylib.DrawRectangleRounded(rect, 0.28f, segments, Mix(Plate, lit, pressed));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.28f, segments, MathF.Max(1f, 2f * s), Mix(Rim, Mark, pressed));

        // Rubber ribs across the plate, clear of the arrow.
        float ribInset = box.Width * 0.2f;
        float ribHeight = MathF.Max(2f, 6f * s);
        float arrowSpace = box.Height * 0.3f;
        float top = rect.Y + (pointsUp ? arrowSpace : box.Height * 0.14f);
        float bottom = rect.Y + box.Height - (pointsUp ? box.Height * 0.14f : arrowSpace);
        int ribs = pointsUp ? 5 : 3;
        float pitch = (bottom - top - ribHeight) / (ribs - 1);
        var ribColor = Mix(Rib, new RlColor(255, 255, 255, 90), pressed);
        int ribSegments = CornerSegments(new Rectangle(0f, 0f, box.Width, ribHeight), 1f);
        for (int i = 0; i < ribs; i++)
            Raylib.DrawRectangleRounded(new Rectangle(rect.X + ribInset, top + i * pitch, box.Width - 2f * ribInset, ribHeight), 1f, ribSegments, ribColor);

        // The arrow: up for go, down for brake and reverse.
        float size = box.Width * 0.17f;
        float ax = rect.X + box.Width * 0.5f;
        float ay = pointsUp ? rect.Y + arrowSpace * 0.55f : rect.Y + box.Height - arrowSpace * 0.55f;
        var arrow = pressed > 0f ? new RlColor(255, 255, 255, 235) : Mark;
        if (pointsUp)
            Triangle(new Vector2(ax, ay - size * 0.7f), new Vector2(ax - size, ay + size * 0.5f), new Vector2(ax + size, ay + size * 0.5f), arrow);
        else
            Triangle(new Vector2(ax, ay + size * 0.7f), new Vector2(ax - size, ay - size * 0.5f), new Vector2(ax + size, ay - size * 0.5f), arrow);
    }

    private static void UpDown(Vector2 tip, float size, float direction, RlColor color)
    {
        var back = tip.Y - direction * size;
        Triangle(tip, new Vector2(tip.X - size * 1.2f, back), new Vector2(tip.X + size * 1.2f, back), color);
    }

    private static void Chevron(Vector2 tip, float size, float direction, RlColor color)
    {
        var back = tip.X - direction * size * 1.1f;
        Triangle(tip, new Vector2(back, tip.Y - size), new Vector2(back, tip.Y + size), color);
    }

    /// <summary>Raylib fills a triangle only with its corners counter-clockwise on screen; any order will do here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Pieces per quarter circle of a rounded rectangle's corners, as raylib rounds them: enough that no
    /// piece strays from the arc by <see cref="ArcError"/>, and no more, since every piece is two triangles
    /// that a software rasteriser sets up and shades on their own.
    /// </summary>
    public static int CornerSegments(Rectangle rect, float roundness)
    {
        float radius = MathF.Min(rect.Width, rect.Height) * roundness * 0.5f;
        // Under four raylib picks a count of its own.
        if (!(radius > ArcError))
            return 4;
        float step = 2f * MathF.Acos(1f - ArcError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 4, 16);
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private static RlColor Mix(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }
}
