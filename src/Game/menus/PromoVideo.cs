using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>One piece of the promotion: it slides in from an offset and fades in at <see cref="From"/>, and fades out by <see cref="To"/>.</summary>
public sealed class PromoBeat
{
    public CanvasGroup? Group;
    public UIRect? Rect;
    public float From;
    public float To;
    public Vector2 Rest;
    public Vector2 Enter;
}

/// <summary>
/// A piece that keeps moving: road markings that run along and wrap round within <see cref="Wrap"/>
/// units, fading near either end so none pops in or out; the car's bounce.
/// </summary>
public sealed class PromoDrift
{
    public UIRect? Rect;
    public UIImage? Image;
    public Vector2 Start;
    public Vector2 Velocity;
    public float Wrap;
    public float Fade;
    public float Bob;
}

/// <summary>
/// The promotion the game's own advertising service plays: a full-screen canvas that holds the player
/// while it runs (only its own buttons answer), a progress bar, the time left, and a Skip button that
/// appears part of the way through. Runs on unscaled time, so it plays the same over a paused game.
/// </summary>
public sealed class PromoVideo : Component
{
    public const float FadeSeconds = 0.35f;

    public float Length = 6f;
    public float SkipAfter = 2f;

    /// <summary>The canvas the video plays on; switched off between videos.</summary>
    public GameObject? Screen;
    /// <summary>The bar's fill, stretched across its track as far as the video has got.</summary>
    public UIRect? Progress;
    public UIButton? Skip;
    public UIText? TimeLeft;
    public GameObject? TestBadge;
    public List<PromoBeat> Beats = new();
    public List<PromoDrift> Drifts = new();

    private readonly char[] _timeText = "AD · 0:00".ToCharArray();
    private PromoAdverts? _owner;
    private float _time;
    private int _shownSeconds = -1;

    public bool IsPlaying => _owner != null;

    public override void Start()
    {
        if (Skip != null)
            Skip.OnClick.AddListener(SkipVideo);
        if (_owner == null && Screen != null)
            Screen.SetActive(false);
    }

    public void Play(PromoAdverts owner, bool testMode)
    {
        _owner = owner;
        _time = 0f;
        _shownSeconds = -1;
        if (Screen != null)
        {
            Screen.SetActive(true);
            Host.Ui.Modal = Screen.GetComponent<Canvas>();
        }
        TestBadge?.SetActive(testMode);
        Skip?.GameObject.SetActive(false);
        Show();
    }

    public override void Update()
    {
        if (_owner == null)
            return;
        _time += Host.Time.UnscaledDeltaTime;
        if (_time >= Length)
        {
            End(watched: true);
            return;
        }
        Show();
    }

    /// <summary>The Skip button: only once it shows.</summary>
    public void SkipVideo()
    {
        if (_owner != null && _time >= SkipAfter)
            End(watched: false);
    }

    private void End(bool watched)
    {
        var owner = _owner;
        _owner = null;
        if (Screen != null)
        {
            if (Host.Ui.Modal == Screen.GetComponent<Canvas>())
                Host.Ui.Modal = null;
            Screen.SetActive(false);
        }
        owner?.VideoEnded(watched);
    }

    private void Show()
    {
        float t = _time;
        if (Progress != null)
            Progress.AnchorMax = new Vector2(Math.Clamp(t / Length, 0f, 1f), Progress.AnchorMax.Y);
        if (Skip != null && t >= SkipAfter && !Skip.GameObject.ActiveSelf)
            Skip.GameObject.SetActive(true);
        ShowTimeLeft(t);
        for (int i = 0; i < Beats.Count; i++)
            ShowBeat(Beats[i], t);
        for (int i = 0; i < Drifts.Count; i++)
            ShowDrift(Drifts[i], t);
    }

    private static void ShowDrift(PromoDrift d, float t)
    {
        if (d.Rect == null)
            return;
        var at = d.Start + d.Velocity * t;
        if (d.Wrap > 0f)
        {
            at.X = ((at.X % d.Wrap) + d.Wrap) % d.Wrap;
            if (d.Image != null && d.Fade > 0f)
                d.Image.Color = d.Image.Color.WithAlpha(Math.Clamp(MathF.Min(at.X, d.Wrap - at.X) / d.Fade, 0f, 1f));
        }
        at.Y += d.Bob * MathF.Sin(t * 9f);
        d.Rect.AnchoredPosition = at;
    }

    private static void ShowBeat(PromoBeat beat, float t)
    {
        float into = Math.Clamp((t - beat.From) / FadeSeconds, 0f, 1f);
        float outOf = Math.Clamp((beat.To - t) / FadeSeconds, 0f, 1f);
        float alpha = MathF.Min(into, outOf);
        if (beat.Group != null)
            beat.Group.Alpha = alpha;
        if (beat.Rect != null)
        {
            // Eased in: quick at first, settling on its place.
            float ease = 1f - (1f - into) * (1f - into) * (1f - into);
            beat.Rect.AnchoredPosition = beat.Rest + beat.Enter * (1f - ease);
        }
    }

    private void ShowTimeLeft(float t)
    {
        int left = Math.Max(0, (int)MathF.Ceiling(Length - t));
        if (left == _shownSeconds || TimeLeft == null)
            return;
        _shownSeconds = left;
        int n = _timeText.Length;
        _timeText[n - 4] = (char)('0' + Math.Min(9, left / 60));
        _timeText[n - 2] = (char)('0' + (left % 60) / 10);
        _timeText[n - 1] = (char)('0' + left % 10);
        TimeLeft.SetChars(_timeText);
    }
}
