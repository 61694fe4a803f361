using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Input;

/// <summary>Reads the window's keyboard, first gamepad and mouse once a frame.</summary>
public sealed class InputReader
{
    private const int MaxGamepads = 4;

    private readonly ControlMixer _mixer = new();
    private readonly ClickQueue _clicks = new();
    private bool _clicksHooked;

    public ControlState Current { get; private set; }

    /// <summary>Anything at all this frame: a key, a click or the wheel, the pointer moved, a pad button, stick or trigger.</summary>
    public bool Touched { get; private set; }

    /// <summary>This frame's key presses, quick taps included; filled by <see cref="Read"/>.</summary>
    public KeyTaps Keys { get; } = new();

    /// <summary>The on-screen pedals and steering pad, as the mouse left them this frame.</summary>
    public OnScreenControls OnScreen { get; } = new();

    /// <summary>Takes the left button's events from the open window, so clicks between two frames count too; logs how it went.</summary>
    public void CatchQuickClicks(Log log)
    {
        var why = MouseButtonHook.Install(_clicks);
        _clicksHooked = why == null;
        log.Info(why == null
            ? "Mouse: every click counts, also one between two frames."
            : $"Mouse: a click between two frames goes unseen ({why}).");
    }

    /// <summary>
    /// Reads everything; <paramref name="onScreenShown"/> is whether the on-screen controls are up, and
    /// <paramref name="pointerOnButton"/> whether the mouse is over an on-screen button, which a press
    /// there is for rather than the pedals.
    /// </summary>
    public ControlState Read(bool onScreenShown, bool pointerOnButton = false)
    {
        Keys.Collect();
        var button = _clicksHooked
            ? _clicks.Take()
            : new ButtonFrame(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        var raw = new RawControls
        {
            AccelerateKey = Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            ReverseKey = Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            LeftKey = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            RightKey = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            PauseKey = Keys.Pressed(KeyboardKey.Escape) || Keys.Pressed(KeyboardKey.P),
            CameraKey = Keys.Pressed(KeyboardKey.C),
            MusicKey = Keys.Pressed(KeyboardKey.M),
            Wheel = Raylib.GetMouseWheelMove(),
            BackKey = Keys.Pressed(KeyboardKey.Escape),
            RetryKey = Keys.Pressed(KeyboardKey.R),
            NavigateX = Pressed(KeyboardKey.Right) - Pressed(KeyboardKey.Left),
            NavigateY = Pressed(KeyboardKey.Up) - Pressed(KeyboardKey.Down),
            TabKey = Keys.Pressed(KeyboardKey.Tab),
            ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            SubmitKey = Keys.Pressed(KeyboardKey.Enter) || Keys.Pressed(KeyboardKey.KpEnter) || Keys.Pressed(KeyboardKey.Space),
            Pointer = Raylib.GetMousePosition(),
            PointerDown = button.Down,
            PointerPressed = button.Pressed,
            PointerReleased = button.Released,
        };
        int pad = FirstGamepad();
        if (pad >= 0)
        {
            raw.GamepadPresent = true;
            raw.RightTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
            raw.LeftTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger);
            raw.LeftStickX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            raw.StartPressed = Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight);
            raw.PadBack = Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight);
            raw.PadRetry = Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceUp);
            raw.PadNavigateX = PadPressed(pad, GamepadButton.LeftFaceRight) - PadPressed(pad, GamepadButton.LeftFaceLeft);
            raw.PadNavigateY = PadPressed(pad, GamepadButton.LeftFaceUp) - PadPressed(pad, GamepadButton.LeftFaceDown);
            raw.PadSubmit = Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown);
        }
        var moved = Raylib.GetMouseDelta();
        Touched = Keys.Any || button.Pressed || moved.X != 0f || moved.Y != 0f || Raylib.GetMouseWheelMove() != 0f
            || (pad >= 0 && (Raylib.GetGamepadButtonPressed() != 0 || MathF.Abs(raw.LeftStickX) > 0.5f || raw.RightTrigger > 0f || raw.LeftTrigger > 0f));
        OnScreen.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), onScreenShown, raw.Pointer, raw.PointerDown, raw.PointerPressed && !pointerOnButton);
        raw.OnScreenAccelerator = OnScreen.Accelerator;
        raw.OnScreenSteering = OnScreen.Steering;
        raw.OnScreenHeld = OnScreen.Grip != OnScreenGrip.None;
        Current = _mixer.Mix(raw);
        return Current;
    }

    private int Pressed(KeyboardKey key) => Keys.Pressed(key) ? 1 : 0;

    private static int PadPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button) ? 1 : 0;

    private static int FirstGamepad()
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
                return i;
        }
        return -1;
    }
}
