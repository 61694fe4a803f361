using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// What each car sounds like: its engine family, whether it blows off a turbo, and its gear values; and
/// the five sound sources in the order the car's sound and tyre components take them.
/// </summary>
public static class CarVoices
{
    public readonly record struct Voice(EngineFamily Engine, bool Turbo, int[] Gears);

    // Where a gear's loop plays at its recorded pitch: near the top of each band, so the note climbs
    // through a band and drops back at each change. Higher-revving engines pull a little longer.
    private static readonly int[] ShortGears = { 24, 36, 44, 49, 58 };
    private static readonly int[] LongGears = { 26, 39, 46, 51, 62 };

    /// <summary>The car's engine from the car table, and the gear values that go with it; an unknown key sounds like the starting car.</summary>
    public static Voice For(string car)
    {
        var entry = CarTable.Find(car) ?? CarTable.Starting;
        return new Voice(entry.Engine, entry.Turbo, HighRevving(entry) ? LongGears : ShortGears);
    }

    private static bool HighRevving(CarEntry car) => car.Engine switch
    {
        EngineFamily.Rotary or EngineFamily.KeiTriple or EngineFamily.InlineFourNA => true,
        EngineFamily.Boxer => !car.Turbo,
        _ => false,
    };

    /// <summary>
    /// Gives the car its five sources (engine, squeal, chime, turbo, crash, in that order), its sound
    /// component and its wheel component.
    /// </summary>
    public static void Add(GameObject root, string car, CarWheels? wheels)
    {
        var assets = root.Host.Assets;
        var voice = For(car);
        Source(root, assets.Load<SoundClip>(CarSounds.EnginePath(voice.Engine)), 0.55f, loop: true, playOnAwake: true);
        Source(root, assets.Load<SoundClip>(CarSounds.TyreSquealPath), 0.45f, loop: true, playOnAwake: true);
        Source(root, assets.Load<SoundClip>(CarSounds.SpeedChimePath), 0.3f, loop: true, playOnAwake: true);
        Source(root, null, 1f, loop: false, playOnAwake: false);
        Source(root, null, 1f, loop: false, playOnAwake: false);
        root.AddComponent<carsoundsstage2>(s =>
        {
            s.turboClip = assets.Load<SoundClip>(CarSounds.TurboBlowOffPath);
            s.impact = assets.Load<SoundClip>(CarSounds.WallCrashPath);
            s.audioClipSpeedGear1 = voice.Gears[0];
            s.audioClipSpeedGear2 = voice.Gears[1];
            s.audioClipSpeedGear3 = voice.Gears[2];
            s.audioClipSpeedGear4 = voice.Gears[3];
            s.audioClipSpeedGear5 = voice.Gears[4];
            s.turbo = voice.Turbo;
            s.chimesound = true;
        });
        root.AddComponent<tyresmokestage2>(t =>
        {
            if (wheels == null)
                return;
            t.LeftFrontWheel = wheels.WheelFL;
            t.RightFrontWheel = wheels.WheelFR;
            t.LeftRearWheel = wheels.WheelRL;
            t.RightRearWheel = wheels.WheelRR;
            t.leftpivot = wheels.PivotFL;
            t.rightpivot = wheels.PivotFR;
        });
    }

    private static void Source(GameObject root, SoundClip? clip, float volume, bool loop, bool playOnAwake) =>
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Volume = volume;
            a.Loop = loop;
            a.PlayOnAwake = playOnAwake;
        });
}
