using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// A development scene: the starting car close up under the afternoon sun, twice, one seen from the
/// front three-quarters and one from the back, in its base paint with its name over it.
/// </summary>
public static class CarCloseupSceneBuilder
{
    public const string SceneName = "CarCloseup";

    public static void Build(GameHost host)
    {
        var design = CarDesigns.Find(CarTable.Starting.Key)!;
        var camera = new GameObject(host, "Main Camera");
        var eye = new Vector3(0f, 2.2f, -7.2f);
        var look = new Vector3(0f, 0.55f, 0f);
        camera.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(look - eye));
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.6f, 0.75f, 0.9f);
            c.FieldOfView = 45f;
            c.NearClipPlane = 0.2f;
            c.FarClipPlane = 200f;
        });
        new GameObject(host, "Atmosphere").AddComponent<Atmosphere>(a =>
        {
            a.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
            a.FogStart = 150f;
            a.FogEnd = 200f;
        });
        var sun = new GameObject(host, "Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.5f, -0.9f, 0.6f)));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(0.8f, 0.76f, 0.68f);
        });
        var floor = new GameObject(host, "Floor");
        floor.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Plane("closeup floor", 80f, 80f, new Color(0.5f, 0.51f, 0.52f)));

        var front = CarModels.BuildDisplay(host, design, 0);
        front.Transform.SetPositionAndRotation(new Vector3(-1.9f, 0f, 0.5f), Rotations.Euler(0f, 215f, 0f));
        var back = CarModels.BuildDisplay(host, design, 0);
        back.Transform.SetPositionAndRotation(new Vector3(2.1f, 0f, 1.2f), Rotations.Euler(0f, 35f, 0f));

        var canvas = Ui.Canvas(host, "Name");
        Ui.Text(canvas, "Car Name", design.Car.Name, 40f, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 60), new Color(0.08f, 0.08f, 0.1f), bold: true);
    }
}
