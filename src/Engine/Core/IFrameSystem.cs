namespace TofuRun.Engine;

/// <summary>Something the frame runs after the after-updates hooks: tweens, the audio mixer.</summary>
public interface IFrameSystem
{
    void Tick(GameHost host);
}
