/*
 * Turns a table of literal rows into the garage's numbered cars and looks them up by key. When the
 * class is first used, the rows pass once through Number, which gives each car its position as
 * index, and the resulting list is kept for the life of the program. Find then scans that list,
 * and Starting is itself the result of such a scan. Static initializers run from top to bottom, so
 * the list has to stay declared above Starting: the other way round, Find would loop over a null
 * list and the class would fail to initialize.
 */
using static TofuRun.Game.Aspiration;
using static TofuRun.Game.BodyKind;
using static TofuRun.Game.EngineFamily;

namespace TofuRun.Game;

/// <summary>
/// The 47 cars of the garage, in garage order: a car's index is its place here. The only place a car's
/// key, paints, price, size class, name, body and engine are written; the garage, the course cars, the
/// sounds and the command line all read them from here.
/// </summary>
public static class CarTable
{
    /// <summary>
    /// Row order is data: a row put in the middle raises the index of every car after it, and with
    /// it the place GarageDisplay shows. The tuple fields go by position, and paints, price and
    /// size class are all ints, so two of them swapped would still compile. A paint count of 3
    /// makes CarEntry offer the first three style names, base paint included.
    /// </summary>
    public static IReadOnlyList<CarEntry> All { get; } = Number(new (string, string, int, int, int, BodyKind, EngineFamily, Aspiration)[]
    {
        // key, name, paints, price, size class, body, engine
        ("CivicEG6", "Civic EG6", 1, 25000, 2, Hatch, InlineFourNA, Natural),
        ("CivicEK9", "Civic EK9", 3, 30000, 2, Hatch, InlineFourNA, Natural),
        ("CRX", "CR-X", 1, 20000, 1, Hatch, InlineFourNA, Natural),
        ("IntegraDC2", "Integra DC2", 1, 30000, 3, Fastback, InlineFourNA, Natural),
        ("NSX", "NSX", 1, 50000, 3, Coupe, V6, Natural),
        ("S2000", "S2000", 1, 35000, 2, Roadster, InlineFourNA, Natural),
        ("MX5", "MX-5", 1, 30000, 1, Roadster, InlineFourNA, Natural),
        ("RX7FB", "RX-7 FB", 1, 20000, 3, Fastback, Rotary, Natural),
        ("RX7FC", "RX-7 FC", 1, 25000, 3, Fastback, Rotary, Turbo),
        ("RX7FD", "RX-7 FD", 1, 35000, 2, Fastback, Rotary, Turbo),
        ("Eclipse", "Eclipse", 1, 30000, 3, Fastback, InlineFourTurbo, Turbo),
        ("Evo3", "Evo III", 1, 25000, 3, Notchback, InlineFourTurbo, Turbo),
        ("Evo4", "Evo IV", 1, 25000, 4, Notchback, InlineFourTurbo, Turbo),
        ("Evo5", "Evo V", 1, 25000, 3, Notchback, InlineFourTurbo, Turbo),
        ("Evo6", "Evo VI", 1, 30000, 3, Notchback, InlineFourTurbo, Turbo),
        ("Evo7", "Evo VII", 1, 30000, 4, Notchback, InlineFourTurbo, Turbo),
        ("Evo8", "Evo VIII", 1, 30000, 4, Notchback, InlineFourTurbo, Turbo),
        ("Evo9", "Evo IX", 1, 35000, 4, Notchback, InlineFourTurbo, Turbo),
        ("Evo10", "Evo X", 1, 40000, 4, Notchback, InlineFourTurbo, Turbo),
        ("FTO", "FTO", 1, 25000, 3, Coupe, InlineFourTurbo, Turbo),
        ("GTO", "GTO", 1, 35000, 5, Fastback, V6, Turbo),
        ("Starion", "Starion", 1, 20000, 3, Fastback, InlineFourTurbo, Turbo),
        ("240SX", "240SX", 3, 25000, 4, Fastback, InlineFourTurbo, Turbo),
        ("300ZX", "300ZX", 1, 30000, 3, Targa, V6, Turbo),
        ("350z", "350Z", 1, 35000, 3, Fastback, V6, Natural),
        ("SilviaS13", "Silvia S13", 1, 20000, 4, Coupe, InlineFourTurbo, Turbo),
        ("SilviaS14", "Silvia S14", 1, 25000, 4, Coupe, InlineFourTurbo, Turbo),
        ("SilviaS15", "Silvia S15", 1, 30000, 4, Coupe, InlineFourTurbo, Turbo),
        ("SkylineR32", "Skyline R32", 1, 30000, 4, Coupe, InlineSix, Turbo),
        ("SkylineR33", "Skyline R33", 1, 35000, 5, Coupe, InlineSix, Turbo),
        ("SkylineR34", "Skyline R34", 1, 40000, 4, Coupe, InlineSix, Turbo),
        ("SkylineR35", "GT-R R35", 1, 50000, 5, Fastback, V6, Turbo),
        ("Impreza22b", "Impreza 22B", 1, 35000, 3, Coupe, Boxer, Turbo),
        ("ImprezaWrx", "Impreza WRX", 1, 35000, 3, Notchback, Boxer, Turbo),
        ("Impreza08", "Impreza 08", 1, 35000, 3, Hatch, Boxer, Turbo),
        ("Cappuccino", "Cappuccino", 1, 20000, 0, Targa, KeiTriple, Turbo),
        ("AE85", "AE85", 3, 20000, 2, Coupe, InlineFourNA, Natural),
        ("AE86", "AE86", 3, 20000, 2, Fastback, InlineFourNA, Natural),
        ("AE86Sedan", "AE86 Sedan", 2, 20000, 2, Notchback, InlineFourNA, Natural),
        ("Altezza", "Altezza", 1, 25000, 3, Notchback, InlineFourNA, Natural),
        ("CelicaSupra", "Celica Supra", 1, 20000, 5, Fastback, InlineSix, Turbo),
        ("GT86", "GT86", 1, 35000, 2, Coupe, Boxer, Natural),
        ("MR2", "MR2", 1, 30000, 2, Coupe, InlineFourTurbo, Turbo),
        ("MRS", "MR-S", 2, 25000, 1, Roadster, InlineFourNA, Natural),
        ("Soarer", "Soarer", 1, 30000, 6, Coupe, V8, Natural),
        ("Supra92", "Supra 92", 1, 25000, 5, Fastback, InlineSix, Turbo),
        ("SupraRZ", "Supra RZ", 1, 40000, 4, Fastback, InlineSix, Turbo),
    });

    /// <summary>The car every profile starts with and falls back to.</summary>
    public static CarEntry Starting { get; } = Find(ProfileKeys.StartingCar)!;

    /// <summary>The car with <paramref name="key"/>, letter case included ("350z", never "350Z"), or null.</summary>
    public static CarEntry? Find(string? key)
    {
        // Goes in garage order and stops at the first match, so of two rows with the same key only
        // the earlier could be found here.
        foreach (var car in All)
        {
            // String equality is ordinal and accepts null, so a null key needs no check of its
            // own: it equals no row's key and falls through.
            if (car.Key == key)
                return car;
        }
        // Callers must expect null for an unknown key; GarageDisplay then blanks the car's name.
        return null;
    }

    /// <summary>
    /// Runs while the list is still being initialized, so it must work from its argument alone and
    /// not read All or call Find.
    /// </summary>
    private static CarEntry[] Number((string Key, string Name, int Styles, int Price, int Size, BodyKind Body, EngineFamily Engine, Aspiration Aspiration)[] rows)
    {
        var cars = new CarEntry[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // The index counts from zero: CivicEG6 gets 0 and SupraRZ, the last of 47 rows, gets
            // 46, which GarageDisplay shows as "47 / 47" by adding one.
            cars[i] = new CarEntry(i, r.Key, r.Name, r.Styles, r.Price, r.Size, r.Body, r.Engine, r.Aspiration);
        }
        return cars;
    }
}
