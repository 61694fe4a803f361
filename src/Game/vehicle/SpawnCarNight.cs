using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Creates the player's chosen car, in its chosen paint and with its lights on, at the spawn point of a night course.</summary>
public class SpawnCarNight : Component
{
    public Transform? spawnspot;
    public string cartoload = "";
    public string styletoload = "";

    public override void Start()
    {
        cartoload = CarSpawning.StoredCar();
        styletoload = CarSpawning.StoredStyle(cartoload);
        CarSpawning.Spawn(this, spawnspot, GameNames.NightCarPath(cartoload, styletoload));
    }
}
