namespace TofuRun.Engine;

/// <summary>A scene load under way. Done once the new scene has replaced the old one (or the load failed).</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string requestedName, SceneDefinition? scene)
    {
        RequestedName = requestedName;
        Scene = scene;
    }

    public string RequestedName { get; }

    internal SceneDefinition? Scene { get; }

    internal Task<object?>? Preparation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>Why the load did not happen, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>0 while waiting, 0.9 once prepared, 1 when the scene is in place.</summary>
    public float Progress => IsDone ? 1f : Preparation is { IsCompleted: true } ? 0.9f : 0f;
}
