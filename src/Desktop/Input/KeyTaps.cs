using Raylib_cs;

namespace TofuRun.Desktop.Input;

/// <summary>
/// Keys pressed this frame, taps included. A key pressed and let go between two frames never shows as
/// down, so <c>IsKeyPressed</c> misses it; raylib's queue of pressed keys still has it. Quick taps are
/// common on a slow frame (a screenshot, a scene load) and from fast fingers.
/// </summary>
public sealed class KeyTaps
{
    // Raylib's key codes stay under 400.
    private const int KeyCount = 400;

    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly int[] _set = new int[KeyCount];
    private int _setCount;

    /// <summary>Takes this frame's presses from raylib's queue; call once a frame, before anyone asks.</summary>
    public void Collect()
    {
        for (int i = 0; i < _setCount; i++)
            _tapped[_set[i]] = false;
        _setCount = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key >= KeyCount || _tapped[key])
                continue;
            _tapped[key] = true;
            _set[_setCount++] = key;
        }
    }

    /// <summary>Some key was pressed this frame.</summary>
    public bool Any => _setCount > 0;

    public bool Pressed(KeyboardKey key)
    {
        // The queue holds sixteen presses a frame; the state check covers a frame with more.
        int k = (int)key;
        return Raylib.IsKeyPressed(key) || (k > 0 && k < KeyCount && _tapped[k]);
    }
}
