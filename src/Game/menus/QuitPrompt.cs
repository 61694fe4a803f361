using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Leaving the game from the title: its Quit button (or Esc there) asks first, and only the prompt's own
/// Quit ends the program. The title's back action stays what it is, a step to nowhere.
/// </summary>
public sealed class QuitPrompt : Component
{
    /// <summary>The question with its two buttons; hidden until asked.</summary>
    public GameObject? Prompt;

    public bool Showing => Prompt != null && Prompt.ActiveSelf;

    public override void Start() => Prompt?.SetActive(false);

    /// <summary>While it asks, its canvas holds the player: the overlays over the title (the music player) wait.</summary>
    public void AskToQuit()
    {
        if (Prompt == null)
            return;
        Prompt.SetActive(true);
        Host.Ui.Modal = Prompt.GetComponentInParent<Canvas>();
    }

    public void Stay()
    {
        Prompt?.SetActive(false);
        LetGo();
    }

    public override void OnDestroy() => LetGo();

    private void LetGo()
    {
        var canvas = Prompt != null && !Prompt.IsDestroyed ? Prompt.GetComponentInParent<Canvas>() : null;
        if (canvas != null && Host.Ui.Modal == canvas)
            Host.Ui.Modal = null;
    }

    public void Quit() => Host.Quit();
}
