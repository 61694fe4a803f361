using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Turns the front wheels into a slide, spins all four with the road speed, and squeals the tyres
/// while the car slides sideways faster than 5 and drives on.
/// </summary>
public class tyresmokestage2 : Component
{
    public float forwardspeed;
    public AudioSource? burnout;
    public GameObject? LeftFrontWheel;
    public GameObject? RightFrontWheel;
    public GameObject? LeftRearWheel;
    public GameObject? RightRearWheel;
    public GameObject? leftpivot;
    public GameObject? rightpivot;
    public int audioClipSpeed = 35;

    /// <summary>Sideways speed in the car's axes at the last step; the wheels' own reading, not the handling's.</summary>
    public static float sidespeed;

    /// <summary>Front-wheel angle in degrees, steering into the slide.</summary>
    public static float steerangle;

    private Rigidbody? _body;

    public override void Start()
    {
        _body = GetComponent<Rigidbody>();
        // The first source on the car is the engine; the squeal is the second.
        var sources = GetComponents<AudioSource>();
        if (sources.Length > 1)
            burnout = sources[1];
        if (burnout != null)
            burnout.Enabled = false;
    }

    public override void FixedUpdate()
    {
        // The wheels answer the slide one step late: the angle comes from the last step's reading.
        steerangle = Math.Clamp(sidespeed * 3f, -25f, 25f);

        var velocity = _body?.Velocity ?? Vector3.Zero;
        var local = Transform.InverseTransformDirection(velocity);
        forwardspeed = local.Z;
        sidespeed = local.X;

        var steer = Rotations.AngleAxis(steerangle, Vector3.UnitY);
        if (leftpivot != null)
            leftpivot.Transform.LocalRotation = steer;
        if (rightpivot != null)
            rightpivot.Transform.LocalRotation = steer;

        var spin = new Vector3(forwardspeed * 2f, 0f, 0f);
        LeftRearWheel?.Transform.Rotate(spin);
        RightRearWheel?.Transform.Rotate(spin);
        LeftFrontWheel?.Transform.Rotate(spin);
        RightFrontWheel?.Transform.Rotate(spin);

        if (burnout == null)
            return;
        if (sidespeed >= -5f && sidespeed <= 5f)
            burnout.Enabled = false;
        else if (forwardspeed >= 3f)
            burnout.Enabled = true;
        burnout.Pitch = SpeedPitch(velocity.Length(), audioClipSpeed);
    }

    /// <summary>Full pitch at the clip's own speed, never so low it goes silent.</summary>
    internal static float SpeedPitch(float speed, int clipSpeed)
    {
        float pitch = speed / clipSpeed;
        // Standing still with no clip speed set reads 0/0; play it as recorded.
        return float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 1f);
    }
}
