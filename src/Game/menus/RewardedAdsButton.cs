using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// A button that offers a rewarded video and pays 500 credits once it has been watched to the end, then
/// goes away until the scene is loaded again. It listens to the one advertising service beside every
/// other such button, so it pays, and hides, only for a finished video of its own placement that it
/// asked for itself: one video, one payment, however many offers a scene shows.
/// </summary>
public class RewardedAdsButton : Component, IAdvertListener
{
    public const int Reward = 500;
    public const string DefaultPlacement = "rewardedVideo";
    public const string FailedWarning = "The ad did not finish due to an error.";

    private string gameId = "";
    private UIButton? myButton;
    public bool AdReady;
    public string myPlacementId = DefaultPlacement;

    private IAdvertService? _service;
    private Action? _show;
    private bool _asked;

    public override void Start()
    {
        AdReady = false;
        myButton = GetComponent<UIButton>();
        if (myButton == null)
        {
            Log.WarningOnce("RewardedAdsButton.button", $"{GameObject.Name} has no button; its advert cannot be offered.");
            return;
        }
        _service = Host.Adverts;
        myButton.Interactable = _service.IsReady(myPlacementId);
        _show = ShowRewardedVideo;
        myButton.OnClick.AddListener(_show);
        _service.AddListener(this);
        gameId = GameSettings.Get(Host, GameSettings.AdvertGameId);
        _service.Initialize(gameId, GameSettings.Flag(Host, GameSettings.AdvertTestMode));
    }

    public void ShowRewardedVideo()
    {
        if (_service == null)
            return;
        _asked = true;
        _service.Show(myPlacementId);
    }

    public void OnAdvertReady(string placementId)
    {
        if (placementId != myPlacementId || myButton == null)
            return;
        myButton.Interactable = true;
        AdReady = true;
    }

    public void OnAdvertError(string message)
    {
    }

    public void OnAdvertStarted(string placementId)
    {
    }

    public void OnAdvertFinished(string placementId, AdvertResult result)
    {
        // Every offer hears every video's end; only the one that asked for it answers.
        if (placementId != myPlacementId || !_asked)
            return;
        _asked = false;
        switch (result)
        {
            case AdvertResult.Finished:
                int purse = PurseCredits.Add(Reward);
                Log.Info($"Advert {placementId} watched: {Reward} cr paid, the purse holds {purse} cr.");
                GameObject.SetActive(false);
                break;
            case AdvertResult.Skipped:
                break;
            default:
                Log.Warning(FailedWarning);
                break;
        }
    }

    public override void OnDestroy()
    {
        _service?.RemoveListener(this);
        if (myButton != null && _show != null)
            myButton.OnClick.RemoveListener(_show);
        _service = null;
    }
}
