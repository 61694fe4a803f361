namespace TofuRun.Engine;

/// <summary>
/// The graphics quality level by index: 0 low, 1 medium, 2 high. Scenes read it when they are built
/// (how many trees and lamps), the renderer every frame (draw distance, light counts), so a change
/// shows on the next frame and in every scene built after it. Smoothed edges are the one thing a level
/// changes that needs a new window.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    public static readonly string[] Names = { "Low", "Medium", "High" };

    private int _level = Medium;

    /// <summary>The current level; values outside 0 to 2 are ignored, and so is any while <see cref="Pinned"/>.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value >= Low && value <= High && !Pinned)
                _level = value;
        }
    }

    /// <summary>
    /// Set when the command line chose the level for the run: the settings the game reads at start then
    /// leave it alone, until the player changes the level (and unpins it).
    /// </summary>
    public bool Pinned { get; set; }

    /// <summary>Whether a level draws with smoothed edges (multisampling), which the window takes only when it opens.</summary>
    public static bool SmoothEdges(int level) => level >= High;
}
