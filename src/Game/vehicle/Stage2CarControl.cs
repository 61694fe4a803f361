/*
 * Input, settings and physics meet here in two loops. The axis setters only store values; Update
 * turns them into a pending thrust and turn each frame, and FixedUpdate spends those as forces
 * after the hover rays have told it whether the car is grounded. Start has to run first, because
 * it finds the body and loads the stage coefficients both loops rely on. The static speeds flow
 * the other way: FixedUpdate measures them, and Update reads the forward one for the brake trails.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The hover car: rays from its hover points hold it above the road, thrust pushes it along its nose,
/// a torque about its own up axis turns it. Upgrade stage and size class set thrust, drag and turning.
/// </summary>
public class Stage2CarControl : Component, IDriveReceiver, IDebugDrawable
{
    public enum GripType
    {
        Stage1 = 0,
        Stage2 = 1,
        Stage3 = 2,
    }

    /// <summary>Released by the countdown, stopped by the finish line.</summary>
    public static bool go;

    /// <summary>Forward speed in the car's axes, truncated toward zero; negative when reversing.</summary>
    public static int carspeed;

    /// <summary>Sideways speed in the car's axes, positive toward its right.</summary>
    public static float sidespeed;

    private Rigidbody? m_body;
    /// <summary>
    /// Applies to thrust only; steering acts on any non-zero value.
    /// </summary>
    private float m_deadZone = 0.1f;
#pragma warning disable CS0414, IDE0052 // kept as designers know it; nothing reads it
    private GripType defaultGripType = GripType.Stage1;
#pragma warning restore CS0414, IDE0052
    public GameObject? BrakesON;
    public GameObject? BrakesOFF;
    public GameObject? ReverseLightsOn;
    public GameObject? ReverseLightsOff;
    private string? PlayerGripType;
    private string? PlayerCar;
    private int PlayerCarSize;
    public float m_hoverForce = 500f;
    public float m_gravityForce = 1000f;
    public float m_hoverHeight = 2f;
    public GameObject[] m_hoverPoints = Array.Empty<GameObject>();
    private float turningmultiplier;
    private float accelaxis;
    private float steeraxis;
    private float m_forwardAcl = 100f;
    private float m_backwardAcl = 25f;
    private float m_currThrust;
    private float m_brakes;
    private float m_turnStrength;
    private float m_currTurn;
    public GameObject? m_leftAirBrake;
    public GameObject? m_rightAirBrake;
    public ParticleEmitter?[] dustTrails = new ParticleEmitter?[4];
    public Trail? LeftBrakeTrail;
    public Trail? RightBrakeTrail;
    private float m_defaultDrag;
    private float m_slide;
    private int m_layerMask;
    private GripType m_gripType = GripType.Stage1;

    /// <summary>
    /// Null until Start, and FixedUpdate does nothing while it is.
    /// </summary>
    private PhysicsWorld? _physics;

    /// <summary>
    /// Assigning a stage overwrites the turning strength, so a size-class bonus added earlier is
    /// lost; SetUpgrades adds it afterwards for that reason.
    /// </summary>
    public GripType gripType
    {
        get => m_gripType;
        set
        {
            m_gripType = value;
            // A value that names no stage leaves the previous coefficients in place.
            if (CarTuning.Standard.Stage(value) is { } stage)
                ApplyStage(stage);
            // Read back after ApplyStage so that it holds the ground drag (2.5 in the standard
            // tuning), which FixedUpdate restores on each grounded step. Without a body it is 0.
            m_defaultDrag = m_body?.Drag ?? 0f;
        }
    }

    private void ApplyStage(StageTuning stage)
    {
        if (m_body != null)
            m_body.Drag = CarTuning.Standard.GroundDrag;
        m_forwardAcl = stage.ForwardThrust;
        m_backwardAcl = stage.ReverseThrust;
        m_slide = stage.Slide;
        m_brakes = stage.Brakes;
        m_turnStrength = stage.TurnStrength;
    }

    /// <summary>
    /// The value holds until the next call, which suits a caller that reports only changes.
    /// </summary>
    public void Accelerate(float AcceleratorInput) => accelaxis = AcceleratorInput;

    public void Steer(float SteerInput) => steeraxis = SteerInput;

    public override void Start()
    {
        // A newly started car waits until something sets this true again.
        go = false;
        // Must come before SetUpgrades, which writes the stage's drag to the body and reads it
        // back.
        m_body = GetComponent<Rigidbody>();
        if (m_body != null)
            m_body.CenterOfMass = new Vector3(0f, -1f, 0f);
        m_layerMask = GameNames.AllButCharacters(Host.Layers);
        // The car the spawner made of the profile's choice, and a stage the garage could have stored.
        var car = PlayerCarChoice.CarAndStyle(Log).Car;
        PlayerCar = car.Key;
        PlayerGripType = PlayerCarChoice.Stage(car, Log);
        // The fallback class 2 adds nothing to the turning strength.
        PlayerCarSize = ProfileStore.Load(ProfileKeys.CarSize, 2);
        SetUpgrades();
        ReverseLightsOn?.SetActive(false);
        BrakesOFF?.SetActive(false);
        _physics = PhysicsWorld.Of(Host);
    }

    public void SetUpgrades()
    {
        if (PlayerGripType == "Stage1")
            gripType = GripType.Stage1;
        if (PlayerGripType == "Stage2")
            gripType = GripType.Stage2;
        if (PlayerGripType == "Stage3")
            gripType = GripType.Stage3;
        // On Stage1 a class 0 car ends at 950 - 400 = 550, a class 6 car at 950 + 400 = 1350.
        m_turnStrength += CarTuning.Standard.SizeClassTurn(PlayerCarSize);
    }

    public override void Update()
    {
        m_currThrust = 0f;
        if (accelaxis > m_deadZone && go)
        {
            m_currThrust = accelaxis * m_forwardAcl;
            BrakesON?.SetActive(false);
            BrakesOFF?.SetActive(true);
            ReverseLightsOn?.SetActive(false);
            ReverseLightsOff?.SetActive(true);
            SetTrails(false);
        }
        else if (accelaxis < -m_deadZone && go)
        {
            m_currThrust = accelaxis * m_backwardAcl;
            BrakesON?.SetActive(false);
            BrakesOFF?.SetActive(true);
            ReverseLightsOn?.SetActive(true);
            ReverseLightsOff?.SetActive(false);
        }
        // Tests for exactly zero, not the dead zone: an axis of 0.05 gives no thrust yet leaves
        // the lights and trails as they were.
        if (accelaxis == 0f)
        {
            BrakesON?.SetActive(true);
            BrakesOFF?.SetActive(false);
            SetTrails(carspeed >= 2);
        }
        m_currTurn = 0f;
        if (steeraxis != 0f && go)
            m_currTurn = steeraxis;
    }

    private void SetTrails(bool emitting)
    {
        if (LeftBrakeTrail != null)
            LeftBrakeTrail.Emitting = emitting;
        if (RightBrakeTrail != null)
            RightBrakeTrail.Emitting = emitting;
    }

    public override void FixedUpdate()
    {
        if (m_body == null || _physics == null)
            return;
        bool grounded = false;
        var down = new Vector3(0f, -1f, 0f);
        for (int i = 0; i < m_hoverPoints.Length; i++)
        {
            var dust = i < dustTrails.Length ? dustTrails[i] : null;
            // Switched off first, so dust shows only on steps where this pad's ray hits and the
            // car slides.
            if (dust != null)
                dust.Emitting = false;
            var point = m_hoverPoints[i].Transform;
            var at = point.Position;
            if (_physics.Raycast(at, down, m_hoverHeight, m_layerMask, out var hit))
            {
                // The push fades linearly to zero at the ray's full length, so a pad meets the
                // ground without a jolt: with force 900 over height 1.5, a hit at 0.75 gives 450.
                m_body.AddForceAtPosition(Vector3.UnitY * m_hoverForce * (1f - hit.Distance / m_hoverHeight), at);
                grounded = true;
                // The sideways speed is the previous step's, as it is measured after this loop.
                if (dust != null)
                    dust.Emitting = sidespeed > 5f || sidespeed < -5f;
            }
            else if (Transform.Position.Y > at.Y)
            {
                // A pad that finds no ground is pushed along its own up axis when it is lower than
                // the car's origin, and the opposite way otherwise. With pads near the origin's
                // height, this lifts the low side of a tilted car and presses the high side down,
                // levelling it.
                m_body.AddForceAtPosition(point.Up * m_gravityForce, at);
            }
            else
            {
                m_body.AddForceAtPosition(point.Up * -m_gravityForce, at);
            }
        }

        var local = Transform.InverseTransformDirection(m_body.Velocity);
        sidespeed = local.X;
        carspeed = (int)local.Z;

        // Steering weakens with speed: 28 gives 1 - 28/140 = 0.8, and from 56 up it stays at 0.6.
        // Reversing flips the sign, and a truncated speed of -1 to 1 gives no turn, so the car
        // cannot spin on the spot.
        if (carspeed >= 2)
            turningmultiplier = 1f - Math.Clamp(Math.Clamp(carspeed, -56, 56) / 140f, 0f, 0.4f);
        else if (carspeed <= -2)
            turningmultiplier = -1f;
        else
            turningmultiplier = 0f;

        if (grounded)
        {
            m_body.Drag = m_defaultDrag;
        }
        else
        {
            // Zero drag lasts only while coasting through the air; any thrust replaces it below.
            m_body.Drag = 0f;
            m_currThrust /= 5f;
        }

        if (m_currThrust > 0f)
        {
            m_body.AddForce(m_currThrust * Transform.Forward);
            // Overrides the drag chosen above. On Stage1 that means 1 under throttle and 0.8 in
            // reverse against 2.5 when coasting, so letting go slows the car noticeably.
            m_body.Drag = m_slide;
        }
        else if (m_currThrust < 0f)
        {
            m_body.AddForce(m_currThrust * Transform.Forward);
            m_body.Drag = m_brakes;
        }

        if (m_currTurn != 0f)
            m_body.AddRelativeTorque(new Vector3(0f, 1f, 0f) * m_currTurn * m_turnStrength * turningmultiplier);
    }

    /// <summary>The hover rays: blue to where they strike with a ball there, red where they miss.</summary>
    public void DrawDebug(DebugDraw draw)
    {
        // Looks the world up itself when drawing happens before Start.
        var physics = _physics ?? PhysicsWorld.Of(Host);
        var down = new Vector3(0f, -1f, 0f);
        for (int i = 0; i < m_hoverPoints.Length; i++)
        {
            var at = m_hoverPoints[i].Transform.Position;
            if (physics.Raycast(at, down, m_hoverHeight, m_layerMask, out var hit))
            {
                draw.Line(at, hit.Point, Color.Blue);
                draw.Sphere(hit.Point, 0.5f, Color.Blue);
            }
            else
            {
                draw.Line(at, at + down * m_hoverHeight, Color.Red);
            }
        }
    }
}
