namespace TofuRun.Engine;

/// <summary>Something the frame runs at a fixed point: the game's controls at its start, tweens after the updates, the mixer at its end.</summary>
public interface IFrameSystem
{
    void Tick(GameHost host);
}
