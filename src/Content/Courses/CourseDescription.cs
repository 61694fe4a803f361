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
}
