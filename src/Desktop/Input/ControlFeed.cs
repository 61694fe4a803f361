using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Input;

/// <summary>
/// Hands one frame's <see cref="ControlState"/> to the host before it steps: pedal, wheel and the
/// shortcut keys (pause, camera, back, left and right) into its input under the game's
/// <see cref="ControlNames"/>, the pointer and the focus keys to its event system.
/// </summary>
public static class ControlFeed
{
    public static void Pass(GameHost host, in ControlState c, int screenWidth, int screenHeight)
    {
        host.Input.SetAxis(ControlNames.Accelerate, c.Accelerator);
        host.Input.SetAxis(ControlNames.Steer, c.Steering);
        // Pause goes in before the camera: pressed in the same frame, the pause is the one that counts.
        if (c.PausePressed)
            host.Input.Press(ControlNames.Pause);
        if (c.CameraPressed)
            host.Input.Press(ControlNames.Camera);
        // Esc is pause on the road and back in the menus; no screen has buttons for both.
        if (c.BackPressed)
            host.Input.Press(ControlNames.Back);
        if (c.RetryPressed)
            host.Input.Press(ControlNames.Retry);
        // Left and right browse where a screen has buttons for them (the garage); elsewhere they move the focus.
        if (c.NavigateX < 0)
            host.Input.Press(ControlNames.Left);
        else if (c.NavigateX > 0)
            host.Input.Press(ControlNames.Right);
        host.Ui.Input = UiInputFrom(c, screenWidth, screenHeight);
    }

    public static UIInput UiInputFrom(in ControlState c, int width, int height) => new()
    {
        ScreenWidth = width,
        ScreenHeight = height,
        Pointer = c.Pointer,
        // A hold on the pedals is not a press of a button it slides over.
        PointerDown = c.PointerDown && !c.PointerOnControls,
        PointerPressed = c.PointerPressed && !c.PointerOnControls,
        PointerReleased = c.PointerReleased && !c.PointerOnControls,
        NavigateX = c.NavigateX,
        NavigateY = c.NavigateY,
        FocusNext = c.FocusNext,
        FocusPrevious = c.FocusPrevious,
        Submit = c.Submit,
    };
}
