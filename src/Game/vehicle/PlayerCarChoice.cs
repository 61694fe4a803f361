using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The car, paint and stage a course reads from the profile, taken only as the garage could have stored
/// them: a damaged or hand-edited profile otherwise leaves a course without a car, or a car that never
/// reaches the finish. Anything else is logged once and read as the starting car in base paint, and a
/// stage as "Stage1". The spawner and the car's controller read the same choice.
/// </summary>
public static class PlayerCarChoice
{
    /// <summary>The stored car and its paint, or the starting car in base paint when either is not one the garage has.</summary>
    public static (CarEntry Car, string Style) CarAndStyle(Log log)
    {
        string key = ProfileStore.Load(ProfileKeys.PlayerCar, ProfileKeys.StartingCar);
        var car = CarTable.Find(key);
        if (car == null)
        {
            log.WarningOnce("profile car " + key, $"The profile's car {Log.Quote(key)} is not one of the garage's; the course takes the {ProfileKeys.StartingCar} in its base paint.");
            return (CarTable.Starting, GameNames.BaseStyle);
        }
        string style = ProfileStore.Load(car.Key + ProfileKeys.PlayerStyleSuffix, GameNames.BaseStyle);
        if (car.StyleNames.AsSpan().IndexOf(style) < 0)
        {
            log.WarningOnce("profile style " + car.Key + style, $"The profile's paint {Log.Quote(style)} for the {car.Key} is not one the car offers; the course takes the {ProfileKeys.StartingCar} in its base paint.");
            return (CarTable.Starting, GameNames.BaseStyle);
        }
        return (car, style);
    }

    /// <summary>The stored stage of <paramref name="car"/>: "Stage1", "Stage2" or "Stage3", anything else read as "Stage1".</summary>
    public static string Stage(CarEntry car, Log log)
    {
        string stage = ProfileStore.Load(car.Key + ProfileKeys.PlayerStageSuffix, GameNames.Stages[0]);
        if (Array.IndexOf(GameNames.Stages, stage) >= 0)
            return stage;
        log.WarningOnce("profile stage " + car.Key, $"The profile's stage {Log.Quote(stage)} for the {car.Key} is not one of Stage1, Stage2, Stage3; the car drives on Stage1.");
        return GameNames.Stages[0];
    }
}
