using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The wheels of a built car: the front two turn with their pivots, all four roll about their local x.</summary>
public sealed record CarWheels(GameObject PivotFL, GameObject PivotFR, GameObject WheelFL, GameObject WheelFR, GameObject WheelRL, GameObject WheelRR)
{
    public const string PivotFLName = "Pivot FL";
    public const string PivotFRName = "Pivot FR";
    public const string WheelFLName = "Wheel FL";
    public const string WheelFRName = "Wheel FR";
    public const string WheelRLName = "Wheel RL";
    public const string WheelRRName = "Wheel RR";

    /// <summary>Finds the wheels of a copy made from a template; null when the car has none.</summary>
    public static CarWheels? Of(GameObject root)
    {
        var t = root.Transform;
        var pfl = t.Find(PivotFLName);
        var pfr = t.Find(PivotFRName);
        var fl = pfl?.Find(WheelFLName);
        var fr = pfr?.Find(WheelFRName);
        var rl = t.Find(WheelRLName);
        var rr = t.Find(WheelRRName);
        if (pfl == null || pfr == null || fl == null || fr == null || rl == null || rr == null)
            return null;
        return new CarWheels(pfl.GameObject, pfr.GameObject, fl.GameObject, fr.GameObject, rl.GameObject, rr.GameObject);
    }
}

/// <summary>
/// The garage display models, one per car and style, and the parts every car shares between its
/// display model and its drivable one: painted body, lamps and wheels.
/// </summary>
public static class CarModels
{
    /// <summary>Where the wheels' bottoms sit on a drivable car: a hair above the road it hovers over.</summary>
    public const float DrivableGround = -1.1f;

    public const string TailLightsName = "Tail Lights";

    private static readonly Color TailOff = new(0.45f, 0.06f, 0.06f);

    public static void Register(AssetRegistry assets)
    {
        foreach (var car in CarDesigns.Cars)
        {
            for (int i = 0; i < car.StyleCount; i++)
            {
                var garageCar = car;
                int style = i;
                string name = car.Key + GarageCar.StyleName(i);
                assets.Add(GameNames.CarModelPath(car.Key, GarageCar.StyleName(i)), new ObjectTemplate(name, host => BuildDisplay(host, garageCar, style)));
            }
        }
    }

    /// <summary>The garage model: its origin on the floor under the car's middle, tag Player, no physics.</summary>
    public static GameObject BuildDisplay(GameHost host, GarageCar car, int style)
    {
        var root = new GameObject(host, car.Key + GarageCar.StyleName(style)) { Tag = GameNames.PlayerTag };
        AddParts(root, car.Shape, car.Paints[style], 0f, night: false);
        var tails = Part(root, TailLightsName, Vector3.Zero);
        tails.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CarBody.TailLights(car.Shape);
            r.Color = TailOff;
        });
        return root;
    }

    /// <summary>
    /// Adds body, lamps and wheels under <paramref name="root"/>, the road at <paramref name="ground"/>
    /// in the root's space; by <paramref name="night"/> the pop-ups stand up and the lamps glow.
    /// </summary>
    public static CarWheels AddParts(GameObject root, CarShape shape, Livery paint, float ground, bool night)
    {
        var lift = new Vector3(0f, ground, 0f);
        Part(root, "Body", lift).AddComponent<MeshRenderer>(r => r.Mesh = CarBody.Body(shape, paint));
        Part(root, "Headlights", lift).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CarBody.HeadLights(shape, night);
            r.Unlit = night;
        });
        var pods = CarBody.LampPods(shape, paint, raised: night);
        if (pods != null)
            Part(root, "Lamp Pods", lift).AddComponent<MeshRenderer>(r => r.Mesh = pods);

        var left = CarBody.Wheel(shape, right: false);
        var right = CarBody.Wheel(shape, right: true);
        var (front, rear) = CarBody.Axles(shape);
        var pfl = Part(root, CarWheels.PivotFLName, lift + new Vector3(-front.X, front.Y, front.Z));
        var pfr = Part(root, CarWheels.PivotFRName, lift + new Vector3(front.X, front.Y, front.Z));
        var fl = WheelPart(pfl, CarWheels.WheelFLName, Vector3.Zero, left);
        var fr = WheelPart(pfr, CarWheels.WheelFRName, Vector3.Zero, right);
        var rl = WheelPart(root, CarWheels.WheelRLName, lift + new Vector3(-rear.X, rear.Y, rear.Z), left);
        var rr = WheelPart(root, CarWheels.WheelRRName, lift + new Vector3(rear.X, rear.Y, rear.Z), right);
        return new CarWheels(pfl, pfr, fl, fr, rl, rr);
    }

    private static GameObject WheelPart(GameObject parent, string name, Vector3 at, Mesh mesh)
    {
        var go = Part(parent, name, at);
        go.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        return go;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.Host, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }
}
