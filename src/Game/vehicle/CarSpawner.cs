using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// What both spawners do when the course starts: read the stored car and its paint, and create one copy
/// of that packaged car at the spawn point, with no parent. They differ only in the path they load.
/// </summary>
public abstract class CarSpawner : Component
{
    public Transform? spawnspot;
    public string cartoload = "";
    public string styletoload = "";

    /// <summary>The key of the car this spawner created, or null when none was.</summary>
    public string? SpawnedCar { get; private set; }

    protected abstract string PathFor(string car, string style);

    public override void Start()
    {
        // Only a car and paint the garage could have stored: anything else would leave the course without a car.
        var (car, style) = PlayerCarChoice.CarAndStyle(Log);
        cartoload = car.Key;
        styletoload = style;
        string path = PathFor(cartoload, styletoload);
        var template = Host.Assets.Load<ObjectTemplate>(path);
        if (template == null)
        {
            Log.WarningOnce("spawn " + path, $"No car is packaged at {Log.Quote(path)}; the course runs without one.");
            return;
        }
        var at = spawnspot ?? Transform;
        Host.Instantiate(template, at.Position, at.Rotation);
        SpawnedCar = cartoload;
    }
}
