using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Lets the cars go at once, for scenes without a countdown (the test track). The car's own start
/// holds it back, and every start runs before the first update, so releasing here always wins.
/// </summary>
public sealed class ReleaseCar : Component
{
    public override void Update()
    {
        Stage2CarControl.go = true;
        Enabled = false;
    }
}
