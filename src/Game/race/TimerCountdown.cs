using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// 3, 2, 1, GO on one image, then the car and the clock go. The tests are separate, not an else-chain, so
/// a long frame that passes several thresholds ends on the last picture reached.
/// </summary>
public class TimerCountdown : Component
{
    public GameObject? CountdownObject;
    public UIImage? CountdownDisplay;
    public float Countdown;
    public Sprite? number3;
    public Sprite? number2;
    public Sprite? number1;
    public Sprite? go;

    public override void Start()
    {
        CountdownObject = Host.Find(GameNames.CountdownObject);
        CountdownDisplay = CountdownObject?.GetComponent<UIImage>();
        if (CountdownDisplay != null)
            CountdownDisplay.Color = CountdownDisplay.Color.WithAlpha(0f);
        Countdown = 3f;
    }

    public override void Update()
    {
        if (Countdown > 0f)
            Countdown -= Time.DeltaTime;
        if (Countdown <= 2f)
        {
            if (CountdownDisplay != null)
                CountdownDisplay.Color = CountdownDisplay.Color.WithAlpha(1f);
            Show(number3);
        }
        if (Countdown <= 1.5f)
            Show(number2);
        if (Countdown <= 1f)
            Show(number1);
        if (Countdown <= 0.5f)
            Show(go);
        if (Countdown <= 0f)
        {
            RaceTimer.startTime = true;
            Stage2CarControl.go = true;
            CountdownObject?.SetActive(false);
            Host.Destroy(this);
            Log.Info("Countdown over: the run is on.");
        }
    }

    private void Show(Sprite? picture)
    {
        if (CountdownDisplay != null)
            CountdownDisplay.Sprite = picture;
    }
}
