using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// On the packaged car's camera: hands the camera to the course's camera button the moment the car is
/// created, since the button is built with the scene and the car only arrives when the spawner starts.
/// </summary>
public sealed class ChaseCameraLink : Component
{
    public override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
            return;
        var buttons = Host.FindObjectsOfType<changecamerabutton>(includeInactive: true);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].camera1 = camera;
    }
}
