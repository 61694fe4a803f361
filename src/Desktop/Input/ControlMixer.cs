namespace TofuRun.Desktop.Input;

/// <summary>
/// Combines keyboard, gamepad and mouse readings into one <see cref="ControlState"/>: keys give full
/// values, the pad and the on-screen controls their analog ones, and all add up (clamped), so any of
/// them works at any time.
/// </summary>
public sealed class ControlMixer
{
    /// <summary>Stick travel ignored around the centre, where worn sticks rest.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Trigger travel ignored at rest.</summary>
    public const float TriggerDeadZone = 0.05f;

    private TriggerAxis _right;
    private TriggerAxis _left;

    public ControlState Mix(in RawControls raw)
    {
        float keyAccel = (raw.AccelerateKey ? 1f : 0f) - (raw.ReverseKey ? 1f : 0f);
        float keySteer = (raw.RightKey ? 1f : 0f) - (raw.LeftKey ? 1f : 0f);
        float padAccel = 0f, padSteer = 0f;
        if (raw.GamepadPresent)
        {
            padAccel = _right.Read(raw.RightTrigger) - _left.Read(raw.LeftTrigger);
            padSteer = ApplyDeadZone(raw.LeftStickX, StickDeadZone);
        }
        float screenAccel = Sanitize(raw.OnScreenAccelerator);
        float screenSteer = Sanitize(raw.OnScreenSteering);
        return new ControlState
        {
            Accelerator = Math.Clamp(keyAccel + padAccel + screenAccel, -1f, 1f),
            Steering = Math.Clamp(keySteer + padSteer + screenSteer, -1f, 1f),
            PausePressed = raw.PauseKey || (raw.GamepadPresent && raw.StartPressed),
            CameraPressed = raw.CameraKey,
            BackPressed = raw.BackKey || (raw.GamepadPresent && raw.PadBack),
            RetryPressed = raw.RetryKey || (raw.GamepadPresent && raw.PadRetry),
            Pointer = raw.Pointer,
            PointerDown = raw.PointerDown,
            PointerPressed = raw.PointerPressed,
            PointerReleased = raw.PointerReleased,
            PointerOnControls = raw.OnScreenHeld,
            NavigateX = Math.Sign(raw.NavigateX + (raw.GamepadPresent ? raw.PadNavigateX : 0)),
            NavigateY = Math.Sign(raw.NavigateY + (raw.GamepadPresent ? raw.PadNavigateY : 0)),
            FocusNext = raw.TabKey && !raw.ShiftHeld,
            FocusPrevious = raw.TabKey && raw.ShiftHeld,
            Submit = raw.SubmitKey || (raw.GamepadPresent && raw.PadSubmit),
        };
    }

    private static float Sanitize(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>0 inside the dead zone, then rising evenly to ±1 at full travel.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (float.IsNaN(value))
            return 0f;
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone)
            return 0f;
        return MathF.CopySign(MathF.Min((magnitude - deadZone) / (1f - deadZone), 1f), value);
    }

    /// <summary>
    /// A trigger as 0 (released) to 1 (fully pressed). Most pads report -1 at rest; some report 0 and
    /// others report 0 until first touched. A trigger counts as a -1..1 one once it has been seen below
    /// -0.5; until then readings at or below 0 are rest.
    /// </summary>
    private struct TriggerAxis
    {
        private bool _fullRange;

        public float Read(float raw)
        {
            if (float.IsNaN(raw))
                return 0f;
            if (raw < -0.5f)
                _fullRange = true;
            float pressed = _fullRange ? (raw + 1f) * 0.5f : raw;
            pressed = Math.Clamp(pressed, 0f, 1f);
            return pressed <= TriggerDeadZone ? 0f : (pressed - TriggerDeadZone) / (1f - TriggerDeadZone);
        }
    }
}
