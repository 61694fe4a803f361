namespace TofuRun.Game;

/// <summary>Profile keys the game reads and writes. Per-car keys are the car key followed by a suffix.</summary>
public static class ProfileKeys
{
    public const string Purse = "Purse";
    public const string PlayerCar = "playercar";
    public const string CarSelectNumber = "carselectnumber";
    public const string CarSize = "carsize";
    public const string RewardAmount = "RewardAmount";
    public const string Graphics = "Graphics";
    public const string Chime = "Chime";
    public const string Camera = "Camera";
    public const string Fullscreen = "Fullscreen";
    public const string Volume = "Volume";

    /// <summary>Bool, default true: the ghost of the best run drives beside the car.</summary>
    public const string Ghost = "Ghost";

    /// <summary>Bool, default false: the course map stays north-up instead of turning with the car.</summary>
    public const string MapNorthUp = "MapNorthUp";

    public const string UnlockedSuffix = "unlocked";
    public const string PlayerStyleSuffix = "playerstyle";
    public const string PlayerStageSuffix = "playerstage";

    public const string StartingCar = "AE85";
}
