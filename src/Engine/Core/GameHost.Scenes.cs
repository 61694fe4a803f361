namespace TofuRun.Engine;

// Scene changes as game code asks for them; the queue, the preparation and the swap are the
// SceneSwitcher's job.
public sealed partial class GameHost
{
    /// <summary>Registered name of the scene in place, or "" before the first load.</summary>
    public string ActiveSceneName => _scenes.ActiveSceneName;

    /// <summary>Scene loads completed since the host started.</summary>
    public int SceneLoadCount => _scenes.LoadCount;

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

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(this, name);
}
