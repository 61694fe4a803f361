/*
 * Checks the on-screen steering pad and pedals without a window: the tests hand OnScreenControls a
 * window size, a pointer and button flags, then read back Grip, Steering and Accelerator. A press
 * decides the grip, which lasts through later updates until release or hiding, so the order of
 * steps within a test matters. Accelerator is signed: the brake reads -1, and dragging up or down
 * from the pad feeds the same value. The static SteeringFor, ThrottleFor and OnScreenLayout.For
 * are tested apart from that state.
 */
using System.Numerics;
using TofuRun.Desktop.Input;

namespace TofuRun.Desktop.Tests;

public sealed class OnScreenControlsTests
{
    // Half way from the pad's centre to its edge, past the dead band and scaled back to full travel.
    private const float HalfRight = (0.5f - OnScreenControls.SteeringDeadBand) / (1f - OnScreenControls.SteeringDeadBand);

    /// <summary>
    /// A row holds a label for failure messages, the window size, the pointer, then the expected
    /// grip and reading. The reading is steering for Wheel and the accelerator value otherwise. The
    /// reference pad has its centre at x 202 and a half width of 170: x 287 is 85 out, half travel,
    /// while x 210 is 8 out, about 0.047, inside the 0.08 dead band.
    /// </summary>
    public static TheoryData<string, int, int, float, float, OnScreenGrip, float> Presses => new()
    {
        // The reference window: pad 32..372 x 592..688, brake 992..1120 x 568..688, accelerator 1144..1248 x 520..688.
        { "accelerator", 1280, 720, 1196, 600, OnScreenGrip.Pedals, 1f },
        { "brake", 1280, 720, 1056, 640, OnScreenGrip.Pedals, -1f },
        { "between the pedals", 1280, 720, 1132, 640, OnScreenGrip.None, 0f },
        { "just above the accelerator", 1280, 720, 1196, 510, OnScreenGrip.None, 0f },
        { "pad centre", 1280, 720, 202, 640, OnScreenGrip.Wheel, 0f },
        { "inside the dead band", 1280, 720, 210, 640, OnScreenGrip.Wheel, 0f },
        { "pad left edge", 1280, 720, 32, 640, OnScreenGrip.Wheel, -1f },
        { "pad right edge", 1280, 720, 372, 640, OnScreenGrip.Wheel, 1f },
        { "half right", 1280, 720, 287, 640, OnScreenGrip.Wheel, HalfRight },
        { "middle of the road", 1280, 720, 640, 360, OnScreenGrip.None, 0f },
        // Twice the size: everything twice as big and twice as far from its corner.
        { "accelerator, large window", 2560, 1440, 2392, 1200, OnScreenGrip.Pedals, 1f },
        { "brake, large window", 2560, 1440, 2112, 1280, OnScreenGrip.Pedals, -1f },
        { "above the accelerator, large window", 2560, 1440, 2392, 1030, OnScreenGrip.None, 0f },
        { "where the small accelerator was", 2560, 1440, 1196, 600, OnScreenGrip.None, 0f },
        { "half right, large window", 2560, 1440, 574, 1280, OnScreenGrip.Wheel, HalfRight },
        { "pad left edge, large window", 2560, 1440, 64, 1280, OnScreenGrip.Wheel, -1f },
        // Half the size.
        { "accelerator, small window", 640, 360, 598, 300, OnScreenGrip.Pedals, 1f },
        { "brake, small window", 640, 360, 528, 320, OnScreenGrip.Pedals, -1f },
        { "pad right edge, small window", 640, 360, 186, 320, OnScreenGrip.Wheel, 1f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_takes_the_control_under_it(string what, int width, int height, float x, float y, OnScreenGrip grip, float value)
    {
        var controls = new OnScreenControls();
        // Down and pressed go in together, as on the first frame of a click; down alone would take
        // no grip.
        controls.Update(width, height, visible: true, new Vector2(x, y), down: true, pressed: true);

        Assert.True(controls.Grip == grip, $"{what}: took {controls.Grip}");
        float got = grip == OnScreenGrip.Wheel ? controls.Steering : controls.Accelerator;
        Assert.True(MathF.Abs(got - value) < 1e-4f, $"{what}: read {got}");
        // The other axis must stay at rest. The Wheel rows keep y on the pad's middle line (640,
        // 1280 or 320), because height on the pad would give throttle as well.
        Assert.Equal(0f, grip == OnScreenGrip.Wheel ? controls.Accelerator : controls.Steering);
    }

    /// <summary>
    /// The pad runs from x 100 to 300, so its centre is 200 and its half width 100. At 208.5 the
    /// offset is 0.085; less the 0.08 dead band and divided by 0.92 that is 0.005435, where an
    /// unscaled reading would leap to 0.085. Beyond the edges the result is held at -1 or 1, and
    /// NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(100f, -1f)]
    [InlineData(300f, 1f)]
    [InlineData(200f, 0f)]
    [InlineData(208f, 0f)]                 // the edge of the dead band
    [InlineData(208.5f, 0.005435f)]        // just past it: no jump
    [InlineData(150f, -HalfRight)]
    [InlineData(-50f, -1f)]                // dragged off the pad
    [InlineData(900f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Steering_runs_from_the_left_edge_to_the_right_with_a_still_centre(float x, float expected)
    {
        var pad = new ScreenBox(100, 0, 200, 50);
        Assert.Equal(expected, OnScreenControls.SteeringFor(x, pad), 3);
    }

    /// <summary>
    /// Full travel is 37.5, three quarters of the pad's height, and y grows downwards, so a smaller
    /// y drives forward. At 6.25 the pointer is 18.75 above the middle, half the travel: (0.5 -
    /// 0.25) / 0.75 = 0.3333.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f)] // the pad's middle line (pad 0..50 high)
    [InlineData(15.625f, 0f)] // the edge of the dead band: a quarter of 37.5
    [InlineData(-12.5f, 1f)] // 37.5 above the middle: fully open
    [InlineData(-200f, 1f)] // dragged far up
    [InlineData(62.5f, -1f)] // as far below: full reverse
    [InlineData(6.25f, 0.3333f)] // half way up the travel, past the dead band and scaled back
    [InlineData(float.NaN, 0f)]
    public void Dragging_the_pad_up_drives_and_down_reverses_with_a_still_middle(float y, float expected)
    {
        var pad = new ScreenBox(100, 0, 200, 50);
        Assert.Equal(expected, OnScreenControls.ThrottleFor(y, pad), 3);
    }

    [Fact]
    public void A_pad_without_width_steers_nowhere()
    {
        // The pointer sits on the centre of a pad of zero width, where offset over half width
        // would be 0 / 0, which is NaN; the result has to be a plain 0.
        Assert.Equal(0f, OnScreenControls.SteeringFor(10f, new ScreenBox(10, 0, 0, 50)));
    }

    [Fact]
    public void Held_on_the_pedals_the_one_under_the_pointer_is_down_and_release_lets_go()
    {
        var c = new OnScreenControls();
        Step(c, 1196, 600, pressed: true);
        Assert.Equal(1f, c.Accelerator);

        Step(c, 1056, 640);
        Assert.Equal(-1f, c.Accelerator);
        Step(c, 1132, 640); // between them
        Assert.Equal(0f, c.Accelerator);
        // The grip outlives the gap between the pedals, so the next step gets the accelerator back
        // without a fresh press.
        Assert.Equal(OnScreenGrip.Pedals, c.Grip);
        Step(c, 1196, 600);
        Assert.Equal(1f, c.Accelerator);

        // The pointer has not left the accelerator, so the release alone must bring the value to
        // 0.
        Step(c, 1196, 600, down: false);
        Assert.Equal(0f, c.Accelerator);
        Assert.Equal(OnScreenGrip.None, c.Grip);
    }

    [Fact]
    public void Held_on_the_pad_the_wheel_follows_the_pointer_anywhere_until_release()
    {
        var c = new OnScreenControls();
        Step(c, 202, 640, pressed: true);
        Assert.Equal(0f, c.Steering);

        Step(c, 900, 640);
        Assert.Equal(1f, c.Steering);
        Step(c, 0, 640);
        Assert.Equal(-1f, c.Steering);
        Step(c, 287, 100); // far above the pad: half right at full throttle
        Assert.Equal(HalfRight, c.Steering, 4);
        Assert.Equal(1f, c.Accelerator);
        Step(c, 1196, 900); // below, over where the accelerator is: the wheel has the mouse, and reverses
        Assert.Equal(-1f, c.Accelerator);
        Assert.Equal(1f, c.Steering);

        Step(c, 1196, 600, down: false);
        Assert.Equal(0f, c.Steering);
        Assert.Equal(0f, c.Accelerator);
    }

    [Fact]
    public void A_click_that_began_elsewhere_does_not_drive()
    {
        var c = new OnScreenControls();
        // This press lands on no control. The next two steps drag the held button over the
        // accelerator and then the pad with pressed false, which must not take a grip.
        Step(c, 640, 360, pressed: true); // a menu button
        Step(c, 1196, 600);
        Step(c, 250, 640);

        Assert.Equal(OnScreenGrip.None, c.Grip);
        Assert.Equal(0f, c.Accelerator);
        Assert.Equal(0f, c.Steering);
    }

    [Fact]
    public void Hidden_controls_read_zero_and_need_a_fresh_press_when_they_come_back()
    {
        var c = new OnScreenControls();
        Step(c, 1196, 600, pressed: true);
        Assert.Equal(1f, c.Accelerator);

        Step(c, 1196, 600, visible: false);
        Assert.Equal(0f, c.Accelerator);
        Assert.False(c.Visible);

        // The button is still down over the accelerator, but hiding ended the grip, so this update
        // must not bring it back.
        Step(c, 1196, 600);
        Assert.Equal(0f, c.Accelerator);
        Step(c, 1196, 600, pressed: true);
        Assert.Equal(1f, c.Accelerator);
    }

    [Fact]
    public void The_layout_keeps_to_its_corners_in_any_window_shape()
    {
        // The portrait window is the tight case. Scaled by height alone (1280 / 720), the pad
        // would end near x 661 while the brake began at 208, so the width has to limit the size
        // too.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 720), (720, 1280), (320, 180), (3840, 2160) })
        {
            var layout = OnScreenLayout.For(w, h);
            Assert.True(layout.SteeringPad.X > 0f && layout.SteeringPad.Bottom < h, $"{w}x{h}: pad off the window");
            Assert.True(layout.Accelerator.Right < w && layout.Accelerator.Bottom < h, $"{w}x{h}: accelerator off the window");
            Assert.True(layout.Brake.Right < layout.Accelerator.X, $"{w}x{h}: pedals overlap");
            Assert.True(layout.SteeringPad.Right < layout.Brake.X, $"{w}x{h}: pad runs into the pedals");
            Assert.Equal(layout.SteeringPad.Bottom, layout.Brake.Bottom, 3);
        }
    }

    /// <summary>
    /// One update in the reference window, so the positions in the Presses comment apply. The
    /// defaults describe a held button that was not just pressed; a test must ask for pressed to
    /// start a grip.
    /// </summary>
    private static void Step(OnScreenControls c, float x, float y, bool down = true, bool pressed = false, bool visible = true) =>
        c.Update(1280, 720, visible, new Vector2(x, y), down, pressed);
}
