using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The title scene: the pass in the evening sun, the tofu turning in front of it, and the name.</summary>
public static class TitleSceneBuilder
{
    /// <summary>Generates the valley off the main thread while the loading screen shows.</summary>
    public static object? Prepare()
    {
        _ = TitleTerrain.Mesh;
        _ = TitleTerrain.TofuMesh;
        LevelSelectBuilder.Prepare();
        return null;
    }

    public static void Build(GameHost host, object? prepared)
    {
        // Back from a paused run the sound comes on again here.
        host.AudioVolume = 1f;
        MusicPlayerBuilder.Build(host, copy: true);
        var camera = new GameObject(host, "Main Camera");
        camera.Transform.Position = new Vector3(0, 40, -150);
        camera.Transform.LookAt(new Vector3(10, 38, 200));
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.55f, 0.68f, 0.86f);
            c.FieldOfView = 50;
            c.FarClipPlane = 2000;
        });

        var terrain = new GameObject(host, "Mountains");
        terrain.AddComponent<MeshRenderer>(r => r.Mesh = TitleTerrain.Mesh);

        var tofu = new GameObject(host, "Tofu");
        tofu.Transform.Position = new Vector3(0, 33, -95);
        tofu.Transform.Rotation = Rotations.Euler(18, 30, 0);
        tofu.AddComponent<MeshRenderer>(r => r.Mesh = TitleTerrain.TofuMesh);
        tofu.AddComponent<Turntable>(t => t.DegreesPerSecond = 40);

        var canvas = Ui.Canvas(host, "Title Canvas");
        Ui.ShadowedText(canvas, "Title", "TofuRun", 110, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 130), MenuArt.Cream);
        // The tagline sits just under the title, clear of the course chooser below.
        var band = Ui.Rect(canvas, "Tagline Band", new Vector2(0.5f, 0f), new Vector2(0, 507), new Vector2(720, 40));
        Ui.Image(band, host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.55f));
        Ui.Text(canvas, "Tagline", "Deliver the tofu down the pass, and don't break it.", 24, new Vector2(0.5f, 0f), new Vector2(0, 507), new Vector2(1000, 36), Color.White);
        LevelSelectBuilder.Build(canvas);
    }
}
