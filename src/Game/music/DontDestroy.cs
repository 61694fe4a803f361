using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Keeps the music player across scene changes; a second one that a later scene brings removes itself.</summary>
public class DontDestroy : Component
{
    public override void Start()
    {
        Host.DontDestroyOnLoad(GameObject);
        if (Host.FindGameObjectsWithTag(GameNames.MusicPlayerTag).Length >= 2)
            Host.Destroy(GameObject);
    }
}
