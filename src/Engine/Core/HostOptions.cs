namespace TofuRun.Engine;

/// <summary>What a host is made with besides its scenes, save facility and audio output.</summary>
public sealed class HostOptions
{
    public Log? Log { get; init; }

    public AssetRegistry? Assets { get; init; }

    /// <summary>Layer numbers and their names.</summary>
    public IReadOnlyDictionary<int, string>? LayerNames { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Whether background scene loads prepare on a worker thread. Off, they prepare at once, so a run
    /// that steps frames faster than real time sees the same frames every time.
    /// </summary>
    public bool BackgroundPreparation { get; init; } = true;
}
