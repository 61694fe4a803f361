using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// What one mountain pass is like: its seed, how long and how steep it is, the mix of bends it is made
/// of, the shape of the land round it and its colours. The generator makes the same pass from the same
/// record every time.
/// </summary>
public sealed record CourseDescription
{
    public required string Name { get; init; }

    public required int Seed { get; init; }

    /// <summary>Start line to finish line along the centre line, metres.</summary>
    public required float TargetLength { get; init; }

    /// <summary>Height of the top line above the bottom line, metres.</summary>
    public required float TargetDrop { get; init; }

    // ---- the mix of bends: relative weights of the pieces the road is made of ----

    public float HairpinWeight { get; init; } = 1f;
    public float CornerWeight { get; init; } = 1f;
    public float SweeperWeight { get; init; } = 1f;
    public float EssWeight { get; init; } = 1f;
    public float StraightWeight { get; init; } = 1f;

    /// <summary>The fewest hairpins a generated road may have; fewer and the next sub-seed is tried.</summary>
    public int MinHairpins { get; init; } = 3;

    public float CornerRadiusMin { get; init; } = 28f;
    public float CornerRadiusMax { get; init; } = 70f;
    public float SweeperRadiusMin { get; init; } = 100f;
    public float SweeperRadiusMax { get; init; } = 260f;
    public float StraightMin { get; init; } = 25f;
    public float StraightMax { get; init; } = 110f;

    /// <summary>One straight this long (0 for none), starting this far along the course (0 to 1).</summary>
    public float LongStraight { get; init; }
    public float LongStraightAt { get; init; } = 0.7f;

    /// <summary>How much the grade wanders round its mean, and over what lengths it holds.</summary>
    public float GradeVariation { get; init; } = 0.03f;
    public float GradeRunMin { get; init; } = 140f;
    public float GradeRunMax { get; init; } = 320f;

    // ---- the land ----

    /// <summary>Rise of the mountainside per metre out from the road, and fall on the drop side.</summary>
    public float MountainSlope { get; init; } = 0.7f;
    public float DropSlope { get; init; } = 0.5f;

    /// <summary>Height of the hills and knolls that the noise adds away from the road, and their size.</summary>
    public float HillAmplitude { get; init; } = 40f;
    public float HillScale { get; init; } = 260f;

    /// <summary>Rock rises on both sides: walls line both edges, rails only round the outside of tight bends.</summary>
    public bool Gorge { get; init; }

    /// <summary>A lake fills the low ground, this far below the lowest road.</summary>
    public bool Lake { get; init; }

    // ---- colours ----

    /// <summary>How green (0 bare earth, 1 grass) the cut and fill slopes next to the road are.</summary>
    public float BankGrass { get; init; } = 0.25f;

    public Color Grass { get; init; } = new(0.3f, 0.46f, 0.22f);
    public Color GrassFar { get; init; } = new(0.22f, 0.36f, 0.2f);
    public Color Rock { get; init; } = new(0.46f, 0.44f, 0.42f);
    public Color Earth { get; init; } = new(0.42f, 0.34f, 0.25f);
    public Color SkyTop { get; init; } = new(0.3f, 0.5f, 0.82f);
    public Color SkyHorizon { get; init; } = new(0.72f, 0.82f, 0.92f);
    public Color SunColor { get; init; } = new(1f, 0.93f, 0.8f);
    public Color MountainRock { get; init; } = new(0.4f, 0.45f, 0.5f);
    public Color MountainHaze { get; init; } = new(0.8f, 0.85f, 0.92f);

    // ---- vegetation ----

    /// <summary>Trees per 100 m of road on each side near it, at medium quality.</summary>
    public float TreeDensity { get; init; } = 10f;

    /// <summary>Cheap distant trees, on the slopes beyond the near ones, for each near tree.</summary>
    public float FarTreeShare { get; init; } = 1.6f;

    /// <summary>Shares of cedars and pines; the rest are broadleaves.</summary>
    public float CedarShare { get; init; } = 0.6f;
    public float PineShare { get; init; } = 0.2f;

    /// <summary>Rocks per 100 m of road.</summary>
    public float RockDensity { get; init; } = 3f;

    /// <summary>Grass tufts per 100 m of road.</summary>
    public float GrassDensity { get; init; } = 4f;

    /// <summary>Tall trees in a row just behind the rails, this many per 100 m of each side (0 for none).</summary>
    public float RoadsideTrees { get; init; }

    /// <summary>A wooden post-and-rail fence behind the rails on the drop side.</summary>
    public bool Fence { get; init; }

    /// <summary>Reeds along the water's edge.</summary>
    public bool Reeds { get; init; }

    // ---- the day's light: each pass has its own time of day ----

    /// <summary>Which way the sunlight travels: down and across, low in the morning and late afternoon.</summary>
    public Vector3 SunDirection { get; init; } = new(0.45f, -0.75f, 0.5f);
    public float SunIntensity { get; init; } = 1.05f;
    public Color Ambient { get; init; } = new(0.42f, 0.45f, 0.52f);
    public float FogStart { get; init; } = 300f;
    public float FogEnd { get; init; } = 1100f;

    // ---- the night ----

    public Color NightSkyTop { get; init; } = new(0.01f, 0.015f, 0.05f);
    public Color NightHorizon { get; init; } = new(0.05f, 0.07f, 0.13f);
    public Color NightAmbient { get; init; } = new(0.09f, 0.1f, 0.14f);
    public Color MoonColor { get; init; } = new(0.55f, 0.62f, 0.8f);
    public float MoonIntensity { get; init; } = 0.28f;

    /// <summary>The street lamps' light: sodium orange, mercury white, or the green of old tubes.</summary>
    public Color LampColor { get; init; } = new(1f, 0.78f, 0.5f);

    // ---- the road and its edges ----

    public Color Asphalt { get; init; } = new(0.25f, 0.25f, 0.27f);
    public Color EdgePaint { get; init; } = new(0.93f, 0.93f, 0.88f);
    public CentreMarking Centre { get; init; } = CentreMarking.DashedYellowInBends;

    /// <summary>Rows of short white bars across the lane before tight bends, to slow the traffic.</summary>
    public bool SlowBars { get; init; }

    /// <summary>Red high-grip surface through the tight bends.</summary>
    public bool RedBends { get; init; }

    public RailKind Rails { get; init; } = RailKind.Beam;
    public Color RailColor { get; init; } = new(0.66f, 0.68f, 0.7f);
    public Color WallColor { get; init; } = new(0.62f, 0.61f, 0.58f);

    /// <summary>Walls built of dressed stone: dark joints in courses along their face.</summary>
    public bool StoneWalls { get; init; }

    /// <summary>How tall the retaining walls stand over the road, metres.</summary>
    public float WallHeight { get; init; } = 1.1f;

    /// <summary>What stands by this pass and nowhere else, each near its share (0 to 1) of the way down.</summary>
    public IReadOnlyList<LandmarkSpot> Landmarks { get; init; } = Array.Empty<LandmarkSpot>();
}

public enum CentreMarking
{
    /// <summary>Dashed white on the open road, solid yellow through tight bends.</summary>
    DashedYellowInBends,

    /// <summary>No centre line: a narrow old road.</summary>
    None,

    /// <summary>Two solid yellow lines the whole way: no overtaking anywhere.</summary>
    DoubleYellow,

    /// <summary>Long white dashes the whole way.</summary>
    DashedWhite,
}

public enum RailKind
{
    /// <summary>The W-beam guard rail.</summary>
    Beam,

    /// <summary>Two round pipes on close posts, as along a lakeside promenade.</summary>
    Pipe,
}

public enum LandmarkKind
{
    ShrineGate,
    Village,
    RadioMast,
    RockShed,
    GorgeBridge,
    Dam,
    WindTurbines,
    Farm,
    Pylons,
    BoatHouse,
    LakeHotel,
    Lighthouse,
}

/// <summary>One landmark and about how far down the pass it stands.</summary>
public readonly record struct LandmarkSpot(LandmarkKind Kind, float At);
