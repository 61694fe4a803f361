using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Spins a wheel backwards about its own axle.</summary>
public class Rotation_TIRES : Component
{
    public const float DegreesPerSecond = 500f;

    public override void Update() => Transform.Rotate(new Vector3(-DegreesPerSecond * Time.DeltaTime, 0f, 0f));
}
