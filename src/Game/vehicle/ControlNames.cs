namespace TofuRun.Game;

/// <summary>
/// The game's controls by name: the window program writes the player's keys, pad and on-screen
/// controls into the host's input under these names, and the game reads them from there.
/// </summary>
public static class ControlNames
{
    /// <summary>Axis, -1 full reverse to 1 full throttle.</summary>
    public const string Accelerate = "Accelerate";

    /// <summary>Axis, -1 full left to 1 full right.</summary>
    public const string Steer = "Steer";

    /// <summary>Action: the pause button's shortcut (Esc, P or the pad's Start).</summary>
    public const string Pause = "Pause";

    /// <summary>Action: the camera button's shortcut (C).</summary>
    public const string Camera = "Camera";

    /// <summary>Action: run the course again at once (R or the pad's Y), during a run, paused or not, and on the results.</summary>
    public const string Retry = "Retry";

    /// <summary>Action: the menus' back buttons' shortcut (Esc or the pad's B).</summary>
    public const string Back = "Back";

    /// <summary>Actions: left and right (arrow keys, the pad's cross), the garage's browse buttons' shortcuts.</summary>
    public const string Left = "Left";

    public const string Right = "Right";
}
