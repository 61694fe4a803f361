using System.Numerics;

namespace TofuRun.Engine;

/// <summary>What the input layer says about the pointer and the focus keys this frame; shortcuts come from the host's <see cref="InputState"/>.</summary>
public struct UIInput
{
    /// <summary>Window size in pixels; 0 when there is no window, so the pointer is ignored.</summary>
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Pointer in window pixels, y down.</summary>
    public Vector2 Pointer;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>Arrow, stick or pad direction pressed this frame: +1 right, +1 up.</summary>
    public int NavigateX;
    public int NavigateY;

    /// <summary>Tab and Shift+Tab.</summary>
    public bool FocusNext;
    public bool FocusPrevious;

    /// <summary>Enter, Space or the pad's A.</summary>
    public bool Submit;

    /// <summary>Mouse wheel notches this frame, up positive.</summary>
    public float Wheel;
}

/// <summary>
/// Turns pointer, focus keys and shortcuts into button presses at the start of each frame, before any
/// component runs. A shortcut is an action of the host's input, pressed by name. The keyboard focus
/// moves between buttons by direction (arrows, pad) or in reading order (Tab); the arrows only take the
/// focus where the game is not using them (<see cref="DirectionKeysInUse"/>) or something already has
/// it, so driving never moves it.
/// </summary>
public sealed class UIEventSystem
{
    private readonly GameHost _host;
    // Room for every button of the busiest screen from the start: a list that grows when more buttons
    // come up (the results after a finish) makes garbage in that frame.
    private const int Room = 128;
    private readonly List<UIButton> _buttons = new(Room);
    private readonly List<Rect> _screen = new(Room);
    private readonly List<int> _sort = new(Room);
    private readonly List<Rect> _hit = new(Room);
    private readonly List<int> _order = new(Room);
    private readonly List<UIScrollView> _scrollViews = new(Room);
    private readonly List<IBeginDragHandler> _beginHandlers = new();
    private readonly List<IEndDragHandler> _endHandlers = new();
    private readonly PointerEventData _dragData = new();
    private UIButton? _focused;
    private UIButton? _held;
    private UISlider? _slider;
    private UIScrollView? _scrollPressed;
    private UIScrollView? _scrolling;
    private Vector2 _pressPoint;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    internal UIEventSystem(GameHost host)
    {
        _host = host;
    }

    /// <summary>The input layer fills this before each frame; presses are cleared once handled.</summary>
    public UIInput Input;

    public UIButton? Focused => _focused != null && !_focused.IsDestroyed ? _focused : null;

    /// <summary>
    /// Set by the game while something in play takes the direction keys (a car steers with them): then
    /// they only take the focus while the game is paused, and only move a focus that is already there.
    /// </summary>
    public bool DirectionKeysInUse { get; set; }

    /// <summary>
    /// A canvas that holds the player for now (a video playing over everything): while it is active, only
    /// its own buttons can be pressed, focused or reached by shortcut.
    /// </summary>
    public Canvas? Modal { get; set; }

    /// <summary>Window pixels the pointer must travel, held down in a scroll view, before it drags the content rather than presses a button.</summary>
    public const float DragThreshold = 8f;

    /// <summary>Whether the focus came from the keyboard or pad (and so is drawn); the pointer moving hides it.</summary>
    public bool FocusVisible { get; private set; }

    public void Focus(UIButton? button)
    {
        _focused = button;
        FocusVisible = button != null;
    }

    /// <summary>
    /// The topmost pressable button under a point in window pixels (y down), from the layout the last
    /// frame's processing worked out: the input layer asks before the frame, and need not lay out again.
    /// </summary>
    public UIButton? ButtonAt(Vector2 screenPoint)
    {
        UIButton? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !_hit[i].Contains(screenPoint) || _order[i] < bestOrder)
                continue;
            best = b;
            bestOrder = _order[i];
        }
        return best;
    }

    /// <summary>
    /// Where a button can be pressed on a window of this size, in pixels with y down: its rectangle, cut to
    /// the masks above it (a playlist row scrolled out of view has none left); false when it is not laid
    /// out on a canvas.
    /// </summary>
    public static bool ScreenRect(UIButton button, int screenWidth, int screenHeight, out Rect screen, out int sortOrder) =>
        ScreenRect(button, screenWidth, screenHeight, out _, out screen, out sortOrder);

    private static bool ScreenRect(Component widget, int screenWidth, int screenHeight, out Rect whole, out Rect visible, out int sortOrder)
    {
        whole = visible = default;
        sortOrder = 0;
        var canvas = CanvasOf(widget.Transform);
        var rect = widget.GetComponent<UIRect>();
        if (canvas == null || rect == null)
            return false;
        var canvasRect = canvas.RectFor(screenWidth, screenHeight);
        float scale = canvas.ScaleFor(screenWidth, screenHeight);
        whole = Canvas.ToScreen(canvasRect, scale, rect.CanvasRect(canvasRect));
        visible = whole;
        for (var t = widget.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIMask>() is { Enabled: true } && t.GameObject.GetComponent<UIRect>() is { } maskRect)
                visible = Intersect(visible, Canvas.ToScreen(canvasRect, scale, maskRect.CanvasRect(canvasRect)));
        }
        sortOrder = canvas.SortOrder;
        return true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Nothing left: a rectangle that contains no point at all.
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : new Rect(float.NaN, float.NaN, 0f, 0f);
    }

    /// <summary>Set by the game while a car steers: then the direction keys neither move the focus onto, nor step a slider of, a canvas that asks to be left out of driving.</summary>
    private bool Driving => DirectionKeysInUse && _host.Time.TimeScale != 0f;

    private bool KeptFromDriving(UIButton b) => Driving && CanvasOf(b.Transform) is { IgnoresDrivingKeys: true };

    internal void Process()
    {
        var input = Input;
        Input.PointerPressed = false;
        Input.PointerReleased = false;
        Input.NavigateX = 0;
        Input.NavigateY = 0;
        Input.FocusNext = false;
        Input.FocusPrevious = false;
        Input.Submit = false;
        Input.Wheel = 0f;

        int frame = _host.Time.FrameCount;
        Collect(input.ScreenWidth, input.ScreenHeight);
        try
        {
            if (_focused != null && (_focused.IsDestroyed || !_buttons.Contains(_focused)))
                Focus(null);
            TakeAutoFocus(frame);
            // One press a frame: what a press changes (a lock, a panel sliding away) holds before the next.
            if (!HandlePointer(input) && !HandleShortcuts())
                HandleFocusKeys(input);
        }
        catch (Exception e)
        {
            // A failing button handler is logged like a failing hook; the frame goes on.
            _host.Log.Error($"A button press failed: {e}");
            if (_host.ThrowOnHookFailure)
                throw new HookFailedException("A button press failed.", e);
        }
        finally
        {
            for (int i = 0; i < _buttons.Count; i++)
                _buttons[i].LastSeenFrame = frame;
            // The layout stays until the next frame's, for ButtonAt.
            _sort.Clear();
        }
    }

    private void TakeAutoFocus(int frame)
    {
        if (Focused != null)
            return;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            // Only a button that has just appeared: moving the mouse away must not bring the ring back.
            if (b.AutoFocus && b.Interactable && b.LastSeenFrame < frame - 1)
            {
                Focus(b);
                return;
            }
        }
    }

    /// <summary>Hover, hold and release; true when a click pressed a button.</summary>
    private bool HandlePointer(in UIInput input)
    {
        bool hasPointer = input.ScreenWidth > 0 && input.ScreenHeight > 0 && float.IsFinite(input.Pointer.X) && float.IsFinite(input.Pointer.Y);
        if (hasPointer && input.Pointer != _lastPointer && !float.IsNaN(_lastPointer.X))
            FocusVisible = false;
        _lastPointer = hasPointer ? input.Pointer : new Vector2(float.NaN, float.NaN);

        int hovered = hasPointer ? TopmostAt(input.Pointer) : -1;
        for (int i = 0; i < _buttons.Count; i++)
            _buttons[i].IsHovered = i == hovered;
        var over = hovered >= 0 ? _buttons[hovered] : null;

        if (hasPointer && input.Wheel != 0f)
            ScrollViewAt(input.Pointer, input.ScreenWidth, input.ScreenHeight)?.Scroll(input.Wheel);

        bool letGo = input.PointerReleased || !input.PointerDown;
        if (input.PointerPressed)
        {
            if (_held != null)
                _held.IsHeld = false;
            _held = over != null && over.Interactable ? over : null;
            if (_held != null)
                _held.IsHeld = true;
            _pressPoint = input.Pointer;
            _dragData.PressPosition = input.Pointer;
            var slider = _held?.GetComponent<UISlider>();
            if (slider != null && slider.IsActiveAndEnabled)
            {
                // A slider follows the pointer from the press on.
                _slider = slider;
                slider.IsDragging = true;
                DragSlider(input);
                SendBeginDrag(slider.GameObject, input.Pointer);
            }
            else
                _scrollPressed = hasPointer ? ScrollViewAt(input.Pointer, input.ScreenWidth, input.ScreenHeight) : null;
        }
        if (_slider != null)
        {
            DragSlider(input);
            if (letGo)
            {
                var slider = _slider;
                _slider = null;
                slider.IsDragging = false;
                ReleaseHeld();
                SendEndDrag(slider.GameObject, input.Pointer);
            }
            return false;
        }
        if (_scrollPressed != null && _scrolling == null && input.PointerDown && !input.PointerReleased && hasPointer
            && Vector2.Distance(input.Pointer, _pressPoint) > DragThreshold && !_scrollPressed.IsDestroyed)
        {
            // Far enough: the drag is the scroll view's, and the button it began on is not pressed.
            _scrolling = _scrollPressed;
            ReleaseHeld();
            _scrolling.BeginDrag();
            SendBeginDrag(_scrolling.GameObject, input.Pointer);
        }
        if (_scrolling != null)
        {
            if (hasPointer && !_scrolling.IsDestroyed)
                _scrolling.DragTo((_pressPoint.Y - input.Pointer.Y) / ScaleOf(_scrolling, input.ScreenWidth, input.ScreenHeight));
            if (letGo)
            {
                var view = _scrolling;
                _scrolling = null;
                _scrollPressed = null;
                view.EndDrag();
                if (!view.IsDestroyed)
                    SendEndDrag(view.GameObject, input.Pointer);
            }
            return false;
        }
        if (letGo)
        {
            _scrollPressed = null;
            var held = _held;
            _held = null;
            if (held != null)
            {
                held.IsHeld = false;
                if (input.PointerReleased && held == over && !held.IsDestroyed)
                    return held.Press();
            }
        }
        return false;
    }

    private void ReleaseHeld()
    {
        if (_held != null)
            _held.IsHeld = false;
        _held = null;
    }

    private void DragSlider(in UIInput input)
    {
        var slider = _slider!;
        if (slider.IsDestroyed || !float.IsFinite(input.Pointer.X) || input.ScreenWidth <= 0)
            return;
        if (ScreenRect(slider, input.ScreenWidth, input.ScreenHeight, out var whole, out _, out _) && whole.Width > 0f)
            slider.SetFraction((input.Pointer.X - whole.X) / whole.Width);
    }

    private void SendBeginDrag(GameObject go, Vector2 at)
    {
        _dragData.Position = at;
        go.GetComponents(_beginHandlers);
        for (int i = 0; i < _beginHandlers.Count; i++)
            _beginHandlers[i].OnBeginDrag(_dragData);
        _beginHandlers.Clear();
    }

    private void SendEndDrag(GameObject go, Vector2 at)
    {
        _dragData.Position = at;
        go.GetComponents(_endHandlers);
        for (int i = 0; i < _endHandlers.Count; i++)
            _endHandlers[i].OnEndDrag(_dragData);
        _endHandlers.Clear();
    }

    /// <summary>The topmost scroll view whose viewport holds the point.</summary>
    private UIScrollView? ScrollViewAt(Vector2 p, int width, int height)
    {
        UIScrollView? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _scrollViews.Count; i++)
        {
            var view = _scrollViews[i];
            if (!ScreenRect(view, width, height, out _, out var visible, out int order) || !visible.Contains(p) || order < bestOrder)
                continue;
            best = view;
            bestOrder = order;
        }
        return best;
    }

    private static float ScaleOf(Component widget, int width, int height)
    {
        var canvas = CanvasOf(widget.Transform);
        return canvas == null ? 1f : canvas.ScaleFor(width, height);
    }

    /// <summary>The frame's actions in the order pressed; the first that presses a button is the only one that does.</summary>
    private bool HandleShortcuts()
    {
        var pressed = _host.Input.Pressed;
        for (int i = 0; i < pressed.Count; i++)
        {
            if (PressShortcut(pressed[i]))
                return true;
        }
        return false;
    }

    private bool PressShortcut(string shortcut)
    {
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            if (b.Shortcut == shortcut && b.Interactable)
                return b.Press();
        }
        return false;
    }

    private void HandleFocusKeys(in UIInput input)
    {
        if (input.Submit && Focused is { } focused)
        {
            FocusVisible = true;
            focused.Press();
            return;
        }
        if (input.FocusNext || input.FocusPrevious)
        {
            StepReadingOrder(input.FocusPrevious ? -1 : 1);
            return;
        }
        if (input.NavigateX == 0 && input.NavigateY == 0)
            return;
        if (Focused is { } current && KeptFromDriving(current))
            return;
        if (input.NavigateX != 0 && FocusVisible && Focused?.GetComponent<UISlider>() is { } slider && slider.IsActiveAndEnabled)
        {
            slider.Step(Math.Sign(input.NavigateX));
            return;
        }
        if (Focused == null)
        {
            if (!DirectionKeysInUse || _host.Time.TimeScale == 0f)
                FocusFirst();
            return;
        }
        if (!FocusVisible)
        {
            // The first press after using the mouse only shows where the focus is.
            FocusVisible = true;
            return;
        }
        MoveFocus(new Vector2(Math.Sign(input.NavigateX), -Math.Sign(input.NavigateY)));
    }

    private void FocusFirst()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].AutoFocus && _buttons[i].Interactable)
            {
                Focus(_buttons[i]);
                return;
            }
        }
        SortReadingOrder();
        for (int k = 0; k < _sort.Count; k++)
        {
            if (_buttons[_sort[k]].Interactable)
            {
                Focus(_buttons[_sort[k]]);
                return;
            }
        }
    }

    private void StepReadingOrder(int direction)
    {
        SortReadingOrder();
        int n = _sort.Count;
        if (n == 0)
            return;
        int current = -1;
        for (int k = 0; k < n; k++)
        {
            if (_buttons[_sort[k]] == Focused)
                current = k;
        }
        int start = current < 0 ? (direction > 0 ? -1 : n) : current;
        for (int step = 1; step <= n; step++)
        {
            int k = ((start + direction * step) % n + n) % n;
            var b = _buttons[_sort[k]];
            if (b.Interactable)
            {
                Focus(b);
                return;
            }
        }
    }

    /// <summary>Moves to the nearest button whose centre lies that way (screen axes, y down), favouring ones in line.</summary>
    private void MoveFocus(Vector2 direction)
    {
        int from = _buttons.IndexOf(Focused!);
        if (from < 0)
            return;
        var origin = Center(_screen[from]);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (i == from || !_buttons[i].Interactable || KeptFromDriving(_buttons[i]))
                continue;
            var d = Center(_screen[i]) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0)
            Focus(_buttons[best]);
        FocusVisible = true;
    }

    private static Vector2 Center(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private void SortReadingOrder()
    {
        _sort.Clear();
        for (int i = 0; i < _buttons.Count; i++)
            _sort.Add(i);
        // Insertion sort: a screen holds a handful of buttons, and this allocates nothing.
        for (int a = 1; a < _sort.Count; a++)
        {
            int v = _sort[a];
            int b = a - 1;
            while (b >= 0 && ReadsAfter(_sort[b], v))
            {
                _sort[b + 1] = _sort[b];
                b--;
            }
            _sort[b + 1] = v;
        }
    }

    private bool ReadsAfter(int a, int b)
    {
        var ra = _screen[a];
        var rb = _screen[b];
        // Rows: centres within half a button's height read as one row, left to right.
        float dy = Center(ra).Y - Center(rb).Y;
        if (MathF.Abs(dy) > MathF.Min(ra.Height, rb.Height) * 0.5f)
            return dy > 0f;
        return Center(ra).X > Center(rb).X;
    }

    private int TopmostAt(Vector2 p)
    {
        int best = -1, bestOrder = int.MinValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            // Later buttons draw over earlier ones of the same canvas order.
            if (_hit[i].Contains(p) && _order[i] >= bestOrder)
            {
                best = i;
                bestOrder = _order[i];
            }
        }
        return best;
    }

    private void Collect(int width, int height)
    {
        _host.CollectActive(_buttons);
        _host.CollectActive(_scrollViews);
        _screen.Clear();
        _hit.Clear();
        _order.Clear();
        var modal = Modal != null && !Modal.IsDestroyed && Modal.IsActiveAndEnabled ? Modal : null;
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!Reachable(_buttons[i]) || (modal != null && CanvasOf(_buttons[i].Transform) != modal))
                _buttons.RemoveAt(i);
        }
        // Without a window the layout is worked out at the reference size, so focus order still holds.
        if (width <= 0 || height <= 0)
        {
            width = 1280;
            height = 720;
        }
        for (int i = _scrollViews.Count - 1; i >= 0; i--)
        {
            var view = _scrollViews[i];
            if (!Reachable(view) || (modal != null && CanvasOf(view.Transform) != modal))
                _scrollViews.RemoveAt(i);
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            ScreenRect(_buttons[i], width, height, out var r, out var visible, out int order);
            _screen.Add(r);
            _hit.Add(visible);
            _order.Add(order);
        }
    }

    /// <summary>Under a canvas, and not in a faded-out or switched-off group.</summary>
    private static bool Reachable(Component widget)
    {
        bool onCanvas = false;
        for (var t = widget.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && (!group.Interactable || group.Alpha <= 0f))
                return false;
            if (t.GameObject.GetComponent<Canvas>() != null)
                onCanvas = true;
        }
        return onCanvas;
    }

    private static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var canvas = p.GameObject.GetComponent<Canvas>();
            if (canvas != null)
                return canvas;
        }
        return null;
    }
}
