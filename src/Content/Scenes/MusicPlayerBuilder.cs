using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The music player: one object, tagged "MusicPlayer", kept across scene changes, with its audio source
/// and the manager. The start-up scene makes the one that plays for the whole game; the title scene
/// brings a copy so the title opened on its own has music too, and that copy removes itself when the
/// first one lives. Its canvas, a child of the object so it lives as long, is the player on screen: a
/// music button (and M) that shows and hides a compact bar with the scrolling title, the now-playing
/// line, the position slider, the spectrum's bars and the manager's buttons, and a playlist beside it.
/// </summary>
public static class MusicPlayerBuilder
{
    public const string ObjectName = "MusicPlayer";

    /// <summary>
    /// <paramref name="copy"/> marks the title scene's spare: it takes no part in the manager's duplicate
    /// check (no error in the log each time a run goes back to the menu) and leaves the removing to
    /// <see cref="DontDestroy"/>.
    /// </summary>
    public static GameObject Build(GameHost host, bool copy)
    {
        var player = new GameObject(host, ObjectName) { Tag = GameNames.MusicPlayerTag };
        player.AddComponent<DontDestroy>();
        player.AddComponent<AudioSource>();
        var manager = player.AddComponent<VorlakMusicManager>(m =>
        {
            // Every packaged clip would bring the car sounds into the playlist too: the soundtrack is
            // listed here instead, so the playlist holds it and nothing else.
            m.loadFromResources = false;
            for (int i = 0; i < Soundtrack.Count; i++)
            {
                var clip = host.Assets.Load<SoundClip>(Soundtrack.PathOf(i));
                if (clip != null)
                    m.playList.Add(clip);
            }
            m.playOnAwake = true;
            // What the player does with the music shows in the log, a line an action.
            m.logControlMessages = true;
            m.dontDestroyOnLoad = !copy;
        });
        BuildCanvas(player, manager);
        return player;
    }

    public const string CanvasName = "Music Canvas", BarName = "Music Bar", ToggleName = "Music Button", PlaylistName = "Music Playlist";
    public const string NowPlayingName = "Now Playing", SliderName = "Music Position", TickerName = "Ticker";
    public const string PlayName = "Music Play", PreviousName = "Music Previous", NextName = "Music Next", RewindName = "Music Rewind", StopName = "Music Stop";
    public const string BackName = "Music Back 10", ForwardName = "Music Forward 10", ShuffleName = "Music Shuffle", RepeatName = "Music Repeat", RecycleName = "Music Recycle";
    public const string LabelSuffix = " Label";
    public const string MuteName = "Music Mute", QuieterName = "Music Quieter", LouderName = "Music Louder", ListName = "Music List";

    /// <summary>
    /// Narrower than the race screen's, so in a tall window the bar is larger than the race screen (its
    /// keys stay big enough to press) and it is placed from the top right, below everything of the race's.
    /// </summary>
    public const float CanvasWidth = 600f;

    public const float BarWidth = 400f, BarHeight = 154f, ToggleSize = 56f;
    public const float RowHeight = 38f, PlaylistHeight = (4 * RowHeight) + 12f;

    /// <summary>Above the race screen and the menus, under the video that the adverts play.</summary>
    public const int SortOrder = 5;

    private static readonly Color Glyph = MenuArt.Cream;
    private static readonly Color Key = new(1f, 1f, 1f, 0.12f);

    private static void BuildCanvas(GameObject player, VorlakMusicManager manager)
    {
        var host = player.Host;
        var canvas = Ui.Canvas(host, CanvasName, SortOrder);
        canvas.Transform.SetParent(player.Transform, false);
        canvas.GetComponent<Canvas>()!.ReferenceWidth = CanvasWidth;
        canvas.GetComponent<Canvas>()!.IgnoresDrivingKeys = true;
        var panel = player.AddComponent<MusicPlayerPanel>();
        panel.Music = manager;

        var top = new Vector2(0, 1);
        var bar = Ui.Rect(canvas, BarName, new Vector2(1, 0), Vector2.Zero, new Vector2(BarWidth, BarHeight), new Vector2(1, 0));
        Ui.Image(bar, host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.8f));
        manager.canvasGroup = bar.AddComponent<CanvasGroup>();
        panel.Bar = bar.GetComponent<UIRect>();
        // Under the top-right buttons on the road; over the bottom-right corner in the menus.
        panel.RoadPosition = new Vector2(-12, -132);
        panel.MenuPosition = new Vector2(-12, 84);
        // On the road the button sits just left of the bar, under the notice line; close, so that in a
        // narrow window it stays clear of the course map.
        panel.RoadToggle = new Vector2(-12 - BarWidth - 4, -132);
        panel.MenuToggleAnchor = new Vector2(1, 1);
        panel.MenuTogglePosition = new Vector2(-20, -88);

        // The spectrum, faint behind the words: 15 bars turned upright along the bar, long enough that
        // the quiet upper bands show too (the loud low ones run past the bar's edges, which clip them).
        var bars = Ui.Fill(bar, "Music Spectrum");
        bars.AddComponent<UIMask>();
        bars.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var visual = player.AddComponent<BarVisulization>(b =>
        {
            b.barsSprites = new SpriteRenderer[BarVisulization.Bars];
            b.s = 0.8f;
            b.v = 0.45f;
            b.colorMultiplyer = 3f;
        });
        float step = (BarWidth - 28) / (BarVisulization.Bars - 1);
        for (int k = 0; k < BarVisulization.Bars; k++)
        {
            var go = Ui.Rect(bars, "Music Spectrum " + k, new Vector2(0, 0.5f), new Vector2(14 + k * step, 0), new Vector2(1500, 110));
            go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            visual.barsSprites[k] = go.AddComponent<SpriteRenderer>(r => r.Sprite = host.Assets.Load<Sprite>(MusicArt.BarPath));
        }

        var line = Ui.Text(bar, NowPlayingName, NowPlaying.NoTrack, 15, top, new Vector2(8 + (BarWidth - 16) / 2, -34), new Vector2(BarWidth - 16, 16), MenuArt.Cream, TextAlign.Left);
        var slider = PositionSlider(bar, SliderName, top, new Vector2(8 + (BarWidth - 16) / 2, -56), new Vector2(BarWidth - 16, 36));
        player.AddComponent<NowPlaying>(n =>
        {
            n.nowPlayingText = line;
            n.musicLength = slider;
        });

        // Two rows of keys: moving through the music, then the modes and the volume.
        float w = 50, h = 36, gap = 5;
        Vector2 At(int column, int row) => new(10 + column * (w + gap) + w / 2, -76 - row * (h + 2) - h / 2);
        // The keys first and their labels after them all: each kind of picture is then drawn in one go.
        var labels = new List<(string Name, Vector2 At, string Text, float Size)>();
        KeyButton(bar, labels, PlayName, At(3, 0), w, h, "▶", 18, manager.PlayPauseToggle);
        KeyButton(bar, labels, RewindName, At(0, 0), w, h, "|◀◀", 14, manager.Rewind);
        KeyButton(bar, labels, PreviousName, At(1, 0), w, h, "|◀", 16, manager.Previous);
        KeyButton(bar, labels, BackName, At(2, 0), w, h, "-10s", 14, () => manager.MoveBackward(10f));
        KeyButton(bar, labels, ForwardName, At(4, 0), w, h, "+10s", 14, () => manager.MoveForward(10f));
        KeyButton(bar, labels, NextName, At(5, 0), w, h, "▶|", 16, manager.Next);
        KeyButton(bar, labels, StopName, At(6, 0), w, h, "STOP", 12, manager.Stop);
        KeyButton(bar, labels, ShuffleName, At(0, 1), w, h, "SHUF", 12, manager.Shuffle);
        panel.RepeatMark = KeyButton(bar, labels, RepeatName, At(1, 1), w, h, "REP", 12, manager.ToggleRepeat).GetComponent<UIImage>();
        panel.RecycleMark = KeyButton(bar, labels, RecycleName, At(2, 1), w, h, "LOOP", 12, manager.ToggleRecycle).GetComponent<UIImage>();
        panel.MuteMark = KeyButton(bar, labels, MuteName, At(3, 1), w, h, "MUTE", 12, manager.ToggleMute).GetComponent<UIImage>();
        KeyButton(bar, labels, QuieterName, At(4, 1), w, h, "VOL-", 12, () => manager.VolumeDown());
        KeyButton(bar, labels, LouderName, At(5, 1), w, h, "VOL+", 12, () => manager.VolumeUp());
        KeyButton(bar, labels, ListName, At(6, 1), w, h, "LIST", 12, panel.TogglePlaylist);
        foreach (var (name, at, label, size) in labels)
        {
            var key = Ui.Text(bar, name + LabelSuffix, label, size, top, at, new Vector2(w, h), Glyph, bold: true);
            if (name == PlayName)
                panel.PlayPauseLabel = key;
        }

        // The ticker: the title runs right to left across the top strip.
        var strip = Ui.Rect(bar, TickerName, top, new Vector2(8, -4), new Vector2(BarWidth - 16, 22), new Vector2(0, 1));
        strip.AddComponent<UIMask>();
        var start = Ui.Rect(strip, "Ticker Start", Vector2.Zero, new Vector2(BarWidth - 16, -10.5f), new Vector2(100, 43), new Vector2(1, 0));
        var end = Ui.Rect(strip, "Ticker End", Vector2.Zero, new Vector2(-100, -10.5f), new Vector2(10, 10));
        var text = Ui.Text(strip, moveAnimation.TextObjectName, "", 18, Vector2.Zero, new Vector2(BarWidth - 16, -10.5f), new Vector2(100, 43), MenuArt.Accent, TextAlign.Left, bold: true);
        text.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        text.GameObject.AddComponent<moveAnimation>(a =>
        {
            a.headerText = text;
            a.target1 = end.Transform;
            a.target2 = start.Transform;
        });
        panel.Header = text;


        // The playlist opens over the bar in the menus, under it (paused) on the road.
        var list = PlaylistBuilder.Build(bar, PlaylistName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, PlaylistHeight), RowHeight, 17);
        panel.Playlist = list.GameObject.AddComponent<CanvasGroup>();
        float off = (BarHeight + PlaylistHeight) / 2 + 4;
        panel.MenuPlaylist = new Vector2(0, off);
        panel.RoadPlaylist = new Vector2(0, -off);

        // Outside the bar, so it shows while the bar is hidden.
        var toggle = Ui.Rect(canvas, ToggleName, new Vector2(1, 0), Vector2.Zero, new Vector2(ToggleSize, ToggleSize), new Vector2(1, 0));
        Ui.Image(toggle, null, MenuArt.Ink.WithAlpha(0.72f));
        var button = toggle.AddComponent<UIButton>();
        button.Shortcut = ControlNames.Music;
        button.OnClick.AddListener(panel.ShowHide);
        Ui.Image(Ui.Rect(toggle, ToggleName + " Note", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ToggleSize - 14, ToggleSize - 14)), host.Assets.Load<Sprite>(SettingsArt.NotePath), Color.White, preserveAspect: true);
        panel.Toggle = toggle.GetComponent<UIRect>();
    }

    /// <summary>A slider of the music's place in the track; letting go of it (or Left and Right on it) seeks there.</summary>
    internal static UISlider PositionSlider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Ui.Rect(parent, name, anchor, position, size);
        go.AddComponent<UIButton>();
        var slider = go.AddComponent<UISlider>(s => s.KeyboardStep = 10f);
        go.AddComponent<MusicSeekSlider>(m => m.Slider = slider);
        return slider;
    }

    private static UIButton KeyButton(GameObject bar, List<(string, Vector2, string, float)> labels, string name, Vector2 at, float w, float h, string label, float size, Action onClick)
    {
        labels.Add((name, at, label, size));
        return Ui.Button(bar, name, new Vector2(0, 1), at, new Vector2(w, h), null, Key, onClick);
    }
}
