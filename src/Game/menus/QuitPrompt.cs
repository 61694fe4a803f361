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

    public void AskToQuit() => Prompt?.SetActive(true);

    public void Stay() => Prompt?.SetActive(false);

    public void Quit() => Host.Quit();
}
