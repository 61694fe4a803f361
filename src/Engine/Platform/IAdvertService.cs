namespace TofuRun.Engine;

/// <summary>How a rewarded video ended.</summary>
public enum AdvertResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// A rewarded-video advertising service: initialised once with the game's identifier, it makes videos
/// ready by placement, shows one when asked and tells every listener what happened.
/// </summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Shows a video of the placement; one that is not ready reports an error and a failed end.</summary>
    void Show(string placementId);

    void AddListener(IAdvertListener listener);

    void RemoveListener(IAdvertListener listener);
}

/// <summary>What an advertising service reports, in the order a video goes through them.</summary>
public interface IAdvertListener
{
    void OnAdvertReady(string placementId);

    void OnAdvertError(string message);

    void OnAdvertStarted(string placementId);

    void OnAdvertFinished(string placementId, AdvertResult result);
}

/// <summary>No advertising at all: nothing is ever ready, and showing fails at once.</summary>
public sealed class NoAdvertService : IAdvertService
{
    public const string NotAvailable = "No advertising service is available.";

    private readonly List<IAdvertListener> _listeners = new();

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placementId) => false;

    public void Show(string placementId)
    {
        foreach (var listener in _listeners.ToArray())
            listener.OnAdvertError(NotAvailable);
        foreach (var listener in _listeners.ToArray())
            listener.OnAdvertFinished(placementId, AdvertResult.Failed);
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void RemoveListener(IAdvertListener listener) => _listeners.Remove(listener);
}
