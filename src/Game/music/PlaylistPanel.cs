/*
 * Mirrors the music manager's playlist by polling it each frame and repainting only on a
 * difference. Start sizes the remembered clips and wires the clicks, so Rows must be filled before
 * it runs and not grow afterwards. A click goes through Choose to the manager; the highlight
 * follows once Update sees the new track number.
 */
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The playlist's rows: the tracks in play order, numbered, the current one lit; choosing a row plays
/// that track. A row's text is written only when the order changes (a shuffle), never per frame.
/// </summary>
public sealed class PlaylistPanel : Component
{
    public List<UIButton> Rows = new();
    public List<UIText> Labels = new();
    public Color RowColor = new(1f, 1f, 1f, 0.08f);
    public Color CurrentColor = new(1f, 0.62f, 0.16f, 0.9f);
    public Color TextColor = Color.White;
    public Color CurrentTextColor = new(0.06f, 0.07f, 0.11f);

    private SoundClip?[] _shown = Array.Empty<SoundClip?>();
    /// <summary>
    /// The manager's numbers go no lower than -1 (no track), so -2 makes the first Update paint the
    /// rows.
    /// </summary>
    private int _current = -2;

    public override void Start()
    {
        _shown = new SoundClip?[Rows.Count];
        for (int i = 0; i < Rows.Count; i++)
        {
            // Each listener needs its own copy: capturing i would make every click choose
            // Rows.Count, the loop's final value.
            int row = i;
            Rows[i].OnClick.AddListener(() => Choose(row));
        }
    }

    /// <summary>Plays the track of row <paramref name="row"/>.</summary>
    public void Choose(int row)
    {
        var music = VorlakMusicManager.instance;
        if (music == null)
            return;
        music.PlayTrack(row);
        // An empty playlist, or a row past its end with recycle off, leaves -1 here, and
        // NowPlaying would throw.
        if (music.CurrentTrackNumber() >= 0)
            Log.Info("Chosen from the playlist: " + music.NowPlaying().Name);
    }

    public override void Update()
    {
        var music = VorlakMusicManager.instance;
        if (music == null)
            return;
        int count = music.GetPlayListLength();
        bool changed = false;
        for (int i = 0; i < Rows.Count; i++)
        {
            var clip = music.GetPlayListClip(i);
            if (clip == _shown[i])
                continue;
            _shown[i] = clip;
            changed = true;
            Rows[i].GameObject.SetActive(i < count);
            if (i < Labels.Count)
                Labels[i].GameObject.SetActive(i < count);
            if (clip != null && i < Labels.Count)
                Labels[i].Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".  " + clip.Name;
        }
        int current = music.CurrentTrackNumber();
        if (!changed && current == _current)
            return;
        _current = current;
        // Going from track 2 to 5 must unlight one row as well as light another; at -1 none
        // matches.
        for (int i = 0; i < Rows.Count; i++)
        {
            var image = Rows[i].GetComponent<UIImage>();
            if (image != null)
                image.Color = i == current ? CurrentColor : RowColor;
            if (i < Labels.Count)
                Labels[i].Color = i == current ? CurrentTextColor : TextColor;
        }
    }
}
