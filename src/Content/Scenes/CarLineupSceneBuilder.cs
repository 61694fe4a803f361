using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// A development scene: every garage car in its base paint, in rows on a plain floor under the
/// afternoon sun, turned three-quarters to a camera that sees them all.
/// </summary>
public static class CarLineupSceneBuilder
{
    public const string SceneName = "CarLineup";

    public const int PerRow = 8;
    public const float Spacing = 3.4f;
    public const float RowSpacing = 6.2f;

    /// <summary>The car's yaw: nose toward the camera and a little to its right, so the side shows too.</summary>
    public const float Yaw = 215f;

    public static Vector3 Place(int index)
    {
        int row = index / PerRow, column = index % PerRow;
        return new Vector3((column - (PerRow - 1) * 0.5f) * Spacing, 0f, row * RowSpacing);
    }

    public static void Build(GameHost host)
    {
        int rows = (CarDesigns.Cars.Length + PerRow - 1) / PerRow;
        var middle = new Vector3(0f, 0f, (rows - 1) * RowSpacing * 0.5f);

        var camera = new GameObject(host, "Main Camera");
        var eye = middle + new Vector3(0f, 19f, -33f);
        var look = middle + new Vector3(0f, 0f, 2f);
        camera.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(look - eye));
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.6f, 0.75f, 0.9f);
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.5f;
            c.FarClipPlane = 400f;
        });
        new GameObject(host, "Atmosphere").AddComponent<Atmosphere>(a =>
        {
            a.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
            a.FogStart = 300f;
            a.FogEnd = 400f;
        });
        var sun = new GameObject(host, "Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, 0.55f)));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(0.75f, 0.72f, 0.65f);
        });

        var floor = new GameObject(host, "Floor");
        floor.Transform.Position = middle;
        floor.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Plane("lineup floor", 120f, 120f, new Color(0.55f, 0.56f, 0.57f)));

        for (int i = 0; i < CarDesigns.Cars.Length; i++)
        {
            var car = CarModels.BuildDisplay(host, CarDesigns.Cars[i], 0);
            car.Transform.SetPositionAndRotation(Place(i), Rotations.Euler(0f, Yaw, 0f));
        }
    }
}
