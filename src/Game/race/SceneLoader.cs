using System.Collections;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>The start-up scene's loader: shows the loading screen for one second, then brings in the title scene.</summary>
public class SceneLoader : Component
{
#pragma warning disable CS0169, IDE0051 // kept for the scene's designers; nothing reads them
    private int scene;
    private UIImage? loadingText;
#pragma warning restore CS0169, IDE0051

    /// <summary>The scene that replaces the start-up scene; the command line may point it at a course.</summary>
    public static string TargetScene = GameNames.TitleScene;

    public override void Start()
    {
        // The loading screen's second is not wasted: what the next scene needs is made while it shows.
        Host.PrepareScene(TargetScene);
        StartRoutine(LoadAfterSplash());
    }

    private IEnumerator LoadAfterSplash()
    {
        yield return new WaitForSeconds(1f);
        var load = Host.LoadSceneAsync(TargetScene);
        while (!load.IsDone)
            yield return null;
    }
}
