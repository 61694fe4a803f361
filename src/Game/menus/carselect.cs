using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The garage's current car. Whoever sets <see cref="carselectnumber"/> asks <see cref="findcartoload"/>
/// for that car's key, paints, price and size class from <see cref="CarTable"/>.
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

    /// <summary>Loads the row at <see cref="carselectnumber"/>; a number off the list leaves everything as it was.</summary>
    public virtual void findcartoload()
    {
        int n = carselectnumber;
        if (n < 0 || n >= CarTable.All.Count)
            return;
        var car = CarTable.All[n];
        carselected = car.Key;
        carstyles = car.Styles;
        carcost = car.Price;
        carsize = car.Size;
    }
}
