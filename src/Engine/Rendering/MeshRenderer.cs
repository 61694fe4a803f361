namespace TofuRun.Engine;

/// <summary>Draws a mesh at its object's pose, tinted by <see cref="Color"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplies the mesh's vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Glows at full brightness whatever the light (lamps, lit brake lights, the sky).</summary>
    public bool Unlit { get; set; }
}
