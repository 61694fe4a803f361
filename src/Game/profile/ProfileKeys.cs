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

    public const string UnlockedSuffix = "unlocked";
    public const string PlayerStyleSuffix = "playerstyle";
    public const string PlayerStageSuffix = "playerstage";

    public const string StartingCar = "AE85";
}
