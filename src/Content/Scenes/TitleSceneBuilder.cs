using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The title scene: the tofu shop's garage at dusk with the pass behind it, the camera at the main
/// menu's menu view, the garage with its display spot and its two purchase sounds, and the one canvas
/// of every menu panel, with the advertising service and the video it plays over them.
/// </summary>
public static class TitleSceneBuilder
{
    public const string GarageObject = "Garage";
    public const string CameraObject = "Main Camera";

    /// <summary>Builds the set and paints the menus off the main thread while the loading screen shows.</summary>
    public static object? Prepare()
    {
        TitleSet.Prepare();
        LevelSelectBuilder.Prepare();
        TitleMenuBuilder.Prepare();
        return null;
    }

    public static void Build(GameHost host, object? prepared)
    {
        MusicPlayerBuilder.Build(host, copy: true);
        var camera = new GameObject(host, CameraObject);
        camera.Transform.SetPositionAndRotation(MainMenu.MenuViewPosition, Rotations.Euler(MainMenu.MenuViewAngles));
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.36f, 0.26f, 0.36f);
            c.FieldOfView = 50f;
            // As wide across as a 4:3 picture at least: on a tall window the car on its spot stays whole.
            c.MinHorizontalFieldOfView = 64f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 2500f;
        });

        var spot = TitleSet.Build(host);

        // The two sources first: the garage takes the first for a purchase and the second for a refusal.
        var garageObject = new GameObject(host, GarageObject);
        garageObject.AddComponent<AudioSource>(s => s.Clip = host.Assets.Load<SoundClip>(CarSounds.PurchasePath));
        garageObject.AddComponent<AudioSource>(s => s.Clip = host.Assets.Load<SoundClip>(CarSounds.RefusalPath));
        var garage = garageObject.AddComponent<carselect>(g => g.loadspot = spot);

        TitleMenuBuilder.Build(host, camera.Transform, garage);
        var chooser = host.FindObjectOfType<LevelSelect>(includeInactive: true);
        if (chooser != null)
            chooser.LoadingView = BuildLoadingView(host);
        // The advertising service of the title's two offers, and the video it plays over the menus.
        PromoVideoBuilder.Build(host);
    }

    public const string LoadingViewObject = "Course Loading";

    /// <summary>The loading screen's look, over everything, for a course still being made when DRIVE is pressed.</summary>
    private static GameObject BuildLoadingView(GameHost host)
    {
        var canvas = Ui.Canvas(host, LoadingViewObject, sortOrder: 90);
        var background = Ui.Fill(canvas, "Background");
        Ui.Image(background, host.Assets.Load<Sprite>(MenuArt.LoadingBackgroundPath), Color.White);
        var icon = Ui.Rect(canvas, "Tofu", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(150, 150));
        Ui.Image(icon, host.Assets.Load<Sprite>(MenuArt.TofuIconPath), Color.White, preserveAspect: true);
        Ui.Text(canvas, "Loading", "Loading...", 26, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 40), new Color(1, 1, 1, 0.8f));
        return canvas;
    }
}
