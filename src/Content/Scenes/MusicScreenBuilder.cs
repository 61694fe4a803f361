using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The music screen of the title: the visualiser on the left (a tinted square and two circles that squash
/// and stretch with the music) over its three colour sliders, and on the right what is playing, the
/// position slider and the playlist. Laid out on the title's 1920x1080 canvas.
/// </summary>
public static class MusicScreenBuilder
{
    public const string VisualiserName = "Music Visualiser", BackgroundName = "Visualiser Background", BigCircleName = "Big Circle", SmallCircleName = "Small Circle";
    public const string ColourSlider = "Colour Slider", SaturationSlider = "Saturation Slider", BrightnessSlider = "Brightness Slider";
    public const string PlaylistName = "Music Screen Playlist", NowPlayingName = "Music Screen Now Playing", PositionName = "Music Screen Position";

    /// <summary>Gain from the top band's magnitude to the circles' squash; the music has little up there.</summary>
    public const float Speed = 40f;

    public static void Build(GameObject panel)
    {
        var host = panel.Host;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        Ui.ShadowedText(panel, "Music Heading", "MUSIC", 72, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(800, 90), MenuArt.Cream);

        var area = Ui.Rect(panel, VisualiserName, left, new Vector2(440, 90), new Vector2(560, 560));
        var bg = area.AddComponent<SpriteRenderer>(r => r.Sprite = host.Assets.Load<Sprite>(MenuArt.PanelPath));
        var big = Ui.Rect(area, BigCircleName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var bigRenderer = big.AddComponent<SpriteRenderer>(r => r.Sprite = host.Assets.Load<Sprite>(MusicArt.DiscPath));
        var small = Ui.Rect(area, SmallCircleName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        var smallRenderer = small.AddComponent<SpriteRenderer>(r => r.Sprite = host.Assets.Load<Sprite>(MusicArt.DiscPath));

        var colour = ColourRow(panel, ColourSlider, "COLOUR", -262, 0.62f);
        var saturation = ColourRow(panel, SaturationSlider, "SATURATION", -354, 0.75f);
        var brightness = ColourRow(panel, BrightnessSlider, "BRIGHTNESS", -446, 0.9f);
        area.AddComponent<MusicVisulizer>(v =>
        {
            v.bg = bg;
            v.bigCircle = bigRenderer;
            v.smallCircle = smallRenderer;
            v.bigCircleTransform = big.Transform;
            v.smallCircleTransform = small.Transform;
            v.colorSlider = colour;
            v.sValueSlider = saturation;
            v.vValueSlider = brightness;
            v.speed = Speed;
            v.size = 1f;
        });

        // What is playing, over the playlist.
        var plate = Ui.Rect(panel, "Music Screen Line", right, new Vector2(-560, 320), new Vector2(800, 150));
        Ui.Image(plate, host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.82f));
        var line = Ui.Text(plate, NowPlayingName, NowPlaying.NoTrack, 30, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 44), MenuArt.Cream, TextAlign.Left, bold: true);
        var position = MusicPlayerBuilder.PositionSlider(plate, PositionName, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(760, 88));
        panel.AddComponent<NowPlaying>(n =>
        {
            n.nowPlayingText = line;
            n.musicLength = position;
        });
        // Clear of the music player's bar, which opens in the bottom right corner.
        PlaylistBuilder.Build(panel, PlaylistName, right, new Vector2(-560, 30), new Vector2(800, 4 * 96 + 12), 96, 34);
    }

    private static UISlider ColourRow(GameObject panel, string name, string label, float y, float value)
    {
        Ui.Text(panel, name + " Label", label, 28, new Vector2(0f, 0.5f), new Vector2(290, y), new Vector2(300, 44), MenuArt.Cream, TextAlign.Left, bold: true);
        var go = Ui.Rect(panel, name, new Vector2(0f, 0.5f), new Vector2(600, y), new Vector2(340, 88));
        go.AddComponent<UIButton>();
        return go.AddComponent<UISlider>(s =>
        {
            s.KeyboardStep = 0.05f;
            s.Value = value;
        });
    }
}
