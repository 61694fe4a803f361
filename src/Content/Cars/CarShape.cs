using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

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
/// (the generator scales them up a little to the hover pads' footprint), lamps, wing, and how round
/// the panels are (0 a boxy 80s wedge, 1 a soft late-90s shape). The roof line is the car's body kind.
/// </summary>
public sealed record CarShape(
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float WheelRadius,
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

    /// <summary>How the cabin ends, from the car table.</summary>
    public BodyKind Body { get; init; } = BodyKind.Coupe;
}

/// <summary>One garage car: its row of the car table, its body and its paints, base first.</summary>
public sealed record GarageCar(CarEntry Car, CarShape Shape, Livery[] Paints)
{
    public string Key => Car.Key;

    public int StyleCount => Car.Styles;

    /// <summary>The style name of paint <paramref name="index"/>: "", "Style1", "Style2".</summary>
    public static string StyleName(int index) => GameNames.Styles[index];
}
