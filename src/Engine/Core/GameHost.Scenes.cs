namespace TofuRun.Engine;

// Scene changes as game code asks for them; the queue, the preparation and the swap are the
// SceneSwitcher's job.
public sealed partial class GameHost
{
    /// <summary>Registered name of the scene in place, or "" before the first load.</summary>
    public string ActiveSceneName => _scenes.ActiveSceneName;

    /// <summary>Scene loads completed since the host started.</summary>
    public int SceneLoadCount => _scenes.LoadCount;

    /// <summary>A scene change has been asked for and has not happened yet (it may be preparing in the background).</summary>
    public bool SceneLoadPending => _scenes.HasPending;

    public event Action<GameHost, string>? SceneLoaded;

    /// <summary>
    /// Replaces the current scene with the named one: at once outside a frame, at the end of the frame inside one.
    /// An unknown name is logged and the current scene runs on.
    /// </summary>
    public void LoadScene(string name)
    {
        var op = _scenes.Request(name, background: false);
        if (op == null)
            return;
        if (!_inFrame)
            _scenes.Process();
    }

    /// <summary>Prepares the named scene in the background; it replaces the current scene at the end of the frame it is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = _scenes.Request(name, background: true);
        return op ?? new SceneLoadOperation(name, null) { IsDone = true, Error = $"Scene '{name}' is not registered." };
    }

    /// <summary>
    /// Starts preparing the named scene's data in the background now (what a load would prepare first), so
    /// that loading it later finds it made. Only on a host that prepares in the background; false when
    /// nothing was started.
    /// </summary>
    public bool PrepareScene(string name) => _scenes.PrepareAhead(name);

    /// <summary>The scene whose preparation made ahead is kept for its load, or null.</summary>
    internal string? PreparedAheadScene => _scenes.PreparedAhead;

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(this, name);
}
