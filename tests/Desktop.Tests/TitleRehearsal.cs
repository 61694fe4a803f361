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
