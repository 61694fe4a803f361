namespace TofuRun.Engine;

/// <summary>A packaged object: each copy is a fresh object tree built by the template's builder.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, GameObject> _build;

    public ObjectTemplate(string name, Func<GameHost, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(GameHost host) => _build(host);

    public override string ToString() => $"{Name} (ObjectTemplate)";
}
