using TofuRun.Desktop.Running;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>What the report says a scene change cost on screen, from frames of known lengths.</summary>
public sealed class LoadStallsTests
{
    private readonly LoadStalls _stalls = new();
    private readonly TestHost _t;
    private double _wall;

    public LoadStallsTests()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Course", _ => { });
        scenes.Add(GameNames.TitleScene, _ => { });
        _t = new TestHost(scenes, backgroundPreparation: false);
    }

    /// <summary>One frame of the window: the host steps, the frame takes <paramref name="ms"/>, and is drawn when the scene is ready.</summary>
    private void Frame(double ms, Action? during = null)
    {
        during?.Invoke();
        _t.Host.Step(1f / 60f);
        _wall += ms / 1000.0;
        _stalls.Frame(_t.Host, _wall, ms, _t.Host.SceneReady, 5.0 + _wall);
    }

    [Fact]
    public void A_load_counts_its_long_frames_from_the_asking_until_the_new_scene_has_been_on_screen_a_while()
    {
        _t.Host.LoadScene(GameNames.TitleScene);
        for (int i = 0; i < 200; i++)
            Frame(16);
        // Asked for in a frame and built at its end (400 ms, not drawn); the first frame of the course, 80 ms.
        Frame(400, () => _t.Host.LoadSceneAsync("Course"));
        Frame(80);
        for (int i = 0; i < 60; i++)
            Frame(16);
        // A late hitch still counts; one after the course has settled is no part of its load.
        Frame(60);
        for (int i = 0; i < 100; i++)
            Frame(16);
        Frame(90);
        _stalls.Finish();

        var loads = _stalls.Loads;
        Assert.Equal(2, loads.Count);
        Assert.Equal(("", GameNames.TitleScene), (loads[0].From, loads[0].Scene));
        var course = loads[1];
        Assert.Equal((GameNames.TitleScene, "Course"), (course.From, course.Scene));
        Assert.Equal(540, course.StalledMs, 1);
        Assert.Equal(400, course.LongestFrameMs, 1);
        Assert.Equal(480, course.ToScreenMs, 1);
        // The title was first on screen at the end of its first frame.
        Assert.Equal(5.016, _stalls.TitleShownSeconds, 3);
    }
}
