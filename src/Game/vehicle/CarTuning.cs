using System.Numerics;

namespace TofuRun.Game;

/// <summary>What one upgrade stage gives: thrust per unit of input each way, drag while thrusting and braking, turning strength.</summary>
public readonly record struct StageTuning(float ForwardThrust, float ReverseThrust, float Slide, float Brakes, float TurnStrength);

/// <summary>
/// How the cars drive, in one place: the controller applies it, the packaged cars are built with it, and
/// the garage shows it. Every car shares the body and the stages; its size class bends the turning.
/// </summary>
public sealed record CarTuning
{
    /// <summary>The tuning every packaged car drives with.</summary>
    public static CarTuning Standard { get; } = new();

    // Thrust over mass sets the top speed (about 3600 / 90 x 0.98 = 39 on the base stage); weight against
    // the four pads sets the ride height. Angular drag sets how fast the nose answers: at 12 full steer
    // reaches its turn, and the nose stops on letting go, within a fifth of a second. The turn itself is
    // torque over yaw inertia and drag: a yaw inertia a quarter of what the body's bulk would give keeps
    // it as brisk as ever, about 60 degrees a second at full steer from 100 km/h.
    public float Mass { get; init; } = 90f;
    public float AngularDrag { get; init; } = 12f;

    /// <summary>Moments of inertia about the centre of mass: pitch (x), yaw (y), roll (z); pitch and roll are the body's own.</summary>
    public Vector3 Inertia { get; init; } = new(380f, 47f, 255f);

    // Stiffer and shorter than the controller's own 500 over 2: the same ride height, but the pads take
    // a kicker or a landing at full speed without the body touching down.
    public float HoverForce { get; init; } = 900f;
    public float HoverHeight { get; init; } = 1.5f;

    /// <summary>Body drag on the ground once a stage is applied.</summary>
    public float GroundDrag { get; init; } = 2.5f;

    public StageTuning Stage1 { get; init; } = new(3600f, 1000f, 1f, 0.8f, 950f);
    public StageTuning Stage2 { get; init; } = new(3800f, 1000f, 1f, 0.9f, 1050f);
    public StageTuning Stage3 { get; init; } = new(4000f, 1000f, 1f, 1.0f, 1100f);

    /// <summary>Turning strength added for size classes 0 to 6: small cars turn less, big ones more.</summary>
    public IReadOnlyList<float> SizeClassTurns { get; init; } = new[] { -400f, -150f, 0f, 100f, 200f, 300f, 400f };

    /// <summary>The stage's tuning; null for a value that names no stage.</summary>
    public StageTuning? Stage(Stage2CarControl.GripType stage) => stage switch
    {
        Stage2CarControl.GripType.Stage1 => Stage1,
        Stage2CarControl.GripType.Stage2 => Stage2,
        Stage2CarControl.GripType.Stage3 => Stage3,
        _ => null,
    };

    /// <summary>Turning strength added for a size class; a class off the list adds nothing.</summary>
    public float SizeClassTurn(int sizeClass) =>
        sizeClass >= 0 && sizeClass < SizeClassTurns.Count ? SizeClassTurns[sizeClass] : 0f;

    /// <summary>Turning strength of a car of <paramref name="sizeClass"/> on <paramref name="stage"/>, as the garage shows it.</summary>
    public float TurnStrength(Stage2CarControl.GripType stage, int sizeClass) =>
        (Stage(stage)?.TurnStrength ?? 0f) + SizeClassTurn(sizeClass);
}
