using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The desktop game's own advertising service: there is no advertising network, so its videos are a few
/// seconds of our own promotion of the game, played full screen by <see cref="Video"/>. It installs itself
/// as the host's service when its scene is built; its placements become ready a moment after the first
/// initialisation and stay ready, but never while a video plays.
/// </summary>
public sealed class PromoAdverts : Component, IAdvertService
{
    /// <summary>Seconds from initialisation to the first ready report, as a network would take to fetch a video.</summary>
    public float ReadyDelay = 1f;

    /// <summary>The placements it has videos for.</summary>
    public List<string> Placements = new() { RewardedAdsButton.DefaultPlacement };

    public PromoVideo? Video;

    private readonly List<IAdvertListener> _listeners = new();
    private bool _initialised;
    private bool _ready;
    private bool _testMode;
    private float _waited;
    private string? _playing;

    public bool Initialised => _initialised;

    public override void Awake() => Host.Adverts = this;

    public override void OnDestroy()
    {
        if (Host.Adverts == this)
            Host.Adverts = new NoAdvertService();
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (_initialised)
            return;
        if (!GameSettings.IsDigits(gameId))
        {
            Error($"The advert game id '{gameId}' is not a string of digits; no adverts are offered.");
            return;
        }
        _initialised = true;
        _testMode = testMode;
        _waited = 0f;
        Log.Info($"Adverts: game {gameId}{(testMode ? ", test mode" : "")}.");
    }

    public bool IsReady(string placementId) => _ready && _playing == null && Placements.Contains(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId) || Video == null)
        {
            string why = _playing != null ? "another video is playing" : _ready && Placements.Contains(placementId) ? "there is no video player" : "it is not ready";
            Error($"Advert {placementId} cannot be shown: {why}.");
            Ended(placementId, AdvertResult.Failed);
            return;
        }
        _playing = placementId;
        Log.Info($"Advert {placementId} started.");
        foreach (var listener in _listeners.ToArray())
            listener.OnAdvertStarted(placementId);
        Video.Play(this, _testMode);
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void RemoveListener(IAdvertListener listener) => _listeners.Remove(listener);

    public override void Update()
    {
        if (!_initialised || _ready)
            return;
        _waited += Host.Time.UnscaledDeltaTime;
        if (_waited < ReadyDelay)
            return;
        _ready = true;
        foreach (var placement in Placements)
        {
            foreach (var listener in _listeners.ToArray())
                listener.OnAdvertReady(placement);
        }
    }

    /// <summary>The video player's word that the video has ended, watched to the end or skipped.</summary>
    public void VideoEnded(bool watched)
    {
        if (_playing is not { } placement)
            return;
        _playing = null;
        Ended(placement, watched ? AdvertResult.Finished : AdvertResult.Skipped);
    }

    private void Ended(string placementId, AdvertResult result)
    {
        Log.Info($"Advert {placementId} {result.ToString().ToLowerInvariant()}.");
        foreach (var listener in _listeners.ToArray())
            listener.OnAdvertFinished(placementId, result);
    }

    private void Error(string message)
    {
        Log.Warning(message);
        foreach (var listener in _listeners.ToArray())
            listener.OnAdvertError(message);
    }
}
