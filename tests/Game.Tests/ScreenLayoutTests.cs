/*
 * Brings a live host to one named screen, then works out where everything on it would lie at each
 * window size, without stepping again between sizes. Open gets there through the menu's own
 * methods and button presses, with OpenMenu and OpenMusic doing their parts. Shown lists what can
 * be seen, in pixels, and Faults turns that list into messages, which the test gathers over all
 * sizes before it fails. The screen names are matched whole, by their beginning or by a word such
 * as "road" or "paused", so their wording decides what is opened.
 */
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

    /// <summary>
    /// Width and height in pixels. They only go into the layout sums, so adding a size costs no
    /// further scene load.
    /// </summary>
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
    [InlineData("advert")]
    [InlineData("course")]
    [InlineData("paused")]
    [InlineData("results")]
    [InlineData("music player")]
    [InlineData("music player, its playlist")]
    [InlineData("music screen")]
    [InlineData("music player on the road")]
    [InlineData("music player, paused, its playlist")]
    public void Every_screen_is_whole_with_its_buttons_apart_at_every_size(string screen)
    {
        Open(screen);
        var faults = new List<string>();
        // The road flag is also set for names with "paused", as those lie over a course and not
        // over a menu.
        foreach (var (width, height) in Sizes)
            faults.AddRange(Faults(width, height, road: screen.Contains("road", StringComparison.Ordinal) || screen.Contains("paused", StringComparison.Ordinal)).Select(f => $"{width}x{height}: {f}"));
        // At most 12 faults are printed, since one misplaced panel tends to fail at many sizes.
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join('\n', faults.Take(12)));
    }

    /// <summary>
    /// Yields one message per fault, for one window size. With road set, the music player's buttons
    /// must keep clear of the screen's own as well.
    /// </summary>
    private IEnumerable<string> Faults(int width, int height, bool road)
    {
        var shown = Shown(width, height);
        // Without this an empty screen would pass, having nothing to reach past an edge or
        // overlap.
        if (shown.Count == 0)
            yield return "nothing shows";
        foreach (var (name, r, _, _) in shown)
        {
            // Half a pixel is let go for rounding: in a window 1280 wide, a right edge at 1280.4
            // passes and one at 1280.6 is a fault.
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                yield return $"{name} at {r} reaches past the window";
        }
        var buttons = shown.Where(s => s.Button).ToList();
        foreach (var (name, r, _, _) in buttons)
        {
            if (r.Width < 16f || r.Height < 16f)
                yield return $"{name} is only {r.Width:F0}x{r.Height:F0} pixels";
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            // Starts after i, so each pair is compared once and no button with itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].Screen;
                var b = buttons[j].Screen;
                // In the menus the music player opens over the screen, which it may cover; on the road it covers nothing.
                if (!road && buttons[i].Overlay != buttons[j].Overlay)
                    continue;
                // The buttons overlap only if they do so on both axes. Touching edges are no
                // fault: with one from 0 to 100 and the next starting at 100, 100 < 100 is false.
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                    yield return $"{buttons[i].Name} and {buttons[j].Name} overlap";
            }
        }
    }

    /// <summary>
    /// Loading and title are settled first, then the screens OpenMenu knows; whatever it turns down
    /// is opened on a course.
    /// </summary>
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
        {
            // Does nothing unless the name begins with "music player", so "music screen" and the
            // other menus stay as OpenMenu left them.
            OpenMusic(screen);
            return;
        }
        if (screen.StartsWith("music player", StringComparison.Ordinal))
        {
            // The music player comes from the title and stays through the course.
            _host.LoadScene(GameNames.TitleScene);
            Step(0.1f);
        }
        _host.LoadScene("Track21UphillNight");
        Step(0.5f);
        if (screen == "paused")
        {
            _host.Find(RaceScreenBuilder.PauseButtonObject)!.GetComponent<UIButton>()!.Press();
            Step(0.1f);
        }
        else if (screen == "results")
        {
            // Ends the run by telling the finish line of the car, half a second after the course
            // was loaded.
            var car = _host.FindWithTag(GameNames.PlayerTag)!;
            _host.FindObjectOfType<FinishLine>()!.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
            Step(0.1f);
        }
        else if (screen.StartsWith("music player", StringComparison.Ordinal))
        {
            // Pausing comes first, so that the player's bar and playlist are opened over the pause
            // screen.
            if (screen.Contains("paused", StringComparison.Ordinal))
                _host.Find(RaceScreenBuilder.PauseButtonObject)!.GetComponent<UIButton>()!.Press();
            OpenMusic(screen);
        }
    }

    /// <summary>The music player's bar shown (its fade over), and its playlist opened when asked.</summary>
    private void OpenMusic(string screen)
    {
        if (!screen.StartsWith("music player", StringComparison.Ordinal))
            return;
        var panel = _host.FindObjectOfType<MusicPlayerPanel>()!;
        panel.ShowHide();
        if (screen.Contains("playlist", StringComparison.Ordinal))
            panel.TogglePlaylist();
        // Run after both calls, so the bar's fade and the playlist are done before anything is
        // measured.
        Step(2.2f);
    }

    /// <summary>The title scene's other screens, each with its slides done.</summary>
    private bool OpenMenu(string screen)
    {
        // These belong to a course. They are turned down before the title is loaded, and the false
        // sends Open on to load the course itself.
        if (screen is "course" or "paused" or "results" || screen.Contains("road", StringComparison.Ordinal) || screen.Contains("paused", StringComparison.Ordinal))
            return false;
        _host.LoadScene(GameNames.TitleScene);
        Step(0.1f);
        var menu = _host.FindObjectOfType<MainMenu>()!;
        var garage = _host.FindObjectOfType<carselect>()!;
        // Asked on the title panel itself, so it returns before StartButton leaves that panel.
        if (screen == "quit prompt")
        {
            _host.FindObjectOfType<QuitPrompt>()!.AskToQuit();
            Step(0.1f);
            return true;
        }
        menu.StartButton();
        // "main menu" has no case, nor have the music player's two menu screens: StartButton has
        // already brought them where they belong. Any other name without a case would end up there
        // too.
        switch (screen)
        {
            case "garage":
            case "garage, a car to buy":
            case "upgrades":
            case "upgrades, something to buy":
                menu.CarButton();
                if (screen == "garage, a car to buy")
                    garage.LeftButton();
                // Both upgrade screens lie behind the garage's select button, so they go through
                // CarButton first.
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
            case "music screen":
                menu.MusicButton();
                break;
            case "advert":
                // The video playing over the shop, far enough in for its Skip button.
                menu.ShopButton();
                Step(1.2f);
                _host.Find(ShopBuilder.AdvertButton)!.GetComponent<UIButton>()!.Press();
                // With the 0.7 s after the switch, the video is 2.5 s in when the screen is
                // measured.
                Step(1.8f);
                break;
        }
        // Shared by all cases, to let the last slide come to rest; a panel caught half way would
        // be reported as past the edge.
        Step(0.7f);
        return true;
    }

    private void Step(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            _host.Step(1f / 60f);
    }

    /// <summary>What is drawn, as the renderer lays it out: active rectangles that carry a picture, a text or a button.</summary>
    private List<(string Name, Rect Screen, bool Button, bool Overlay)> Shown(int width, int height)
    {
        // Starts from every rectangle in the scene and drops what cannot be seen: undrawn, faded,
        // under a modal canvas or masked away.
        var shown = new List<(string, Rect, bool, bool)>();
        foreach (var rect in _host.FindObjectsOfType<UIRect>())
        {
            var go = rect.GameObject;
            // A disabled component counts as missing. A button counts even without a picture of
            // its own, as it can still be pressed.
            bool button = go.GetComponent<UIButton>() is { Enabled: true };
            bool drawn = button || go.GetComponent<UIImage>() is { Enabled: true } || go.GetComponent<UIText>() is { Enabled: true, Text.Length: > 0 };
            var canvas = go.GetComponentInParent<Canvas>();
            if (!drawn || canvas == null || Faded(go))
                continue;
            // A video playing over everything is all there is to see and reach.
            if (_host.Ui.Modal is { } modal && modal.IsActiveAndEnabled && canvas != modal)
                continue;
            var canvasRect = canvas.RectFor(width, height);
            // Canvas units become window pixels first; then the masks above cut the result, so
            // Faults judges only the part that shows.
            var r = Clipped(go, canvasRect, canvas.ScaleFor(width, height), Canvas.ToScreen(canvasRect, canvas.ScaleFor(width, height), rect.CanvasRect(canvasRect)));
            // Scrolled out of a playlist's view, or run out of the ticker's strip: not there to see.
            if (r.Width > 0f && r.Height > 0f)
                shown.Add((go.Name, r, button, canvas.Name == MusicPlayerBuilder.CanvasName));
        }
        return shown;
    }

    /// <summary>What of a rectangle the masks above it leave to be seen.</summary>
    private static Rect Clipped(GameObject go, Rect canvasRect, float scale, Rect r)
    {
        // Begins at the parent, so a mask cuts what lies inside it and not its own rectangle;
        // nested masks each cut further.
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIMask>() == null || t.GameObject.GetComponent<UIRect>() is not { } mask)
                continue;
            // Put into pixels with the same canvas rectangle and scale as r, or the two could not
            // be compared.
            var m = Canvas.ToScreen(canvasRect, scale, mask.CanvasRect(canvasRect));
            float x0 = MathF.Max(r.X, m.X), y0 = MathF.Max(r.Y, m.Y);
            float x1 = MathF.Min(r.X + r.Width, m.X + m.Width), y1 = MathF.Min(r.Y + r.Height, m.Y + m.Height);
            // Out of view gives zero size, never a negative one: r from 0 to 100 under a mask from
            // 150 to 250 has x0 150 and x1 100, so width 0, and Shown drops it.
            r = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        return r;
    }

    /// <summary>
    /// Begins at the object itself, unlike Clipped: one enabled group at alpha 0, here or anywhere
    /// above, hides it. A group only part way faded still counts as showing.
    /// </summary>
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
