namespace TofuRun.Game;

/// <summary>Creates the player's chosen car, in its chosen paint, at the spawn point of a day course.</summary>
public class SpawnCar : CarSpawner
{
    protected override string PathFor(string car, string style) => GameNames.DayCarPath(car, style);
}
