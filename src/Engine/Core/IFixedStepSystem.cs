namespace TofuRun.Engine;

/// <summary>Something stepped with the fixed step: the physics world.</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances one step and reports the collision-begin and trigger-entry events of that step.</summary>
    void Step(GameHost host, float dt);

    /// <summary>The scene is going away; drop what belongs to it.</summary>
    void Reset(GameHost host);
}
