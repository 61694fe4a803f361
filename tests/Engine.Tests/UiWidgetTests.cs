/*
 * Drives sliders and scroll views with pointer, key and wheel input and checks the values, content
 * positions and drag events that follow. Slider and ScrollView build a widget on the shared
 * canvas; Press, Hold and Release each step the host one frame with the pointer in that state, so
 * a drag is a chain of such calls ending in Release. Row clicks and the DragRecorder's begins and
 * ends go into the one list _heard, which shows their order and what did not happen. Two tests
 * check a sprite's values and the damping formula without input.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

/// <summary>Sliders, scroll views and their drags, played through the event system as the window plays them (1280x720, scale 1).</summary>
public sealed class UiWidgetTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly GameObject _canvas;
    private readonly List<string> _heard = new();

    public UiWidgetTests()
    {
        _canvas = _t.Make("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _t.Dispose();

    private static Vector2 Pixel(float x, float y) => new(640 + x, 360 - y);

    private void Frame(UIInput input)
    {
        input.ScreenWidth = 1280;
        input.ScreenHeight = 720;
        _t.Host.Ui.Input = input;
        _t.Host.Step(1f / 60f);
    }

    private void Press(Vector2 at) => Frame(new UIInput { Pointer = at, PointerDown = true, PointerPressed = true });

    private void Hold(Vector2 at) => Frame(new UIInput { Pointer = at, PointerDown = true });

    private void Release(Vector2 at) => Frame(new UIInput { Pointer = at, PointerReleased = true });

    /// <summary>A 400 wide slider from x -200 to 200 at the middle of the canvas, 0 to 100.</summary>
    private UISlider Slider()
    {
        var go = _t.Make("Slider", _canvas);
        go.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(400, 20));
        go.AddComponent<UIButton>();
        go.AddComponent<DragRecorder>(d => d.Heard = _heard);
        // Value follows the pointer as (x + 200) / 400 * 100, so x -100 gives 25 and x 100 gives
        // 75.
        return go.AddComponent<UISlider>(s => s.MaxValue = 100f);
    }

    /// <summary>A 300x200 viewport at the middle with ten 60-unit rows of buttons in a 600-unit content.</summary>
    private (UIScrollView View, UIRect Content, List<UIButton> Rows) ScrollView(ScrollMovement movement)
    {
        var view = _t.Make("View", _canvas);
        view.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(300, 200));
        view.AddComponent<UIMask>();
        view.AddComponent<DragRecorder>(d => d.Heard = _heard);
        // Anchored and pivoted at the top middle of the view, the content lies with its top on the
        // view's top at position 0, and a positive Y means scrolled up. With 600 units in a view
        // of 200 the range within bounds is 0 to 400.
        var content = _t.Make("Content", view).AddComponent<UIRect>(r =>
        {
            r.Anchor(new Vector2(0.5f, 1f));
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(300, 600);
        });
        var rows = new List<UIButton>();
        for (int i = 0; i < 10; i++)
        {
            var row = _t.Make("Row " + i, content.GameObject);
            row.AddComponent<UIRect>(r =>
            {
                r.Anchor(new Vector2(0.5f, 1f));
                // Row i has its middle 30 + 60 * i below the content's top; at 56 tall, a gap of 4
                // stays between rows.
                r.AnchoredPosition = new Vector2(0, -30 - 60 * i);
                r.SizeDelta = new Vector2(300, 56);
            });
            var b = row.AddComponent<UIButton>();
            string name = row.Name;
            b.OnClick.AddListener(() => _heard.Add("click " + name));
            rows.Add(b);
        }
        var scroll = view.AddComponent<UIScrollView>(s =>
        {
            s.Content = content;
            s.MovementType = movement;
        });
        return (scroll, content, rows);
    }

    [Fact]
    public void A_value_set_before_a_larger_maximum_is_held_at_the_old_one_and_the_next_frame_puts_it_right()
    {
        var slider = Slider();
        slider.MaxValue = 1f;
        slider.Value = 75.9f;
        slider.MaxValue = 200f;
        // The value is cut to the range when set, and 75.9 is not remembered: a larger maximum
        // alone leaves 1, and it takes the same two assignments again, as code that runs each
        // frame would make them.
        Assert.Equal(1f, slider.Value);
        slider.Value = 75.9f;
        slider.MaxValue = 200f;
        Assert.Equal(75.9f, slider.Value);
        // A shorter range pulls the value in.
        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_holds_against_code_and_reports_its_begin_and_end()
    {
        var slider = Slider();
        Press(Pixel(-100, 0));
        Assert.Equal(25f, slider.Value, 3);
        Assert.True(slider.IsDragging);
        // A value set by code during a drag does not last: the next frame with the pointer held
        // puts it back under the pointer.
        slider.Value = 90f;
        Hold(Pixel(100, 0));
        Assert.Equal(75f, slider.Value, 3);
        // Past the end it stops at the maximum.
        Release(Pixel(400, 0));
        Assert.False(slider.IsDragging);
        Assert.Equal(100f, slider.Value);
        Assert.Equal(new[] { "begin Slider", "end Slider" }, _heard);
        slider.Value = 10f;
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_focused_slider_steps_with_left_and_right_but_not_while_a_car_steers_with_them()
    {
        var slider = Slider();
        int steps = 0;
        slider.OnStep.AddListener(() => steps++);
        slider.KeyboardStep = 10f;
        slider.Value = 50f;
        _t.Host.Ui.Focus(slider.GetComponent<UIButton>());
        Frame(new UIInput { NavigateX = 1 });
        Frame(new UIInput { NavigateX = 1 });
        Frame(new UIInput { NavigateX = -1 });
        // Each frame with an arrow is one step: 50 + 10 + 10 - 10 = 60, and OnStep fires for the
        // step down as well.
        Assert.Equal(60f, slider.Value);
        Assert.Equal(3, steps);

        _canvas.GetComponent<Canvas>()!.IgnoresDrivingKeys = true;
        _t.Host.Ui.DirectionKeysInUse = true;
        Frame(new UIInput { NavigateX = 1 });
        Assert.Equal(60f, slider.Value);
        // Paused, the arrows are the menus' again.
        _t.Host.Time.TimeScale = 0f;
        Frame(new UIInput { NavigateX = 1 });
        Assert.Equal(70f, slider.Value);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_moves_the_content_and_presses_nothing_while_a_short_press_presses_the_row()
    {
        var (view, content, _) = ScrollView(ScrollMovement.Unrestricted);
        Press(Pixel(0, -50));
        Hold(Pixel(0, -40));
        Hold(Pixel(0, 30));
        Release(Pixel(0, 30));
        // The content moves by the whole way from the press, 30 - (-50) = 80, including the part
        // before the drag was recognised; the list holds no click, so the drag took the press away
        // from the row.
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
        Assert.Equal(new[] { "begin View", "end View" }, _heard);
        Assert.False(view.IsDragging);

        _heard.Clear();
        // A wobble under the threshold is still a press; the row under it is row 2 now (content moved up 80).
        Press(Pixel(0, 30));
        Hold(Pixel(UIEventSystem.DragThreshold - 2, 30));
        Release(Pixel(UIEventSystem.DragThreshold - 2, 30));
        // At offset 80 the content's top is at y 180, so y 30 is 150 below it, the middle of row
        // 2; before the scroll the same place was on row 1.
        Assert.Equal(new[] { "click Row 2" }, _heard);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_pressed_where_they_would_lie()
    {
        var (_, _, rows) = ScrollView(ScrollMovement.Unrestricted);
        // Row 4 lies below the viewport's bottom edge (y -100).
        Assert.Null(_t.Host.Ui.ButtonAt(Pixel(0, -190)));
        Frame(default);
        // Row 4's middle is at 100 - 270 = -170, so it would cover y -198 to -142 and contain the
        // -190 asked for; the view's mask cuts it off at -100.
        Assert.Null(_t.Host.Ui.ButtonAt(Pixel(0, -190)));
        Assert.Same(rows[0], _t.Host.Ui.ButtonAt(Pixel(0, 70)));
        Assert.True(UIEventSystem.ScreenRect(rows[4], 1280, 720, out var hit, out _));
        Assert.Equal(0f, hit.Width);
    }

    [Theory]
    [InlineData(ScrollMovement.Unrestricted, -150f)]
    [InlineData(ScrollMovement.Clamped, 0f)]
    public void Content_dragged_past_the_top_stays_only_when_unrestricted(ScrollMovement movement, float expected)
    {
        var (_, content, _) = ScrollView(movement);
        Press(Pixel(0, 0));
        Hold(Pixel(0, -150));
        Release(Pixel(0, -150));
        // The 60 frames after the release would let content drift or spring back, so the expected
        // place is where it comes to rest.
        _t.Frames(60);
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_content_springs_back_smoothly_into_its_bounds()
    {
        var (view, content, _) = ScrollView(ScrollMovement.Elastic);
        view.Elasticity = 0.2f;
        content.AnchoredPosition = new Vector2(0, 600);
        // 600 up is 200 past the lowest place the top may take (content 600 tall, view 200).
        Assert.Equal(-200f, view.OutOfBounds, 3);
        var path = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _t.Frames(1);
            path.Add(content.AnchoredPosition.Y);
        }
        Assert.True(path[0] > 500f && path[0] < 600f, $"first frame {path[0]}");
        for (int i = 1; i < path.Count; i++)
            Assert.True(path[i] <= path[i - 1] && path[i] >= 400f, $"frame {i}: {path[i]}");
        Assert.Equal(400f, path[^1], 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_bounds()
    {
        var (view, content, _) = ScrollView(ScrollMovement.Elastic);
        view.ScrollSensitivity = 60f;
        Frame(new UIInput { Pointer = Pixel(0, 0), Wheel = -2f });
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);
        // A wheel of -20 times 60 would add 1200; the content stops at the bound of 400 at once
        // even though the view is elastic.
        Frame(new UIInput { Pointer = Pixel(0, 0), Wheel = -20f });
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        // Elsewhere the wheel does nothing to it.
        Frame(new UIInput { Pointer = Pixel(500, 0), Wheel = 3f });
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_sprite_renderer_holds_its_tint_and_scale_for_the_renderer()
    {
        var go = _t.Make("Bar", _canvas);
        go.AddComponent<UIRect>();
        var sprite = go.AddComponent<SpriteRenderer>(s => s.Color = Color.Red);
        go.Transform.LocalScale = new Vector3(0.5f, 0.2f, 1f);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(new Vector3(0.5f, 0.2f, 1f), sprite.Transform.LocalScale);
    }

    [Fact]
    public void SmoothDamp_closes_on_the_target_without_passing_it()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 120; i++)
        {
            // The speed v is carried from call to call by ref and has to be kept with x. 120 steps
            // of 1/60 s are 2 s, ten times the smoothing time of 0.2, enough to come within a
            // tenth of the target.
            float next = UIScrollView.SmoothDamp(x, 100f, ref v, 0.2f, 1f / 60f);
            Assert.True(next >= x && next <= 100f);
            x = next;
        }
        Assert.Equal(100f, x, 1);
    }
}

/// <summary>Writes down drag begins and ends on its object.</summary>
public sealed class DragRecorder : Component, IBeginDragHandler, IEndDragHandler
{
    public List<string> Heard = new();

    public void OnBeginDrag(PointerEventData data) => Heard.Add("begin " + Name);

    public void OnEndDrag(PointerEventData data) => Heard.Add("end " + Name);
}
