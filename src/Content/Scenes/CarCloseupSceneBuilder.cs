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
        var canvas = new CarStage
        {
            Eye = new Vector3(0f, 2.2f, -7.2f),
            Look = new Vector3(0f, 0.55f, 0f),
            FieldOfView = 45f,
            NearClip = 0.2f,
            FarClip = 200f,
            Sun = new Vector3(0.5f, -0.9f, 0.6f),
            SunColor = new Color(0.8f, 0.76f, 0.68f),
            FloorMesh = "closeup floor",
            FloorSize = 80f,
            FloorColor = new Color(0.5f, 0.51f, 0.52f),
            Canvas = "Name",
        }.Build(host);

        var front = CarModels.BuildDisplay(host, design, 0);
        front.Transform.SetPositionAndRotation(new Vector3(-1.9f, 0f, 0.5f), Rotations.Euler(0f, 215f, 0f));
        var back = CarModels.BuildDisplay(host, design, 0);
        back.Transform.SetPositionAndRotation(new Vector3(2.1f, 0f, 1.2f), Rotations.Euler(0f, 35f, 0f));

        Ui.Text(canvas, "Car Name", design.Car.Name, 40f, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 60), new Color(0.08f, 0.08f, 0.1f), bold: true);
    }
}
