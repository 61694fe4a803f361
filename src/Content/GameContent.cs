using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>Everything the game is made of: its scenes, its packaged assets and its layer names.</summary>
public static class GameContent
{
    /// <summary>The scene the program starts in; it shows the loading screen and moves on.</summary>
    public const string StartupScene = "Startup";

    /// <summary>The scenes; given the host's <paramref name="assets"/>, a course's preparation also makes the pictures its build would paint.</summary>
    public static SceneRegistry CreateScenes(AssetRegistry? assets = null)
    {
        var scenes = new SceneRegistry();
        scenes.Add(StartupScene, StartupSceneBuilder.Build);
        scenes.Add(GameNames.TitleScene, TitleSceneBuilder.Prepare, TitleSceneBuilder.Build);
        scenes.Add(TestTrackSceneBuilder.SceneName, TestTrackSceneBuilder.Prepare, TestTrackSceneBuilder.Build);
        CourseSceneBuilder.Register(scenes, assets);
        scenes.Add(CarLineupSceneBuilder.SceneName, CarLineupSceneBuilder.Build);
        scenes.Add(CarCloseupSceneBuilder.SceneName, CarCloseupSceneBuilder.Build);
        return scenes;
    }

    public static AssetRegistry CreateAssets()
    {
        var assets = new AssetRegistry();
        MenuArt.Register(assets);
        TitleArt.Register(assets);
        SettingsArt.Register(assets);
        MusicArt.Register(assets);
        PromoArt.Register(assets);
        LevelSelectArt.Register(assets);
        HoverCar.Register(assets);
        CarAvatars.Register(assets);
        CarModels.Register(assets);
        RaceArt.Register(assets);
        CarSounds.Register(assets);
        Soundtrack.Register(assets);
        return assets;
    }

    /// <summary>
    /// A host with the game's scenes, assets and layers, not yet in any scene. Headless runs and tests
    /// prepare scenes inline (<paramref name="backgroundLoading"/> false) so every run sees the same frames.
    /// </summary>
    public static GameHost CreateHost(IProfileBackend profile, IAudioOutput audio, Log log, bool backgroundLoading = true)
    {
        var assets = CreateAssets();
        return new(CreateScenes(assets), profile, audio, new HostOptions
        {
            Log = log,
            Assets = assets,
            LayerNames = GameNames.LayerNames,
            BackgroundPreparation = backgroundLoading,
        });
    }
}
