using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Turns its object steadily about the world up axis: show pieces on the menus.</summary>
public class Turntable : Component
{
    public float DegreesPerSecond = 30f;

    public override void Update()
    {
        Transform.Rotation = Rotations.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
    }
}
