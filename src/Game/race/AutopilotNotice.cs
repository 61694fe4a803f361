using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Says on screen who drives: while the autopilot has the car, that a touch of the controls takes it
/// over; once the player has, that the car is theirs, for a moment. Hidden on a run without an autopilot.
/// </summary>
public sealed class AutopilotNotice : Component
{
    /// <summary>Game seconds the hand-over line stays up.</summary>
    public float HandedOverSeconds = 2.5f;

    public GameObject? Driving;
    public GameObject? HandedOver;

    private bool _driving;
    private float _handedOverLeft;

    public override void Start() => Show();

    /// <summary>The autopilot has the car.</summary>
    public void ShowDriving()
    {
        _driving = true;
        _handedOverLeft = 0f;
        Show();
    }

    /// <summary>The run is over: nobody needs telling who drives.</summary>
    public void Hide()
    {
        _driving = false;
        _handedOverLeft = 0f;
        Show();
    }

    /// <summary>The player has taken it.</summary>
    public void ShowHandedOver()
    {
        _driving = false;
        _handedOverLeft = HandedOverSeconds;
        Show();
    }

    public override void Update()
    {
        if (_handedOverLeft <= 0f)
            return;
        _handedOverLeft -= Time.DeltaTime;
        if (_handedOverLeft <= 0f)
            Show();
    }

    private void Show()
    {
        Driving?.SetActive(_driving);
        HandedOver?.SetActive(_handedOverLeft > 0f);
    }
}
