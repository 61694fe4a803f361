using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The course's pause button and the two ways out of a run: back to the title, or the same course again.
/// The finish line shows the same two buttons through the references published here.
/// </summary>
public class pausebuttonsstage2 : Component
{
    public GameObject? pausebutton;
    public static GameObject? retrybutton;
    public static GameObject? menubutton;

    public override void Start()
    {
        retrybutton = Host.Find(GameNames.RetryObject);
        menubutton = Host.Find(GameNames.MenuObject);
        retrybutton?.SetActive(false);
        menubutton?.SetActive(false);
        Host.AudioVolume = 1f;
    }

    public virtual void pause()
    {
        if (Time.TimeScale == 1f)
        {
            Time.TimeScale = 0f;
            menubutton?.SetActive(true);
            retrybutton?.SetActive(true);
            Host.AudioVolume = 0f;
            Log.Info("Run paused.");
        }
        else if (Time.TimeScale == 0f)
        {
            Time.TimeScale = 1f;
            menubutton?.SetActive(false);
            retrybutton?.SetActive(false);
            Host.AudioVolume = 1f;
            Log.Info("Run resumed.");
        }
    }

    public virtual void menu()
    {
        Host.LoadScene(GameNames.TitleSceneFromCourse);
        Time.TimeScale = 1f;
    }

    public virtual void retry()
    {
        Host.LoadScene(Host.ActiveSceneName);
        Time.TimeScale = 1f;
    }
}
