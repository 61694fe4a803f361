using System.Numerics;

namespace TofuRun.Desktop.Input;

/// <summary>
/// What the player asks for this frame, from keyboard, gamepad and mouse together. A released control
/// reads exactly 0. The car's <c>Accelerate</c> and <c>Steer</c> take <see cref="Accelerator"/> and
/// <see cref="Steering"/> as they are.
/// </summary>
public readonly record struct ControlState
{
    /// <summary>-1 full reverse to 1 full throttle.</summary>
    public float Accelerator { get; init; }

    /// <summary>-1 full left to 1 full right.</summary>
    public float Steering { get; init; }

    /// <summary>Pause was pressed this frame (Esc, P, or the gamepad's Start).</summary>
    public bool PausePressed { get; init; }

    /// <summary>The camera button was pressed this frame (C).</summary>
    public bool CameraPressed { get; init; }

    /// <summary>Back was pressed this frame (Esc, or the gamepad's B): the menus' back buttons.</summary>
    public bool BackPressed { get; init; }

    /// <summary>Instant retry was pressed this frame (R, or the gamepad's Y).</summary>
    public bool RetryPressed { get; init; }

    /// <summary>Mouse position in window pixels, y down.</summary>
    public Vector2 Pointer { get; init; }

    public bool PointerDown { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    /// <summary>The mouse is holding an on-screen pedal or the steering pad; buttons under it leave it be.</summary>
    public bool PointerOnControls { get; init; }

    /// <summary>Focus moves pressed this frame (arrows, pad's cross): +1 right, +1 up.</summary>
    public int NavigateX { get; init; }

    public int NavigateY { get; init; }

    /// <summary>Tab, and Shift+Tab.</summary>
    public bool FocusNext { get; init; }

    public bool FocusPrevious { get; init; }

    /// <summary>Enter, Space or the pad's A pressed this frame.</summary>
    public bool Submit { get; init; }
}

/// <summary>The raw readings one frame gives, before they are combined.</summary>
public struct RawControls
{
    public bool AccelerateKey;
    public bool ReverseKey;
    public bool LeftKey;
    public bool RightKey;
    public bool PauseKey;
    public bool CameraKey;
    public bool BackKey;
    public bool RetryKey;
    public bool PadRetry;

    /// <summary>Presses this frame that move or use the keyboard focus.</summary>
    public int NavigateX;
    public int NavigateY;
    public bool TabKey;
    public bool ShiftHeld;
    public bool SubmitKey;

    public bool GamepadPresent;

    /// <summary>As the pad reports it: -1..1 on most pads (rest at -1), 0..1 on some.</summary>
    public float RightTrigger;
    public float LeftTrigger;
    public float LeftStickX;
    public bool StartPressed;
    public bool PadBack;
    public int PadNavigateX;
    public int PadNavigateY;
    public bool PadSubmit;

    public Vector2 Pointer;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>The on-screen pedals (-1..1) and steering pad (-1..1) as the mouse works them.</summary>
    public float OnScreenAccelerator;
    public float OnScreenSteering;
    public bool OnScreenHeld;
}
