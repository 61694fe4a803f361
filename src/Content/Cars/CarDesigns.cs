/*
 * Turns hand-entered body measurements and paints into the array of garage cars that the model
 * code builds from. Static initialisation does the work: the dictionary of designs is filled
 * first, then Join walks CarTable.All, looks up each row's design by key and stores the combined
 * GarageCar in Cars. The table therefore decides which cars exist and in what order, while the
 * dictionary only supplies looks. Find searches the finished array, and CarModels.Register loops
 * over it to add one template per car and style. Because static fields initialise in textual
 * order, Cars has to stay below Designs, and Designs below the colours it uses.
 */
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.LampStyle;
using static TofuRun.Content.PaintScheme;
using static TofuRun.Content.TailStyle;
using static TofuRun.Content.WingStyle;

namespace TofuRun.Content;

/// <summary>What the designer made of one car: the body generator's numbers and the paints, base first.</summary>
public sealed class CarDesign
{
    /// <summary>
    /// The params array lets a design list its paints straight after the shape, and their position
    /// becomes the style number: CivicEK9 passes three, so styles 0, 1 and 2 are its band, stripe
    /// and second band paint. Reordering the arguments changes which paint a style shows. Calling
    /// with no paints compiles and gives an empty array, which leaves no style to index.
    /// </summary>
    public CarDesign(CarShape shape, params Livery[] paints)
    {
        Shape = shape;
        // The array is kept by reference, and Join passes the same one on to the GarageCar.
        Paints = paints;
    }

    /// <summary>
    /// The body kind in this shape is not the final one, as Join replaces it with the table's
    /// value; read the shape from CarDesigns.Cars when the body matters.
    /// </summary>
    public CarShape Shape { get; }

    /// <summary>
    /// Indexed by style number in CarModels.BuildDisplay, so a car needs at least as many paints
    /// here as its StyleCount.
    /// </summary>
    public Livery[] Paints { get; }
}

/// <summary>
/// The garage cars as the body generator and the paint shop see them, keyed by car key. Which cars there
/// are, their order, their paint count and their body kind come from <see cref="CarTable"/>.
/// </summary>
public static class CarDesigns
{
    /// <summary>
    /// Keeps the table rows short by taking both colours as integers written in hex. Leaving out
    /// the scheme gives Solid, as in L(0xC8102E, 0x202020), yet the second colour must still be
    /// passed. The AE85 row calls the Livery constructor instead because its colours are given as
    /// float components.
    /// </summary>
    private static Livery L(int body, int second, PaintScheme scheme = Solid) => Livery.Hex(body, second, scheme);

    /// <summary>
    /// Rim colours for the rows that set Rims: Gold for the three Impreza rows, Dark for SkylineR35
    /// and GT86. Both must be declared above Designs, whose initialiser reads them; placed below,
    /// they would still hold their default value at that moment.
    /// </summary>
    private static readonly Color Gold = new(0.78f, 0.64f, 0.3f);
    private static readonly Color Dark = new(0.2f, 0.21f, 0.23f);

    // Paints sit far apart within a car so the garage's style buttons show a change at a glance.
    private static readonly Dictionary<string, CarDesign> Designs = new(StringComparer.Ordinal)
    {
        ["CivicEG6"] = new(new CarShape(4.07f, 1.7f, 1.35f, 2.57f, 0.29f, 1.05f, 0.12f, Slim, Roof, Bar, 0.6f) { AxleShift = -0.08f },
            L(0xC8102E, 0x202020)),
        ["CivicEK9"] = new(new CarShape(4.18f, 1.7f, 1.37f, 2.62f, 0.3f, 1.1f, 0.12f, Slim, Roof, Pair, 0.65f) { AxleShift = -0.08f },
            L(0xF2F2EE, 0xC8102E, Band), L(0x1B3F8F, 0xF2F2EE, Stripe), L(0xF5C400, 0x202020, Band)),
        ["CRX"] = new(new CarShape(3.8f, 1.67f, 1.25f, 2.3f, 0.28f, 1.05f, 0.18f, Slim, Lip, Bar, 0.35f) { AxleShift = -0.06f },
            L(0x1F1F24, 0xB01E23, TwoTone)),
        ["IntegraDC2"] = new(new CarShape(4.38f, 1.7f, 1.33f, 2.57f, 0.3f, 1.1f, 0.35f, LampStyle.Round, Boot, Pair, 0.6f) { AxleShift = -0.08f },
            L(0x1B2A5A, 0xC8102E)),
        ["NSX"] = new(new CarShape(4.43f, 1.81f, 1.17f, 2.53f, 0.32f, 0.95f, 1.05f, PopUp, Lip, Bar, 0.5f), L(0xD0101C, 0x151515, TwoTone)),
        ["S2000"] = new(new CarShape(4.14f, 1.75f, 1.27f, 2.4f, 0.31f, 1.55f, 0.8f, Slim, Lip, Pair, 0.6f), L(0xE8E8E4, 0x202020)),
        ["MX5"] = new(new CarShape(3.97f, 1.67f, 1.23f, 2.27f, 0.28f, 1.3f, 0.75f, PopUp, None, Pair, 0.85f), L(0x1E5A3C, 0xC9B98F)),
        ["RX7FB"] = new(new CarShape(4.29f, 1.67f, 1.26f, 2.42f, 0.28f, 1.35f, 0.45f, PopUp, Lip, Bar, 0.15f), L(0xB5B8BC, 0x1E1E22, TwoTone)),
        ["RX7FC"] = new(new CarShape(4.31f, 1.69f, 1.27f, 2.43f, 0.3f, 1.35f, 0.45f, PopUp, Lip, Bar, 0.3f), L(0x2E6A8E, 0x2A2A2E)),
        ["RX7FD"] = new(new CarShape(4.28f, 1.76f, 1.23f, 2.43f, 0.31f, 1.45f, 0.5f, PopUp, Boot, Bar, 0.95f), L(0xF4D000, 0x202020)),
        ["Eclipse"] = new(new CarShape(4.4f, 1.74f, 1.3f, 2.47f, 0.31f, 1.3f, 0.45f, PopUp, Boot, Bar, 0.5f), L(0x2FA84F, 0x202020, Band)),
        ["Evo3"] = new(Evo(1.69f, 0.35f, Block), L(0xF0F0EC, 0xC8102E, Band)),
        ["Evo4"] = new(Evo(1.69f, 0.45f, Block), L(0xC8102E, 0xF0F0EC, Band)),
        ["Evo5"] = new(Evo(1.77f, 0.5f, Block), L(0x243B8C, 0xF0F0EC)),
        ["Evo6"] = new(Evo(1.77f, 0.5f, Block), L(0x2E5A3A, 0xF0F0EC, Stripe)),
        ["Evo7"] = new(Evo(1.77f, 0.55f, Slim), L(0x8A8D92, 0x202020)),
        ["Evo8"] = new(Evo(1.77f, 0.55f, Slim), L(0x2B5FB8, 0xF0F0EC)),
        ["Evo9"] = new(Evo(1.77f, 0.55f, Slim), L(0x1C1C20, 0xC8102E, Band)),
        ["Evo10"] = new(Evo(1.81f, 0.4f, Slim), L(0xE8650E, 0x202020)),
        ["FTO"] = new(new CarShape(4.32f, 1.73f, 1.3f, 2.5f, 0.3f, 1.25f, 0.7f, Slim, Lip, Bar, 0.85f) { AxleShift = -0.06f }, L(0x1F8A8A, 0xD8D8D8)),
        ["GTO"] = new(new CarShape(4.6f, 1.84f, 1.29f, 2.47f, 0.32f, 1.45f, 0.5f, Slim, Boot, Bar, 0.6f) { AxleShift = -0.05f },
            L(0xA51C24, 0x202020)),
        ["Starion"] = new(new CarShape(4.4f, 1.7f, 1.32f, 2.44f, 0.3f, 1.5f, 0.35f, PopUp, Lip, Bar, 0.05f), L(0x18181C, 0x8A1A20, TwoTone)),
        ["240SX"] = new(new CarShape(4.52f, 1.69f, 1.29f, 2.47f, 0.3f, 1.45f, 0.45f, PopUp, Lip, Bar, 0.3f),
            L(0xC2407A, 0x202020), L(0xEDEDEA, 0x2A5CAA, Stripe), L(0x202226, 0xE8E8E8, Band)),
        ["300ZX"] = new(new CarShape(4.3f, 1.8f, 1.25f, 2.45f, 0.31f, 1.4f, 0.4f, PopUp, Boot, Bar, 0.6f), L(0xC0C3C8, 0x202020)),
        ["350z"] = new(new CarShape(4.31f, 1.82f, 1.32f, 2.65f, 0.33f, 1.3f, 0.5f, Slim, Lip, Pair, 0.9f), L(0x3C7BD6, 0x202020)),
        ["SilviaS13"] = new(new CarShape(4.47f, 1.69f, 1.29f, 2.47f, 0.3f, 1.3f, 0.85f, Slim, Lip, Pair, 0.5f), L(0x9BC4D8, 0x3A3F46, TwoTone)),
        ["SilviaS14"] = new(new CarShape(4.5f, 1.73f, 1.29f, 2.53f, 0.31f, 1.3f, 0.85f, Slim, Boot, Pair, 0.75f), L(0x3C6E47, 0xE0E0E0)),
        ["SilviaS15"] = new(new CarShape(4.45f, 1.7f, 1.29f, 2.53f, 0.32f, 1.3f, 0.8f, Slim, Boot, Pair, 0.55f), L(0xE8D43A, 0x202020)),
        ["SkylineR32"] = new(new CarShape(4.55f, 1.76f, 1.34f, 2.62f, 0.31f, 1.4f, 0.8f, Slim, Boot, TailStyle.Round, 0.35f), L(0x3A3D42, 0xB0B3B8)),
        ["SkylineR33"] = new(new CarShape(4.68f, 1.78f, 1.36f, 2.72f, 0.32f, 1.45f, 0.8f, Slim, Boot, TailStyle.Round, 0.6f), L(0x5B2A86, 0x202020)),
        ["SkylineR34"] = new(new CarShape(4.6f, 1.79f, 1.36f, 2.67f, 0.33f, 1.45f, 0.8f, Slim, Boot, TailStyle.Round, 0.3f),
            L(0x2E7FE0, 0xE8E8E8, Stripe)),
        ["SkylineR35"] = new(new CarShape(4.71f, 1.85f, 1.37f, 2.78f, 0.35f, 1.45f, 0.45f, Slim, Lip, TailStyle.Round, 0.5f) { Rims = Dark },
            L(0x6A6E75, 0x202020)),
        ["Impreza22b"] = new(new CarShape(4.37f, 1.77f, 1.38f, 2.52f, 0.31f, 1.1f, 0.85f, Block, Tall, Pair, 0.5f) { Scoop = true, Rims = Gold },
            L(0x1A3FA0, 0xF5C400, Band)),
        ["ImprezaWrx"] = new(new CarShape(4.4f, 1.73f, 1.44f, 2.53f, 0.31f, 1.1f, 0.95f, LampStyle.Round, Tall, Pair, 0.8f) { Scoop = true, Rims = Gold },
            L(0x5FA8D8, 0xF2F2EE)),
        ["Impreza08"] = new(new CarShape(4.42f, 1.8f, 1.47f, 2.62f, 0.32f, 1.1f, 0.15f, Slim, Roof, Pair, 0.6f) { Scoop = true, Rims = Gold },
            L(0x2451B0, 0x202020)),
        ["Cappuccino"] = new(new CarShape(3.3f, 1.4f, 1.18f, 2.06f, 0.25f, 1.2f, 0.55f, LampStyle.Round, None, Pair, 0.8f), L(0xC8102E, 0x202020)),
        ["AE85"] = new(new CarShape(4.2f, 1.63f, 1.34f, 2.4f, 0.28f, 1.15f, 0.8f, Block, None, Bar, 0.05f),
            new Livery(new Color(0.93f, 0.91f, 0.84f), new Color(0.12f, 0.12f, 0.14f), TwoTone),
            new Livery(new Color(0.93f, 0.36f, 0.1f), new Color(0.97f, 0.93f, 0.82f), Stripe),
            new Livery(new Color(0.07f, 0.11f, 0.3f), new Color(0.2f, 0.86f, 0.96f), Band)),
        ["AE86"] = new(new CarShape(4.2f, 1.63f, 1.33f, 2.4f, 0.28f, 1.15f, 0.4f, PopUp, Lip, Bar, 0.05f),
            L(0xF0F0EA, 0x1A1A1C, TwoTone), L(0xC8102E, 0x1A1A1C, TwoTone), L(0x1A1A1C, 0xD4AF37, Band)),
        ["AE86Sedan"] = new(new CarShape(4.2f, 1.63f, 1.36f, 2.4f, 0.28f, 1.15f, 0.9f, Block, None, Bar, 0.05f),
            L(0xC2A878, 0x6A4A2A, Band), L(0x2E5B8A, 0xE4E4E0, TwoTone)),
        ["Altezza"] = new(new CarShape(4.4f, 1.72f, 1.41f, 2.67f, 0.31f, 1.25f, 0.9f, Slim, Lip, TailStyle.Round, 0.7f), L(0xF0C419, 0x202020)),
        ["CelicaSupra"] = new(new CarShape(4.66f, 1.69f, 1.32f, 2.61f, 0.3f, 1.6f, 0.35f, PopUp, Lip, Bar, 0.05f), L(0x8A6A3A, 0xC9C9C9, TwoTone)),
        ["GT86"] = new(new CarShape(4.24f, 1.78f, 1.29f, 2.57f, 0.32f, 1.3f, 0.7f, Slim, Lip, Pair, 0.6f) { Rims = Dark }, L(0xE2541B, 0x202020)),
        ["MR2"] = new(new CarShape(4.17f, 1.7f, 1.24f, 2.4f, 0.3f, 0.95f, 1.0f, PopUp, Boot, Bar, 0.55f), L(0x18181C, 0x202020)),
        ["MRS"] = new(new CarShape(3.89f, 1.69f, 1.24f, 2.45f, 0.3f, 0.95f, 0.95f, LampStyle.Round, None, Pair, 0.9f),
            L(0xF2B705, 0x202020), L(0x2E2E33, 0xC8102E, Stripe)),
        ["Soarer"] = new(new CarShape(4.75f, 1.8f, 1.35f, 2.69f, 0.32f, 1.45f, 1.0f, Slim, None, Bar, 0.85f), L(0x6B1F2E, 0xB0B3B8)),
        ["Supra92"] = new(new CarShape(4.62f, 1.75f, 1.3f, 2.6f, 0.31f, 1.55f, 0.45f, PopUp, Lip, Bar, 0.15f), L(0x7FB8A8, 0x2A2A2E, TwoTone)),
        ["SupraRZ"] = new(new CarShape(4.52f, 1.81f, 1.28f, 2.55f, 0.33f, 1.45f, 0.55f, Slim, Tall, TailStyle.Round, 0.9f), L(0xE05A10, 0x202020)),
    };

    /// <summary>Every garage car in garage order, its design joined to its row of the car table.</summary>
    public static readonly GarageCar[] Cars = Join();

    // The eight generations of the rally saloon share a body; width, lamps and softness move on.
    private static CarShape Evo(float width, float roundness, LampStyle lamps) =>
        new(4.35f, width, 1.42f, 2.51f, 0.31f, 1.05f, 0.95f, lamps, Tall, Pair, roundness) { Scoop = true, AxleShift = -0.06f };

    /// <summary>The car with <paramref name="key"/> (case-sensitive), or null.</summary>
    public static GarageCar? Find(string key)
    {
        // A linear scan over the joined cars, not over Designs, so a design whose key has no table
        // row is not found. If the table held a key twice, the first row would win.
        foreach (var c in Cars)
        {
            if (c.Key == key)
                return c;
        }
        // An unknown key ends here with null, whereas the dictionary lookup in Join throws, so
        // callers have to check the result.
        return null;
    }

    /// <summary>
    /// Runs once, from the initialiser of Cars. An exception in here surfaces as a
    /// TypeInitializationException on first use of the class, and the class stays unusable for the
    /// rest of the process.
    /// </summary>
    private static GarageCar[] Join()
    {
        // Sized from the table, not from Designs: each row fills the slot of its own index, which
        // keeps garage order and leaves no gaps, and a design without a row is left out silently.
        var cars = new GarageCar[CarTable.All.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            // The row's key must match its design key exactly, since Designs compares ordinally:
            // "350z" is found, while "350Z" would throw a KeyNotFoundException.
            var entry = CarTable.All[i];
            // Every car of the table is designed; the car tests fail at once on one that is not.
            var design = Designs[entry.Key];
            // The with expression makes a copy that differs only in Body, so measurements, lamps,
            // wing, rims and axle shift come from the design and the shape stored in Designs stays
            // unchanged. A Body set in a design row would have no effect on the garage car.
            cars[i] = new GarageCar(entry, design.Shape with { Body = entry.Body }, design.Paints);
        }
        return cars;
    }
}
