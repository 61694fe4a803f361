namespace TofuRun.Desktop.Input;

/// <summary>What the left mouse button did in one frame.</summary>
public readonly record struct ButtonFrame(bool Down, bool Pressed, bool Released);

/// <summary>
/// The left mouse button's presses and releases as they happened, handed out a frame at a time. A click
/// whose press and release fall between two frames (a touchpad tap, a quick finger) leaves the button's
/// state unchanged, so a frame that only compares states never sees it; these events do. A frame takes at
/// most one press and then one release, in that order; whatever came after waits for the next frame, so
/// a release followed by a new press is never read as a click of the new press.
/// </summary>
public sealed class ClickQueue
{
    // Far more than a frame can hold from a hand; beyond it the newest are let go.
    private const int Capacity = 64;

    private readonly bool[] _events = new bool[Capacity];
    private int _head;
    private int _count;
    private bool _down;

    /// <summary>Presses and releases that did not fit; a bounced button at worst.</summary>
    public int Dropped { get; private set; }

    /// <summary>One press (true) or release (false), in the order the window reported them.</summary>
    public void Add(bool press)
    {
        if (_count == Capacity)
        {
            Dropped++;
            return;
        }
        _events[(_head + _count) % Capacity] = press;
        _count++;
    }

    /// <summary>This frame's share of the events, and the state they leave the button in.</summary>
    public ButtonFrame Take()
    {
        bool pressed = false, released = false;
        while (_count > 0)
        {
            bool press = _events[_head];
            if (press == _down)
            {
                // A press while down or a release while up says nothing new.
                Next();
                continue;
            }
            if (press && released)
                break;
            Next();
            _down = press;
            if (press)
                pressed = true;
            else
                released = true;
        }
        return new ButtonFrame(_down, pressed, released);
    }

    private void Next()
    {
        _head = (_head + 1) % Capacity;
        _count--;
    }
}
