using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// What a paused run looks like beyond its two buttons: a dimmed view with a heading, and the pause button
/// showing "play" so it reads as the way back.
/// </summary>
public sealed class PauseScreen : Component
{
    public GameObject? Backdrop;
    public UIImage? PauseIcon;
    public Sprite? PauseSprite;
    public Sprite? PlaySprite;

    public override void LateUpdate()
    {
        bool paused = Time.TimeScale == 0f;
        if (Backdrop != null && Backdrop.ActiveSelf != paused)
            Backdrop.SetActive(paused);
        if (PauseIcon != null)
            PauseIcon.Sprite = paused ? PlaySprite : PauseSprite;
    }
}
