namespace TofuRun.Engine;

/// <summary>A list of handlers that a press of a button runs, in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        // By index: a handler may add another, which then runs on the next press.
        int count = _handlers.Count;
        for (int i = 0; i < count && i < _handlers.Count; i++)
            _handlers[i]();
    }
}

/// <summary>How a button looks at this moment, for the renderer.</summary>
public enum UIButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A button: pressed with the mouse or a touch (down and up on it), or with Enter, Space or the pad's
/// A while it has the keyboard focus, or by its shortcut. The image on the same object shows its state
/// through a tint; the renderer draws a ring round the button that has the keyboard focus.
/// </summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// The name of the input action (see <see cref="InputState"/>) that presses this button wherever the
    /// focus and the pointer are, or null: the game's pause key presses its pause button.
    /// </summary>
    public string? Shortcut { get; set; }

    /// <summary>Takes the keyboard focus when it appears and nothing else has it (a dialog's main choice).</summary>
    public bool AutoFocus { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(1f, 0.9f, 0.7f);

    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.72f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The pointer is over it this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on it and has not been let go.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Frame in which the event system last saw it active, to spot one that has just appeared.</summary>
    internal int LastSeenFrame { get; set; } = -2;

    public bool IsFocused => Host.Ui.Focused == this;

    public UIButtonState State
    {
        get
        {
            if (!Interactable)
                return UIButtonState.Disabled;
            if (IsHeld && IsHovered)
                return UIButtonState.Pressed;
            if (IsHovered || (IsFocused && Host.Ui.FocusVisible))
                return UIButtonState.Highlighted;
            return UIButtonState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        UIButtonState.Disabled => DisabledTint,
        UIButtonState.Pressed => PressedTint,
        UIButtonState.Highlighted => HighlightedTint,
        _ => NormalTint,
    };

    /// <summary>Runs the handlers, as a click would; does nothing while the button is off or not interactable.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return false;
        OnClick.Invoke();
        return true;
    }

    public override void OnDestroy()
    {
        if (Host.Ui.Focused == this)
            Host.Ui.Focus(null);
    }
}
