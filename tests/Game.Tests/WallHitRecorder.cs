using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>Counts the collision reports a car gets from objects tagged as walls.</summary>
public sealed class WallHitRecorder : Component
{
    public int WallHits { get; private set; }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameNames.WallTag))
            WallHits++;
    }
}
