using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.TestSupport;

/// <summary>
/// A car body floating free of gravity and drag with its five sound sources, four wheels, two steering
/// pivots and the wheel and sound components wired as a packaged car has them. Each frame is one
/// 0.02 s physics step; <see cref="Drive(Vector3)"/> sets the velocity in the car's own axes first.
/// </summary>
public sealed class SoundCarRig : CarBodyRig
{
    public static readonly SoundClip Sine = MakeSine();

    public SoundCarRig(int sources = 5, int[]? gears = null, bool turbo = true, bool chimesound = true, bool? chimeSetting = null,
        Quaternion? heading = null, bool impactSounds = false, Action<SoundCarRig>? beforeStart = null)
        : base(Profile(chimeSetting), layers: false, layer: null)
    {
        ResetStatics();

        BuildBody(Vector3.Zero, heading ?? Quaternion.Identity, Vector3.Zero, r =>
        {
            r.Mass = 100f;
            r.UseGravity = false;
            r.Drag = 0f;
            r.AngularDrag = 0f;
        });
        Sources = new AudioSource[sources];
        for (int i = 0; i < sources; i++)
        {
            // Engine, squeal and chime loop from the start; the turbo and crash sources only play one-shots.
            bool looping = i < 3;
            Sources[i] = Car.AddComponent<AudioSource>(s =>
            {
                s.Clip = looping ? Sine : null;
                s.Loop = looping;
                s.PlayOnAwake = looping;
            });
        }
        LeftFront = Part("LeftFront");
        RightFront = Part("RightFront");
        LeftRear = Part("LeftRear");
        RightRear = Part("RightRear");
        LeftPivot = Part("LeftPivot");
        RightPivot = Part("RightPivot");
        Smoke = Car.AddComponent<tyresmokestage2>(t =>
        {
            t.LeftFrontWheel = LeftFront;
            t.RightFrontWheel = RightFront;
            t.LeftRearWheel = LeftRear;
            t.RightRearWheel = RightRear;
            t.leftpivot = LeftPivot;
            t.rightpivot = RightPivot;
        });
        var g = gears ?? new[] { 25, 38, 45, 50, 60 };
        Sounds = Car.AddComponent<carsoundsstage2>(c =>
        {
            c.audioClipSpeedGear1 = g[0];
            c.audioClipSpeedGear2 = g[1];
            c.audioClipSpeedGear3 = g[2];
            c.audioClipSpeedGear4 = g[3];
            c.audioClipSpeedGear5 = g[4];
            c.turbo = turbo;
            c.turboClip = Sine;
            c.impact = Sine;
            c.chimesound = chimesound;
        });
        if (impactSounds)
            Car.AddComponent<carimpactsounds>(c => c.impact = Sine);
        beforeStart?.Invoke(this);
        Host.Step(0f); // start-up
    }

    public AudioSource[] Sources { get; }

    public GameObject LeftFront { get; }

    public GameObject RightFront { get; }

    public GameObject LeftRear { get; }

    public GameObject RightRear { get; }

    public GameObject LeftPivot { get; }

    public GameObject RightPivot { get; }

    public tyresmokestage2 Smoke { get; }

    public carsoundsstage2 Sounds { get; }

    /// <summary>One frame at <paramref name="local"/> in the car's axes: x to its right, z along its nose.</summary>
    public void Drive(Vector3 local)
    {
        Body.Velocity = Car.Transform.TransformDirection(local);
        Host.Step(Step);
    }

    /// <summary>One frame straight ahead at <paramref name="speed"/>.</summary>
    public void Drive(float speed) => Drive(new Vector3(0f, 0f, speed));

    public int LogLines(string message)
    {
        int n = 0;
        foreach (var (_, line) in Sink.Lines)
        {
            if (line.EndsWith(" " + message, StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    protected override void ResetStatics()
    {
        tyresmokestage2.sidespeed = 0f;
        tyresmokestage2.steerangle = 0f;
        carsoundsstage2.speed = 0f;
    }

    private static MemoryProfileBackend Profile(bool? chimeSetting)
    {
        var save = new MemoryProfileBackend();
        if (chimeSetting is bool chime)
            save.SaveBool(ProfileKeys.Chime, chime);
        return save;
    }

    private static SoundClip MakeSine()
    {
        const int rate = 44100;
        var samples = new float[rate / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return new SoundClip("sine", samples, 1, rate);
    }
}
