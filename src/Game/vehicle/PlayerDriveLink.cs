using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Links the player's pedals and steering to the car controller on this object for as long as the
/// car exists; the packaged car carries it, so a spawned car is driveable at once.
/// </summary>
public sealed class PlayerDriveLink : Component
{
    private Stage2CarControl? _car;

    public override void Awake()
    {
        _car = GetComponent<Stage2CarControl>();
        if (_car == null)
        {
            Log.WarningOnce("drive-link", $"{GameObject} has no car controller to drive.");
            return;
        }
        PlayerControls.For(Host).Add(_car);
    }

    public override void OnDestroy()
    {
        if (_car != null)
            PlayerControls.For(Host).Remove(_car);
    }
}
