/*
 * Checks the tween runner of a test host: tweens of position and rotation are started through it
 * and carried on by stepping frames of 1/60 s. The timings rest on that step, so half a second is
 * 30 frames, and tests run 31 to be sure of passing the end in spite of rounding. A tween belongs
 * to one property of one object, so starting another on the same property replaces it, and
 * ActiveCount shows whether tweens were replaced, finished or dropped. A fresh host per test keeps
 * the counts apart.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private TweenRunner Tweens => _t.Host.Tweens;

    private UIRect Rect(Vector2 at) => _t.Make("rect").AddComponent<UIRect>(r => r.AnchoredPosition = at);

    public static TheoryData<Ease> Eases() => new() { Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.OutCubic, Ease.InOutCubic };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_kind_of_tween_goes_between_its_ends_and_lands_exactly_on_its_target(Ease ease)
    {
        var rect = Rect(new Vector2(0, 0));
        var body = _t.Make("body").Transform;
        body.Position = new Vector3(1, 2, 3);
        // Decimals that floats cannot hold exactly make an interpolated end likely to miss by a
        // rounding error; the plain Equal checks below pass when the target itself is written at
        // the end.
        var target = new Vector3(-3.91f, 1.02f, -0.11f);
        var turn = new Vector3(8.38f, 137.7f, 2.12f);

        Tweens.MoveAnchored(rect, new Vector2(-6000, 0), 0.5f, ease);
        Tweens.Move(body, target, 0.5f, ease);
        Tweens.Rotate(body, turn, 0.5f, ease);
        Assert.Equal(3, Tweens.ActiveCount);

        // Frames of 1/60 s do not add up to 0.5 exactly: the last one carries it over the end.
        _t.Frames(15);
        Assert.InRange(rect.AnchoredPosition.X, -5999f, -1f);
        Assert.InRange(Vector3.Distance(body.Position, target), 0.01f, Vector3.Distance(new Vector3(1, 2, 3), target) - 0.01f);
        _t.Frames(16);
        Assert.Equal(new Vector2(-6000, 0), rect.AnchoredPosition);
        Assert.Equal(target, body.Position);
        Assert.Equal(Rotations.Euler(turn), body.Rotation);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_shares_of_each_easing_start_at_0_end_at_1_and_never_go_back()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(ease, 0f));
            Assert.Equal(1f, Easing.Apply(ease, 1f));
            Assert.Equal(1f, Easing.Apply(ease, 3f));
            Assert.Equal(0f, Easing.Apply(ease, float.NaN));
            float last = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float k = Easing.Apply(ease, i / 100f);
                Assert.True(k >= last, $"{ease} goes back at {i}%");
                last = k;
            }
        }
    }

    [Fact]
    public void A_paused_game_holds_a_tween_where_it_is_and_it_goes_on_after()
    {
        var rect = Rect(Vector2.Zero);
        Tweens.MoveAnchored(rect, new Vector2(0, 2000), 0.5f, Ease.Linear);
        _t.Frames(15);
        var held = rect.AnchoredPosition;
        _t.Host.Time.TimeScale = 0f;
        // 120 frames are 2 s, four times the tween's length, so one that ran on unscaled time
        // would have ended; the 16 frames after it complete the 31.
        _t.Frames(120);
        Assert.Equal(held, rect.AnchoredPosition);
        _t.Host.Time.TimeScale = 1f;
        _t.Frames(16);
        Assert.Equal(new Vector2(0, 2000), rect.AnchoredPosition);
    }

    [Fact]
    public void A_new_tween_of_a_moving_property_starts_where_it_is_and_ends_on_the_new_target()
    {
        var rect = Rect(Vector2.Zero);
        var other = Rect(new Vector2(5, 5));
        Tweens.MoveAnchored(rect, new Vector2(-6000, 0), 0.5f, Ease.Linear);
        Tweens.MoveAnchored(other, new Vector2(5, 500), 0.5f, Ease.Linear);
        _t.Frames(15);
        var midway = rect.AnchoredPosition;

        Tweens.MoveAnchored(rect, new Vector2(6000, 0), 0.5f, Ease.Linear);
        Assert.Equal(midway, rect.AnchoredPosition);
        Assert.Equal(2, Tweens.ActiveCount);
        _t.Frames(1);
        // One frame's worth of the new way, from where it was: no jump back to the old start.
        float step = (6000f - midway.X) / 30f;
        Assert.Equal(midway.X + step, rect.AnchoredPosition.X, 1f);

        // The other rectangle keeps its own tween; the replaced one runs its whole new time.
        _t.Frames(15);
        // The other tween is now at 31 frames and done, the new one at 16 of its 30, so it did not
        // inherit the time already spent.
        Assert.Equal(new Vector2(5, 500), other.AnchoredPosition);
        Assert.True(rect.AnchoredPosition.X < 6000f);
        _t.Frames(15);
        Assert.Equal(new Vector2(6000, 0), rect.AnchoredPosition);
        Assert.False(Tweens.IsMoving(rect));
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees through 0, not 340 back through 180; the last
    /// case has its middle at (-13.132 + 8.38) / 2 = -2.376.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-13.132f, 8.38f, -2.376f)]
    public void A_turn_goes_the_short_way_round(float from, float to, float middle)
    {
        var body = _t.Make("camera").Transform;
        body.Rotation = Rotations.Euler(0, from, 0);
        Tweens.Rotate(body, new Vector3(0, to, 0), 1f, Ease.Linear);
        _t.Frames(30);
        Approx.SameRotation(Rotations.Euler(0, middle, 0), body.Rotation, 2e-3f);
        _t.Frames(31);
        Approx.SameRotation(Rotations.Euler(0, to, 0), body.Rotation);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped()
    {
        var rect = Rect(Vector2.Zero);
        var body = _t.Make("body");
        Tweens.MoveAnchored(rect, new Vector2(100, 0), 0.5f);
        Tweens.Move(body.Transform, Vector3.One, 0.5f);
        _t.Frames(2);
        _t.Host.Destroy(rect.GameObject);
        _t.Host.Destroy(body);
        _t.Frames(2);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal("", _t.Errors());
    }

    [Fact]
    public void A_tween_of_no_time_is_there_at_once()
    {
        var rect = Rect(Vector2.Zero);
        Tweens.MoveAnchored(rect, new Vector2(300, 180), 0f);
        // Read before a frame has run, so the call itself must write the target and leave no tween
        // behind.
        Assert.Equal(new Vector2(300, 180), rect.AnchoredPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var rects = new UIRect[40];
        for (int i = 0; i < rects.Length; i++)
            rects[i] = Rect(Vector2.Zero);
        var camera = _t.Make("camera").Transform;
        // Past the table's first size once, as a busy menu would.
        foreach (var r in rects)
            Tweens.MoveAnchored(r, new Vector2(-6000, 0), 10f);
        Tweens.Move(camera, Vector3.One, 10f);
        Tweens.Rotate(camera, new Vector3(0, 90, 0), 10f);
        _t.Frames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Tick is called directly so that the count covers the runner and not the rest of a
            // frame. The tween started before it replaces a running one, as the index goes round
            // the 40 rectangles, so replacing must be free of allocation as well.
            Tweens.MoveAnchored(rects[i % rects.Length], new Vector2(i, 0), 10f);
            Tweens.Tick(_t.Host);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
