/*
 * Plays pointer, focus and shortcut input through a whole host and checks which buttons answer.
 * Button puts a button on a canvas with a listener that writes its name to _clicks, Frame sets the
 * input and steps the host once, and Click makes a press and a release out of two such frames; the
 * tests then read _clicks, the focus or a button's state. Positions are given in canvas units from
 * the middle, and Pixel turns them into window pixels for the 1280x720 window that Frame sets,
 * where one unit is one pixel.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class UiButtonTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly GameObject _canvas;
    private readonly List<string> _clicks = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so host, canvas and click list start fresh and
    /// Dispose closes the host after it.
    /// </summary>
    public UiButtonTests()
    {
        _canvas = _t.Make("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A 100x60 button centred at (x, y) in canvas units from the middle, y up.</summary>
    private UIButton Button(string name, float x, float y, GameObject? parent = null, string? shortcut = null, bool autoFocus = false)
    {
        var go = _t.Make(name, parent ?? _canvas);
        go.AddComponent<UIRect>(r =>
        {
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(100, 60);
        });
        var b = go.AddComponent<UIButton>(b =>
        {
            b.Shortcut = shortcut;
            b.AutoFocus = autoFocus;
        });
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>One frame with this input, in a 1280x720 window (pointer in pixels, y down).</summary>
    private void Frame(UIInput input)
    {
        // UIInput is a struct, so this changes the copy; Frame(default) therefore means no keys,
        // no buttons and a pointer at pixel (0, 0), the top-left corner of the window.
        input.ScreenWidth = 1280;
        input.ScreenHeight = 720;
        _t.Host.Ui.Input = input;
        _t.Host.Step(1f / 60f);
    }

    private void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Frame(new UIInput { Pointer = at, PointerDown = true, PointerPressed = true });
        Frame(new UIInput { Pointer = releaseAt ?? at, PointerDown = false, PointerReleased = true });
    }

    /// <summary>
    /// Window pixels run down while canvas units run up, hence the minus: Pixel(300, 100) is (940,
    /// 260).
    /// </summary>
    private static Vector2 Pixel(float x, float y) => new(640 + x, 360 - y);

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        Button("A", 0, 0);
        Button("B", 300, 0);
        Click(Pixel(10, 10));
        Assert.Equal(new[] { "A" }, _clicks);

        // Pressed on one, let go over the other: neither.
        Click(Pixel(0, 0), Pixel(300, 0));
        // Pressed beside both.
        Click(Pixel(150, 0));
        Assert.Equal(new[] { "A" }, _clicks);
    }

    [Fact]
    public void The_topmost_button_takes_the_click_and_hidden_or_locked_ones_none()
    {
        Button("Under", 0, 0);
        var overCanvas = _t.Make("Over Canvas");
        overCanvas.AddComponent<Canvas>(c => c.SortOrder = 5);
        Button("Over", 20, 0, overCanvas);
        // Over spans -30 to 70 and Under -50 to 50, so the middle lies on both and the canvas with
        // the higher SortOrder wins; once its group is locked, the click passes through to Under.
        Click(Pixel(0, 0));
        Assert.Equal(new[] { "Over" }, _clicks);

        overCanvas.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Click(Pixel(0, 0));
        Assert.Equal(new[] { "Over", "Under" }, _clicks);

        var locked = Button("Locked", 0, -200);
        locked.Interactable = false;
        Click(Pixel(0, -200));
        // Hidden before it is unlocked, so that each of the two clicks is refused for one reason
        // alone.
        locked.GameObject.SetActive(false);
        locked.Interactable = true;
        Click(Pixel(0, -200));
        Assert.Equal(new[] { "Over", "Under" }, _clicks);
    }

    [Fact]
    public void A_modal_canvas_alone_answers_the_pointer_the_focus_keys_and_the_shortcuts_while_it_is_on()
    {
        Button("Under", 0, 0, shortcut: "Back");
        Button("Beside", 300, 0);
        var video = _t.Make("Video Canvas");
        var canvas = video.AddComponent<Canvas>(c => c.SortOrder = 5);
        var skip = Button("Skip", -300, -200, video);
        skip.GameObject.SetActive(false);
        _t.Host.Ui.Modal = canvas;

        // Beside the modal canvas's own (hidden) button, on the ones below: nothing.
        Click(Pixel(0, 0));
        Click(Pixel(300, 0));
        // The shortcut pressed belongs to Under, below the modal canvas; that it goes unanswered
        // shows that shortcuts are held back as clicks are. The press is spent with this frame, so
        // it is made again once Skip is there.
        _t.Host.Input.Press("Back");
        Frame(new UIInput { FocusNext = true });
        Assert.Empty(_clicks);
        Assert.Null(_t.Host.Ui.Focused);

        skip.GameObject.SetActive(true);
        skip.Shortcut = "Back";
        _t.Host.Input.Press("Back");
        Frame(default);
        Frame(new UIInput { FocusNext = true });
        Assert.Equal(new[] { "Skip" }, _clicks);
        Assert.Equal("Skip", _t.Host.Ui.Focused?.Name);

        // Switched off, it holds nothing.
        video.SetActive(false);
        // Modal is not cleared: the canvas stays set there, and its being inactive is enough to
        // let the click through.
        Click(Pixel(300, 0));
        Assert.Equal(new[] { "Skip", "Beside" }, _clicks);
    }

    [Fact]
    public void The_input_layer_finds_the_button_under_the_pointer_from_the_last_frames_layout()
    {
        var overCanvas = _t.Make("Over Canvas");
        overCanvas.AddComponent<Canvas>(c => c.SortOrder = 5);
        Button("Under", 0, 0);
        var over = Button("Over", 20, 0, overCanvas);
        Frame(default);

        Assert.Same(over, _t.Host.Ui.ButtonAt(Pixel(0, 0)));
        Assert.Null(_t.Host.Ui.ButtonAt(Pixel(300, 0)));
        // Gone since that frame: not there any more, even before the next frame lays out again.
        over.GameObject.SetActive(false);
        Assert.Equal("Under", _t.Host.Ui.ButtonAt(Pixel(0, 0))!.Name);
    }

    [Fact]
    public void The_canvas_scales_with_the_window_and_clicks_follow_it()
    {
        // The button is centred on the corner, so it reaches 50 by 30 pixels into the window at
        // scale 1 and 100 by 60 at scale 2. The pointer, 90 left and 50 down, hits it at the
        // larger scale alone. Frame is not used here because it would set the window back to
        // 1280x720.
        Button("Corner", 0, 0).GetComponent<UIRect>()!.Anchor(new Vector2(1f, 1f));
        // At 2560x1440 the button round the top-right corner is twice as big.
        _t.Host.Ui.Input = new UIInput { ScreenWidth = 2560, ScreenHeight = 1440, Pointer = new Vector2(2560 - 90, 50), PointerDown = true, PointerPressed = true };
        _t.Host.Step(1f / 60f);
        _t.Host.Ui.Input = new UIInput { ScreenWidth = 2560, ScreenHeight = 1440, Pointer = new Vector2(2560 - 90, 50), PointerReleased = true };
        _t.Host.Step(1f / 60f);
        Assert.Equal(new[] { "Corner" }, _clicks);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_enter_presses_the_focused_one()
    {
        Button("Bottom", 0, -100);
        Button("TopRight", 200, 100);
        Button("TopLeft", -200, 100);
        var seen = new List<string>();
        // Three buttons and four steps, so the last one shows the walk starting over; they are
        // made in a different order from the reading one, so walking them in creation order would
        // fail.
        for (int i = 0; i < 4; i++)
        {
            Frame(new UIInput { FocusNext = true });
            seen.Add(_t.Host.Ui.Focused!.Name);
        }
        Assert.Equal(new[] { "TopLeft", "TopRight", "Bottom", "TopLeft" }, seen);
        Frame(new UIInput { FocusPrevious = true });
        Assert.Equal("Bottom", _t.Host.Ui.Focused!.Name);
        Frame(new UIInput { Submit = true });
        Assert.Equal(new[] { "Bottom" }, _clicks);
        Assert.True(_t.Host.Ui.FocusVisible);
    }

    [Theory]
    [InlineData(1, 0, "Right")]
    [InlineData(-1, 0, "Left")]
    [InlineData(0, 1, "Up")]
    [InlineData(0, -1, "Down")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(int x, int y, string expected)
    {
        var middle = Button("Middle", 0, 0, autoFocus: true);
        // FarRight lies straight along the axis and Right 20 units off it, yet Right is expected:
        // being nearer outweighs the small slant. DownRight is there to tempt both right and down.
        Button("Right", 250, 20);
        Button("FarRight", 500, 0);
        Button("Left", -250, -30);
        Button("Up", 30, 200);
        Button("Down", 0, -200);
        Button("DownRight", 260, -220);
        Frame(default);
        Assert.Same(middle, _t.Host.Ui.Focused);

        Frame(new UIInput { NavigateX = x, NavigateY = y });
        Assert.Equal(expected, _t.Host.Ui.Focused!.Name);
    }

    [Fact]
    public void Arrows_do_not_take_the_focus_while_the_game_uses_them_but_do_once_the_game_is_paused()
    {
        Button("Pause", 500, 300);
        _t.Host.Ui.DirectionKeysInUse = true;
        Frame(new UIInput { NavigateX = 1 });
        Assert.Null(_t.Host.Ui.Focused);

        _t.Host.Time.TimeScale = 0f;
        Frame(new UIInput { NavigateX = 1 });
        Assert.Equal("Pause", _t.Host.Ui.Focused!.Name);
    }

    [Fact]
    public void A_dialogs_main_button_takes_the_focus_when_it_appears_and_gives_it_up_when_it_goes()
    {
        Button("Other", -300, 0);
        var retry = Button("Retry", 0, 0, autoFocus: true);
        Frame(default);
        Assert.Same(retry, _t.Host.Ui.Focused);

        retry.GameObject.SetActive(false);
        Frame(default);
        Assert.Null(_t.Host.Ui.Focused);

        // Moving the mouse hides the ring; the button does not grab it back while it stays up.
        retry.GameObject.SetActive(true);
        Frame(new UIInput { Pointer = new Vector2(5, 5) });
        Assert.Same(retry, _t.Host.Ui.Focused);
        Frame(new UIInput { Pointer = new Vector2(50, 50) });
        Assert.False(_t.Host.Ui.FocusVisible);
        // Both pointer places are in the top-left corner, far from the button, which covers pixels
        // 590 to 690 by 330 to 390, so Normal means neither hovered nor shown as focused.
        Assert.Equal(UIButtonState.Normal, retry.State);
    }

    [Fact]
    public void A_shortcut_presses_its_button_wherever_the_focus_is_and_a_pause_holds_that_very_frame()
    {
        var pause = Button("Pause", 500, 300, shortcut: "Pause");
        pause.OnClick.AddListener(() => _t.Host.Time.TimeScale = 0f);
        Button("Camera", 380, 300, shortcut: "Camera");
        _t.Host.Input.Press("Camera");
        Frame(default);
        _t.Host.Input.Press("Pause");
        Frame(default);
        Assert.Equal(new[] { "Camera", "Pause" }, _clicks);
        Assert.Equal(0f, _t.Host.Time.DeltaTime);

        // A press lasts one frame, and of two in one frame the first that presses a button is the only one.
        Frame(default);
        // The game is still paused from before, so this also shows that shortcuts work at time
        // scale 0; Pause is pressed first and Camera gets nothing.
        _t.Host.Input.Press("Pause");
        _t.Host.Input.Press("Camera");
        Frame(default);
        Assert.Equal(new[] { "Camera", "Pause", "Pause" }, _clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        // With this flag off the failure is logged and Step returns, so the test can read it from
        // Errors().
        _t.Host.ThrowOnHookFailure = false;
        var b = Button("Broken", 0, 0, autoFocus: true);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        Frame(default);
        Frame(new UIInput { Submit = true });
        Assert.Contains("boom", _t.Errors());
        Assert.Equal(new[] { "Broken" }, _clicks);
    }

    [Fact]
    public void Hovered_held_and_locked_buttons_show_their_state()
    {
        var b = Button("A", 0, 0);
        Frame(new UIInput { Pointer = Pixel(0, 0) });
        Assert.Equal(UIButtonState.Highlighted, b.State);
        Frame(new UIInput { Pointer = Pixel(0, 0), PointerDown = true, PointerPressed = true });
        Assert.Equal(UIButtonState.Pressed, b.State);
        Frame(new UIInput { Pointer = Pixel(400, 0), PointerDown = true });
        // Sliding off a held button takes it back to Normal while the pointer is still down;
        // Disabled below shows at once, with no further frame.
        Assert.Equal(UIButtonState.Normal, b.State);
        b.Interactable = false;
        Assert.Equal(UIButtonState.Disabled, b.State);
    }
}
