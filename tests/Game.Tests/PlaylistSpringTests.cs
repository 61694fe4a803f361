/*
 * Builds a small scroll view with an ElasticizeScrollPanel on it and drags it through the host's
 * UI input, checking when it switches between unrestricted and elastic movement. The constructor
 * runs the first frame, which starts a first four-second wait, so a test begins with that wait
 * pending. Drag and Frame supply the pointer, while the rig's Seconds lets time pass in steps of
 * 0.125 s without touching the input.
 */
using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The playlist's spring-back, dragged through the event system in a 1280x720 window at eighth-second
/// frames: free while dragged and for 4 seconds after, then elastic.
/// </summary>
public sealed class PlaylistSpringTests : IDisposable
{
    private readonly MusicRig _rig = new();
    private readonly UIScrollView _view;
    private readonly UIRect _content;
    private readonly ElasticizeScrollPanel _panel;

    public PlaylistSpringTests()
    {
        var canvas = new GameObject(_rig.Host, "Canvas");
        canvas.AddComponent<Canvas>();
        var view = new GameObject(_rig.Host, "Playlist View");
        view.Transform.SetParent(canvas.Transform, false);
        view.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(300, 200));
        view.AddComponent<UIMask>();
        var content = new GameObject(_rig.Host, "Playlist Content");
        content.Transform.SetParent(view.Transform, false);
        _content = content.AddComponent<UIRect>(r =>
        {
            // Anchor and pivot both sit at the top centre, so a Y of 0 means the content's top
            // meets the view's top. At 400 high in a view of 200, it rests there after being
            // pulled down too far.
            r.Anchor(new Vector2(0.5f, 1f));
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(300, 400);
        });
        _view = view.AddComponent<UIScrollView>(s =>
        {
            s.Content = _content;
            s.MovementType = ScrollMovement.Unrestricted;
        });
        // MusicPlayer is the scroll view whose movement type the panel switches.
        _panel = view.AddComponent<ElasticizeScrollPanel>(p => p.MusicPlayer = _view);
        _rig.Started();
    }

    public void Dispose() => _rig.Dispose();

    private void Frame(UIInput input)
    {
        input.ScreenWidth = 1280;
        input.ScreenHeight = 720;
        _rig.Host.Ui.Input = input;
        _rig.Step();
    }

    /// <summary>Pulls the content down by <paramref name="pixels"/> (past its top) and holds it there; lets go when asked.</summary>
    private void Drag(float pixels, bool letGo = true)
    {
        // The middle of the window, which lies over the view.
        var at = new Vector2(640, 360);
        Frame(new UIInput { Pointer = at, PointerDown = true, PointerPressed = true });
        Frame(new UIInput { Pointer = at + new Vector2(0, pixels), PointerDown = true });
        // Without a release the last input stays set, so the pointer remains down through the
        // frames that follow.
        if (letGo)
            Frame(new UIInput { Pointer = at + new Vector2(0, pixels), PointerReleased = true });
    }

    /// <summary>
    /// Runs upwards while the pointer's Y runs down the screen, so a pull of 120 pixels down gives
    /// -120.
    /// </summary>
    private float Y => _content.AnchoredPosition.Y;

    [Fact]
    public void It_starts_free_and_turns_elastic_four_seconds_after_start()
    {
        Assert.Equal(ScrollMovement.Unrestricted, _view.MovementType);
        // 3.75 s is 30 frames, just short of the wait; three more carry it past 4 s.
        _rig.Seconds(3.75f);
        Assert.Equal(ScrollMovement.Unrestricted, _view.MovementType);
        _rig.Seconds(0.375f);
        Assert.Equal(ScrollMovement.Elastic, _view.MovementType);
        Assert.Equal(ElasticizeScrollPanel.SnapElasticity, _view.Elasticity);
    }

    [Fact]
    public void Let_go_the_content_stays_for_4_seconds_then_springs_back()
    {
        Drag(120);
        Assert.Equal(-120f, Y, 3);
        // The drag also cancelled the wait from start-up; otherwise the content would already have
        // sprung back by now.
        _rig.Seconds(3.75f);
        Assert.Equal(-120f, Y, 3);
        Assert.Equal(ScrollMovement.Unrestricted, _view.MovementType);
        _rig.Seconds(0.5f);
        Assert.Equal(ScrollMovement.Elastic, _view.MovementType);
        // On its way but not yet home, which shows a spring and not a jump.
        Assert.InRange(Y, -119.9f, -1f);
        _rig.Seconds(2f);
        Assert.Equal(0f, Y, 2);
    }

    [Fact]
    public void A_second_drag_within_the_4_seconds_cancels_the_pending_spring_back()
    {
        Drag(120);
        _rig.Seconds(2f);
        // Held from 2 s after the first release to past when it would have sprung back.
        Drag(40, letGo: false);
        // By now more than 5 s have passed since the first release, so a wait that was still
        // running would have turned the view elastic.
        _rig.Seconds(3f);
        Assert.Equal(ScrollMovement.Unrestricted, _view.MovementType);
        // The second drag starts from where the first left the content: -120 and another -40.
        Assert.Equal(-160f, Y, 3);
        // Released at 360 + 40, the point where it was held, so letting go adds no movement. A new
        // full wait starts here.
        Frame(new UIInput { Pointer = new Vector2(640, 400), PointerReleased = true });
        _rig.Seconds(3.75f);
        Assert.Equal(-160f, Y, 3);
        _rig.Seconds(3f);
        Assert.Equal(0f, Y, 2);
    }

    [Fact]
    public void startSnapping_and_stopSnapping_bound_to_keys_do_what_a_drag_does()
    {
        // Cancels the wait begun at start-up, so even 5 s later the view is still free;
        // startSnapping then begins a new one.
        _panel.stopSnapping();
        _rig.Seconds(5f);
        Assert.Equal(ScrollMovement.Unrestricted, _view.MovementType);
        _panel.startSnapping();
        _rig.Seconds(4.25f);
        Assert.Equal(ScrollMovement.Elastic, _view.MovementType);
    }
}
