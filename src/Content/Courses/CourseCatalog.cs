using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.LandmarkKind;

namespace TofuRun.Content;

/// <summary>The four passes, each with its own seed and character.</summary>
public static class CourseCatalog
{
    /// <summary>What every pass sets for itself, one line a part, so the four passes compare line by line.</summary>
    private sealed record PassLook(
        Color Grass, Color GrassFar, Color Rock, Color Earth, float BankGrass,
        Color SkyTop, Color SkyHorizon, Color MountainRock, Color MountainHaze,
        float TreeDensity, float CedarShare, float PineShare, float RockDensity, float GrassDensity,
        Vector3 SunDirection, Color SunColor, float SunIntensity, Color Ambient, float FogStart, float FogEnd,
        Color NightSkyTop, Color NightHorizon, Color NightAmbient, Color MoonColor, float MoonIntensity,
        Color Asphalt, CentreMarking Centre, RailKind Rails, Color RailColor, Color WallColor, float WallHeight, Color LampColor);

    // The lines, in order: the land (grass, far grass, rock, earth, how green the banks);
    // the sky and the mountains; the woods (trees, cedar and pine shares, rocks and grass tufts per 100 m);
    // the day (sun direction, colour, intensity, ambient, fog start and end); the night (sky top, horizon,
    // ambient, moon colour and intensity); the road (asphalt, centre line, rails and their colour, walls
    // and their height, the lamps).

    // A hazy morning: the sun low in the east, mist in the cedars.
    private static readonly PassLook HarunaLook = new(
        new(0.24f, 0.4f, 0.2f), new(0.16f, 0.3f, 0.17f), new(0.44f, 0.43f, 0.41f), new(0.36f, 0.29f, 0.21f), 0.5f,
        new(0.5f, 0.6f, 0.74f), new(0.84f, 0.85f, 0.83f), new(0.42f, 0.5f, 0.48f), new(0.82f, 0.84f, 0.82f),
        0.7f, 0.8f, 0.12f, 1.5f, 3f,
        new(-0.72f, -0.32f, 0.6f), new(1f, 0.9f, 0.76f), 0.9f, new(0.5f, 0.52f, 0.55f), 40f, 480f,
        new(0.01f, 0.015f, 0.05f), new(0.05f, 0.07f, 0.13f), new(0.09f, 0.1f, 0.14f), new(0.55f, 0.62f, 0.8f), 0.28f,
        new(0.23f, 0.23f, 0.25f), CentreMarking.DashedYellowInBends, RailKind.Beam, new(0.9f, 0.9f, 0.88f), new(0.46f, 0.5f, 0.42f), 1.5f, new(1f, 0.6f, 0.26f));

    // High noon: the sun overhead, a hard blue sky over a pale gorge, thin sun-bleached turf over its rock.
    private static readonly PassLook Track19Look = new(
        new(0.46f, 0.47f, 0.34f), new(0.44f, 0.42f, 0.36f), new(0.52f, 0.47f, 0.42f), new(0.46f, 0.38f, 0.3f), 0f,
        new(0.1f, 0.3f, 0.72f), new(0.6f, 0.73f, 0.9f), new(0.48f, 0.44f, 0.42f), new(0.86f, 0.86f, 0.88f),
        0.8f, 0.25f, 0.6f, 2.5f, 2f,
        new(0.15f, -0.97f, 0.2f), new(1f, 0.95f, 0.86f), 1.2f, new(0.36f, 0.4f, 0.5f), 400f, 1400f,
        new(0f, 0.005f, 0.01f), new(0.05f, 0.08f, 0.08f), new(0.08f, 0.1f, 0.1f), new(0.55f, 0.62f, 0.8f), 0.2f,
        new(0.37f, 0.36f, 0.34f), CentreMarking.None, RailKind.Beam, new(0.93f, 0.72f, 0.1f), new(0.72f, 0.7f, 0.66f), 2.6f, new(0.78f, 0.9f, 1f));

    // Late afternoon: the sun low in the west, gold on the grass.
    private static readonly PassLook Track20Look = new(
        new(0.6f, 0.56f, 0.24f), new(0.52f, 0.44f, 0.22f), new(0.55f, 0.52f, 0.47f), new(0.5f, 0.4f, 0.26f), 0.45f,
        new(0.3f, 0.4f, 0.66f), new(0.98f, 0.74f, 0.5f), new(0.48f, 0.36f, 0.34f), new(0.94f, 0.72f, 0.56f),
        2.5f, 0.15f, 0.1f, 1.5f, 8f,
        new(0.78f, -0.3f, -0.35f), new(1f, 0.7f, 0.42f), 1.15f, new(0.44f, 0.37f, 0.36f), 250f, 1000f,
        new(0.03f, 0.02f, 0.05f), new(0.17f, 0.09f, 0.12f), new(0.12f, 0.09f, 0.1f), new(0.8f, 0.72f, 0.6f), 0.28f,
        new(0.16f, 0.16f, 0.17f), CentreMarking.DoubleYellow, RailKind.Beam, new(0.44f, 0.3f, 0.2f), new(0.62f, 0.61f, 0.58f), 0.9f, new(1f, 0.9f, 0.66f));

    // A clear, cool morning after rain: crisp light off the lake.
    private static readonly PassLook Track21Look = new(
        new(0.32f, 0.45f, 0.28f), new(0.26f, 0.36f, 0.26f), new(0.5f, 0.5f, 0.52f), new(0.44f, 0.4f, 0.34f), 0.25f,
        new(0.16f, 0.48f, 0.88f), new(0.66f, 0.88f, 0.97f), new(0.38f, 0.42f, 0.48f), new(0.76f, 0.84f, 0.9f),
        3f, 0.45f, 0.4f, 6f, 4f,
        new(0.3f, -0.55f, -0.75f), new(0.94f, 0.97f, 1f), 1.05f, new(0.4f, 0.47f, 0.56f), 300f, 1100f,
        new(0.02f, 0.04f, 0.1f), new(0.08f, 0.13f, 0.25f), new(0.1f, 0.12f, 0.18f), new(0.65f, 0.75f, 1f), 0.42f,
        new(0.3f, 0.31f, 0.35f), CentreMarking.DashedWhite, RailKind.Pipe, new(0.2f, 0.42f, 0.66f), new(0.56f, 0.56f, 0.6f), 1.1f, new(0.72f, 1f, 0.8f));

    /// <summary>The long one: switchbacks down a steep mountainside in dense cedar forest.</summary>
    public static readonly CourseDescription Haruna = Dressed(HarunaLook, new()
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
        FarTreeShare = 4.5f,
        RoadsideTrees = 2f,
        SlowBars = true,
        Landmarks = new LandmarkSpot[] { new(RadioMast, 0.08f), new(ShrineGate, 0.25f), new(Village, 0.45f), new(ShrineGate, 0.62f), new(Village, 0.88f) },
    });

    /// <summary>Tight and twisty: hairpins and esses up a narrow rocky gorge.</summary>
    public static readonly CourseDescription Track19 = Dressed(Track19Look, new()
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
        RedBends = true,
        Landmarks = new LandmarkSpot[] { new(RockShed, 0.18f), new(GorgeBridge, 0.42f), new(RockShed, 0.62f), new(Dam, 0.95f) },
    });

    /// <summary>Fast and flowing: sweepers, crests and dips over open hills in autumn colour.</summary>
    public static readonly CourseDescription Track20 = Dressed(Track20Look, new()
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
        Fence = true,
        Landmarks = new LandmarkSpot[] { new(WindTurbines, 0.12f), new(Farm, 0.32f), new(Pylons, 0.5f), new(WindTurbines, 0.66f), new(Farm, 0.8f), new(Village, 0.93f) },
    });

    /// <summary>A mix, with a long straight along the shore of a lake under rocky slopes.</summary>
    public static readonly CourseDescription Track21 = Dressed(Track21Look, new()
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
        Reeds = true,
        StoneWalls = true,
        Landmarks = new LandmarkSpot[] { new(Village, 0.15f), new(LakeHotel, 0.38f), new(BoatHouse, 0.6f), new(Lighthouse, 0.75f), new(BoatHouse, 0.9f) },
    });

    // Keyed by pass: which passes there are, and their order, is the course table's.
    private static readonly Dictionary<string, CourseDescription> ByPass =
        new[] { Haruna, Track19, Track20, Track21 }.ToDictionary(d => d.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The description of the pass with key <paramref name="location"/>; letter case does not matter.</summary>
    public static CourseDescription Get(string location) =>
        ByPass.TryGetValue(location, out var d) ? d : throw new ArgumentException($"There is no course at '{location}'.", nameof(location));

    /// <summary>A pass's road and land, with its look laid over them.</summary>
    private static CourseDescription Dressed(PassLook look, CourseDescription shape) => shape with
    {
        Grass = look.Grass,
        GrassFar = look.GrassFar,
        Rock = look.Rock,
        Earth = look.Earth,
        BankGrass = look.BankGrass,
        SkyTop = look.SkyTop,
        SkyHorizon = look.SkyHorizon,
        MountainRock = look.MountainRock,
        MountainHaze = look.MountainHaze,
        TreeDensity = look.TreeDensity,
        CedarShare = look.CedarShare,
        PineShare = look.PineShare,
        RockDensity = look.RockDensity,
        GrassDensity = look.GrassDensity,
        SunDirection = look.SunDirection,
        SunColor = look.SunColor,
        SunIntensity = look.SunIntensity,
        Ambient = look.Ambient,
        FogStart = look.FogStart,
        FogEnd = look.FogEnd,
        NightSkyTop = look.NightSkyTop,
        NightHorizon = look.NightHorizon,
        NightAmbient = look.NightAmbient,
        MoonColor = look.MoonColor,
        MoonIntensity = look.MoonIntensity,
        Asphalt = look.Asphalt,
        Centre = look.Centre,
        Rails = look.Rails,
        RailColor = look.RailColor,
        WallColor = look.WallColor,
        WallHeight = look.WallHeight,
        LampColor = look.LampColor,
    };
}
