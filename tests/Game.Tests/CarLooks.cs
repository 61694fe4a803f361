using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>What the car tests read off a packaged car's body.</summary>
public static class CarLooks
{
    /// <summary>The colour covering most of the body seen from above, by area: what the chase camera shows.</summary>
    public static Color TopColour(GameObject car)
    {
        var mesh = car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var areas = new Dictionary<Color, float>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            if (n.Y > 0f)
            {
                var colour = mesh.Colors![mesh.Indices[t]];
                areas[colour] = areas.GetValueOrDefault(colour) + n.Y;
            }
        }
        return areas.MaxBy(kv => kv.Value).Key;
    }
}
