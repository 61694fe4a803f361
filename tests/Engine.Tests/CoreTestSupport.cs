/*
 * Gives the engine tests their recorders and their tolerant comparisons. Rec and RecSystem append
 * to a list the test supplies, so when several share one list, the order of its entries shows the
 * order in which the engine ran their hooks. Approx compares floats, vectors and rotations within
 * a tolerance and reports both values on failure.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

/// <summary>Writes "label.Hook" for every hook into a shared list; optional actions run inside the hooks.</summary>
public sealed class Rec : Component
{
    /// <summary>
    /// Must be set before the first hook runs, since Add dereferences it; null! only quiets the
    /// compiler.
    /// </summary>
    public List<string> Events = null!;
    public string Label = "";
    public Action<Rec>? OnAwake;
    public Action<Rec>? OnStart;
    public Action<Rec>? OnUpdate;
    public Action<Rec>? OnFixed;
    public Action<Rec>? OnLate;
    public Action<Rec>? OnGone;

    public override void Awake()
    {
        // The entry is written before the action runs, here and in the other hooks, so whatever
        // the action sets off is listed after the hook that caused it.
        Add("Awake");
        OnAwake?.Invoke(this);
    }

    public override void Start()
    {
        Add("Start");
        OnStart?.Invoke(this);
    }

    public override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    public override void FixedUpdate()
    {
        Add("FixedUpdate");
        OnFixed?.Invoke(this);
    }

    public override void LateUpdate()
    {
        Add("LateUpdate");
        OnLate?.Invoke(this);
    }

    public override void OnDestroy()
    {
        Add("OnDestroy");
        OnGone?.Invoke(this);
    }

    public void Add(string what) => Events.Add($"{Label}.{what}");

    /// <summary>A target for delayed calls and messages.</summary>
    public void Ping() => Add("Ping");
}

/// <summary>A component that overrides no hook.</summary>
public sealed class Plain : Component
{
    public int Value;
}

/// <summary>Writes its name into a list each time a system hook runs.</summary>
public sealed class RecSystem : IFrameSystem, IFixedStepSystem
{
    private readonly List<string> _events;
    private readonly string _label;

    public RecSystem(List<string> events, string label)
    {
        _events = events;
        _label = label;
    }

    /// <summary>
    /// A reset is only counted and leaves no entry in the shared list.
    /// </summary>
    public int Resets { get; private set; }

    /// <summary>
    /// Tick and Step write the same bare label, so a list cannot tell which of the two ran.
    /// </summary>
    public void Tick(GameHost host) => _events.Add(_label);

    public void Step(GameHost host, float dt) => _events.Add(_label);

    public void Reset(GameHost host) => Resets++;
}

public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual}.");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual}.");
    }

    /// <summary>Same rotation (q and -q alike): each axis lands in the same place.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-3f)
    {
        // A turn about one axis leaves that axis in place, so a single axis could miss a
        // difference. A turn off by 0.001 radians, about 0.06 degrees, moves a perpendicular axis
        // by about 0.001, the default tolerance.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            if (Vector3.Distance(e, a) > tolerance)
                Assert.Fail($"Rotations {expected} and {actual} take {axis} to {e} and {a}.");
        }
    }
}
