using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Shortens the drawing distance of the two scenery layers on the camera beside it.</summary>
public class cullingdistances : Component
{
    public const float FarSceneryDistance = 500f;
    public const float NearSceneryDistance = 250f;

    public override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
            return;
        var distances = new float[LayerTable.Count];
        distances[GameNames.FarSceneryLayer] = FarSceneryDistance;
        distances[GameNames.NearSceneryLayer] = NearSceneryDistance;
        camera.LayerCullDistances = distances;
    }
}
