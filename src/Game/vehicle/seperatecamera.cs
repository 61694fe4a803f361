using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Frees the camera rig from the car it arrived with, so it can follow with a lag.</summary>
public class seperatecamera : Component
{
    public override void Start() => Transform.SetParent(null, true);
}
