using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The test track: an apron to start from, three roads running north from it (a jump lane, a long
/// straight with a concrete wall along it, and a hill lane up to a plateau and down again), and a
/// skid pad to the south, in a grass field ringed by an earth bank and forest.
/// </summary>
public static class TestTrackSceneBuilder
{
    public const string SceneName = "TestTrack";

    /// <summary>Where the surfaces of the flat roads lie; the field is a little lower.</summary>
    public const float RoadY = 0f;
    public const float GroundY = -0.15f;

    /// <summary>The field, and the bank around it.</summary>
    public const float FieldHalfWidth = 420f;
    public const float FieldSouth = -320f;
    public const float FieldNorth = 900f;

    public const float ApronHalfWidth = 115f;
    public const float ApronSouth = -100f;

    /// <summary>The roads start at the apron's north edge and end here.</summary>
    public const float RoadsStart = -20f;
    public const float RoadsEnd = 760f;

    public const float StraightHalfWidth = 10f;

    /// <summary>The wall along the straight's right-hand side: its road-side face, thickness, height and extent.</summary>
    public const float WallInnerX = 11f;
    public const float WallThickness = 1.2f;
    public const float WallHeight = 3.4f;
    public const float WallStartZ = 260f;
    public const float WallEndZ = 460f;

    public const float LaneHalfWidth = 8f;

    /// <summary>Road and shoulders of the two side lanes together.</summary>
    public const float LaneOuterHalfWidth = 9.8f;

    public const float JumpLaneX = -90f;

    /// <summary>The kicker curves up from its foot to its lip, where it leaves the road at <see cref="RampSlope"/>.</summary>
    public const float RampStartZ = 200f;
    public const float RampLength = 40f;
    public const float RampSlope = 0.2f;
    public static float RampHeight => 0.5f * RampSlope * RampLength;

    public const float HillLaneX = 90f;
    public const float HillRiseStart = 80f;
    public const float HillRiseEnd = 320f;
    public const float PlateauEnd = 440f;
    public const float HillFallEnd = 680f;
    public const float PlateauHeight = 28f;

    /// <summary>The hill barriers' height above the road; taller than the car rides, so it cannot float over them.</summary>
    public const float BarrierHeight = 3f;

    public static readonly Vector3 SkidPadCenter = new(0f, 0f, -185f);
    public const float SkidPadRadius = 60f;

    /// <summary>Where the car waits: on the apron, nose to the straight.</summary>
    public static Vector3 StartPosition => new(0f, RoadY + HoverCar.RideHeight, -48f);

    /// <summary>Height of the hill lane's road at <paramref name="z"/>: eased up, flat across the plateau, eased down.</summary>
    public static float HillHeight(float z)
    {
        if (z <= HillRiseStart || z >= HillFallEnd)
            return RoadY;
        if (z < HillRiseEnd)
            return RoadY + PlateauHeight * Ease((z - HillRiseStart) / (HillRiseEnd - HillRiseStart));
        if (z <= PlateauEnd)
            return RoadY + PlateauHeight;
        return RoadY + PlateauHeight * (1f - Ease((z - PlateauEnd) / (HillFallEnd - PlateauEnd)));
    }

    /// <summary>
    /// 0 to 1 with the bend growing in gently at both ends: a sudden bend sets the pads bouncing,
    /// and over a crest that bounce is enough to lift the car off the road.
    /// </summary>
    private static float Ease(float t) => t - MathF.Sin(MathF.Tau * t) / MathF.Tau;

    /// <summary>Height of the jump lane's surface at <paramref name="z"/>, kicker included.</summary>
    public static float RampSurface(float z)
    {
        if (z <= RampStartZ || z > RampStartZ + RampLength)
            return RoadY;
        float u = z - RampStartZ;
        return RoadY + 0.5f * RampSlope / RampLength * u * u;
    }

    /// <summary>Builds the heavy meshes while the loading screen shows.</summary>
    public static object? Prepare()
    {
        TestTrackGeometry.Warm();
        return null;
    }

    public static void Build(GameHost host, object? prepared)
    {
        var camera = new GameObject(host, "Main Camera");
        camera.Transform.Position = StartPosition + new Vector3(0f, 3f, -9f);
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.6f, 0.75f, 0.9f);
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.5f;
            c.FarClipPlane = 2600f;
        });

        // A clear afternoon: the same sun and fog as before the sky came, the haze the old background colour.
        var air = new GameObject(host, "Atmosphere");
        air.AddComponent<Atmosphere>(a =>
        {
            a.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
            a.SkyTopColor = new Color(0.33f, 0.53f, 0.84f);
            a.SkyHorizonColor = new Color(0.6f, 0.75f, 0.9f);
            a.FogColor = new Color(0.6f, 0.75f, 0.9f);
            a.FogStart = 1170f;
            a.FogEnd = 2600f;
        });
        var sun = new GameObject(host, "Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(0.72f, 0.69f, 0.62f);
        });

        Static(host, "Field", TestTrackGeometry.Ground, TestTrackGeometry.GroundCollider);
        Static(host, "Roads", TestTrackGeometry.Roads, TestTrackGeometry.Roads);
        Static(host, "Markings", TestTrackGeometry.Markings, null);
        Static(host, "Hill Road", TestTrackGeometry.HillRoad, TestTrackGeometry.HillRoad);
        // The walls and barriers give as a course's barrier does, so a strike here feels as it does there.
        var hillBarriers = Static(host, "Hill Barriers", TestTrackGeometry.HillBarriers, TestTrackGeometry.HillBarriers);
        hillBarriers.Tag = GameNames.WallTag;
        CourseGeometry.GiveLikeABarrier(hillBarriers.GetComponent<MeshCollider>()!);
        Static(host, "Jump", TestTrackGeometry.Ramp, TestTrackGeometry.Ramp);
        Static(host, "Scenery", TestTrackGeometry.Scenery, null);
        Static(host, "Mountains", TestTrackGeometry.Mountains, null);

        var wall = Static(host, "Wall", TestTrackGeometry.Wall, null);
        wall.Tag = GameNames.WallTag;
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(WallInnerX + WallThickness * 0.5f, GroundY + WallHeight * 0.5f, (WallStartZ + WallEndZ) * 0.5f);
            c.Size = new Vector3(WallThickness, WallHeight, WallEndZ - WallStartZ);
            CourseGeometry.GiveLikeABarrier(c);
        });

        var bank = Static(host, "Bank", TestTrackGeometry.Bank, null);
        bank.Tag = GameNames.WallTag;
        foreach (var (center, size) in TestTrackGeometry.BankBoxes())
        {
            bank.AddComponent<BoxCollider>(c =>
            {
                c.Center = center;
                c.Size = size;
                CourseGeometry.GiveLikeABarrier(c);
            });
        }

        // Gantry legs and tree trunks are solid; the rest of the scenery is there to be looked at.
        var solids = new GameObject(host, "Trunks and Legs");
        foreach (var (center, size) in TestTrackGeometry.SolidScenery())
        {
            solids.AddComponent<BoxCollider>(c =>
            {
                c.Center = center;
                c.Size = size;
            });
        }

        var template = host.Assets.Load<ObjectTemplate>(HoverCar.AssetPath);
        if (template == null)
        {
            host.Log.ErrorOnce("testtrack-car", $"The car '{HoverCar.AssetPath}' is not packaged; the test track builds its own.");
            template = HoverCar.Template;
        }
        var car = host.Instantiate(template, StartPosition, Quaternion.Identity);

        camera.AddComponent<SimpleChaseCamera>(c =>
        {
            c.target = car.Transform;
            c.distance = 8.5f;
            c.height = 3.2f;
            c.smoothing = 6f;
        });

        new GameObject(host, "Release").AddComponent<ReleaseCar>();
    }

    private static GameObject Static(GameHost host, string name, Mesh mesh, Mesh? collider)
    {
        var go = new GameObject(host, name);
        go.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        if (collider != null)
            go.AddComponent<MeshCollider>(c => c.Mesh = collider);
        return go;
    }
}
