using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// R (or the pad's Y) runs the course again at once, during the run, paused or not, and on the results:
/// the same as the retry button, which builds the course again from what is already in memory.
/// </summary>
public sealed class InstantRetry : Component
{
    public pausebuttonsstage2? Buttons;

    public override void Update()
    {
        if (!Host.Input.WasPressed(ControlNames.Retry))
            return;
        var buttons = Buttons ?? Host.FindObjectOfType<pausebuttonsstage2>();
        if (buttons == null)
            return;
        Log.Info("Instant retry.");
        buttons.retry();
    }
}
