using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The loading screen the program opens on: the night pass, the tofu and the name, and the music player.</summary>
public static class StartupSceneBuilder
{
    public static void Build(GameHost host)
    {
        var camera = new GameObject(host, "Main Camera");
        camera.AddComponent<Camera>(c => c.BackgroundColor = MenuArt.Ink);

        // The music starts on the loading screen and plays on through every scene after it.
        MusicPlayerBuilder.Build(host, copy: false);

        // The demo watches from here on, whatever scene comes next.
        AttractModeBuilder.Install(host);

        var loader = new GameObject(host, "SceneLoader");
        loader.AddComponent<SceneLoader>();

        var canvas = Ui.Canvas(host, "Loading Canvas");
        var background = Ui.Fill(canvas, "Background");
        Ui.Image(background, host.Assets.Load<Sprite>(MenuArt.LoadingBackgroundPath), Color.White);

        var icon = Ui.Rect(canvas, "Tofu", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(150, 150));
        Ui.Image(icon, host.Assets.Load<Sprite>(MenuArt.TofuIconPath), Color.White, preserveAspect: true);

        Ui.ShadowedText(canvas, "Title", "TofuRun", 96, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 110), MenuArt.Cream);
        Ui.Text(canvas, "Tagline", "Mountain-pass tofu delivery", 30, new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(900, 40), MenuArt.Accent);
        Ui.Text(canvas, "Loading", "Loading...", 26, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 40), new Color(1, 1, 1, 0.8f));
    }
}
