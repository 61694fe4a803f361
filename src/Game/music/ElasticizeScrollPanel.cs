using System.Collections;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Lets the playlist be dragged anywhere, and 4 seconds after the last drag ends makes it spring back
/// inside its bounds. The routine waits on the game clock.
/// </summary>
public class ElasticizeScrollPanel : Component, IBeginDragHandler, IEndDragHandler
{
    public const float SnapDelay = 4f;
    public const float SnapElasticity = 0.2f;

    public UIScrollView? MusicPlayer;
    public Routine? IsSnapping;

    public override void Start() => IsSnapping = StartRoutine(Snap());

    public void OnBeginDrag(PointerEventData data)
    {
        MusicPlayer!.MovementType = ScrollMovement.Unrestricted;
        stopSnapping();
    }

    public void OnEndDrag(PointerEventData data)
    {
        stopSnapping();
        IsSnapping = StartRoutine(Snap());
    }

    public void stopSnapping()
    {
        if (IsSnapping != null)
            StopRoutine(IsSnapping);
        MusicPlayer!.MovementType = ScrollMovement.Unrestricted;
    }

    public void startSnapping() => IsSnapping = StartRoutine(Snap());

    private IEnumerator Snap()
    {
        yield return new WaitForSeconds(SnapDelay);
        MusicPlayer!.MovementType = ScrollMovement.Elastic;
        MusicPlayer.Elasticity = SnapElasticity;
    }
}
