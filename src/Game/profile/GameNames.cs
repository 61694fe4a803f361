using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Every scene, tag, layer, object and asset name the game's components look for, spelled once.
/// </summary>
public static class GameNames
{
    // Scenes
    public const string TitleScene = "Title";

    /// <summary>How a course's menu button asks for the title scene; lookup ignores case.</summary>
    public const string TitleSceneFromCourse = "title";

    public const string Haruna = "Haruna";
    public const string Track19 = "Track19";
    public const string Track20 = "Track20";
    public const string Track21 = "Track21";

    /// <summary>The four passes' keys in level-select order, as <see cref="CourseTable"/> has them.</summary>
    public static string[] Locations => CourseTable.PassKeys;

    public const string DownhillSuffix = "Downhill";
    public const string UphillSuffix = "Uphill";
    public const string NightSuffix = "Night";

    /// <summary>A course scene's name, which is also its best-time key.</summary>
    public static string Course(string location, bool uphill, bool night) =>
        location + (uphill ? UphillSuffix : DownhillSuffix) + (night ? NightSuffix : "");

    /// <summary>The 16 course scenes: per location downhill, uphill, downhill by night, uphill by night.</summary>
    public static string[] Courses => CourseTable.Scenes;

    public static bool IsCourse(string sceneName) => CourseTable.Find(sceneName) != null;

    public static bool IsNightCourse(string sceneName) => CourseTable.Find(sceneName)?.Night == true;

    // Tags
    public const string PlayerTag = "Player";
    public const string WallTag = "Wall";
    public const string MusicPlayerTag = "MusicPlayer";

    // Layers
    public const string CharactersLayer = "Characters";

    /// <summary>
    /// Every layer but "Characters", so the car's rays pass through its own colliders; with no such
    /// layer the number is -1, and the shift, taken modulo 32, leaves out layer 31 only.
    /// </summary>
    public static int AllButCharacters(LayerTable layers) => ~(1 << layers.NameToLayer(CharactersLayer));

    /// <summary>Layer number the project gives to "Characters".</summary>
    public const int CharactersLayerNumber = 8;

    /// <summary>Scenery not drawn beyond 500 units.</summary>
    public const int FarSceneryLayer = 10;

    /// <summary>Scenery not drawn beyond 250 units.</summary>
    public const int NearSceneryLayer = 11;

    /// <summary>The project's named layers.</summary>
    public static readonly IReadOnlyDictionary<int, string> LayerNames = new Dictionary<int, string>
    {
        [0] = "Default",
        [5] = "UI",
        [CharactersLayerNumber] = CharactersLayer,
        [FarSceneryLayer] = "Trees",
        [NearSceneryLayer] = "Details",
    };

    // Objects found by name
    public const string CountdownObject = "Countdown";
    public const string HealthObject = "health";
    public const string RetryObject = "Retry";
    public const string MenuObject = "Menu";
    public const string TickerTextObject = "textObj";

    // Styles and stages
    public const string BaseStyle = "";
    public static readonly string[] Styles = { "", "Style1", "Style2", "Style3" };
    public static readonly string[] Stages = { "Stage1", "Stage2", "Stage3" };

    // Packaged assets
    public const string CarModelsFolder = "Car Models/";
    public const string DayAvatarsFolder = "Car Avatars/Day/";
    public const string NightAvatarsFolder = "Car Avatars/Night/";

    /// <summary>The garage model of car <paramref name="car"/> in style <paramref name="style"/> ("" for base paint).</summary>
    public static string CarModelPath(string car, string style) => CarModelsFolder + car + style;

    public static string DayCarPath(string car, string style) => DayAvatarsFolder + car + style;

    /// <summary>Night cars carry "night" after the style: "Car Avatars/Night/AE85Style2night".</summary>
    public static string NightCarPath(string car, string style) => NightAvatarsFolder + car + style + "night";
}
