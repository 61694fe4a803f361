namespace TofuRun.Engine;

/// <summary>
/// The scene changes of one host: requests queue oldest first, each prepares its data (on a worker
/// when asked) and, once ready, replaces the scene in place at the end of a frame. A load asked for
/// while a scene is being built waits for that scene to finish.
/// </summary>
internal sealed class SceneSwitcher
{
    private readonly GameHost _host;
    private readonly List<SceneLoadOperation> _queue = new();
    // The preparation started ahead of a load (the loading screen, the course last picked in the chooser).
    // Only the newest is kept: a card picked and then passed over would otherwise hold what its
    // preparation made until that scene happened to be loaded, one such result per scene ever picked.
    private SceneDefinition? _aheadScene;
    private Task<object?>? _ahead;
    private bool _processing;

    public SceneSwitcher(GameHost host)
    {
        _host = host;
    }

    /// <summary>Registered name of the scene in place, or "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Scene loads completed since the host started.</summary>
    public int LoadCount { get; private set; }

    public bool HasPending => _queue.Count > 0;

    /// <summary>Queues a load of the named scene; null (and logged) when no such scene is registered.</summary>
    public SceneLoadOperation? Request(string name, bool background)
    {
        var registry = _host.SceneRegistry;
        if (name == null || !registry.TryGet(name, out var scene))
        {
            _host.Log.Error($"Scene '{name}' is not registered; the current scene runs on. Known scenes: {string.Join(", ", registry.Names)}.");
            return null;
        }
        var op = new SceneLoadOperation(name, scene);
        // Whatever was made ahead goes with this load: its own scene takes it, any other drops it.
        var started = TakeAhead(scene);
        if (scene.Prepare != null)
        {
            if (started != null)
                op.Preparation = started;
            else
                op.Preparation = background && _host.BackgroundPreparation ? Task.Run(scene.Prepare) : PrepareNow(scene.Prepare);
        }
        _queue.Add(op);
        return op;
    }

    /// <summary>
    /// Starts the named scene's preparation on a worker now; the next load of that scene takes it instead
    /// of preparing again. False (and nothing started) for a scene with nothing to prepare, one already
    /// started, or a host that prepares inline.
    /// </summary>
    public bool PrepareAhead(string name)
    {
        if (!_host.BackgroundPreparation || name == null || !_host.SceneRegistry.TryGet(name, out var scene) || scene.Prepare == null)
            return false;
        if (ReferenceEquals(_aheadScene, scene))
            return false;
        _aheadScene = scene;
        _ahead = Task.Run(scene.Prepare);
        return true;
    }

    /// <summary>Whether a preparation made ahead is being kept, and for which scene (null when none).</summary>
    internal string? PreparedAhead => _aheadScene?.Name;

    private Task<object?>? TakeAhead(SceneDefinition scene)
    {
        var task = ReferenceEquals(_aheadScene, scene) ? _ahead : null;
        _aheadScene = null;
        _ahead = null;
        return task;
    }

    private static Task<object?> PrepareNow(Func<object?> prepare)
    {
        // A failure is reported when the load is processed, as it is for a background preparation.
        try
        {
            return Task.FromResult(prepare());
        }
        catch (Exception e)
        {
            return Task.FromException<object?>(e);
        }
    }

    /// <summary>Carries out the loads that are ready; inside a frame, one still preparing holds the rest back.</summary>
    public void Process()
    {
        // A load asked for while a scene is being built or woken waits for that scene to finish; this loop takes it next.
        if (_processing)
            return;
        _processing = true;
        try
        {
            ProcessQueue();
        }
        finally
        {
            _processing = false;
        }
    }

    private void ProcessQueue()
    {
        // Oldest first; a later request waits behind an earlier one that is still preparing.
        while (_queue.Count > 0)
        {
            var op = _queue[0];
            if (op.Preparation != null && !op.Preparation.IsCompleted)
            {
                if (_host.InFrame)
                    return;
                op.Preparation.Wait();
            }
            _queue.RemoveAt(0);
            object? prepared = null;
            if (op.Preparation != null)
            {
                if (op.Preparation.IsFaulted)
                {
                    op.Error = op.Preparation.Exception!.GetBaseException().Message;
                    op.IsDone = true;
                    _host.Log.Error($"Scene '{op.Scene!.Name}' could not be prepared: {op.Preparation.Exception}");
                    continue;
                }
                prepared = op.Preparation.Result;
            }
            Replace(op.Scene!, prepared);
            op.IsDone = true;
        }
    }

    private void Replace(SceneDefinition scene, object? prepared)
    {
        _host.TearDownScene();
        _host.SceneBuilt();
        ActiveSceneName = scene.Name;
        _host.BeginBatch();
        try
        {
            scene.Build(_host, prepared);
        }
        catch (Exception e)
        {
            _host.Log.Error($"Scene '{scene.Name}' failed to build: {e}");
            if (_host.ThrowOnHookFailure)
                throw;
        }
        finally
        {
            _host.EndBatch();
        }
        LoadCount++;
        _host.Log.Info($"Scene '{scene.Name}' loaded ({_host.ObjectCount} objects).");
        _host.RaiseSceneLoaded(scene.Name);
    }
}
