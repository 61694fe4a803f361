namespace TofuRun.Engine;

/// <summary>What the game wants of the window, and what the window could not change once open.</summary>
public sealed class DisplaySettings
{
    /// <summary>The window fills the screen; the window program follows this every frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether the window was opened with smoothed edges; null without a window.</summary>
    public bool? SmoothEdges { get; set; }
}
