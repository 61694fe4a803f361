namespace TofuRun.Game;

/// <summary>Creates the player's chosen car, in its chosen paint and with its lights on, at the spawn point of a night course.</summary>
public class SpawnCarNight : CarSpawner
{
    protected override string PathFor(string car, string style) => GameNames.NightCarPath(car, style);
}
