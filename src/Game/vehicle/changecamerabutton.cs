using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>The on-screen camera button: toggles between the near and the far chase view and remembers it.</summary>
public class changecamerabutton : Component
{
    public const float NearClip = 0.5f;
    public const float FieldOfView = 75f;

    public int cameranumber;
    public int SavedCamera;

    /// <summary>The car's chase camera; linked when the car arrives, since the car is spawned after the scene is built.</summary>
    public Camera? camera1;

    public override void Start()
    {
        SavedCamera = ProfileStore.Load(ProfileKeys.Camera, 1);
        cameranumber = 1;
        if (SavedCamera != 1)
            Changecam();
    }

    public virtual void Changecam()
    {
        if (cameranumber == 1)
        {
            cameranumber = 2;
            Apply(2.5f, -5.5f);
        }
        else if (cameranumber == 2)
        {
            cameranumber = 1;
            Apply(2f, -4.6f);
        }
        else
        {
            return;
        }
        ProfileStore.Save(ProfileKeys.Camera, cameranumber);
    }

    private void Apply(float height, float distance)
    {
        if (camera1 != null)
        {
            camera1.NearClipPlane = NearClip;
            camera1.FieldOfView = FieldOfView;
        }
        else
        {
            Log.WarningOnce("camera-button", $"{GameObject} has no chase camera to set.");
        }
        CameraController.Distance = distance;
        CameraController.Height = height;
    }
}
