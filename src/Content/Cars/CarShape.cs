using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>How the cabin ends: what tells a hatch from a sedan from a fastback at a glance.</summary>
public enum RoofStyle
{
    Hatch,
    Notchback,
    Coupe,
    Fastback,
    Targa,
    Roadster,
}

public enum LampStyle
{
    PopUp,
    Slim,
    Round,
    Block,
}

public enum WingStyle
{
    None,
    Lip,
    Boot,
    Tall,
    Roof,
}

public enum TailStyle
{
    Bar,
    Pair,
    Round,
}

/// <summary>Where a paint's second colour goes.</summary>
public enum PaintScheme
{
    Solid,
    TwoTone,
    Stripe,
    Band,
}

/// <summary>One paint: the body colour, the second colour and where it goes.</summary>
public readonly record struct Livery(Color Body, Color Second, PaintScheme Scheme)
{
    public static Livery Hex(int body, int second, PaintScheme scheme) => new(Rgb(body), Rgb(second), scheme);

    public static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}

/// <summary>
/// The few numbers one body generator turns into a car: sizes in metres as a brochure gives them
/// (the generator scales them up a little to the hover pads' footprint), the roof line, lamps, wing,
/// and how round the panels are (0 a boxy 80s wedge, 1 a soft late-90s shape).
/// </summary>
public sealed record CarShape(
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float WheelRadius,
    RoofStyle Roof,
    float Bonnet,
    float Boot,
    LampStyle Lamps,
    WingStyle Wing,
    TailStyle Tail,
    float Roundness)
{
    /// <summary>A bonnet scoop, as the turbo rally saloons carry.</summary>
    public bool Scoop { get; init; }

    /// <summary>Moves both axles toward the nose (negative toward the tail), for the long-nosed front-drivers.</summary>
    public float AxleShift { get; init; }

    public Color Rims { get; init; } = new(0.72f, 0.73f, 0.75f);
}

/// <summary>One garage car: its key, its body and its paints, base first.</summary>
public sealed record GarageCar(string Key, CarShape Shape, Livery[] Paints)
{
    public int StyleCount => Paints.Length;

    /// <summary>The style name of paint <paramref name="index"/>: "", "Style1", "Style2".</summary>
    public static string StyleName(int index) => TofuRun.Game.GameNames.Styles[index];
}
