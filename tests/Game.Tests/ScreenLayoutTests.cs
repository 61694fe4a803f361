using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// Every screen whole and in reach in windows from 640x360 up, in every shape from 9:16 to 21:9 and
/// the wide, low 1280x400: nothing it shows reaches past the window's edges, and no two buttons lie
/// on top of each other.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly GameHost _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);

    public void Dispose() => _host.Dispose();

    private static readonly (int Width, int Height)[] Sizes =
    {
        (1280, 720), (640, 360), (1680, 720), (840, 360), (1280, 400), (500, 700), (405, 720), (360, 640), (1080, 1920),
    };

    [Theory]
    [InlineData("loading")]
    [InlineData("title")]
    [InlineData("quit prompt")]
    [InlineData("main menu")]
    [InlineData("garage")]
    [InlineData("garage, a car to buy")]
    [InlineData("upgrades")]
    [InlineData("upgrades, something to buy")]
    [InlineData("deliveries")]
    [InlineData("shop")]
    [InlineData("settings")]
    [InlineData("course")]
    [InlineData("paused")]
    [InlineData("results")]
    public void Every_screen_is_whole_with_its_buttons_apart_at_every_size(string screen)
    {
        Open(screen);
        var faults = new List<string>();
        foreach (var (width, height) in Sizes)
            faults.AddRange(Faults(width, height).Select(f => $"{width}x{height}: {f}"));
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join('\n', faults.Take(12)));
    }

    private IEnumerable<string> Faults(int width, int height)
    {
        var shown = Shown(width, height);
        if (shown.Count == 0)
            yield return "nothing shows";
        foreach (var (name, r, _) in shown)
        {
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                yield return $"{name} at {r} reaches past the window";
        }
        var buttons = shown.Where(s => s.Button).ToList();
        foreach (var (name, r, _) in buttons)
        {
            if (r.Width < 16f || r.Height < 16f)
                yield return $"{name} is only {r.Width:F0}x{r.Height:F0} pixels";
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].Screen;
                var b = buttons[j].Screen;
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                    yield return $"{buttons[i].Name} and {buttons[j].Name} overlap";
            }
        }
    }

    private void Open(string screen)
    {
        if (screen == "loading")
        {
            _host.LoadScene(GameContent.StartupScene);
            Step(0.2f);
            return;
        }
        if (screen == "title")
        {
            _host.LoadScene(GameNames.TitleScene);
            Step(0.2f);
            return;
        }
        if (OpenMenu(screen))
            return;
        _host.LoadScene("Track21UphillNight");
        Step(0.5f);
        if (screen == "paused")
        {
            _host.Find(RaceScreenBuilder.PauseButtonObject)!.GetComponent<UIButton>()!.Press();
            Step(0.1f);
        }
        else if (screen == "results")
        {
            var car = _host.FindWithTag(GameNames.PlayerTag)!;
            _host.FindObjectOfType<FinishLine>()!.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
            Step(0.1f);
        }
    }

    /// <summary>The title scene's other screens, each with its slides done.</summary>
    private bool OpenMenu(string screen)
    {
        if (screen is "course" or "paused" or "results")
            return false;
        _host.LoadScene(GameNames.TitleScene);
        Step(0.1f);
        var menu = _host.FindObjectOfType<MainMenu>()!;
        var garage = _host.FindObjectOfType<carselect>()!;
        if (screen == "quit prompt")
        {
            _host.FindObjectOfType<QuitPrompt>()!.AskToQuit();
            Step(0.1f);
            return true;
        }
        menu.StartButton();
        switch (screen)
        {
            case "garage":
            case "garage, a car to buy":
            case "upgrades":
            case "upgrades, something to buy":
                menu.CarButton();
                if (screen == "garage, a car to buy")
                    garage.LeftButton();
                if (screen.StartsWith("upgrades", StringComparison.Ordinal))
                    menu.SelectCarButton();
                if (screen == "upgrades, something to buy")
                {
                    garage.Style2Button();
                    garage.Stage2Button();
                }
                break;
            case "deliveries":
                menu.DeliveryButton();
                break;
            case "shop":
                menu.ShopButton();
                break;
            case "settings":
                menu.SettingsButton();
                break;
        }
        Step(0.7f);
        return true;
    }

    private void Step(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            _host.Step(1f / 60f);
    }

    /// <summary>What is drawn, as the renderer lays it out: active rectangles that carry a picture, a text or a button.</summary>
    private List<(string Name, Rect Screen, bool Button)> Shown(int width, int height)
    {
        var shown = new List<(string, Rect, bool)>();
        foreach (var rect in _host.FindObjectsOfType<UIRect>())
        {
            var go = rect.GameObject;
            bool button = go.GetComponent<UIButton>() is { Enabled: true };
            bool drawn = button || go.GetComponent<UIImage>() is { Enabled: true } || go.GetComponent<UIText>() is { Enabled: true, Text.Length: > 0 };
            var canvas = go.GetComponentInParent<Canvas>();
            if (!drawn || canvas == null || Faded(go))
                continue;
            var canvasRect = canvas.RectFor(width, height);
            shown.Add((go.Name, Canvas.ToScreen(canvasRect, canvas.ScaleFor(width, height), rect.CanvasRect(canvasRect)), button));
        }
        return shown;
    }

    private static bool Faded(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f })
                return true;
        }
        return false;
    }
}
