using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The garage's list of cars. Whoever sets <see cref="carselectnumber"/> asks <see cref="findcartoload"/>
/// for that car's key, paints, price and size class.
/// </summary>
public class carselect : Component
{
    /// <summary>Key of the car looked up last; null before any lookup found one.</summary>
    public static string? carselected;

    public static int carselectnumber;

    public static int carsize;

    private int carcost;
    private int carstyles;

    public int CarCost => carcost;

    public int CarStyles => carstyles;

    /// <summary>Every car in garage order; a car's index is its place here.</summary>
    public static IReadOnlyList<CarEntry> Catalogue { get; } = new CarEntry[]
    {
        new(0, "CivicEG6", 1, 25000, 2),
        new(1, "CivicEK9", 3, 30000, 2),
        new(2, "CRX", 1, 20000, 1),
        new(3, "IntegraDC2", 1, 30000, 3),
        new(4, "NSX", 1, 50000, 3),
        new(5, "S2000", 1, 35000, 2),
        new(6, "MX5", 1, 30000, 1),
        new(7, "RX7FB", 1, 20000, 3),
        new(8, "RX7FC", 1, 25000, 3),
        new(9, "RX7FD", 1, 35000, 2),
        new(10, "Eclipse", 1, 30000, 3),
        new(11, "Evo3", 1, 25000, 3),
        new(12, "Evo4", 1, 25000, 4),
        new(13, "Evo5", 1, 25000, 3),
        new(14, "Evo6", 1, 30000, 3),
        new(15, "Evo7", 1, 30000, 4),
        new(16, "Evo8", 1, 30000, 4),
        new(17, "Evo9", 1, 35000, 4),
        new(18, "Evo10", 1, 40000, 4),
        new(19, "FTO", 1, 25000, 3),
        new(20, "GTO", 1, 35000, 5),
        new(21, "Starion", 1, 20000, 3),
        new(22, "240SX", 3, 25000, 4),
        new(23, "300ZX", 1, 30000, 3),
        new(24, "350z", 1, 35000, 3),
        new(25, "SilviaS13", 1, 20000, 4),
        new(26, "SilviaS14", 1, 25000, 4),
        new(27, "SilviaS15", 1, 30000, 4),
        new(28, "SkylineR32", 1, 30000, 4),
        new(29, "SkylineR33", 1, 35000, 5),
        new(30, "SkylineR34", 1, 40000, 4),
        new(31, "SkylineR35", 1, 50000, 5),
        new(32, "Impreza22b", 1, 35000, 3),
        new(33, "ImprezaWrx", 1, 35000, 3),
        new(34, "Impreza08", 1, 35000, 3),
        new(35, "Cappuccino", 1, 20000, 0),
        new(36, "AE85", 3, 20000, 2),
        new(37, "AE86", 3, 20000, 2),
        new(38, "AE86Sedan", 2, 20000, 2),
        new(39, "Altezza", 1, 25000, 3),
        new(40, "CelicaSupra", 1, 20000, 5),
        new(41, "GT86", 1, 35000, 2),
        new(42, "MR2", 1, 30000, 2),
        new(43, "MRS", 2, 25000, 1),
        new(44, "Soarer", 1, 30000, 6),
        new(45, "Supra92", 1, 25000, 5),
        new(46, "SupraRZ", 1, 40000, 4),
    };

    /// <summary>Loads the row at <see cref="carselectnumber"/>; a number off the list leaves everything as it was.</summary>
    public virtual void findcartoload()
    {
        int n = carselectnumber;
        if (n < 0 || n >= Catalogue.Count)
            return;
        var car = Catalogue[n];
        carselected = car.Key;
        carstyles = car.Styles;
        carcost = car.Price;
        carsize = car.Size;
    }
}
