using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>What one quality level lets the renderer spend: point lights, a draw-distance factor for the far plane and the fog, stars.</summary>
public readonly record struct QualityPreset(int MaxPointLights, float DrawDistance, bool Stars);

/// <summary>The renderer's side of the quality levels; read every frame, since the settings screen may change the level.</summary>
public static class QualityPresets
{
    public static readonly QualityPreset Low = new(4, 0.6f, false);
    public static readonly QualityPreset Medium = new(8, 1f, true);
    public static readonly QualityPreset High = new(16, 1.2f, true);

    /// <summary>Most point lights any level draws; the shader's arrays are this long.</summary>
    public const int MaxPointLights = 16;

    /// <summary>The preset of a level; anything outside 0 to 2 gets medium.</summary>
    public static QualityPreset For(int level) => level switch
    {
        QualitySettings.Low => Low,
        QualitySettings.High => High,
        _ => Medium,
    };

    /// <summary>The camera's far plane at this level.</summary>
    public static float FarPlane(float cameraFar, in QualityPreset preset) => cameraFar * preset.DrawDistance;

    /// <summary>
    /// A layer's cull distance under a scaled far plane: 0 (none) means the far plane; a set distance is
    /// capped by it but never lengthened, since the scene chose it for what the layer holds.
    /// </summary>
    public static float LayerCullDistance(float layerDistance, float scaledFar) =>
        layerDistance > 0f ? MathF.Min(layerDistance, scaledFar) : scaledFar;
}
