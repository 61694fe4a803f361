namespace TofuRun.Engine;

/// <summary>Builds one scene's objects into the host. <paramref name="prepared"/> is what the scene's preparation made, or null.</summary>
public delegate void SceneBuilder(GameHost host, object? prepared);

/// <summary>One registered scene: its name, an optional preparation that may run off the main thread, and its builder.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, SceneBuilder build, Func<object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Runs on the main thread; creates the objects.</summary>
    public SceneBuilder Build { get; }

    /// <summary>Pure data work (meshes, layouts) that must not touch the host; may run on a worker thread.</summary>
    public Func<object?>? Prepare { get; }
}

/// <summary>Names to scene builders. Lookup ignores letter case, so "title" finds "Title".</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _order = new();

    public void Add(string name, Action<GameHost> build) => Add(new SceneDefinition(name, (h, _) => build(h)));

    public void Add(string name, Func<object?> prepare, SceneBuilder build) => Add(new SceneDefinition(name, build, prepare));

    public void Add(SceneDefinition scene)
    {
        if (string.IsNullOrWhiteSpace(scene.Name))
            throw new ArgumentException("A scene needs a name.", nameof(scene));
        if (_scenes.TryGetValue(scene.Name, out var existing))
            throw new ArgumentException($"Scene '{scene.Name}' clashes with the registered scene '{existing.Name}'.", nameof(scene));
        _scenes.Add(scene.Name, scene);
        _order.Add(scene.Name);
    }

    public bool TryGet(string name, out SceneDefinition scene) => _scenes.TryGetValue(name, out scene!);

    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>Registered names in the order they were added.</summary>
    public IReadOnlyList<string> Names => _order;
}
