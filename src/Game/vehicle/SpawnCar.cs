using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Creates the player's chosen car, in its chosen paint, at the spawn point of a day course.</summary>
public class SpawnCar : Component
{
    public Transform? spawnspot;
    public string cartoload = "";
    public string styletoload = "";

    public override void Start()
    {
        cartoload = CarSpawning.StoredCar();
        styletoload = CarSpawning.StoredStyle(cartoload);
        CarSpawning.Spawn(this, spawnspot, GameNames.DayCarPath(cartoload, styletoload));
    }
}

/// <summary>What both spawners do; they differ only in the path of the car they load.</summary>
public static class CarSpawning
{
    public static string StoredCar() => ProfileStore.Load(ProfileKeys.PlayerCar, ProfileKeys.StartingCar);

    public static string StoredStyle(string car) => ProfileStore.Load(car + ProfileKeys.PlayerStyleSuffix, GameNames.BaseStyle);

    /// <summary>One copy of the packaged car at the spawn point, with no parent; nothing if the path holds no car.</summary>
    public static GameObject? Spawn(Component spawner, Transform? spot, string path)
    {
        var host = spawner.Host;
        var template = host.Assets.Load<ObjectTemplate>(path);
        if (template == null)
        {
            host.Log.WarningOnce("spawn " + path, $"No car is packaged at '{path}'; the course runs without one.");
            return null;
        }
        var at = spot ?? spawner.Transform;
        return host.Instantiate(template, at.Position, at.Rotation);
    }
}
