using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The 16 course scenes: four passes, each driven down and up, by day and by night. The heavy
/// geometry is shared per pass and made while the loading screen shows; building a scene only puts
/// its objects together.
/// </summary>
public static class CourseSceneBuilder
{
    public const string RoadObject = "Road";
    public const string BarrierObject = "Barrier";
    public const string SpawnObject = "SpawnPoint";
    public const string FinishObject = "Finish";
    public const string RouteObject = "Route";
    public const string TimeAttackObject = "Time Attack";

    /// <summary>The finish trigger's height and depth along the road.</summary>
    public const float FinishHeight = 6f;
    public const float FinishDepth = 4f;

    /// <summary>The 16 courses; with <paramref name="assets"/>, their preparation also paints the race screen's pictures.</summary>
    public static void Register(SceneRegistry scenes, AssetRegistry? assets = null)
    {
        foreach (var course in CourseTable.All)
        {
            string pass = course.Pass.Key;
            bool uphill = course.Uphill, night = course.Night;
            scenes.Add(course.Scene, () => Prepare(pass, assets), (host, prepared) => Build(host, pass, uphill, night, prepared as CourseGeometry));
        }
    }

    /// <summary>
    /// Makes (or finds) the pass's geometry and its scenery at every quality level: the host's level
    /// is not known here. The three levels are independent, so they are made side by side. The race
    /// screen's pictures and the cars' sounds are made on first use, which would otherwise be in the
    /// middle of the build; they owe nothing to the pass, so they are made beside it.
    /// </summary>
    public static object Prepare(string location, AssetRegistry? assets = null)
    {
        var pictures = assets != null ? Task.Run(() => RaceScreenBuilder.WarmPictures(assets)) : Task.CompletedTask;
        var sounds = Task.Run(CarSounds.WarmRaceSounds);
        var g = CourseGeometry.For(location);
        WarmScenery(g);
        Task.WaitAll(pictures, sounds);
        return g;
    }

    /// <summary>The scenery of every quality level, made at once on the thread pool.</summary>
    public static void WarmScenery(CourseGeometry g) =>
        Parallel.For(QualitySettings.Low, QualitySettings.High + 1, quality => _ = g.Scenery(quality));

    public static void Build(GameHost host, string location, bool uphill, bool night, CourseGeometry? prepared = null)
    {
        var g = prepared ?? CourseGeometry.For(location);
        var d = g.Description;
        var line = g.Line;
        var scenery = g.Scenery(host.Quality.Level);

        var horizon = night ? d.NightHorizon : d.SkyHorizon;
        BuildSky(host, d, night, horizon);

        // The clock first: it is reset as the scene is built, before any part of the run starts.
        RaceScreenBuilder.BuildClock(host);

        var road = new GameObject(host, RoadObject);
        road.AddComponent<MeshCollider>(c => c.Mesh = g.RoadCollider);
        var barrier = new GameObject(host, BarrierObject) { Tag = GameNames.WallTag };
        barrier.AddComponent<MeshCollider>(c =>
        {
            c.Mesh = g.BarrierCollider;
            CourseGeometry.GiveLikeABarrier(c);
        });
        RaceScreenBuilder.Link(barrier.AddComponent<PenaltyTimer>(), host.Assets);

        foreach (var piece in g.Meshes)
        {
            // By night what lies beyond the lamps' reach is lost in the dark fog: banks draw as near
            // details, and the ground by the road only as far as the trees do by day.
            int layer = piece.Layer;
            if (night && layer == GameNames.FarSceneryLayer)
                layer = GameNames.NearSceneryLayer;
            else if (night && piece.Mesh.Name.Contains(" Ground ", StringComparison.Ordinal))
                layer = GameNames.FarSceneryLayer;
            Draw(host, piece.Mesh, layer, false);
        }
        foreach (var piece in scenery.Meshes)
        {
            // By night the distant forest is not worth its triangles, and the near one fades out sooner.
            if (night && piece.Mesh.Name.Contains(" Far Trees ", StringComparison.Ordinal))
                continue;
            Draw(host, piece.Mesh, night ? GameNames.NearSceneryLayer : piece.Layer, false);
        }
        foreach (var piece in scenery.Signs[uphill ? 1 : 0])
            Draw(host, piece.Mesh, piece.Layer, false);
        foreach (var piece in night ? scenery.NightLamps : scenery.DayLamps)
            Draw(host, piece.Mesh, piece.Layer, false);
        if (night)
        {
            foreach (var piece in scenery.LampHeads)
                Draw(host, piece.Mesh, piece.Layer, true);
            LightLamps(host, scenery, d.LampColor);
        }

        // Downhill starts at the top line and finishes at the bottom one; uphill the other way round.
        float startS = uphill ? line.BottomLine : line.TopLine;
        float finishS = uphill ? line.TopLine : line.BottomLine;
        float forward = uphill ? MathF.PI : 0f;
        var startRotation = Rotations.LookRotation(line.DirectionAt(startS) * (uphill ? -1f : 1f), Vector3.UnitY);
        var finishRotation = Rotations.LookRotation(line.DirectionAt(finishS) * (uphill ? -1f : 1f), Vector3.UnitY);

        // At ride height over the start line, so the car arrives hovering.
        var spawn = new GameObject(host, SpawnObject);
        spawn.Transform.SetPositionAndRotation(line.PointAt(startS) + Vector3.UnitY * HoverCar.RideHeight, startRotation);
        // The spawner comes before the screen: the car's camera must be linked before the camera button starts.
        var spawner = new GameObject(host, "Car Spawner");
        if (night)
            spawner.AddComponent<SpawnCarNight>(c => c.spawnspot = spawn.Transform);
        else
            spawner.AddComponent<SpawnCar>(c => c.spawnspot = spawn.Transform);
        var screen = RaceScreenBuilder.Build(host);

        float startYaw = line.HeadingAt(startS) + forward, finishYaw = line.HeadingAt(finishS) + forward;
        var gate = new MeshBuilder();
        CourseArt.AddStartGrid(gate, line.PointAt(startS), startYaw, 2f * line.HalfWidthAt(startS));
        CourseArt.AddFinishGate(gate, line.PointAt(startS), startYaw, 2f * line.HalfWidthAt(startS), finish: false);
        Draw(host, gate.Build($"{d.Name} Start"), 0, false);
        gate = new MeshBuilder();
        CourseArt.AddStartGrid(gate, line.PointAt(finishS), finishYaw, 2f * line.HalfWidthAt(finishS));
        CourseArt.AddFinishGate(gate, line.PointAt(finishS), finishYaw, 2f * line.HalfWidthAt(finishS), finish: true);
        Draw(host, gate.Build($"{d.Name} Finish"), 0, false);

        var finish = new GameObject(host, FinishObject);
        finish.Transform.SetPositionAndRotation(line.PointAt(finishS), finishRotation);
        float finishWidth = 2f * line.HalfWidthAt(finishS);
        finish.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(finishWidth, FinishHeight, FinishDepth);
            c.Center = new Vector3(0f, FinishHeight * 0.5f - 0.5f, 0f);
        });
        RaceScreenBuilder.Link(finish.AddComponent<FinishLine>(), screen);

        var route = new GameObject(host, RouteObject).AddComponent<CourseRoute>();
        var points = (Vector3[])g.RoutePoints.Clone();
        var widths = (float[])g.RouteHalfWidths.Clone();
        if (uphill)
        {
            Array.Reverse(points);
            Array.Reverse(widths);
        }
        route.SetRoad(points, widths);

        // After the route and the finish, which it times the run by.
        new GameObject(host, TimeAttackObject).AddComponent<TimeAttack>(t =>
        {
            t.GhostGround = CarModels.DrivableGround;
            t.SteerPivotName = CarWheels.PivotFLName;
            t.GhostPivotNames = new[] { CarWheels.PivotFLName, CarWheels.PivotFRName };
            t.GhostWheelNames = new[] { CarWheels.WheelFLName, CarWheels.WheelFRName, CarWheels.WheelRLName, CarWheels.WheelRRName };
            t.GhostTailLightsName = CarModels.TailLightsName;
            t.SplitLine = screen.SplitLine;
            t.SplitText = screen.SplitText;
            t.Chart = screen.Chart;
            screen.Map.Source = t;
        });

    }

    private static void BuildSky(GameHost host, CourseDescription d, bool night, Color horizon)
    {
        var air = new GameObject(host, "Atmosphere");
        air.AddComponent<Atmosphere>(a =>
        {
            a.Night = night;
            a.SkyHorizonColor = horizon;
            a.FogColor = horizon;
            if (night)
            {
                a.SkyTopColor = d.NightSkyTop;
                a.AmbientColor = d.NightAmbient;
                a.FogStart = 80f;
                a.FogEnd = 600f;
            }
            else
            {
                a.SkyTopColor = d.SkyTop;
                a.AmbientColor = d.Ambient;
                a.FogStart = d.FogStart;
                a.FogEnd = d.FogEnd;
            }
        });
        var sky = new GameObject(host, night ? "Moon" : "Sun");
        // The light travels along the object's +Z: down and across the passes, as this pass's hour has it.
        var direction = night ? new Vector3(-0.35f, -0.7f, 0.45f) : d.SunDirection;
        sky.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        sky.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = night ? d.MoonColor : d.SunColor;
            l.Intensity = night ? d.MoonIntensity : d.SunIntensity;
        });
    }

    private static void LightLamps(GameHost host, CourseScenery scenery, Color colour)
    {
        var parent = new GameObject(host, "Street Lights");
        foreach (var lamp in scenery.Lamps)
        {
            var go = new GameObject(host, "Street Light");
            go.Transform.SetParent(parent.Transform, false);
            go.Transform.Position = lamp.Head - new Vector3(0f, 0.15f, 0f);
            go.AddComponent<Light>(l =>
            {
                l.Type = LightType.Point;
                l.Color = colour;
                l.Intensity = 1.4f;
                l.Range = 28f;
            });
        }
    }

    private static GameObject Draw(GameHost host, Mesh mesh, int layer, bool unlit)
    {
        var go = new GameObject(host, mesh.Name) { Layer = layer };
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Unlit = unlit;
        });
        return go;
    }
}
