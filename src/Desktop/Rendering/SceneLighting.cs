using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>Everything the lit shader knows about light and air, in world axes.</summary>
public struct SceneLighting
{
    public Vector3 AmbientColor;

    /// <summary>The way the sun's light travels (pointing away from the sun), normalised.</summary>
    public Vector3 SunDirection;

    public Vector3 SunColor;

    public Vector3 FogColor;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd;
}

/// <summary>
/// The one place that decides the scene's light each frame. For now a fixed afternoon sun with fog
/// fading into the camera's background; day and night lighting will read the scene here.
/// </summary>
public sealed class LightingModel
{
    public Vector3 AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public Vector3 SunColor { get; set; } = new(0.72f, 0.69f, 0.62f);

    /// <summary>Fog starts at this share of the far plane and is full at the far plane.</summary>
    public float FogStartFraction { get; set; } = 0.45f;

    public SceneLighting Evaluate(GameHost host, Camera camera)
    {
        var bg = camera.BackgroundColor;
        float far = camera.FarClipPlane > 0f ? camera.FarClipPlane : 1000f;
        return new SceneLighting
        {
            AmbientColor = AmbientColor,
            SunDirection = SunDirection,
            SunColor = SunColor,
            FogColor = new Vector3(bg.R, bg.G, bg.B),
            FogStart = far * FogStartFraction,
            FogEnd = far,
        };
    }
}
