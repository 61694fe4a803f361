using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The four passes, each with its own seed and character.</summary>
public static class CourseCatalog
{
    /// <summary>The long one: switchbacks down a steep mountainside in dense cedar forest.</summary>
    public static readonly CourseDescription Haruna = new()
    {
        Name = GameNames.Haruna,
        Seed = 1961,
        TargetLength = 4000f,
        TargetDrop = 350f,
        HairpinWeight = 1.1f,
        CornerWeight = 1.2f,
        SweeperWeight = 0.8f,
        EssWeight = 1f,
        StraightWeight = 0.6f,
        MinHairpins = 6,
        GradeVariation = 0.025f,
        MountainSlope = 0.75f,
        DropSlope = 0.55f,
        HillAmplitude = 50f,
        BankGrass = 0.5f,
        Grass = new Color(0.24f, 0.4f, 0.2f),
        GrassFar = new Color(0.16f, 0.3f, 0.17f),
        Rock = new Color(0.44f, 0.43f, 0.41f),
        Earth = new Color(0.36f, 0.29f, 0.21f),
        SkyTop = new Color(0.28f, 0.48f, 0.8f),
        SkyHorizon = new Color(0.7f, 0.8f, 0.9f),
        MountainRock = new Color(0.3f, 0.4f, 0.36f),
        MountainHaze = new Color(0.72f, 0.8f, 0.86f),
        TreeDensity = 2f,
        FarTreeShare = 3.4f,
        CedarShare = 0.8f,
        PineShare = 0.12f,
        RockDensity = 1.5f,
        GrassDensity = 3f,
    };

    /// <summary>Tight and twisty: hairpins and esses up a narrow rocky gorge.</summary>
    public static readonly CourseDescription Track19 = new()
    {
        Name = GameNames.Track19,
        Seed = 1919,
        TargetLength = 2000f,
        TargetDrop = 180f,
        HairpinWeight = 2.4f,
        CornerWeight = 1.2f,
        SweeperWeight = 0.1f,
        EssWeight = 1.8f,
        StraightWeight = 0.3f,
        MinHairpins = 9,
        CornerRadiusMin = 22f,
        CornerRadiusMax = 45f,
        StraightMin = 15f,
        StraightMax = 60f,
        GradeVariation = 0.02f,
        MountainSlope = 1.3f,
        DropSlope = -0.35f,
        HillAmplitude = 70f,
        HillScale = 180f,
        Gorge = true,
        BankGrass = 0f,
        Grass = new Color(0.34f, 0.42f, 0.24f),
        GrassFar = new Color(0.3f, 0.34f, 0.26f),
        Rock = new Color(0.52f, 0.47f, 0.42f),
        Earth = new Color(0.46f, 0.38f, 0.3f),
        SkyTop = new Color(0.34f, 0.5f, 0.74f),
        SkyHorizon = new Color(0.78f, 0.8f, 0.84f),
        SunColor = new Color(1f, 0.95f, 0.86f),
        MountainRock = new Color(0.48f, 0.44f, 0.42f),
        MountainHaze = new Color(0.86f, 0.86f, 0.88f),
        TreeDensity = 1.35f,
        CedarShare = 0.25f,
        PineShare = 0.6f,
        RockDensity = 4f,
        GrassDensity = 3f,
    };

    /// <summary>Fast and flowing: sweepers, crests and dips over open hills in autumn colour.</summary>
    public static readonly CourseDescription Track20 = new()
    {
        Name = GameNames.Track20,
        Seed = 2020,
        TargetLength = 2000f,
        TargetDrop = 150f,
        HairpinWeight = 0.35f,
        CornerWeight = 0.5f,
        SweeperWeight = 2f,
        EssWeight = 0.8f,
        StraightWeight = 0.7f,
        MinHairpins = 3,
        CornerRadiusMin = 40f,
        CornerRadiusMax = 90f,
        SweeperRadiusMin = 120f,
        SweeperRadiusMax = 320f,
        StraightMin = 40f,
        StraightMax = 140f,
        GradeVariation = 0.05f,
        GradeRunMin = 110f,
        GradeRunMax = 220f,
        MountainSlope = 0.3f,
        DropSlope = 0.22f,
        HillAmplitude = 45f,
        HillScale = 320f,
        BankGrass = 0.45f,
        Grass = new Color(0.5f, 0.56f, 0.26f),
        GrassFar = new Color(0.44f, 0.46f, 0.24f),
        Rock = new Color(0.55f, 0.52f, 0.47f),
        Earth = new Color(0.5f, 0.4f, 0.26f),
        SkyTop = new Color(0.26f, 0.52f, 0.9f),
        SkyHorizon = new Color(0.82f, 0.86f, 0.9f),
        SunColor = new Color(1f, 0.88f, 0.7f),
        MountainRock = new Color(0.5f, 0.42f, 0.36f),
        MountainHaze = new Color(0.9f, 0.84f, 0.78f),
        TreeDensity = 2.5f,
        CedarShare = 0.15f,
        PineShare = 0.1f,
        RockDensity = 1.5f,
        GrassDensity = 8f,
    };

    /// <summary>A mix, with a long straight along the shore of a lake under rocky slopes.</summary>
    public static readonly CourseDescription Track21 = new()
    {
        Name = GameNames.Track21,
        Seed = 2121,
        TargetLength = 2000f,
        TargetDrop = 130f,
        HairpinWeight = 0.8f,
        CornerWeight = 1f,
        SweeperWeight = 1f,
        EssWeight = 0.8f,
        StraightWeight = 0.6f,
        MinHairpins = 3,
        LongStraight = 330f,
        LongStraightAt = 0.62f,
        GradeVariation = 0.03f,
        MountainSlope = 0.9f,
        DropSlope = 0.45f,
        HillAmplitude = 55f,
        Lake = true,
        Grass = new Color(0.32f, 0.45f, 0.28f),
        GrassFar = new Color(0.26f, 0.36f, 0.26f),
        Rock = new Color(0.5f, 0.5f, 0.52f),
        Earth = new Color(0.44f, 0.4f, 0.34f),
        SkyTop = new Color(0.24f, 0.46f, 0.78f),
        SkyHorizon = new Color(0.7f, 0.84f, 0.9f),
        MountainRock = new Color(0.38f, 0.42f, 0.48f),
        MountainHaze = new Color(0.76f, 0.84f, 0.9f),
        TreeDensity = 3f,
        CedarShare = 0.45f,
        PineShare = 0.4f,
        RockDensity = 6f,
        GrassDensity = 4f,
    };

    // Keyed by pass: which passes there are, and their order, is the course table's.
    private static readonly Dictionary<string, CourseDescription> ByPass =
        new[] { Haruna, Track19, Track20, Track21 }.ToDictionary(d => d.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The description of the pass with key <paramref name="location"/>; letter case does not matter.</summary>
    public static CourseDescription Get(string location) =>
        ByPass.TryGetValue(location, out var d) ? d : throw new ArgumentException($"There is no course at '{location}'.", nameof(location));
}
