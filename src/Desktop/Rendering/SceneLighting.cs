using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>Everything the lit shader and the sky know about light and air this frame, in world axes.</summary>
public struct SceneLighting
{
    public Vector3 AmbientColor;

    /// <summary>The way the sun's (or moon's) light travels (pointing away from it), normalised.</summary>
    public Vector3 SunDirection;

    /// <summary>Its colour times intensity; black when the scene has none.</summary>
    public Vector3 SunColor;

    public Vector3 FogColor;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd;

    /// <summary>The camera's far plane at the current quality level.</summary>
    public float FarPlane;

    /// <summary>The scene has an atmosphere, so a sky is drawn; otherwise the camera's background shows.</summary>
    public bool HasSky;

    public Vector3 SkyTopColor;

    public Vector3 SkyHorizonColor;

    /// <summary>Moon and stars instead of the sun.</summary>
    public bool Night;

    /// <summary>The quality level allows stars.</summary>
    public bool Stars;

    /// <summary>The scene has a directional light whose disc the sky can show.</summary>
    public bool HasSun;
}

/// <summary>
/// The one place that decides the scene's light each frame: the scene's <see cref="Atmosphere"/> and its
/// lights, scaled to the quality level. A scene without an atmosphere gets a fixed afternoon sun with fog
/// fading into the camera's background.
/// </summary>
public sealed class LightingModel
{
    private readonly List<Atmosphere> _atmospheres = new();
    private readonly List<Light> _lights = new();

    public Vector3 AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public Vector3 SunColor { get; set; } = new(0.72f, 0.69f, 0.62f);

    /// <summary>Without an atmosphere, fog starts at this share of the far plane and is full at the far plane.</summary>
    public float FogStartFraction { get; set; } = 0.45f;

    /// <summary>The point and spot lights chosen by the last <see cref="Evaluate"/>.</summary>
    public LightSelection Selection { get; } = new();

    /// <summary>
    /// This frame's light for <paramref name="camera"/>, whose view (GL space, at the scaled far plane
    /// <paramref name="farPlane"/>) is <paramref name="view"/>.
    /// </summary>
    public SceneLighting Evaluate(GameHost host, Camera camera, in QualityPreset preset, float farPlane, in ViewFrustum view)
    {
        host.CollectActive(_atmospheres);
        host.CollectActive(_lights);
        var atmosphere = _atmospheres.Count > 0 ? _atmospheres[0] : null;
        _atmospheres.Clear();

        var result = new SceneLighting { FarPlane = farPlane, Stars = preset.Stars };
        if (atmosphere != null)
        {
            result.HasSky = true;
            result.AmbientColor = Rgb(atmosphere.AmbientColor);
            result.SkyTopColor = Rgb(atmosphere.SkyTopColor);
            result.SkyHorizonColor = Rgb(atmosphere.SkyHorizonColor);
            result.FogColor = Rgb(atmosphere.FogColor);
            result.Night = atmosphere.Night;
            float end = MathF.Min(atmosphere.FogEnd * preset.DrawDistance, farPlane);
            result.FogEnd = end > 0f ? end : farPlane;
            result.FogStart = Math.Clamp(atmosphere.FogStart * preset.DrawDistance, 0f, result.FogEnd);
            result.SunDirection = SunDirection;
        }
        else
        {
            var bg = camera.BackgroundColor;
            result.AmbientColor = AmbientColor;
            result.SunDirection = SunDirection;
            result.SunColor = SunColor;
            result.FogColor = new Vector3(bg.R, bg.G, bg.B);
            result.SkyTopColor = result.FogColor;
            result.SkyHorizonColor = result.FogColor;
            result.FogStart = farPlane * FogStartFraction;
            result.FogEnd = farPlane;
        }

        var sun = Brightest(_lights);
        if (sun != null)
        {
            var forward = sun.Transform.Forward;
            result.SunDirection = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : SunDirection;
            var c = sun.Color;
            result.SunColor = new Vector3(c.R, c.G, c.B) * MathF.Max(sun.Intensity, 0f);
            result.HasSun = true;
        }

        var camTransform = camera.Transform;
        Selection.Choose(_lights, camTransform.Position, camTransform.Forward, view, preset.MaxPointLights);
        _lights.Clear();
        return result;
    }

    /// <summary>The strongest directional light, or null.</summary>
    private static Light? Brightest(List<Light> lights)
    {
        Light? best = null;
        float bestStrength = 0f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Directional)
                continue;
            float strength = MathF.Max(l.Color.R, MathF.Max(l.Color.G, l.Color.B)) * l.Intensity;
            if (best == null || strength > bestStrength)
            {
                best = l;
                bestStrength = strength;
            }
        }
        return best;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);
}
