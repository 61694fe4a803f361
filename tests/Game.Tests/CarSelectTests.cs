/*
 * Checks car selection against a price list written out by hand, so a slip in CarTable cannot
 * confirm itself. A test sets the static carselect.carselectnumber and calls findcartoload, which
 * leaves the key and size in static fields and the paint count and price on the instance. Because
 * the statics outlive a test, they are reset before and after each one.
 */
namespace TofuRun.Game.Tests;

public sealed class CarSelectTests : IDisposable
{
    public CarSelectTests() => ResetShared();

    public void Dispose() => ResetShared();

    /// <summary>
    /// Returns the three static fields to a known start, so no test sees the car an earlier one
    /// picked.
    /// </summary>
    private static void ResetShared()
    {
        carselect.carselected = null;
        carselect.carselectnumber = 0;
        carselect.carsize = 0;
    }

    // The garage as the price list prints it: index, key, paints, price, size class.
    public static TheoryData<int, string, int, int, int> Garage => new()
    {
        { 0, "CivicEG6", 1, 25000, 2 }, { 1, "CivicEK9", 3, 30000, 2 }, { 2, "CRX", 1, 20000, 1 },
        { 3, "IntegraDC2", 1, 30000, 3 }, { 4, "NSX", 1, 50000, 3 }, { 5, "S2000", 1, 35000, 2 },
        { 6, "MX5", 1, 30000, 1 }, { 7, "RX7FB", 1, 20000, 3 }, { 8, "RX7FC", 1, 25000, 3 },
        { 9, "RX7FD", 1, 35000, 2 }, { 10, "Eclipse", 1, 30000, 3 }, { 11, "Evo3", 1, 25000, 3 },
        { 12, "Evo4", 1, 25000, 4 }, { 13, "Evo5", 1, 25000, 3 }, { 14, "Evo6", 1, 30000, 3 },
        { 15, "Evo7", 1, 30000, 4 }, { 16, "Evo8", 1, 30000, 4 }, { 17, "Evo9", 1, 35000, 4 },
        { 18, "Evo10", 1, 40000, 4 }, { 19, "FTO", 1, 25000, 3 }, { 20, "GTO", 1, 35000, 5 },
        { 21, "Starion", 1, 20000, 3 }, { 22, "240SX", 3, 25000, 4 }, { 23, "300ZX", 1, 30000, 3 },
        { 24, "350z", 1, 35000, 3 }, { 25, "SilviaS13", 1, 20000, 4 }, { 26, "SilviaS14", 1, 25000, 4 },
        { 27, "SilviaS15", 1, 30000, 4 }, { 28, "SkylineR32", 1, 30000, 4 }, { 29, "SkylineR33", 1, 35000, 5 },
        { 30, "SkylineR34", 1, 40000, 4 }, { 31, "SkylineR35", 1, 50000, 5 }, { 32, "Impreza22b", 1, 35000, 3 },
        { 33, "ImprezaWrx", 1, 35000, 3 }, { 34, "Impreza08", 1, 35000, 3 }, { 35, "Cappuccino", 1, 20000, 0 },
        { 36, "AE85", 3, 20000, 2 }, { 37, "AE86", 3, 20000, 2 }, { 38, "AE86Sedan", 2, 20000, 2 },
        { 39, "Altezza", 1, 25000, 3 }, { 40, "CelicaSupra", 1, 20000, 5 }, { 41, "GT86", 1, 35000, 2 },
        { 42, "MR2", 1, 30000, 2 }, { 43, "MRS", 2, 25000, 1 }, { 44, "Soarer", 1, 30000, 6 },
        { 45, "Supra92", 1, 25000, 5 }, { 46, "SupraRZ", 1, 40000, 4 },
    };

    [Theory]
    [MemberData(nameof(Garage))]
    public void Every_car_loads_its_key_paints_price_and_size(int index, string key, int styles, int price, int size)
    {
        // A different car loaded first, so every value has to change to pass.
        var select = new carselect();
        // Index 44 is the Soarer, the one car of size 6, so leftovers from this first load would
        // show up in the key and the size. The Soarer's own case starts from index 0 instead.
        carselect.carselectnumber = index == 44 ? 0 : 44;
        select.findcartoload();

        carselect.carselectnumber = index;
        select.findcartoload();

        Assert.Equal(key, carselect.carselected);
        Assert.Equal(styles, select.CarStyles);
        Assert.Equal(price, select.CarCost);
        Assert.Equal(size, carselect.carsize);
        // Loading must leave the chosen number as it was set.
        Assert.Equal(index, carselect.carselectnumber);
        var row = CarTable.All[index];
        // Ties the same hand-written row to the catalogue, so the selection code and CarTable
        // cannot drift apart unnoticed.
        Assert.Equal((index, key, styles, price, size), (row.Index, row.Key, row.Styles, row.Price, row.Size));
    }

    [Fact]
    public void The_catalogue_holds_each_car_once_at_its_own_index()
    {
        Assert.Equal(Garage.Count(), CarTable.All.Count);
        // Ordinal comparison treats keys that differ in case as different, and Add returns false
        // on a repeat, which fails with that key as the message.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < CarTable.All.Count; i++)
        {
            Assert.Equal(i, CarTable.All[i].Index);
            Assert.True(keys.Add(CarTable.All[i].Key), CarTable.All[i].Key);
        }
    }

    /// <summary>
    /// The list ends at 46, so 47 and -1 are the nearest misses on either side; the two extremes
    /// cover numbers far outside it.
    /// </summary>
    [Theory]
    [InlineData(47)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_off_the_list_changes_nothing(int number)
    {
        // The 240SX goes in first because its three paints and size 4 differ from the reset
        // values, so a load that cleared the fields would be noticed.
        var select = new carselect();
        carselect.carselectnumber = 22;
        select.findcartoload();

        carselect.carselectnumber = number;
        select.findcartoload();

        Assert.Equal("240SX", carselect.carselected);
        Assert.Equal(3, select.CarStyles);
        Assert.Equal(25000, select.CarCost);
        Assert.Equal(4, carselect.carsize);
    }
}
