using Raylib_cs;

namespace TofuRun.Desktop.Input;

/// <summary>Reads the window's keyboard, first gamepad and mouse once a frame.</summary>
public sealed class InputReader
{
    private const int MaxGamepads = 4;

    private readonly ControlMixer _mixer = new();

    public ControlState Current { get; private set; }

    /// <summary>The on-screen pedals and steering pad, as the mouse left them this frame.</summary>
    public OnScreenControls OnScreen { get; } = new();

    /// <summary>Reads everything; <paramref name="onScreenShown"/> is whether the on-screen controls are up.</summary>
    public ControlState Read(bool onScreenShown)
    {
        var raw = new RawControls
        {
            AccelerateKey = Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            ReverseKey = Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            LeftKey = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            RightKey = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            PauseKey = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.P),
            CameraKey = Raylib.IsKeyPressed(KeyboardKey.C),
            Pointer = Raylib.GetMousePosition(),
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
        };
        int pad = FirstGamepad();
        if (pad >= 0)
        {
            raw.GamepadPresent = true;
            raw.RightTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
            raw.LeftTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger);
            raw.LeftStickX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            raw.StartPressed = Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight);
        }
        OnScreen.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), onScreenShown, raw.Pointer, raw.PointerDown, raw.PointerPressed);
        raw.OnScreenAccelerator = OnScreen.Accelerator;
        raw.OnScreenSteering = OnScreen.Steering;
        raw.OnScreenHeld = OnScreen.Grip != OnScreenGrip.None;
        Current = _mixer.Mix(raw);
        return Current;
    }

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
