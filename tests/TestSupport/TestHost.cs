using TofuRun.Engine;

namespace TofuRun.TestSupport;

/// <summary>A real host with a memory log, failing hooks failing the test.</summary>
public sealed class TestHost : IDisposable
{
    /// <param name="profile">The profile the host keeps; a fresh memory one when left out.</param>
    /// <param name="log">A log to write to as well, such as a profile folder's; the host's own when left out.</param>
    /// <param name="backgroundPreparation">Off, scene loads prepare at once, so every run sees the same frames.</param>
    public TestHost(SceneRegistry? scenes = null, AssetRegistry? assets = null, IReadOnlyDictionary<int, string>? layers = null,
        IProfileBackend? profile = null, Log? log = null, bool backgroundPreparation = true)
    {
        Log = log ?? new Log();
        Sink = new MemoryLogSink();
        Log.AddSink(Sink);
        Host = new GameHost(scenes ?? new SceneRegistry(), profile ?? new MemoryProfileBackend(), NullAudioOutput.Instance, new HostOptions
        {
            Log = Log,
            Assets = assets,
            LayerNames = layers,
            BackgroundPreparation = backgroundPreparation,
        })
        {
            ThrowOnHookFailure = true,
        };
    }

    public GameHost Host { get; }

    public Log Log { get; }

    public MemoryLogSink Sink { get; }

    public const float Frame60 = 1f / 60f;

    public void Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++)
            Host.Step(dt);
    }

    public GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(Host, name);
        if (parent != null)
            go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public string Errors() => string.Join("\n", Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line));

    public void Dispose() => Host.Dispose();
}
