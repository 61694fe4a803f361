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

    private const float FieldOfView = 23f;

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

        // From far off and narrow, so the back rows are hardly smaller than the front: every name fits under its car.
        var eye = middle + new Vector3(0f, 55f, -50f);
        var look = middle + new Vector3(0f, 0f, -2f);
        var canvas = new CarStage
        {
            Eye = eye,
            Look = look,
            FieldOfView = FieldOfView,
            NearClip = 5f,
            FarClip = 400f,
            Sun = new Vector3(0.4f, -1f, 0.55f),
            SunColor = new Color(0.75f, 0.72f, 0.65f),
            FloorMesh = "lineup floor",
            FloorSize = 120f,
            FloorColor = new Color(0.55f, 0.56f, 0.57f),
            FloorAt = middle,
            Canvas = "Names",
        }.Build(host);

        // Each car's name from the car table, under it, where the camera sees it at 1280x720.
        for (int i = 0; i < CarDesigns.Cars.Length; i++)
        {
            var car = CarModels.BuildDisplay(host, CarDesigns.Cars[i], 0);
            car.Transform.SetPositionAndRotation(Place(i), Rotations.Euler(0f, Yaw, 0f));
            var at = OnScreen(eye, look, FieldOfView, Place(i) + new Vector3(0f, 0f, -2.2f));
            var plate = Ui.Rect(canvas, "Name Plate " + CarDesigns.Cars[i].Key, Vector2.Zero, at, new Vector2(96, 16));
            Ui.Image(plate, null, new Color(0.08f, 0.08f, 0.1f, 0.75f));
            Ui.Text(plate, "Name " + CarDesigns.Cars[i].Key, CarDesigns.Cars[i].Car.Name, 11f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 16), new Color(0.96f, 0.95f, 0.9f), bold: true);
        }
    }

    /// <summary>Where a point shows on a 1280x720 screen from the fixed camera, in canvas units from the bottom left.</summary>
    private static Vector2 OnScreen(Vector3 eye, Vector3 look, float fieldOfView, Vector3 p)
    {
        var forward = Vector3.Normalize(look - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var v = p - eye;
        float depth = Vector3.Dot(v, forward);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float x = Vector3.Dot(v, right) / depth / (t * 1280f / 720f);
        float y = Vector3.Dot(v, up) / depth / t;
        return new Vector2((x + 1f) * 640f, (y + 1f) * 360f);
    }
}
