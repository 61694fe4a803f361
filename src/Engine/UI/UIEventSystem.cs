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
    private readonly List<UIButton> _buttons = new();
    private readonly List<Rect> _screen = new();
    private readonly List<int> _sort = new();
    private readonly List<int> _order = new();
    private UIButton? _focused;
    private UIButton? _held;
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
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !_screen[i].Contains(screenPoint) || _order[i] < bestOrder)
                continue;
            best = b;
            bestOrder = _order[i];
        }
        return best;
    }

    /// <summary>Where a button is on a window of this size, in pixels with y down; false when it is not laid out on a canvas.</summary>
    public static bool ScreenRect(UIButton button, int screenWidth, int screenHeight, out Rect screen, out int sortOrder)
    {
        screen = default;
        sortOrder = 0;
        var canvas = CanvasOf(button.Transform);
        var rect = button.GetComponent<UIRect>();
        if (canvas == null || rect == null)
            return false;
        var canvasRect = canvas.RectFor(screenWidth, screenHeight);
        screen = Canvas.ToScreen(canvasRect, canvas.ScaleFor(screenWidth, screenHeight), rect.CanvasRect(canvasRect));
        sortOrder = canvas.SortOrder;
        return true;
    }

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

        if (input.PointerPressed)
        {
            if (_held != null)
                _held.IsHeld = false;
            _held = over != null && over.Interactable ? over : null;
            if (_held != null)
                _held.IsHeld = true;
        }
        if (input.PointerReleased || !input.PointerDown)
        {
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
            if (i == from || !_buttons[i].Interactable)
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
            if (_screen[i].Contains(p) && _order[i] >= bestOrder)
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
        _screen.Clear();
        _order.Clear();
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!Reachable(_buttons[i]))
                _buttons.RemoveAt(i);
        }
        // Without a window the layout is worked out at the reference size, so focus order still holds.
        if (width <= 0 || height <= 0)
        {
            width = 1280;
            height = 720;
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            ScreenRect(_buttons[i], width, height, out var r, out int order);
            _screen.Add(r);
            _order.Add(order);
        }
    }

    /// <summary>Under a canvas, and not in a faded-out or switched-off group.</summary>
    private static bool Reachable(UIButton button)
    {
        bool onCanvas = false;
        for (var t = button.Transform; t != null; t = t.Parent)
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
