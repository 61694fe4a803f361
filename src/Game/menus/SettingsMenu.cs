using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The settings panel: the graphics quality and the speed chime, each shown as a picture and kept in the
/// profile, and beside them what a desktop player expects (fullscreen, the sound volume). The quality
/// takes effect on the next frame; only smoothed edges wait for the next start, and the panel says so.
/// From its start the game aims at 144 frames a second.
/// </summary>
public class SettingsMenu : Component
{
    public const int FrameRateTarget = 144;

    /// <summary>The sound volume moves in steps of this many percent.</summary>
    public const int VolumeStep = 10;

    public static readonly string[] QualityWords = { "LOW", "MEDIUM", "HIGH" };

    public static readonly string[] QualityNotes =
    {
        "Fewer trees and lamps, a shorter view, no stars.",
        "The passes as they are meant to look.",
        "A longer view, more lamps lit, smooth edges.",
    };

    public const string SmoothEdgesOnNextStart = "Smooth edges come on when the game next starts.";
    public const string SmoothEdgesOffNextStart = "Smooth edges go off when the game next starts.";

    public UIImage? GraphicsDisplay;
    public Sprite? low, medium, high;
    public UIImage? ChimeDisplay;
    public Sprite? on, off;
    public bool ChimeSetting;
    public int GraphicsSettings;

    // The words beside the pictures, and the desktop's own settings.
    public UIText? GraphicsText;
    public UIText? GraphicsNote;
    public UIText? ChimeText;
    public UIImage? FullscreenDisplay;
    public UIText? FullscreenText;
    /// <summary>The volume bar's fill, stretched across its track as far as the volume goes.</summary>
    public UIRect? VolumeFill;
    public UIText? VolumeText;
    public bool FullscreenSetting;
    public int VolumeSetting;

    // Time attack: the ghost of the best run, and whether the course map keeps north up.
    public UIImage? GhostDisplay;
    public UIText? GhostText;
    public UIImage? MapDisplay;
    public UIText? MapText;
    public bool GhostSetting;
    public bool MapNorthUpSetting;

    public override void Start()
    {
        ChimeSetting = ProfileStore.Load(ProfileKeys.Chime, true);
        GraphicsSettings = ProfileStore.Load(ProfileKeys.Graphics, QualitySettings.Medium);
        CheckChimeSettings();
        CheckGraphicsSettings();
        Host.Time.TargetFrameRate = FrameRateTarget;

        FullscreenSetting = ProfileStore.Load(ProfileKeys.Fullscreen, false);
        VolumeSetting = ProfileStore.Load(ProfileKeys.Volume, 100);
        CheckFullscreenSettings();
        CheckVolumeSettings();

        GhostSetting = ProfileStore.Load(ProfileKeys.Ghost, true);
        MapNorthUpSetting = ProfileStore.Load(ProfileKeys.MapNorthUp, false);
        CheckGhostSettings();
        CheckMapSettings();
    }

    public override void Update()
    {
        // F11 changes the window (and the profile) behind the panel's back.
        if (Host.Display.Fullscreen != FullscreenSetting)
        {
            FullscreenSetting = Host.Display.Fullscreen;
            ShowFullscreen();
        }
    }

    public void CheckChimeSettings()
    {
        Show(ChimeDisplay, ChimeSetting ? on : off);
        if (ChimeText != null)
            ChimeText.Text = ChimeSetting ? "ON" : "OFF";
    }

    /// <summary>A level outside 0 to 2 changes nothing, neither the picture nor the engine's level.</summary>
    public void CheckGraphicsSettings()
    {
        if (GraphicsSettings < QualitySettings.Low || GraphicsSettings > QualitySettings.High)
            return;
        Show(GraphicsDisplay, Picture(GraphicsSettings));
        Host.Quality.Level = GraphicsSettings;
        if (GraphicsText != null)
            GraphicsText.Text = QualityWords[GraphicsSettings];
        if (GraphicsNote != null)
            GraphicsNote.Text = Note(GraphicsSettings, Host.Display.SmoothEdges);
    }

    /// <summary>Low, medium, high, low again. A stored level outside that cycle makes the button do nothing.</summary>
    public void ChangeGraphicsSetting()
    {
        if (GraphicsSettings < QualitySettings.Low || GraphicsSettings > QualitySettings.High)
            return;
        GraphicsSettings = GraphicsSettings == QualitySettings.High ? QualitySettings.Low : GraphicsSettings + 1;
        Show(GraphicsDisplay, Picture(GraphicsSettings));
        // The player's choice wins over a level the command line set for the run.
        Host.Quality.Pinned = false;
        CheckGraphicsSettings();
        ProfileStore.Save(ProfileKeys.Graphics, GraphicsSettings);
        Log.Info($"Graphics quality {QualitySettings.Names[GraphicsSettings]} ({GraphicsSettings}).");
    }

    public void ChangeChimeSetting()
    {
        ChimeSetting = !ChimeSetting;
        CheckChimeSettings();
        ProfileStore.Save(ProfileKeys.Chime, ChimeSetting);
        Log.Info($"Speed chime {(ChimeSetting ? "on" : "off")}.");
    }

    public void BuySoundtrack()
    {
        var page = GetComponent<StorePage>();
        if (page == null)
        {
            Log.WarningOnce("SettingsMenu.page", $"{GameObject.Name} has no store page to open.");
            return;
        }
        page.Open(GameSettings.Get(Host, GameSettings.SoundtrackPage));
    }

    public void CheckFullscreenSettings()
    {
        Host.Display.Fullscreen = FullscreenSetting;
        ShowFullscreen();
    }

    public void ChangeFullscreenSetting()
    {
        FullscreenSetting = !FullscreenSetting;
        CheckFullscreenSettings();
        ProfileStore.Save(ProfileKeys.Fullscreen, FullscreenSetting);
        Log.Info($"Fullscreen {(FullscreenSetting ? "on" : "off")}.");
    }

    public void CheckGhostSettings() => ShowSwitch(GhostDisplay, GhostText, GhostSetting);

    public void ChangeGhostSetting()
    {
        GhostSetting = !GhostSetting;
        CheckGhostSettings();
        ProfileStore.Save(ProfileKeys.Ghost, GhostSetting);
        Log.Info($"Ghost {(GhostSetting ? "on" : "off")}.");
    }

    public void CheckMapSettings() => ShowSwitch(MapDisplay, MapText, MapNorthUpSetting);

    public void ChangeMapSetting()
    {
        MapNorthUpSetting = !MapNorthUpSetting;
        CheckMapSettings();
        ProfileStore.Save(ProfileKeys.MapNorthUp, MapNorthUpSetting);
        Log.Info($"Course map {(MapNorthUpSetting ? "north-up" : "turning with the car")}.");
    }

    private void ShowSwitch(UIImage? display, UIText? word, bool setting)
    {
        Show(display, setting ? on : off);
        if (word != null)
            word.Text = setting ? "ON" : "OFF";
    }

    /// <summary>A stored volume outside 0 to 100 plays as the nearest end of that range.</summary>
    public void CheckVolumeSettings()
    {
        int volume = Math.Clamp(VolumeSetting, 0, 100);
        Host.MasterVolume = volume / 100f;
        if (VolumeFill != null)
            VolumeFill.AnchorMax = new System.Numerics.Vector2(volume / 100f, VolumeFill.AnchorMax.Y);
        if (VolumeText != null)
            VolumeText.Text = volume.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void VolumeDown() => ChangeVolume(-VolumeStep);

    public void VolumeUp() => ChangeVolume(VolumeStep);

    private void ChangeVolume(int by)
    {
        int volume = Math.Clamp(Math.Clamp(VolumeSetting, 0, 100) + by, 0, 100);
        if (volume == VolumeSetting)
            return;
        VolumeSetting = volume;
        CheckVolumeSettings();
        ProfileStore.Save(ProfileKeys.Volume, VolumeSetting);
    }

    /// <summary>What the level does, and whether the window must be opened again for its edges.</summary>
    public static string Note(int level, bool? windowSmoothEdges)
    {
        string note = QualityNotes[level];
        if (windowSmoothEdges is bool smooth && smooth != QualitySettings.SmoothEdges(level))
            note += "\n" + (smooth ? SmoothEdgesOffNextStart : SmoothEdgesOnNextStart);
        return note;
    }

    private Sprite? Picture(int level) => level switch
    {
        QualitySettings.Low => low,
        QualitySettings.High => high,
        _ => medium,
    };

    private void ShowFullscreen()
    {
        Show(FullscreenDisplay, FullscreenSetting ? on : off);
        if (FullscreenText != null)
            FullscreenText.Text = FullscreenSetting ? "ON" : "OFF";
    }

    private static void Show(UIImage? image, Sprite? sprite)
    {
        if (image != null)
            image.Sprite = sprite;
    }
}
