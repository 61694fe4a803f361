using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The drivable cars a course spawns, day and night, one per car and paint: the car's own model with
/// its chase camera rig riding along, and by night its headlight beam.
/// </summary>
public static class CarAvatars
{
    /// <summary>One packaged car: which car, which style, and the garage car it is built from.</summary>
    public readonly record struct Entry(string Car, string Style, GarageCar Garage, int StyleIndex)
    {
        public Livery Paint => Garage.Paints[StyleIndex];
    }

    /// <summary>Every garage car in every style it offers.</summary>
    public static readonly Entry[] Cars = BuildTable();

    private static Entry[] BuildTable()
    {
        var list = new List<Entry>();
        foreach (var car in CarDesigns.Cars)
        {
            for (int i = 0; i < car.StyleCount; i++)
                list.Add(new Entry(car.Key, GarageCar.StyleName(i), car, i));
        }
        return list.ToArray();
    }

    // The bodies ride low under the hover origin, so the camera sits a little below the rig's spot and
    // looks down enough that the whole car, wheels and bumper too, stays in a 75 degree view in both the
    // near and the far chase view, with the horizon above the middle.
    public static readonly Vector3 CameraLift = new(0f, -0.5f, 0f);
    public const float CameraPitch = 16f;
    public const float DayFarClip = 1400f;

    // Night fog closes in well before this; drawing further is wasted.
    public const float NightFarClip = 700f;

    public const string CameraRigObject = "Camera Rig";
    public const string ChaseCameraObject = "Chase Camera";
    public const string HeadlightBeamObject = "Headlight Beam";

    public static void Register(AssetRegistry assets)
    {
        foreach (var e in Cars)
        {
            string day = e.Car + e.Style;
            string night = day + "night";
            assets.Add(GameNames.DayCarPath(e.Car, e.Style), new ObjectTemplate(day, host => Build(host, e, night: false)));
            assets.Add(GameNames.NightCarPath(e.Car, e.Style), new ObjectTemplate(night, host => Build(host, e, night: true)));
        }
    }

    /// <summary>The packaged car at the origin, named as its asset: "AE85", "AE85Style1night".</summary>
    public static GameObject Build(GameHost host, Entry entry, bool night)
    {
        string name = entry.Car + entry.Style + (night ? "night" : "");
        var shape = entry.Garage.Shape;
        var root = HoverCar.Build(host, name, car =>
        {
            CarModels.AddParts(car, shape, entry.Paint, CarModels.DrivableGround, night);
            var ground = new Vector3(0f, CarModels.DrivableGround, 0f);
            return new HoverCar.BodyLamps(CarBody.TailLights(shape), CarBody.ReverseLights(shape), ground, CarBody.TailLamp(shape) + ground);
        });
        root.AddComponent<GridHold>();
        CarVoices.Add(root, entry.Car, CarWheels.Of(root));
        AddCameraRig(root, night);
        if (night)
            AddHeadlightBeam(root, CarBody.HeadLamp(shape) + new Vector3(0f, CarModels.DrivableGround, 0f));
        return root;
    }

    /// <summary>The wheels of a drivable or display car, found by name.</summary>
    public static CarWheels? WheelsOf(GameObject car) => CarWheels.Of(car);

    private static void AddCameraRig(GameObject root, bool night)
    {
        var host = root.Host;
        var rig = new GameObject(host, CameraRigObject);
        rig.Transform.SetParent(root.Transform, false);

        var view = new GameObject(host, ChaseCameraObject);
        view.Transform.SetParent(rig.Transform, false);
        view.Transform.LocalPosition = CameraLift;
        view.Transform.LocalRotation = Rotations.Euler(CameraPitch, 0f, 0f);
        var camera = view.AddComponent<Camera>(c =>
        {
            c.NearClipPlane = changecamerabutton.NearClip;
            c.FieldOfView = changecamerabutton.FieldOfView;
            c.FarClipPlane = night ? NightFarClip : DayFarClip;
        });
        view.AddComponent<cullingdistances>();
        view.AddComponent<ChaseCameraLink>();

        rig.AddComponent<CameraController>(c =>
        {
            c.SetTarget(root.Transform);
            c.PlayerCamera = camera;
        });
        rig.AddComponent<seperatecamera>();
    }

    private static void AddHeadlightBeam(GameObject root, Vector3 at)
    {
        var beam = new GameObject(root.Host, HeadlightBeamObject) { Layer = GameNames.CharactersLayerNumber };
        beam.Transform.SetParent(root.Transform, false);
        beam.Transform.LocalPosition = at;
        beam.Transform.LocalRotation = Rotations.Euler(4f, 0f, 0f);
        beam.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1.6f;
            l.Range = 70f;
            l.SpotAngle = 55f;
        });
    }
}
