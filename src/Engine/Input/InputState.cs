namespace TofuRun.Engine;

/// <summary>
/// The player's input by name, as the platform reads it, with no idea what the names mean: an axis
/// holds its value until it is set again (a pedal, a stick), an action is pressed in one frame (a key,
/// a pad button). The window program writes it before each frame; the game reads it under names of its
/// own, and a button with a shortcut is pressed by the action of that name.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _pressed = new();

    /// <summary>The actions pressed for this frame, in the order they were pressed.</summary>
    public IReadOnlyList<string> Pressed => _pressed;

    public void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _axes[name] = value;
    }

    /// <summary>The axis's last value; 0 for one never set.</summary>
    public float Axis(string name) => _axes.TryGetValue(name, out float value) ? value : 0f;

    /// <summary>Presses an action for the coming frame; pressing it twice is one press.</summary>
    public void Press(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_pressed.Contains(name))
            _pressed.Add(name);
    }

    public bool WasPressed(string name) => _pressed.Contains(name);

    /// <summary>
    /// The player did something this frame, whatever it means to the game: a key, a click, a pad button
    /// or stick, the pointer moved. The platform sets it with the rest of the frame's input.
    /// </summary>
    public bool Touched { get; set; }

    /// <summary>This frame's presses count for nothing (the press that woke the game from its demo).</summary>
    public void Swallow() => _pressed.Clear();

    /// <summary>The frame is over: its presses are spent.</summary>
    internal void EndFrame()
    {
        _pressed.Clear();
        Touched = false;
    }
}
