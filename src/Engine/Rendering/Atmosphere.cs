namespace TofuRun.Engine;

/// <summary>
/// The air of a scene: ambient light, sky and distance fog. One per scene; the sun or moon is a
/// directional <see cref="Light"/> beside it.
/// </summary>
public sealed class Atmosphere : Component
{
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Sky straight overhead.</summary>
    public Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.82f);

    /// <summary>Sky at the horizon; distant things fade into it.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.82f, 0.92f);

    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);

    /// <summary>Distance from the camera where fog begins, world units.</summary>
    public float FogStart { get; set; } = 250f;

    /// <summary>Distance where fog hides everything, world units.</summary>
    public float FogEnd { get; set; } = 900f;

    /// <summary>A night sky: stars and a moon disc in place of the sun's.</summary>
    public bool Night { get; set; }
}
