using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Game.Tests;

/// <summary>
/// The demo on the real game in a headless host, on a profile file on disk: it starts after a minute with
/// nobody at the controls, drives the courses one after another through the front end, ends on a touch,
/// and leaves the player's records as they were.
/// </summary>
public sealed class AttractModeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly ProfileFolder _dir = new();
    private readonly IProfileBackend _profile;
    private readonly GameHost _host;

    public AttractModeTests()
    {
        _profile = _dir.Open();
        // The player's own: a purse, a car of their choosing, a course picked last time and a best time on it.
        _profile.SaveInt(ProfileKeys.Purse, 1234);
        _profile.SaveString(ProfileKeys.PlayerCar, "AE86");
        _profile.SaveInt(ProfileKeys.CarSelectNumber, 1);
        _profile.SaveInt(ProfileKeys.RewardAmount, 925);
        _profile.SaveFloat("HarunaUphill", 200f);
        SceneLoader.TargetScene = GameNames.TitleScene;
        _host = GameContent.CreateHost(_profile, NullAudioOutput.Instance, _dir.Log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        _host.LoadScene(GameContent.StartupScene);
        Run(1.5f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private AttractMode Demo => AttractMode.Of(_host) ?? throw new InvalidOperationException("The start-up scene installed no demo.");

    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            _host.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false after <paramref name="seconds"/> of game time without.</summary>
    private bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done())
                return true;
            _host.Step(Frame);
        }
        return done();
    }

    private void Touch()
    {
        _host.Input.Touched = true;
        _host.Step(Frame);
    }

    private MainMenu Menu => _host.FindObjectOfType<MainMenu>()!;

    [Theory]
    [InlineData(59.5f, null, false)]
    [InlineData(60.5f, null, true)]
    // A touch starts the minute again.
    [InlineData(60.5f, 30f, false)]
    [InlineData(91f, 30f, true)]
    public void The_demo_starts_after_a_minute_without_a_touch_on_the_title_screen(float idle, float? touchAt, bool starts)
    {
        if (touchAt is float at)
        {
            Run(at);
            Touch();
            Run(idle - at);
        }
        else
        {
            Run(idle);
        }
        Assert.Equal(starts, Demo.Running);
        Assert.Equal(starts, _host.ProfileOverlaid);
        Assert.Equal(starts, _host.Find(AttractModeBuilder.LabelObject) != null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_in_the_menus_or_asked_whether_to_leave_is_never_interrupted(bool asked)
    {
        if (asked)
            _host.FindObjectOfType<QuitPrompt>()!.AskToQuit();
        else
            Menu.StartButton();
        Run(90f);
        Assert.False(Demo.Running);
        Assert.Equal(asked ? MainMenu.Title : MainMenu.Menu, Menu.MenuScreen);
    }

    [Fact]
    public void The_demo_drives_course_after_course_through_the_front_end_and_leaves_the_profile_alone()
    {
        var loads = new List<string>();
        _host.SceneLoaded += (_, name) => loads.Add(name);
        var records = _host.Records;
        Run(60.5f);
        Assert.True(Demo.Running);
        // The front end, a press at a time: the main menu, the deliveries, and DRIVE on the first card.
        Assert.True(RunUntil(() => Menu.MenuScreen == MainMenu.Menu, 3f));
        Assert.True(RunUntil(() => Menu.MenuScreen == MainMenu.Delivery, 3f));
        Assert.True(RunUntil(() => _host.ActiveSceneName == "HarunaDownhill", 6f));
        var pilot = (Autopilot?)null;
        Assert.True(RunUntil(() => (pilot = _host.FindObjectOfType<Autopilot>()) != null, 1f));
        Assert.Equal("AE86", _host.FindObjectOfType<CarSpawner>()!.SpawnedCar);
        Assert.False(pilot!.ShowsNotice);
        var finish = _host.FindObjectOfType<FinishLine>()!;
        Assert.True(RunUntil(() => finish.Finishes > 0, 400f), "the autopilot did not finish HarunaDownhill");
        Assert.True(finish.RewardTotal > 0);
        // What the finish paid and kept lives in the demo's layer only.
        Assert.Equal(1234 + finish.RewardTotal, _host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.Equal(1234, _profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.Equal(-1f, _profile.LoadFloat("HarunaDownhill", -1f));
        Assert.NotNull(_host.Records.Read("HarunaDownhill"));

        // A few seconds on the results, back to the title by its Menu button, and on to the next course.
        Assert.True(RunUntil(() => _host.ActiveSceneName == GameNames.TitleScene, 8f));
        Assert.True(RunUntil(() => _host.ActiveSceneName == "HarunaUphill", 12f));
        Assert.True(RunUntil(() => Demo.CoursesDriven == 2, 1f));
        Assert.Equal(new[] { "HarunaDownhill", GameNames.TitleScene, "HarunaUphill" }, loads);

        Touch();
        Assert.False(Demo.Running);
        Assert.False(_host.ProfileOverlaid);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        // No ghost of the demo's runs is kept either.
        Assert.Same(records, _host.Records);
        Assert.Null(records.Read("HarunaDownhill"));
        _host.Step(Frame);
        Assert.Equal(MainMenu.Title, Menu.MenuScreen);
        Assert.Null(_host.Find(AttractModeBuilder.LabelObject));
        Assert.Equal(0, _dir.Errors);

        _host.Dispose();
        using var reopened = (IDisposable)SqliteProfileBackend.Open(_dir.ProfilePath, _dir.Log);
        var file = (IProfileBackend)reopened;
        Assert.Equal(1234, file.LoadInt(ProfileKeys.Purse, 0));
        Assert.Equal("AE86", file.LoadString(ProfileKeys.PlayerCar, ""));
        Assert.Equal(1, file.LoadInt(ProfileKeys.CarSelectNumber, -1));
        Assert.Equal(200f, file.LoadFloat("HarunaUphill", -1f));
        Assert.Equal(-1f, file.LoadFloat("HarunaDownhill", -1f));
        // The title's chooser picks its first course each time it opens; the demo's picks stayed in the demo.
        Assert.Equal(CourseTable.All[0].Reward, file.LoadInt(ProfileKeys.RewardAmount, -1));
    }

    [Fact]
    public void A_touch_on_the_way_through_the_menus_brings_the_title_back()
    {
        Run(60.5f);
        Assert.True(RunUntil(() => Menu.MenuScreen == MainMenu.Delivery, 6f));
        Touch();
        Assert.False(Demo.Running);
        _host.Step(Frame);
        Assert.Equal(MainMenu.Title, Menu.MenuScreen);
        // And the minute starts again from there.
        Run(59f);
        Assert.False(Demo.Running);
        Run(1.5f);
        Assert.True(Demo.Running);
    }

    [Fact]
    public void Every_course_has_a_card_the_demo_can_press()
    {
        var title = _host.FindObjectOfType<LevelSelect>(includeInactive: true)!;
        foreach (var name in Demo.CardButtons)
            Assert.NotNull(FindInactive(title.GameObject.Transform, name));
        Assert.Equal(CourseTable.All.Count, Demo.CardButtons.Length);
    }

    private static GameObject? FindInactive(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name && child.GameObject.GetComponent<UIButton>() != null)
                return child.GameObject;
            if (FindInactive(child, name) is { } found)
                return found;
        }
        return null;
    }
}
