using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The finish trigger: the player's car entering it stops the car and the clock, shows the results, pays
/// the reward and keeps the best total. Every entry does it all again, paying again.
/// </summary>
public class FinishLine : Component
{
    /// <summary>What the finish line compares a total against when the course has no stored time.</summary>
    public const float NoBestTime = 9999f;

    public const int DefaultReward = 2000;

    public GameObject? FinishOverlay;
    public UIText? TimeDisplay;
    public UIText? PenaltyDisplay;
    public UIText? TotalTimeDisplay;
    public UIText? TofuPercentDisplay;
    public UIText? RewardDisplay;

    /// <summary>The purse after this run's pay; the player sees what the credits add up to.</summary>
    public UIText? PurseDisplay;

    /// <summary>The name of the car that crossed the line, from the car table.</summary>
    public UIText? CarNameDisplay;
    public float getracetime;
    public float getpenaltytime;
    public float TotalTime;
    public int RewardTotal;

    /// <summary>How often the car has crossed the line in this run of the course.</summary>
    public int Finishes { get; private set; }

    /// <summary>Scaled game time of the first crossing, or NaN before it.</summary>
    public float FirstFinishTime { get; private set; } = float.NaN;

    /// <summary>Scaled game time of the latest crossing, or NaN before it.</summary>
    public float LastFinishTime { get; private set; } = float.NaN;

    public override void Start() => FinishOverlay?.SetActive(false);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GameNames.PlayerTag))
            return;
        Stage2CarControl.go = false;
        RaceTimer.startTime = false;
        FinishOverlay?.SetActive(true);
        pausebuttonsstage2.menubutton?.SetActive(true);
        pausebuttonsstage2.retrybutton?.SetActive(true);
        SetText(CarNameDisplay, CarName());
        CalculateTimeDisplay();
        CalculatePenaltyDisplay();
        CalculateTotalTimeDisplay();
        CalculateTofuPercentDisplay();
        CalculateRewardDisplay();
        GiveReward();
        ShowPurse();
        SaveBestTime();

        Finishes++;
        Log.Info($"Finished {Host.ActiveSceneName}: race time {TimeText.Format(getracetime)}, penalty {getpenaltytime:0} s, total {TimeText.Format(TotalTime)}, reward {RewardTotal} cr.");
        LastFinishTime = Time.Time;
        if (float.IsNaN(FirstFinishTime))
            FirstFinishTime = LastFinishTime;
    }

    /// <summary>The car table's name of the car the course spawned, or "" when no spawner made it.</summary>
    public string CarName()
    {
        var spawner = Host.FindObjectOfType<CarSpawner>();
        return CarTable.Find(spawner?.SpawnedCar)?.Name ?? "";
    }

    public void CalculateTimeDisplay()
    {
        getracetime = RaceTimer.raceTime;
        SetText(TimeDisplay, TimeText.Format(getracetime));
    }

    public void CalculatePenaltyDisplay()
    {
        getpenaltytime = PenaltyTimer.penaltyTotal;
        SetText(PenaltyDisplay, TimeText.Format(getpenaltytime));
    }

    public void CalculateTotalTimeDisplay()
    {
        TotalTime = getracetime + getpenaltytime;
        SetText(TotalTimeDisplay, TimeText.Format(TotalTime));
    }

    public void CalculateTofuPercentDisplay() =>
        SetText(TofuPercentDisplay, (100f - getpenaltytime).ToString("0", CultureInfo.InvariantCulture) + "%");

    public void CalculateRewardDisplay()
    {
        int reward = ProfileStore.Load(ProfileKeys.RewardAmount, DefaultReward);
        if (!CourseTable.Pays(reward))
        {
            // Only the chooser writes it, and only a course's own reward: anything else was damaged.
            Log.WarningOnce("profile reward " + reward, $"The profile's reward of {reward} cr is not what any course pays; the finish pays {DefaultReward} cr.");
            reward = DefaultReward;
        }
        RewardTotal = Reward(getpenaltytime, reward);
        SetText(RewardDisplay, RewardTotal.ToString(CultureInfo.InvariantCulture) + " cr");
    }

    public void GiveReward() => PurseCredits.Add(RewardTotal);

    /// <summary>Shows the purse as stored, followed by " cr".</summary>
    public void ShowPurse() =>
        SetText(PurseDisplay, ProfileStore.Load(ProfileKeys.Purse, 0).ToString(CultureInfo.InvariantCulture) + " cr");

    public void SaveBestTime()
    {
        string course = Host.ActiveSceneName;
        float best = BestTime.Load(course, NoBestTime, Log);
        if (TotalTime <= best)
            ProfileStore.Save(course, TotalTime);
    }

    /// <summary>The share of the course's reward the intact tofu earns, in single precision, halves to the even neighbour.</summary>
    public static int Reward(float penaltyPoints, int courseReward)
    {
        float credits = (100f - penaltyPoints) / 100f * courseReward;
        return (int)MathF.Round(credits, MidpointRounding.ToEven);
    }

    private static void SetText(UIText? display, string text)
    {
        if (display != null)
            display.Text = text;
    }
}
