using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The course chooser on the title screen: four pages, one per pass, of four courses each. Picking a
/// course marks its card, shows its best time and its reward; the go button drives it.
/// </summary>
public class LevelSelect : Component
{
    public int RewardAmount;
    public string LevelSelected = "";
    public GameObject? Selected1, Selected2, Selected3, Selected4;
    public UIText? RewardText;
    public UIText? BestTimeDisplay;
    public GameObject? MtHaruna, Track19, Track20, Track21;
    public int StageNumber;

    public override void Start()
    {
        SetActive(Selected1, false);
        SetActive(Selected2, false);
        SetActive(Selected3, false);
        SetActive(Selected4, false);
        SelectMtHarunaDownhill();
        StageNumber = 1;
        SetActive(MtHaruna, true);
        SetActive(Track19, false);
        SetActive(Track20, false);
        SetActive(Track21, false);
    }

    // ---- Mt. Haruna ----

    public virtual void SelectMtHarunaDownhill()
    {
        Choose(2000, "HarunaDownhill");
        Select1();
        Show();
    }

    public virtual void SelectMtHarunaUphill()
    {
        Choose(2000, "HarunaUphill");
        Select2();
        Show();
    }

    public virtual void SelectMtHarunaDownhillNight()
    {
        Choose(3000, "HarunaDownhillNight");
        Select3();
        Show();
    }

    public virtual void SelectMtHarunaUphillNight()
    {
        Choose(3000, "HarunaUphillNight");
        Select4();
        Show();
    }

    // ---- Track 19 ----

    public virtual void SelectTrack19Downhill()
    {
        Choose(650, "Track19Downhill");
        Select1();
        Show();
    }

    public virtual void SelectTrack19Uphill()
    {
        Choose(650, "Track19Uphill");
        Select2();
        Show();
    }

    public virtual void SelectTrack19DownhillNight()
    {
        Choose(925, "Track19DownhillNight");
        Select3();
        Show();
    }

    public virtual void SelectTrack19UphillNight()
    {
        Choose(925, "Track19UphillNight");
        Select4();
        Show();
    }

    // ---- Track 20 ----

    public virtual void SelectTrack20Downhill()
    {
        Choose(650, "Track20Downhill");
        Select1();
        Show();
    }

    public virtual void SelectTrack20Uphill()
    {
        Choose(650, "Track20Uphill");
        Select2();
        Show();
    }

    public virtual void SelectTrack20DownhillNight()
    {
        Choose(925, "Track20DownhillNight");
        Select3();
        Show();
    }

    public virtual void SelectTrack20UphillNight()
    {
        Choose(925, "Track20UphillNight");
        Select4();
        Show();
    }

    // ---- Track 21 ----

    public virtual void SelectTrack21Downhill()
    {
        Choose(650, "Track21Downhill");
        Select1();
        Show();
    }

    public virtual void SelectTrack21Uphill()
    {
        Choose(650, "Track21Uphill");
        Select2();
        Show();
    }

    public virtual void SelectTrack21DownhillNight()
    {
        Choose(925, "Track21DownhillNight");
        Select3();
        Show();
    }

    public virtual void SelectTrack21UphillNight()
    {
        Choose(925, "Track21UphillNight");
        Select4();
        Show();
    }

    // ---- the marks: the four card slots are shared by every page ----

    public virtual void Select1() => Mark(Selected1);

    public virtual void Select2() => Mark(Selected2);

    public virtual void Select3() => Mark(Selected3);

    public virtual void Select4() => Mark(Selected4);

    // ---- buttons ----

    public virtual void LevelSelectButton() => Host.LoadScene(LevelSelected);

    public virtual void LevelSelectArrowLeft()
    {
        // The page number moves first, so the selection below already belongs to the new page.
        if (StageNumber == 2)
        {
            StageNumber = 1;
            SelectMtHarunaDownhill();
            SetActive(MtHaruna, true);
            SetActive(Track19, false);
        }
        else if (StageNumber == 3)
        {
            StageNumber = 2;
            SelectTrack19Downhill();
            SetActive(MtHaruna, false);
            SetActive(Track19, true);
            SetActive(Track20, false);
        }
        else if (StageNumber == 4)
        {
            StageNumber = 3;
            SelectTrack20Downhill();
            SetActive(MtHaruna, false);
            SetActive(Track20, true);
            SetActive(Track21, false);
        }
    }

    public virtual void LevelSelectArrowRight()
    {
        if (StageNumber == 1)
        {
            StageNumber = 2;
            SelectTrack19Downhill();
            SetActive(MtHaruna, false);
            SetActive(Track19, true);
            SetActive(Track20, false);
        }
        else if (StageNumber == 2)
        {
            StageNumber = 3;
            SelectTrack20Downhill();
            SetActive(MtHaruna, false);
            SetActive(Track19, false);
            SetActive(Track20, true);
        }
        else if (StageNumber == 3)
        {
            StageNumber = 4;
            SelectTrack21Downhill();
            SetActive(MtHaruna, false);
            SetActive(Track20, false);
            SetActive(Track21, true);
        }
    }

    // ---- showing the choice ----

    private void LoadBestTime()
    {
        float time = ProfileStore.Load(LevelSelected, 0f);
        if (BestTimeDisplay != null)
            BestTimeDisplay.Text = TimeText.Format(time);
    }

    private void LoadReward()
    {
        if (RewardText != null)
            RewardText.Text = RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cr";
        ProfileStore.Save(ProfileKeys.RewardAmount, RewardAmount);
    }

    private void Choose(int reward, string scene)
    {
        RewardAmount = reward;
        LevelSelected = scene;
    }

    private void Show()
    {
        LoadBestTime();
        LoadReward();
    }

    private void Mark(GameObject? selected)
    {
        SetActive(Selected1, Selected1 == selected);
        SetActive(Selected2, Selected2 == selected);
        SetActive(Selected3, Selected3 == selected);
        SetActive(Selected4, Selected4 == selected);
    }

    private static void SetActive(GameObject? go, bool value) => go?.SetActive(value);
}
