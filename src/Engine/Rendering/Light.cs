namespace TofuRun.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (sun, moon).</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A cone along the object's forward axis (headlights), fading out at <see cref="Light.Range"/>.</summary>
    Spot,
}

/// <summary>A light as plain data; the renderer decides how many of them it can afford.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which point and spot lights have faded to nothing, world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 40f;
}
