/*
 * Fills a given panel with the settings screen and wires it to the SettingsMenu component that
 * Build adds and returns. Build loads the menu's sprites, then asks SettingsRows for one row after
 * another; the order of those calls is the order on screen. Clicks go to the menu's methods, and
 * the pictures and texts that the rows create are stored in the menu's fields so that it can
 * update them. The message line comes after the rows and Finish comes last, since both work from
 * the height the rows have used up.
 */
using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.TitleMenuBuilder;

namespace TofuRun.Content;

/// <summary>
/// The settings panel: graphics quality, the speed chime, fullscreen, the sound volume, the ghost, the
/// course map's north-up and the soundtrack's store page, one row each on a glass plate, with a line for what the store page did.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// Row names are the stem of the object names SettingsRows makes: "Chime" gives "Chime Row",
    /// "Chime Label" and "Chime Button". Renaming one renames those objects too.
    /// </summary>
    public const string Quality = "Quality", Chime = "Chime", Fullscreen = "Fullscreen", Volume = "Volume", Soundtrack = "Soundtrack";
    public const string Ghost = "Ghost", Map = "Map";
    /// <summary>
    /// The volume row has two buttons with names of their own, so ButtonOf(Volume) matches nothing
    /// built here.
    /// </summary>
    public const string VolumeDownName = "Volume Down", VolumeUpName = "Volume Up";
    public const string MessageName = "Settings Message";

    /// <summary>A control's button name, as <see cref="SettingsRows"/> names them.</summary>
    public static string ButtonOf(string row) => row + " Button";

    public static SettingsMenu Build(GameObject panel, MainMenu menu, MenuPanels panels)
    {
        var assets = panel.Host.Assets;
        Back(panel, menu);
        panels.Purses.Add(Purse(panel));
        var settings = panel.AddComponent<SettingsMenu>(s =>
        {
            s.low = assets.Load<Sprite>(SettingsArt.QualityPath(QualitySettings.Low));
            s.medium = assets.Load<Sprite>(SettingsArt.QualityPath(QualitySettings.Medium));
            s.high = assets.Load<Sprite>(SettingsArt.QualityPath(QualitySettings.High));
            s.on = assets.Load<Sprite>(SettingsArt.SwitchOnPath);
            s.off = assets.Load<Sprite>(SettingsArt.SwitchOffPath);
        });
        // Its Message is set further down, because the text can be placed only once the rows above
        // it are laid out.
        var page = panel.AddComponent<StorePage>();

        var rows = new SettingsRows(panel, "SETTINGS");
        var qualitySize = new Vector2(SettingsArt.QualityWidth, SettingsArt.QualityHeight);
        var switchSize = new Vector2(SettingsArt.SwitchWidth, SettingsArt.SwitchHeight);
        // This row is 130 high instead of 100, which pushes the rows below it down by 30 more. Its
        // note is kept in GraphicsNote, while the other rows discard theirs.
        var quality = rows.PictureRow(Quality, "GRAPHICS", SettingsMenu.QualityNotes[QualitySettings.Medium], settings.ChangeGraphicsSetting, qualitySize, out var qualityPicture, out settings.GraphicsText, out settings.GraphicsNote, height: 130);
        quality.AutoFocus = true;
        settings.GraphicsDisplay = qualityPicture;
        rows.PictureRow(Chime, "SPEED CHIME", "The bell that rings above 100 km/h.", settings.ChangeChimeSetting, switchSize, out settings.ChimeDisplay, out settings.ChimeText, out _);
        rows.PictureRow(Fullscreen, "FULLSCREEN", "F11 switches it too.", settings.ChangeFullscreenSetting, switchSize, out settings.FullscreenDisplay, out settings.FullscreenText, out _);
        VolumeRow(rows, settings);
        rows.ButtonRow(Soundtrack, "SOUNDTRACK", "Its store page opens in your browser.", settings.BuySoundtrack, "STORE PAGE  ›");
        rows.PictureRow(Ghost, "GHOST", "Your best run drives beside you.", settings.ChangeGhostSetting, switchSize, out settings.GhostDisplay, out settings.GhostText, out _);
        rows.PictureRow(Map, "MAP NORTH-UP", "Off: the course map turns with your car.", settings.ChangeMapSetting, switchSize, out settings.MapDisplay, out settings.MapText, out _);
        // By now the heading, the tall row and six plain rows have used 130 + 130 + 600 = 860, so
        // the message sits at -894.
        page.Message = rows.Message(MessageName);
        // The message adds 70 and Finish 20 more, so the plate ends up 950 high in place of its
        // provisional 600.
        rows.Finish();
        return settings;
    }

    /// <summary>
    /// The bar and its share under the row's name, minus and plus side by side in the middle of the
    /// controls' column, so the arrows going up or down the column stop on them.
    /// </summary>
    private static void VolumeRow(SettingsRows rows, SettingsMenu settings)
    {
        var assets = rows.Root.Host.Assets;
        // The note is empty, not null: that lifts the name by 18 and leaves the space under it for
        // the bar.
        var row = rows.Row(Volume, "SOUND VOLUME", "", out _);
        var at = SettingsRows.ControlAt;
        float step = SettingsRows.ControlHeight;
        var right = new Vector2(1f, 0.5f);
        // The column's centre is at -250 and a button is 88 wide, so the two centres fall at -299
        // and -201 with a gap of 10 between the buttons.
        var down = PlateButton(row, VolumeDownName, right, new Vector2(at.X - step / 2 - 5, 0), (int)step, (int)step, TitleArt.Plate.Glass, settings.VolumeDown, null, 30, MenuArt.Cream);
        Glyph(down, assets.Load<Sprite>(SettingsArt.MinusPath));
        var up = PlateButton(row, VolumeUpName, right, new Vector2(at.X + step / 2 + 5, 0), (int)step, (int)step, TitleArt.Plate.Glass, settings.VolumeUp, null, 30, MenuArt.Cream);
        Glyph(up, assets.Load<Sprite>(SettingsArt.PlusPath));

        const float barWidth = 380f;
        // Half the bar's width is added because positions are centres; the left edge then lands on
        // Margin, in line with the row's name.
        var track = Ui.Rect(row, "Volume Track", Left, new Vector2(SettingsRows.Margin + barWidth / 2, -26), new Vector2(barWidth, 14));
        Ui.Image(track, null, new Color(1f, 1f, 1f, 0.16f));
        // The fill has no size of its own and is stretched by its anchors: an AnchorMax.X of 0.5
        // would cover 190 of the track's 380. It starts at the full width.
        var fill = Ui.Rect(track, "Volume Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        var fillRect = fill.GetComponent<UIRect>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(1f, 1f);
        Ui.Image(fill, null, MenuArt.Accent);
        settings.VolumeFill = fillRect;
        settings.VolumeText = Ui.Text(row, "Volume Text", "", 26, Left, new Vector2(SettingsRows.Margin + barWidth + 70, -26), new Vector2(110, 36), MenuArt.Cream, TextAlign.Left, bold: true);
    }

    /// <summary>
    /// Both volume buttons are made with a null label, so this centred picture is what tells them
    /// apart.
    /// </summary>
    private static void Glyph(UIButton button, Sprite? glyph) =>
        Ui.Image(Ui.Rect(button.GameObject, button.GameObject.Name + " Glyph", Centre, Vector2.Zero, new Vector2(SettingsArt.GlyphSize, SettingsArt.GlyphSize)), glyph, Color.White);
}
