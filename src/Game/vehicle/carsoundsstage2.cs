using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The car's engine, speed chime, turbo blow-off and crash. The engine note climbs through each gear's
/// speed band; a turbo car blows off as it crosses into the next band; the chime sounds from 28 up.
/// </summary>
public class carsoundsstage2 : Component
{
    public AudioSource? motor;
    public AudioSource? chime;
    public AudioSource? turbosound;
    public SoundClip? turboClip;
    public SoundClip? impact;
    public AudioSource? impactsource;
    private float speedRounded;
    private float lastspeed;
    public int audioClipSpeedGear1;
    public int audioClipSpeedGear2;
    public int audioClipSpeedGear3;
    public int audioClipSpeedGear4;
    public int audioClipSpeedGear5;
    public bool turbo;
    private int audioClipSpeed = 35;
    public bool chimesound;

    /// <summary>The car's speed at the last frame, in world units per second.</summary>
    public static float speed;

    private Rigidbody? _body;
    private bool _ready;

    /// <summary>Speed at which the engine clip plays at its own pitch, for the gear the car was in last frame.</summary>
    public int Divisor => audioClipSpeed;

    /// <summary>Blow-offs played so far; a one-shot leaves no other trace once it has finished.</summary>
    public int BlowOffsPlayed { get; private set; }

    /// <summary>Crash sounds played so far.</summary>
    public int ImpactsPlayed { get; private set; }

    public override void Start()
    {
        _body = GetComponent<Rigidbody>();
        // The car's sources, in order: engine, squeal, chime, turbo, crash.
        var sources = GetComponents<AudioSource>();
        if (sources.Length < 5)
        {
            Log.WarningOnce("carsoundsstage2.sources", $"{GameObject.Name} has {sources.Length} sound sources, the car sounds need 5; it stays silent.");
            return;
        }
        motor = sources[0];
        motor.Enabled = true;
        chime = sources[2];
        chime.Enabled = false;
        turbosound = sources[3];
        impactsource = sources[4];
        CheckChimeSound();
        _ready = true;
    }

    /// <summary>The player can turn the chime off in the options; that wins over the car's own setting.</summary>
    public void CheckChimeSound()
    {
        if (!ProfileStore.Load(ProfileKeys.Chime, true))
            chimesound = false;
    }

    public override void Update()
    {
        if (!_ready)
            return;
        lastspeed = speedRounded;
        var velocity = _body?.Velocity ?? Vector3.Zero;
        float now = velocity.Length();
        // The gear is picked after the pitch, so the note changes one frame after the band does.
        if (motor != null)
            motor.Pitch = tyresmokestage2.SpeedPitch(now, audioClipSpeed);
        speed = now;
        speedRounded = MathF.Floor(speed);

        if (speed <= 25f)
            audioClipSpeed = audioClipSpeedGear1;
        else if (speed <= 38f)
            audioClipSpeed = audioClipSpeedGear2;
        else if (speed <= 45f)
            audioClipSpeed = audioClipSpeedGear3;
        else if (speed <= 50f)
            audioClipSpeed = audioClipSpeedGear4;
        else
            audioClipSpeed = audioClipSpeedGear5;

        if (turbo)
        {
            // Only a climb of one whole unit into 25, 38 or 45 blows off; a jump past it does not.
            BlowOffIf(speedRounded == 25f && lastspeed == 24f);
            BlowOffIf(speedRounded == 38f && lastspeed == 37f);
            BlowOffIf(speedRounded == 45f && lastspeed == 44f);
            BlowOffIf(speedRounded == 50f && lastspeed != 50f);
        }

        if (chime != null)
        {
            if (speed >= 28f && chimesound)
                chime.Enabled = true;
            else if (speed < 28f)
                chime.Enabled = false;
        }
    }

    private void BlowOffIf(bool crossed)
    {
        if (!crossed || turbosound == null || turbosound.IsSounding)
            return;
        turbosound.PlayOneShot(turboClip, 0.5f);
        BlowOffsPlayed++;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!_ready || impactsource == null)
            return;
        if (!collision.GameObject.CompareTag(GameNames.WallTag) || impactsource.IsSounding)
            return;
        impactsource.PlayOneShot(impact, 1f);
        ImpactsPlayed++;
    }
}
