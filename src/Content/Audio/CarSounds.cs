/*
 * Holds one lazily built clip per car sound and serves it both through static methods and through
 * an asset registry. Each accessor reads a Lazy whose factory is a CarSoundSynth method, so the
 * first caller pays for the synthesis and later callers get the same SoundClip. WarmRaceSounds
 * pays that cost ahead of time, while Register ties path strings to the same accessors. Engine
 * clips and paths sit in arrays indexed by the family's enum value.
 */
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The car's sounds, synthesized once each on first use and kept. Engines are loops at the revs near
/// the top of a gear (pitch 1); the game slows them down for everything below.
/// </summary>
public static class CarSounds
{
    public const string EngineFolder = "Sounds/Engine";
    public const string TyreSquealPath = "Sounds/TyreSqueal";
    public const string TurboBlowOffPath = "Sounds/TurboBlowOff";
    public const string SpeedChimePath = "Sounds/SpeedChime";
    public const string WallCrashPath = "Sounds/WallCrash";
    public const string PurchasePath = "Sounds/Purchase";
    public const string RefusalPath = "Sounds/Refusal";

    /// <summary>
    /// Must stay above EnginePaths and Engines: static fields initialise in textual order, and both
    /// builders read this array.
    /// </summary>
    public static readonly EngineFamily[] Families = Enum.GetValues<EngineFamily>();

    private static readonly string[] EnginePaths = BuildEnginePaths();
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, so warming and a
    /// direct request cannot build a clip twice.
    /// </summary>
    private static readonly Lazy<SoundClip>[] Engines = BuildEngineCache();
    private static readonly Lazy<SoundClip> Squeal = new(CarSoundSynth.TyreSqueal);
    private static readonly Lazy<SoundClip> BlowOff = new(CarSoundSynth.TurboBlowOff);
    private static readonly Lazy<SoundClip> Chime = new(CarSoundSynth.SpeedChime);
    private static readonly Lazy<SoundClip> Crash = new(CarSoundSynth.WallCrash);
    private static readonly Lazy<SoundClip> Till = new(CarSoundSynth.Purchase);
    private static readonly Lazy<SoundClip> No = new(CarSoundSynth.Refusal);

    /// <summary>"Sounds/Engine/&lt;Family&gt;".</summary>
    public static string EnginePath(EngineFamily family) => EnginePaths[Index(family)];

    public static SoundClip Engine(EngineFamily family) => Engines[Index(family)].Value;

    /// <summary>Synthesises every sound a car on a course may make, side by side; each is made once per run of the program.</summary>
    public static void WarmRaceSounds()
    {
        // Blocks until all clips are ready. Indices 0 to 3 are the fixed sounds and the rest are
        // engines shifted by 4, so i = 6 builds Engines[2]. Another fixed sound needs its own case
        // and both 4s raised.
        Parallel.For(0, Engines.Length + 4, i =>
        {
            _ = i switch
            {
                0 => Squeal.Value,
                1 => BlowOff.Value,
                2 => Chime.Value,
                3 => Crash.Value,
                _ => Engines[i - 4].Value,
            };
        });
    }

    public static SoundClip TyreSqueal() => Squeal.Value;

    public static SoundClip TurboBlowOff() => BlowOff.Value;

    public static SoundClip SpeedChime() => Chime.Value;

    public static SoundClip WallCrash() => Crash.Value;

    public static SoundClip Purchase() => Till.Value;

    public static SoundClip Refusal() => No.Value;

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var family in Families)
        {
            var f = family;
            assets.AddLazy(EnginePath(f), () => Engine(f));
        }
        assets.AddLazy(TyreSquealPath, TyreSqueal);
        assets.AddLazy(TurboBlowOffPath, TurboBlowOff);
        assets.AddLazy(SpeedChimePath, SpeedChime);
        assets.AddLazy(WallCrashPath, WallCrash);
        assets.AddLazy(PurchasePath, Purchase);
        assets.AddLazy(RefusalPath, Refusal);
    }

    /// <summary>
    /// Turns an undefined enum value into a clear argument error before it reaches either array.
    /// </summary>
    private static int Index(EngineFamily family)
    {
        int i = (int)family;
        if (i < 0 || i >= EnginePaths.Length)
            throw new ArgumentOutOfRangeException(nameof(family), family, "No such engine family.");
        return i;
    }

    private static string[] BuildEnginePaths()
    {
        var paths = new string[Families.Length];
        foreach (var family in Families)
            paths[(int)family] = EngineFolder + "/" + family;
        return paths;
    }

    private static Lazy<SoundClip>[] BuildEngineCache()
    {
        var cache = new Lazy<SoundClip>[Families.Length];
        foreach (var family in Families)
        {
            var f = family;
            // Only the delegate is stored here; synthesis waits for Value.
            cache[(int)f] = new Lazy<SoundClip>(() => CarSoundSynth.Engine(f));
        }
        return cache;
    }
}
