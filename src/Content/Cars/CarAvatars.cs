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
    public const string AE85 = "AE85";

    public static readonly string[] AE85Styles = { "", "Style1", "Style2" };

    /// <summary>A car's paint: the body colour and the stripe along its spine.</summary>
    public readonly record struct Paint(Color Body, Color Stripe);

    /// <summary>One packaged car: which car, which style, its paint, and what builds its model.</summary>
    public readonly record struct Entry(string Car, string Style, Paint Paint, Func<GameHost, Paint, GameObject> Model);

    // Each paint reads at a glance from the chase camera: light, warm, dark.
    public static readonly Entry[] Cars =
    {
        new(AE85, AE85Styles[0], new Paint(new Color(0.93f, 0.91f, 0.84f), new Color(0.12f, 0.12f, 0.14f)), HoverModel),
        new(AE85, AE85Styles[1], new Paint(new Color(0.93f, 0.36f, 0.1f), new Color(0.97f, 0.93f, 0.82f)), HoverModel),
        new(AE85, AE85Styles[2], new Paint(new Color(0.07f, 0.11f, 0.3f), new Color(0.2f, 0.86f, 0.96f)), HoverModel),
    };

    // The camera sits a little above the rig's spot and looks down enough that the whole car stays in
    // a 75 degree view in both the near and the far chase view, with the horizon above the middle.
    public static readonly Vector3 CameraLift = new(0f, 0.15f, 0f);
    public const float CameraPitch = 12f;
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
        var root = entry.Model(host, entry.Paint);
        root.Name = entry.Car + entry.Style + (night ? "night" : "");
        root.AddComponent<GridHold>();
        AddCameraRig(root, night);
        if (night)
            AddHeadlightBeam(root);
        return root;
    }

    private static GameObject HoverModel(GameHost host, Paint paint) => HoverCar.Build(host, paint.Body, paint.Stripe);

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

    private static void AddHeadlightBeam(GameObject root)
    {
        var beam = new GameObject(root.Host, HeadlightBeamObject) { Layer = GameNames.CharactersLayerNumber };
        beam.Transform.SetParent(root.Transform, false);
        beam.Transform.LocalPosition = new Vector3(0f, 0.6f, 2.3f);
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
