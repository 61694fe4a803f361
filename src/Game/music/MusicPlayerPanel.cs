using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The music player's bar on screen: shown and hidden with its button or M (a fade of the manager's canvas
/// group), docked where it covers nothing that matters (under the top-right buttons while a car is on
/// the road, bottom right in the menus), its playlist opened beside it, and its buttons showing the
/// manager's state: play or pause, repeat, recycle and mute lit while on. The header that the ticker
/// scrolls is the current track's title.
/// </summary>
public sealed class MusicPlayerPanel : Component
{
    public const string PlayLabel = "▶", PauseLabel = "II";

    public VorlakMusicManager? Music;
    public UIRect? Bar;
    public UIRect? Toggle;
    public CanvasGroup? Playlist;
    public UIText? Header;
    public UIText? PlayPauseLabel;
    public UIImage? RepeatMark, RecycleMark, MuteMark;
    public Color OffColor = new(1f, 1f, 1f, 0.12f);
    public Color OnColor = new(1f, 0.62f, 0.16f, 0.95f);

    /// <summary>Where the bar and its button sit: anchor, pivot and position, on the road and in the menus.</summary>
    public Vector2 RoadAnchor = new(1f, 1f), RoadPivot = new(1f, 1f), RoadPosition;
    public Vector2 MenuAnchor = new(1f, 0f), MenuPivot = new(1f, 0f), MenuPosition;
    public Vector2 RoadToggle;

    /// <summary>In the menus the button keeps to the top right corner, under the purse, clear of every screen's buttons.</summary>
    public Vector2 MenuToggleAnchor = new(1f, 0f), MenuTogglePosition;

    /// <summary>Where the playlist opens, relative to the bar, on the road (paused) and in the menus.</summary>
    public Vector2 RoadPlaylist, MenuPlaylist;

    private bool _shown;
    private bool _playlistOpen;
    private int _track = -2;
    private SoundClip? _clip;

    public bool Shown => _shown;

    public bool PlaylistOpen => _playlistOpen;

    public override void Start()
    {
        var group = Music?.canvasGroup;
        if (group != null)
        {
            group.Alpha = 0f;
            group.Interactable = false;
        }
        Show(Playlist, false);
    }

    /// <summary>The music button and M: the bar fades in, or out.</summary>
    public void ShowHide()
    {
        if (Music == null)
            return;
        _shown = !_shown;
        // A fade in and a fade out running together would hold the bar half seen: the new one takes over.
        Music.StopAllRoutines();
        if (Music.canvasGroup != null)
            Music.canvasGroup.Interactable = _shown;
        if (_shown)
            Music.FadeInCanvas();
        else
            Music.FadeOutCanvas();
    }

    public void TogglePlaylist() => _playlistOpen = !_playlistOpen;

    public override void Update()
    {
        if (Music == null)
            return;
        bool onRoad = Host.Ui.DirectionKeysInUse;
        bool driving = onRoad && Time.TimeScale != 0f;
        Dock(Bar, onRoad ? RoadAnchor : MenuAnchor, onRoad ? RoadPivot : MenuPivot, onRoad ? RoadPosition : MenuPosition);
        if (onRoad)
            Dock(Toggle, RoadAnchor, RoadPivot, RoadToggle);
        else
            Dock(Toggle, MenuToggleAnchor, MenuToggleAnchor, MenuTogglePosition);
        if (Playlist?.GetComponent<UIRect>() is { } list)
            list.AnchoredPosition = onRoad ? RoadPlaylist : MenuPlaylist;
        // The playlist would cover the road: on a course it opens only while the run is paused.
        Show(Playlist, _playlistOpen && !driving);

        int track = Music.CurrentTrackNumber();
        var clip = Music.GetPlayListClip(track);
        if (track != _track || clip != _clip)
        {
            _track = track;
            _clip = clip;
            if (Header != null)
                Header.Text = clip?.Name ?? "";
        }
        if (PlayPauseLabel != null)
            PlayPauseLabel.Text = Music.IsPlaying() ? PauseLabel : PlayLabel;
        Mark(RepeatMark, Music.repeat);
        Mark(RecycleMark, Music.recycle);
        Mark(MuteMark, Music.volume == 0f);
    }

    private void Mark(UIImage? image, bool on)
    {
        if (image != null)
            image.Color = on ? OnColor : OffColor;
    }

    private static void Dock(UIRect? rect, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        if (rect == null)
            return;
        rect.Anchor(anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
    }

    private static void Show(CanvasGroup? group, bool on)
    {
        if (group == null)
            return;
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
    }
}
