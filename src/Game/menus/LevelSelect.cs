using TofuRun.Engine;
using static TofuRun.Game.Direction;
using static TofuRun.Game.TimeOfDay;

namespace TofuRun.Game;

/// <summary>
/// The course chooser on the title screen: a page per pass of four courses each, as
/// <see cref="CourseTable"/> lays them out. Picking a course marks its card, shows its best time and its
/// reward; the go button drives it.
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

    /// <summary>Shown over the title from the go button until the course is in, should it still be in the making.</summary>
    public GameObject? LoadingView;

    public override void Start()
    {
        SetActive(LoadingView, false);
        SetActive(Selected1, false);
        SetActive(Selected2, false);
        SetActive(Selected3, false);
        SetActive(Selected4, false);
        SelectMtHarunaDownhill();
        StageNumber = 1;
        ShowPage(1);
    }

    // ---- the courses, one operation per card ----

    public virtual void SelectMtHarunaDownhill() => Choose(CourseTable.Haruna, Downhill, Day);

    public virtual void SelectMtHarunaUphill() => Choose(CourseTable.Haruna, Uphill, Day);

    public virtual void SelectMtHarunaDownhillNight() => Choose(CourseTable.Haruna, Downhill, Night);

    public virtual void SelectMtHarunaUphillNight() => Choose(CourseTable.Haruna, Uphill, Night);

    public virtual void SelectTrack19Downhill() => Choose(CourseTable.Track19, Downhill, Day);

    public virtual void SelectTrack19Uphill() => Choose(CourseTable.Track19, Uphill, Day);

    public virtual void SelectTrack19DownhillNight() => Choose(CourseTable.Track19, Downhill, Night);

    public virtual void SelectTrack19UphillNight() => Choose(CourseTable.Track19, Uphill, Night);

    public virtual void SelectTrack20Downhill() => Choose(CourseTable.Track20, Downhill, Day);

    public virtual void SelectTrack20Uphill() => Choose(CourseTable.Track20, Uphill, Day);

    public virtual void SelectTrack20DownhillNight() => Choose(CourseTable.Track20, Downhill, Night);

    public virtual void SelectTrack20UphillNight() => Choose(CourseTable.Track20, Uphill, Night);

    public virtual void SelectTrack21Downhill() => Choose(CourseTable.Track21, Downhill, Day);

    public virtual void SelectTrack21Uphill() => Choose(CourseTable.Track21, Uphill, Day);

    public virtual void SelectTrack21DownhillNight() => Choose(CourseTable.Track21, Downhill, Night);

    public virtual void SelectTrack21UphillNight() => Choose(CourseTable.Track21, Uphill, Night);

    // ---- the marks: the four card slots are shared by every page ----

    public virtual void Select1() => Mark(Selected1);

    public virtual void Select2() => Mark(Selected2);

    public virtual void Select3() => Mark(Selected3);

    public virtual void Select4() => Mark(Selected4);

    // ---- buttons ----

    public virtual void LevelSelectButton()
    {
        // One press is enough: the course comes in as soon as it is made.
        if (Host.SceneLoadPending)
            return;
        Host.LoadScene(LevelSelected);
        // Made ahead while the card was picked, it is in at the end of this frame; otherwise the title
        // waits under the loading view, which no press goes through.
        if (Host.SceneLoadPending && LoadingView != null && !LoadingView.IsDestroyed)
        {
            LoadingView.SetActive(true);
            Host.Ui.Modal = LoadingView.GetComponent<Canvas>();
        }
    }

    public virtual void LevelSelectArrowLeft() => TurnPage(StageNumber - 1);

    public virtual void LevelSelectArrowRight() => TurnPage(StageNumber + 1);

    /// <summary>The panel of page 1 to 4, or null.</summary>
    public GameObject? Page(int page) => page switch
    {
        1 => MtHaruna,
        2 => Track19,
        3 => Track20,
        4 => Track21,
        _ => null,
    };

    // Each press moves one page at most; past either end it changes nothing. The page number moves
    // first, so the selection below already belongs to the new page: its downhill day course.
    private void TurnPage(int page)
    {
        if (StageNumber < 1 || StageNumber > CourseTable.Pages || page < 1 || page > CourseTable.Pages)
            return;
        StageNumber = page;
        Choose(CourseTable.At(page, 1));
        ShowPage(page);
    }

    private void ShowPage(int page)
    {
        for (int p = 1; p <= CourseTable.Pages; p++)
            SetActive(Page(p), p == page);
    }

    // ---- showing the choice ----

    private void LoadBestTime()
    {
        float time = BestTime.Load(LevelSelected, 0f, Log);
        if (BestTimeDisplay != null)
            BestTimeDisplay.Text = TimeText.Format(time);
    }

    private void LoadReward()
    {
        if (RewardText != null)
            RewardText.Text = RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cr";
        ProfileStore.Save(ProfileKeys.RewardAmount, RewardAmount);
    }

    private void Choose(CoursePass pass, Direction direction, TimeOfDay time) => Choose(CourseTable.Find(pass, direction, time));

    private void Choose(CourseEntry? course)
    {
        if (course == null)
            return;
        RewardAmount = course.Reward;
        LevelSelected = course.Scene;
        switch (course.Slot)
        {
            case 1:
                Select1();
                break;
            case 2:
                Select2();
                break;
            case 3:
                Select3();
                break;
            case 4:
                Select4();
                break;
        }
        LoadBestTime();
        LoadReward();
        // Its roads and scenery are made on a worker while the player looks, so the go button finds them ready.
        Host.PrepareScene(LevelSelected);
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
