using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Desktop.Input;

/// <summary>A rectangle in window pixels, y down, as the mouse reports it.</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>What the mouse is holding on to.</summary>
public enum OnScreenGrip
{
    None,

    /// <summary>The pedals: whichever of the two is under the pointer is down.</summary>
    Pedals,

    /// <summary>The steering pad: steers from the pointer's x wherever the pointer goes.</summary>
    Wheel,
}

/// <summary>
/// Where the on-screen pedals and the steering pad sit in a window of a given size: steering bottom
/// left, brake and accelerator bottom right, laid out at 1280x720 and scaled the way canvases scale.
/// </summary>
public readonly record struct OnScreenLayout(ScreenBox Accelerator, ScreenBox Brake, ScreenBox SteeringPad, float Scale)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private const float Margin = 32f;
    private const float PedalGap = 24f;
    private const float AcceleratorWidth = 104f;
    private const float AcceleratorHeight = 168f;
    private const float BrakeWidth = 128f;
    private const float BrakeHeight = 120f;
    private const float PadWidth = 340f;
    private const float PadHeight = 96f;

    public static OnScreenLayout For(int width, int height)
    {
        float s = ScaleFor(width, height);
        float w = width, h = height;
        float m = Margin * s;
        var accelerator = new ScreenBox(w - m - AcceleratorWidth * s, h - m - AcceleratorHeight * s, AcceleratorWidth * s, AcceleratorHeight * s);
        var brake = new ScreenBox(accelerator.X - PedalGap * s - BrakeWidth * s, h - m - BrakeHeight * s, BrakeWidth * s, BrakeHeight * s);
        var pad = new ScreenBox(m, h - m - PadHeight * s, PadWidth * s, PadHeight * s);
        return new OnScreenLayout(accelerator, brake, pad, s);
    }

    /// <summary>Width the pad, the pedals and the room between them need, in reference units.</summary>
    public const float LeastWidth = 2f * Margin + PadWidth + 2f * PedalGap + BrakeWidth + AcceleratorWidth;

    /// <summary>
    /// Window pixels per reference unit, as canvases scale: the 720 units of height fit, and so does the
    /// width the controls need, so a tall window shrinks them only as far as they must to stay apart.
    /// </summary>
    public static float ScaleFor(int width, int height) => Canvas.FitScale(width, height, LeastWidth, ReferenceHeight);

    /// <summary>Radius of the steering pad's knob.</summary>
    public float KnobRadius => SteeringPad.Height * 0.36f;

    /// <summary>Where the knob's centre sits for a steering value; it stays inside the pad.</summary>
    public float KnobX(float steering)
    {
        var pad = SteeringPad;
        float inset = pad.Height * 0.5f;
        float travel = pad.Width * 0.5f - inset;
        return pad.X + pad.Width * 0.5f + Math.Clamp(steering, -1f, 1f) * travel;
    }
}

/// <summary>
/// The on-screen pedals and steering worked with the mouse. A grip starts only with a press on a control,
/// so a click that began on a menu button and is still held when the race appears drives nothing. Held on
/// the pedals, the pedal under the pointer is down (exactly 1 or -1); held on the steering pad, the
/// pointer's x steers from -1 at the pad's left edge to 1 at its right, and dragging it up from the pad's
/// middle opens the throttle (down reverses), so one mouse can steer and drive at once. Released, both
/// read exactly 0.
/// </summary>
public sealed class OnScreenControls
{
    /// <summary>Share of the pad's half-width around the centre that reads as straight ahead.</summary>
    public const float SteeringDeadBand = 0.08f;

    /// <summary>Share of the throttle travel around the pad's middle line that reads as off, so steering alone does not creep forward.</summary>
    public const float ThrottleDeadBand = 0.25f;

    /// <summary>How far above the pad's middle line, in pad heights, the throttle is fully open.</summary>
    public const float ThrottleTravel = 0.75f;

    public bool Visible { get; private set; }

    public OnScreenLayout Layout { get; private set; } = OnScreenLayout.For((int)OnScreenLayout.ReferenceWidth, (int)OnScreenLayout.ReferenceHeight);

    public OnScreenGrip Grip { get; private set; }

    /// <summary>1 on the accelerator, -1 on the brake, else 0.</summary>
    public float Accelerator { get; private set; }

    public float Steering { get; private set; }

    /// <summary>Takes this frame's mouse; <paramref name="visible"/> is whether a drivable car is listening.</summary>
    public void Update(int width, int height, bool visible, Vector2 pointer, bool down, bool pressed)
    {
        Layout = OnScreenLayout.For(width, height);
        Visible = visible;
        Accelerator = 0f;
        Steering = 0f;
        if (!visible || !down)
        {
            Grip = OnScreenGrip.None;
            return;
        }
        if (pressed)
            Grip = GripAt(Layout, pointer);
        switch (Grip)
        {
            case OnScreenGrip.Pedals:
                Accelerator = PedalAt(Layout, pointer);
                break;
            case OnScreenGrip.Wheel:
                Steering = SteeringFor(pointer.X, Layout.SteeringPad);
                Accelerator = ThrottleFor(pointer.Y, Layout.SteeringPad);
                break;
        }
    }

    /// <summary>Which control a press at <paramref name="pointer"/> takes hold of.</summary>
    public static OnScreenGrip GripAt(in OnScreenLayout layout, Vector2 pointer)
    {
        if (layout.Accelerator.Contains(pointer) || layout.Brake.Contains(pointer))
            return OnScreenGrip.Pedals;
        return layout.SteeringPad.Contains(pointer) ? OnScreenGrip.Wheel : OnScreenGrip.None;
    }

    /// <summary>1 over the accelerator, -1 over the brake, 0 between and around them.</summary>
    public static float PedalAt(in OnScreenLayout layout, Vector2 pointer)
    {
        if (layout.Accelerator.Contains(pointer))
            return 1f;
        return layout.Brake.Contains(pointer) ? -1f : 0f;
    }

    /// <summary>
    /// -1 at the pad's left edge to 1 at its right, clamped beyond; exactly 0 in the dead band, then
    /// rising evenly, so there is no jump at the band's edge.
    /// </summary>
    public static float SteeringFor(float pointerX, in ScreenBox pad)
    {
        if (!(pad.Width > 0f) || float.IsNaN(pointerX))
            return 0f;
        float t = Math.Clamp((pointerX - pad.X) / pad.Width * 2f - 1f, -1f, 1f);
        float magnitude = MathF.Abs(t);
        if (magnitude <= SteeringDeadBand)
            return 0f;
        return MathF.CopySign((magnitude - SteeringDeadBand) / (1f - SteeringDeadBand), t);
    }

    /// <summary>
    /// 1 when dragged <see cref="ThrottleTravel"/> pad heights above the pad's middle line, -1 as far below,
    /// clamped beyond; exactly 0 in the dead band, then rising evenly.
    /// </summary>
    public static float ThrottleFor(float pointerY, in ScreenBox pad)
    {
        if (!(pad.Height > 0f) || float.IsNaN(pointerY))
            return 0f;
        float t = Math.Clamp((pad.Center.Y - pointerY) / (pad.Height * ThrottleTravel), -1f, 1f);
        float magnitude = MathF.Abs(t);
        if (magnitude <= ThrottleDeadBand)
            return 0f;
        return MathF.CopySign((magnitude - ThrottleDeadBand) / (1f - ThrottleDeadBand), t);
    }
}
