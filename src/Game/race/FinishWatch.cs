using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Sits on a course's finish trigger and remembers when the player's car first entered it, for the
/// run report and for ending a demo run.
/// </summary>
public sealed class FinishWatch : Component
{
    /// <summary>The car has entered the finish volume at least once.</summary>
    public bool Reached { get; private set; }

    /// <summary>Game time (scaled) of the first entry.</summary>
    public float ReachedTime { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Reached || other.GameObject.Tag != GameNames.PlayerTag)
            return;
        Reached = true;
        ReachedTime = Host.Time.Time;
    }
}
