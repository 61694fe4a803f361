namespace TofuRun.Engine;

/// <summary>
/// The graphics quality level by index: 0 low, 1 medium, 2 high. Scenes read it when they are built
/// (how many trees and lamps), the renderer every frame (draw distance, light counts).
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    public static readonly string[] Names = { "Low", "Medium", "High" };

    private int _level = Medium;

    /// <summary>The current level; values outside 0 to 2 are ignored.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value >= Low && value <= High)
                _level = value;
        }
    }
}
