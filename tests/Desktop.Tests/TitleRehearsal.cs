using System.Numerics;
using TofuRun.Content;
using TofuRun.Desktop.Input;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The title scene in-process, played through the same control state the window feeds: a window flow
/// rehearses its keys or clicks here first, so a layout that no longer fits the flow fails fast and
/// says where, and the clicks land where the buttons are on a 1280x720 window.
/// </summary>
public sealed class TitleRehearsal : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly GameHost _host;

    public TitleRehearsal(int purse)
    {
        var profile = new MemoryProfileBackend();
        profile.SaveInt(ProfileKeys.Purse, purse);
        _host = GameContent.CreateHost(profile, NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        _host.LoadScene(GameNames.TitleScene);
        Frames(2);
        Menu = _host.FindObjectOfType<MainMenu>()!;
    }

    public MainMenu Menu { get; }

    public string Screen => Menu.MenuScreen;

    public string? Focused => _host.Ui.Focused?.Name;

    /// <summary>One key as xdotool names it, fed as the window would feed it, then time for the slides.</summary>
    public void Key(string key)
    {
        var state = key switch
        {
            "Return" => new ControlState { Submit = true },
            "Up" => new ControlState { NavigateY = 1 },
            "Down" => new ControlState { NavigateY = -1 },
            "Left" => new ControlState { NavigateX = -1 },
            "Right" => new ControlState { NavigateX = 1 },
            "Tab" => new ControlState { FocusNext = true },
            "Escape" => new ControlState { PausePressed = true, BackPressed = true },
            "m" => new ControlState { MusicPressed = true },
            _ => throw new ArgumentException($"No rehearsal for the key {key}.", nameof(key)),
        };
        ControlFeed.Pass(_host, state, Width, Height);
        Frames(1);
        ControlFeed.Pass(_host, default, Width, Height);
        Frames(10);
    }

    /// <summary>Where the named button's middle is on the window now, checked to be the button a click there takes.</summary>
    public Vector2 Where(string button)
    {
        var b = _host.Find(button)?.GetComponent<UIButton>() ?? throw new InvalidOperationException($"No button {button} on {Screen}.");
        Assert.True(UIEventSystem.ScreenRect(b, Width, Height, out var r, out _));
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.True(_host.Ui.ButtonAt(at) == b, $"{button} is not the button under {at} on {Screen}.");
        return at;
    }

    /// <summary>Where the named button's middle is on the window now, and a click there.</summary>
    public Vector2 Click(string button)
    {
        var at = Where(button);
        ControlFeed.Pass(_host, new ControlState { Pointer = at, PointerDown = true, PointerPressed = true }, Width, Height);
        Frames(1);
        ControlFeed.Pass(_host, new ControlState { Pointer = at, PointerReleased = true }, Width, Height);
        Frames(1);
        ControlFeed.Pass(_host, new ControlState { Pointer = at }, Width, Height);
        Frames(40);
        return at;
    }

    /// <summary>A drag with the mouse held from one point to another in a few steps, as <c>GameProcess.Drag</c> makes it.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = GameProcess.DragSteps)
    {
        ControlFeed.Pass(_host, new ControlState { Pointer = from, PointerDown = true, PointerPressed = true }, Width, Height);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            ControlFeed.Pass(_host, new ControlState { Pointer = Vector2.Lerp(from, to, i / (float)steps), PointerDown = true }, Width, Height);
            Frames(1);
        }
        ControlFeed.Pass(_host, new ControlState { Pointer = to, PointerReleased = true }, Width, Height);
        Frames(1);
        ControlFeed.Pass(_host, new ControlState { Pointer = to }, Width, Height);
        Frames(10);
    }

    /// <summary>Where a named widget (a slider, a scroll view) lies on the window now, in pixels.</summary>
    public Rect Area(string name)
    {
        var rect = _host.Find(name)?.GetComponent<UIRect>() ?? throw new InvalidOperationException($"No {name} on {Screen}.");
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()!;
        var canvasRect = canvas.RectFor(Width, Height);
        return Canvas.ToScreen(canvasRect, canvas.ScaleFor(Width, Height), rect.CanvasRect(canvasRect));
    }

    public GameHost Host => _host;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _host.Step(1f / 60f);
    }

    public void Dispose()
    {
        _host.Dispose();
        carselect.carselectnumber = 0;
        carselect.carselected = null;
    }
}
