using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Turns an object slowly about its own up axis, as a display stand does.</summary>
public class Rotation_forward : Component
{
    public const float DegreesPerSecond = 30f;

    public override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
