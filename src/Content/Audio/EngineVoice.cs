using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// How one engine family sounds near the top of a gear: its revs, how its firing pulses fall and vary
/// round one cycle, and the pipes they ring through.
/// </summary>
internal sealed class EngineVoice
{
    /// <summary>Revs of the recording.</summary>
    public required float Rpm { get; init; }

    /// <summary>Firing pulses per crank (or eccentric shaft) turn: cylinders / 2 on a four-stroke.</summary>
    public required float PulsesPerRev { get; init; }

    /// <summary>Loudness of each pulse across one repeat of the firing pattern.</summary>
    public required float[] PulseLevels { get; init; }

    /// <summary>How early or late each pulse lands, as a share of the gap between pulses.</summary>
    public required float[] PulseShifts { get; init; }

    /// <summary>Width of one pulse in milliseconds: narrow is buzzy, wide is round.</summary>
    public required float PulseMs { get; init; }

    /// <summary>Pipe resonances: frequency in Hz, Q, gain.</summary>
    public required (float Hz, float Q, float Gain)[] Resonances { get; init; }

    /// <summary>The pulse itself, low-passed: the thump of the note.</summary>
    public required float Body { get; init; }

    /// <summary>Hiss riding each pulse.</summary>
    public required float Breath { get; init; }

    /// <summary>Valve and chain clatter, high up, between the pulses.</summary>
    public required float Clatter { get; init; }

    /// <summary>No two combustions are quite alike: the random spread of each pulse's loudness.</summary>
    public required float Roughness { get; init; }

    /// <summary>Muffler: everything above this is rolled off.</summary>
    public required float MufflerHz { get; init; }

    /// <summary>Turbo whine, Hz; 0 for none.</summary>
    public float WhistleHz { get; init; }

    public float Whistle { get; init; }

    public required uint Seed { get; init; }

    public int PatternLength => PulseLevels.Length;

    private static readonly EngineVoice[] Voices = BuildAll();

    /// <summary>The family's voice, made once: the game may ask for its revs every frame.</summary>
    public static EngineVoice For(EngineFamily family)
    {
        int i = (int)family;
        if (i < 0 || i >= Voices.Length)
            throw new ArgumentOutOfRangeException(nameof(family), family, "No such engine family.");
        return Voices[i];
    }

    private static EngineVoice[] BuildAll()
    {
        var families = Enum.GetValues<EngineFamily>();
        var voices = new EngineVoice[families.Length];
        foreach (var family in families)
            voices[(int)family] = Create(family);
        return voices;
    }

    private static EngineVoice Create(EngineFamily family) => family switch
    {
        // A twin-cam four at 8100: bright, rasping intake, even pulses.
        EngineFamily.InlineFourNA => new EngineVoice
        {
            Rpm = 8100,
            PulsesPerRev = 2,
            Seed = 0x41A4,
            PulseLevels = [1f, 0.93f, 0.97f, 0.9f],
            PulseShifts = [0f, 0.012f, -0.01f, 0.015f],
            PulseMs = 0.7f,
            Resonances = [(520, 4, 0.8f), (1500, 5, 0.55f), (3200, 3, 0.35f)],
            Body = 0.7f,
            Breath = 0.45f,
            Clatter = 0.05f,
            Roughness = 0.08f,
            MufflerHz = 9000,
        },
        // The turbine eats the sharp edges and adds its whine.
        EngineFamily.InlineFourTurbo => new EngineVoice
        {
            Rpm = 7400,
            PulsesPerRev = 2,
            Seed = 0x47B0,
            PulseLevels = [1f, 0.96f, 0.98f, 0.95f],
            PulseShifts = [0f, 0.008f, -0.006f, 0.01f],
            PulseMs = 1.1f,
            Resonances = [(380, 3, 1f), (1050, 4, 0.45f), (2300, 3, 0.15f)],
            Body = 0.8f,
            Breath = 0.52f,
            Clatter = 0.03f,
            Roughness = 0.05f,
            MufflerHz = 3800,
            WhistleHz = 6200,
            Whistle = 0.035f,
        },
        // Two rotors, one bang per rotor per shaft turn: narrow, fierce, very even pulses.
        EngineFamily.Rotary => new EngineVoice
        {
            Rpm = 8800,
            PulsesPerRev = 2,
            Seed = 0x13B0,
            PulseLevels = [1f, 0.92f],
            PulseShifts = [0f, 0.01f],
            PulseMs = 0.3f,
            Resonances = [(900, 6, 0.7f), (2300, 5, 0.6f), (4200, 4, 0.3f)],
            Body = 0.4f,
            Breath = 0.68f,
            Clatter = 0f,
            Roughness = 0.07f,
            MufflerHz = 11000,
        },
        // Two banks of three: the far bank a touch softer and later, a low growl under the note.
        EngineFamily.V6 => new EngineVoice
        {
            Rpm = 6400,
            PulsesPerRev = 3,
            Seed = 0x0B6B,
            PulseLevels = [1f, 0.85f, 0.98f, 0.84f, 0.97f, 0.86f],
            PulseShifts = [0f, 0.02f, 0f, 0.025f, -0.005f, 0.02f],
            PulseMs = 0.9f,
            Resonances = [(450, 3.5f, 0.9f), (1250, 4, 0.5f), (2600, 3, 0.25f)],
            Body = 0.75f,
            Breath = 0.38f,
            Clatter = 0.03f,
            Roughness = 0.06f,
            MufflerHz = 7000,
        },
        // Perfectly balanced six: smooth, silky, with a little of its twin turbos.
        EngineFamily.InlineSix => new EngineVoice
        {
            Rpm = 7500,
            PulsesPerRev = 3,
            Seed = 0x2626,
            PulseLevels = [1f, 0.97f, 0.99f, 0.96f, 1f, 0.98f],
            PulseShifts = [0f, 0.004f, -0.003f, 0.005f, 0f, -0.004f],
            PulseMs = 0.8f,
            Resonances = [(600, 4, 0.7f), (1800, 5, 0.5f), (3600, 4, 0.25f)],
            Body = 0.7f,
            Breath = 0.3f,
            Clatter = 0.04f,
            Roughness = 0.03f,
            MufflerHz = 8000,
            WhistleHz = 7400,
            Whistle = 0.02f,
        },
        // Unequal-length headers: the pulses arrive in lopsided pairs, the flat-four burble.
        EngineFamily.Boxer => new EngineVoice
        {
            Rpm = 6800,
            PulsesPerRev = 2,
            Seed = 0xE120,
            PulseLevels = [1f, 0.72f, 0.95f, 0.74f],
            PulseShifts = [0f, 0.025f, 0f, 0.02f],
            PulseMs = 1.2f,
            Resonances = [(350, 3, 1f), (900, 4, 0.5f), (2000, 3, 0.15f)],
            Body = 0.85f,
            Breath = 0.45f,
            Clatter = 0.02f,
            Roughness = 0.07f,
            MufflerHz = 4200,
        },
        // 660 cc, three cylinders, thin and busy, shaking at one and a half times the crank.
        EngineFamily.KeiTriple => new EngineVoice
        {
            Rpm = 8400,
            PulsesPerRev = 1.5f,
            Seed = 0x0660,
            PulseLevels = [1f, 0.8f, 0.9f],
            PulseShifts = [0f, 0.025f, -0.02f],
            PulseMs = 0.8f,
            Resonances = [(700, 4, 0.8f), (1900, 5, 0.5f), (3800, 4, 0.2f)],
            Body = 0.3f,
            Breath = 0.45f,
            Clatter = 0.1f,
            Roughness = 0.1f,
            MufflerHz = 8000,
        },
        // Cross-plane crank: the banks fire L R R L R L L R and each pipe sounds its own, the V8 rumble.
        EngineFamily.V8 => new EngineVoice
        {
            Rpm = 5200,
            PulsesPerRev = 4,
            Seed = 0x0A08,
            PulseLevels = [1f, 0.6f, 0.6f, 1f, 0.6f, 1f, 1f, 0.6f],
            PulseShifts = [0f, 0.06f, 0.06f, 0f, 0.06f, 0f, 0f, 0.06f],
            PulseMs = 1.2f,
            Resonances = [(300, 3, 1f), (800, 3.5f, 0.6f), (1900, 3, 0.25f)],
            Body = 0.9f,
            Breath = 0.38f,
            Clatter = 0.03f,
            Roughness = 0.07f,
            MufflerHz = 5000,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(family), family, "No such engine family."),
    };
}
