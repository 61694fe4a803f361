using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.TestSupport;

/// <summary>
/// A car body on the real physics in a test host: a 1.8 x 0.8 x 4 box tagged as the player's, with parts
/// parented to it. Each frame is one 0.02 s physics step. The rigs built on it wire a car's components
/// onto the body and put back the static state those components share.
/// </summary>
public abstract class CarBodyRig : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestHost _test;
    private readonly int? _layer;

    /// <param name="layers">Whether the host knows the game's layer names.</param>
    /// <param name="layer">The layer the car and its parts are on; left as they are when null.</param>
    protected CarBodyRig(IProfileBackend profile, bool layers, int? layer)
    {
        _test = new TestHost(layers: layers ? GameNames.LayerNames : null, profile: profile, backgroundPreparation: false);
        _layer = layer;
    }

    public GameHost Host => _test.Host;

    public Log Log => _test.Log;

    public MemoryLogSink Sink => _test.Sink;

    public GameObject Car { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
            Host.Step(Step);
    }

    public void Dispose()
    {
        ResetStatics();
        Host.Dispose();
    }

    /// <summary>Puts back the static state the rig's components share between cars.</summary>
    protected abstract void ResetStatics();

    protected void BuildBody(Vector3 position, Quaternion rotation, Vector3 colliderCenter, Action<Rigidbody> body)
    {
        Car = new GameObject(Host, "Car") { Tag = GameNames.PlayerTag };
        if (_layer is int layer)
            Car.Layer = layer;
        Car.Transform.Position = position;
        Car.Transform.Rotation = rotation;
        Car.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 0.8f, 4f);
            c.Center = colliderCenter;
        });
        Body = Car.AddComponent<Rigidbody>(body);
    }

    protected GameObject Part(string name)
    {
        var go = new GameObject(Host, name);
        if (_layer is int layer)
            go.Layer = layer;
        go.Transform.SetParent(Car.Transform, false);
        return go;
    }
}
