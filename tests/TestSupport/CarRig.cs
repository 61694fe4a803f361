/*
 * Builds a car part by part: an optional road, the body, lights, trails, hover points and dust
 * emitters, then the Stage2CarControl wired to them. The constructor ends with a zero-length step,
 * so start-up has run before a test touches the car. A test then steps the host and reads the
 * parts or the control's private fields. The control's speeds are static and outlive a rig, so
 * they are zeroed both here and in ResetStatics.
 */
using System.Numerics;
using System.Reflection;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.TestSupport;

/// <summary>
/// A hover car on the real physics: a box body, hover points at chosen places, lights, trails and dust,
/// over an optional flat road. The host steps one 0.02 s physics step per frame of 0.02 s.
/// </summary>
public sealed class CarRig : CarBodyRig
{
    public CarRig(bool ground = true, Vector3[]? hoverPoints = null, float mass = 100f, bool layers = true, Action<IProfileBackend>? profile = null, bool gravity = true)
        : base(Profile(profile), layers, GameNames.CharactersLayerNumber)
    {
        if (ground)
        {
            // A 40 x 40 road, its front faces up, centred on x = 0 and z = 0.
            var road = new GameObject(Host, "Road");
            var b = new MeshBuilder();
            // The order of the corners decides which way the quad faces; reversed, the road would
            // face down.
            b.AddQuad(new Vector3(-20, 0, -20.3f), new Vector3(-20, 0, 20), new Vector3(20.3f, 0, 20), new Vector3(20.3f, 0, -20.3f), Color.Grey);
            road.AddComponent<MeshCollider>(c => c.Mesh = b.Build("road"));
        }

        BuildBody(new Vector3(0.37f, 1.6f, 0.41f), Quaternion.Identity, new Vector3(0, 0.1f, 0), r =>
        {
            r.Mass = mass;
            r.AngularDrag = 3f;
            r.UseGravity = gravity;
        });
        BrakesOn = Part("BrakesOn");
        BrakesOff = Part("BrakesOff");
        ReverseOn = Part("ReverseOn");
        ReverseOff = Part("ReverseOff");
        LeftTrail = Part("LeftTrail").AddComponent<Trail>(t => t.Emitting = false);
        RightTrail = Part("RightTrail").AddComponent<Trail>(t => t.Emitting = false);
        var points = hoverPoints ?? new[]
        {
            new Vector3(-0.8f, -0.3f, 1.6f), new Vector3(0.8f, -0.3f, 1.6f),
            new Vector3(-0.8f, -0.3f, -1.6f), new Vector3(0.8f, -0.3f, -1.6f),
        };
        HoverPoints = new GameObject[points.Length];
        // At least four slots, whatever the number of hover points: two points leave slots 2 and 3
        // null, six points give six slots.
        Dust = new ParticleEmitter?[Math.Max(4, points.Length)];
        for (int i = 0; i < points.Length; i++)
        {
            HoverPoints[i] = Part("Hover" + i);
            HoverPoints[i].Transform.LocalPosition = points[i];
            Dust[i] = HoverPoints[i].AddComponent<ParticleEmitter>(p => p.Emitting = false);
        }
        Control = Car.AddComponent<Stage2CarControl>(c =>
        {
            c.BrakesON = BrakesOn;
            c.BrakesOFF = BrakesOff;
            c.ReverseLightsOn = ReverseOn;
            c.ReverseLightsOff = ReverseOff;
            c.LeftBrakeTrail = LeftTrail;
            c.RightBrakeTrail = RightTrail;
            c.m_hoverPoints = HoverPoints;
            c.dustTrails = Dust;
        });
        // Zeroed before the start-up step, so that step can't see the speeds of an earlier car.
        Stage2CarControl.carspeed = 0;
        Stage2CarControl.sidespeed = 0;
        Host.Step(0f); // start-up
    }

    public Stage2CarControl Control { get; }

    public GameObject BrakesOn { get; }

    public GameObject BrakesOff { get; }

    public GameObject ReverseOn { get; }

    public GameObject ReverseOff { get; }

    public Trail LeftTrail { get; }

    public Trail RightTrail { get; }

    public GameObject[] HoverPoints { get; }

    public ParticleEmitter?[] Dust { get; }

    /// <summary>A frame with no physics step: only the per-frame input handling runs.</summary>
    public void FrameOnly() => Host.Step(0f);

    /// <summary>
    /// Finds private instance fields only. A misspelt, public or static name ends in a
    /// NullReferenceException, and T must be the field's own type, as a boxed float does not unbox
    /// to a double.
    /// </summary>
    public T Field<T>(string name) => (T)typeof(Stage2CarControl).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Control)!;

    protected override void ResetStatics()
    {
        Stage2CarControl.go = false;
        Stage2CarControl.carspeed = 0;
        Stage2CarControl.sidespeed = 0;
    }

    /// <summary>
    /// Static because it runs for the base constructor's argument, before the rig exists; the
    /// caller's values are therefore saved before the base class receives the profile.
    /// </summary>
    private static MemoryProfileBackend Profile(Action<IProfileBackend>? fill)
    {
        var save = new MemoryProfileBackend();
        fill?.Invoke(save);
        return save;
    }
}
