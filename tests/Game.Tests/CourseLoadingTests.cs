using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Game.Tests;

/// <summary>
/// DRIVE on a course still in the making, on a host that prepares scenes on a worker as the window does:
/// the title waits under the loading view, which no press goes through, and the course comes in once made.
/// </summary>
public sealed class CourseLoadingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Slow = "SlowCourse";

    private readonly ManualResetEventSlim _gate = new(false);
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;
    private int _prepared;

    public CourseLoadingTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: true);
        _host.ThrowOnHookFailure = true;
        _host.SceneRegistry.Add(Slow, () =>
        {
            Interlocked.Increment(ref _prepared);
            _gate.Wait();
            return null;
        }, (h, _) => new GameObject(h, "slow course"));
        _host.LoadScene(GameNames.TitleScene);
        _host.Step(Frame);
    }

    public void Dispose()
    {
        _gate.Set();
        _host.Dispose();
        _gate.Dispose();
    }

    /// <summary>Calls the go button's operation inside a frame, where the buttons run.</summary>
    private void PressDrive(LevelSelect chooser)
    {
        var presser = new GameObject(_host, "presser").AddComponent<PressOnce>();
        presser.Press = chooser.LevelSelectButton;
        _host.Step(Frame);
    }

    [Fact]
    public void The_title_waits_under_the_loading_view_until_the_course_is_made()
    {
        var chooser = _host.FindObjectOfType<LevelSelect>()!;
        var view = chooser.LoadingView!;
        Assert.False(view.ActiveSelf);
        chooser.LevelSelected = Slow;
        Assert.True(_host.PrepareScene(Slow));

        PressDrive(chooser);
        PressDrive(chooser);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        Assert.True(_host.SceneLoadPending);
        Assert.True(view.ActiveSelf);
        Assert.Same(view.GetComponent<Canvas>(), _host.Ui.Modal);

        _gate.Set();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Step(Frame);
            return _host.ActiveSceneName == Slow;
        }, TimeSpan.FromSeconds(10)));
        // Made once, loaded once: the second press found the load under way.
        Assert.Equal(1, _prepared);
        Assert.Equal(2, _host.SceneLoadCount);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Picking_a_card_has_its_course_made_ahead()
    {
        var chooser = _host.FindObjectOfType<LevelSelect>()!;
        chooser.SelectTrack20UphillNight();
        // Already under way: the chooser asked when the card was picked.
        Assert.False(_host.PrepareScene("Track20UphillNight"));
    }

    private sealed class PressOnce : Component
    {
        public Action? Press;

        public override void Update()
        {
            var press = Press;
            Press = null;
            press?.Invoke();
        }
    }
}
