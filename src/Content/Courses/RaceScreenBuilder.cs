using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// Everything of a course on screen and around the run: the clock, the countdown, the tofu, the pause and
/// camera buttons, the pause screen, the results and the two ways out. The corners at the bottom stay
/// free for the on-screen pedals and steering.
/// </summary>
public static class RaceScreenBuilder
{
    public const string CanvasObject = "Race Canvas";
    public const string ResultsObject = "Results";
    public const string PauseButtonObject = "Pause";
    public const string CameraButtonObject = "Camera";

    /// <summary>
    /// Width the screen needs to be whole: the tofu, the clock and the two buttons side by side along the
    /// top. A tall window keeps the screen this wide rather than 1280, so it stays as large as it can.
    /// </summary>
    public const float LeastWidth = 900f;

    private static readonly Color Plate = MenuArt.Ink.WithAlpha(0.72f);
    // A light edge round the dark plates, so they stand out against a night sky as much as a day one.
    private static readonly Color Rim = MenuArt.Cream.WithAlpha(0.38f);
    private const float RimWidth = 3f;
    private static readonly Color Label = new(0.86f, 0.84f, 0.78f);

    /// <summary>Paints every picture of the race screen that is not painted yet (safe off the main thread: the registry builds each once).</summary>
    public static void WarmPictures(AssetRegistry assets)
    {
        assets.LoadAll<Sprite>(RaceArt.Folder);
        assets.Load<Sprite>(MenuArt.PanelPath);
    }

    /// <summary>The clock and countdown objects; built before any part of the run starts.</summary>
    public static void BuildClock(GameHost host)
    {
        new GameObject(host, "Race Timer").AddComponent<RaceTimer>();
    }

    /// <summary>The screen of a run. Call after the car spawner is built, so the car's camera is linked before the camera button starts.</summary>
    public static RaceScreen Build(GameHost host)
    {
        var assets = host.Assets;
        var panel = assets.Load<Sprite>(MenuArt.PanelPath);
        var canvas = Ui.Canvas(host, CanvasObject, sortOrder: 1);
        canvas.GetComponent<Canvas>()!.ReferenceWidth = LeastWidth;

        // The line at the top: clock and speed.
        var hudPlate = RimmedPlate(canvas, "HUD", new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(420, 64), panel);
        var clock = Ui.Text(hudPlate, "Clock", "00:00:000", 38, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(230, 56), MenuArt.Cream, TextAlign.Center, bold: true);
        var speed = Ui.Text(hudPlate, "Speed", "0 km/h", 26, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(150, 50), MenuArt.Accent, TextAlign.Center, bold: true);
        hudPlate.AddComponent<RaceHud>(h =>
        {
            h.ClockText = clock;
            h.SpeedText = speed;
        });

        // The tofu, top left.
        var tofuPlate = RimmedPlate(canvas, "Tofu Plate", new Vector2(0f, 1f), new Vector2(96, -100), new Vector2(152, 176), panel);
        var health = Ui.Rect(tofuPlate, GameNames.HealthObject, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(128, 128));
        Ui.Image(health, assets.Load<Sprite>(RaceArt.TofuPaths[0]), Color.White, preserveAspect: true);
        Ui.Text(tofuPlate, "Tofu Label", "TOFU", 20, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(140, 28), Label, bold: true);

        // The countdown over the road ahead.
        var countdown = Ui.Rect(canvas, GameNames.CountdownObject, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(300, 300));
        Ui.Image(countdown, assets.Load<Sprite>(RaceArt.Countdown3Path), Color.White, preserveAspect: true);
        countdown.AddComponent<TimerCountdown>(t =>
        {
            t.number3 = assets.Load<Sprite>(RaceArt.Countdown3Path);
            t.number2 = assets.Load<Sprite>(RaceArt.Countdown2Path);
            t.number1 = assets.Load<Sprite>(RaceArt.Countdown1Path);
            t.go = assets.Load<Sprite>(RaceArt.GoPath);
        });

        // Who drives, while the autopilot has the car or has just handed it over.
        var notice = canvas.AddComponent<AutopilotNotice>();
        notice.Driving = NoticeLine(canvas, "Autopilot Notice", "AUTOPILOT  ·  steer or press a pedal to take over", panel);
        notice.HandedOver = NoticeLine(canvas, "Handed Over Notice", "YOUR CAR NOW", panel);

        var results = BuildResults(canvas, assets);

        // Paused: the view dims behind a heading; the two ways out come up under it.
        var backdrop = Ui.Fill(canvas, "Pause Backdrop");
        Ui.Image(backdrop, null, MenuArt.Ink.WithAlpha(0.55f));
        Ui.ShadowedText(backdrop, "Paused Heading", "PAUSED", 84, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(800, 110), MenuArt.Cream);
        Ui.Text(backdrop, "Paused Hint", "Esc or P to drive on", 26, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 40), Label);

        var menu = ExitButton(canvas, GameNames.MenuObject, "Menu", RaceArt.MenuButtonPath, new Vector2(-135, -262), assets);
        var retry = ExitButton(canvas, GameNames.RetryObject, "Retry", RaceArt.RetryButtonPath, new Vector2(135, -262), assets);
        retry.AutoFocus = true;

        // Top right: camera, then pause.
        var pauseSprite = assets.Load<Sprite>(RaceArt.PauseButtonPath);
        var pause = Ui.Button(canvas, PauseButtonObject, new Vector2(1f, 1f), new Vector2(-70, -66), new Vector2(92, 92), pauseSprite, Color.White, null);
        pause.Shortcut = ControlNames.Pause;
        var pauser = pause.GameObject.AddComponent<pausebuttonsstage2>(p => p.pausebutton = pause.GameObject);
        pause.OnClick.AddListener(pauser.pause);
        menu.OnClick.AddListener(pauser.menu);
        retry.OnClick.AddListener(pauser.retry);
        pause.GameObject.AddComponent<PauseScreen>(s =>
        {
            s.Backdrop = backdrop;
            s.PauseIcon = pause.GetComponent<UIImage>();
            s.PauseSprite = pauseSprite;
            s.PlaySprite = assets.Load<Sprite>(RaceArt.PlayButtonPath);
        });

        var camera = Ui.Button(canvas, CameraButtonObject, new Vector2(1f, 1f), new Vector2(-174, -66), new Vector2(92, 92), assets.Load<Sprite>(RaceArt.CameraButtonPath), Color.White, null);
        camera.Shortcut = ControlNames.Camera;
        var changer = camera.GameObject.AddComponent<changecamerabutton>();
        camera.OnClick.AddListener(changer.Changecam);

        return new RaceScreen(results);
    }

    /// <summary>The results overlay, filled in by the finish line.</summary>
    private static FinishTexts BuildResults(GameObject canvas, AssetRegistry assets)
    {
        var overlay = Ui.Rect(canvas, ResultsObject, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(700, 438));
        Ui.Image(overlay, assets.Load<Sprite>(RaceArt.ResultsPanelPath), Color.White);
        Ui.ShadowedText(overlay, "Results Heading", "DELIVERED", 54, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(660, 70), MenuArt.Cream);
        var rows = new UIText[5];
        string[] labels = { "Race time", "Penalty", "Total", "Tofu intact", "Reward" };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -124 - i * 52;
            bool total = i == 2;
            Ui.Text(overlay, labels[i] + " Label", labels[i], 30, new Vector2(0.5f, 1f), new Vector2(-150, y), new Vector2(280, 46), Label, TextAlign.Left);
            rows[i] = Ui.Text(overlay, labels[i] + " Value", "", total ? 36 : 32, new Vector2(0.5f, 1f), new Vector2(150, y), new Vector2(280, 46), i == 4 ? MenuArt.Accent : MenuArt.Cream, TextAlign.Right, bold: true);
        }
        // Under a line, what the purse holds now, this run's pay included.
        Ui.Image(Ui.Rect(overlay, "Purse Divider", new Vector2(0.5f, 1f), new Vector2(0, -364), new Vector2(580, 2)), null, MenuArt.Cream.WithAlpha(0.25f));
        Ui.Text(overlay, "Purse Label", "Purse", 26, new Vector2(0.5f, 1f), new Vector2(-150, -396), new Vector2(280, 40), Label, TextAlign.Left);
        var purse = Ui.Text(overlay, "Purse Value", "", 28, new Vector2(0.5f, 1f), new Vector2(150, -396), new Vector2(280, 40), MenuArt.Cream, TextAlign.Right, bold: true);
        return new FinishTexts(overlay, rows[0], rows[1], rows[2], rows[3], rows[4], purse);
    }

    /// <summary>A dark plate with a light edge: the edge is a plate a little larger, laid just behind it.</summary>
    private static GameObject RimmedPlate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? panel)
    {
        Ui.Image(Ui.Rect(parent, name + " Rim", anchor, position, size + new Vector2(2 * RimWidth, 2 * RimWidth)), panel, Rim);
        var plate = Ui.Rect(parent, name, anchor, position, size);
        Ui.Image(plate, panel, Plate);
        return plate;
    }

    /// <summary>One line of the notice under the clock, on its own rimmed plate.</summary>
    private static GameObject NoticeLine(GameObject canvas, string name, string text, Sprite? panel)
    {
        var line = Ui.Rect(canvas, name, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(560, 38));
        var plate = RimmedPlate(line, name + " Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 38), panel);
        Ui.Text(plate, name + " Text", text, 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 34), MenuArt.Cream, bold: true);
        return line;
    }

    private static UIButton ExitButton(GameObject canvas, string name, string label, string iconPath, Vector2 at, AssetRegistry assets)
    {
        var button = Ui.Button(canvas, name, new Vector2(0.5f, 0.5f), at, new Vector2(236, 84), assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.86f), null);
        var icon = Ui.Rect(button.GameObject, name + " Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(64, 64));
        Ui.Image(icon, assets.Load<Sprite>(iconPath), Color.White, preserveAspect: true);
        Ui.Text(button.GameObject, name + " Label", label, 32, new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(150, 60), MenuArt.Cream, bold: true);
        return button;
    }

    /// <summary>Links the finish line to the results overlay's texts.</summary>
    public static void Link(FinishLine line, RaceScreen screen)
    {
        var t = screen.Results;
        line.FinishOverlay = t.Overlay;
        line.TimeDisplay = t.Time;
        line.PenaltyDisplay = t.Penalty;
        line.TotalTimeDisplay = t.Total;
        line.TofuPercentDisplay = t.Tofu;
        line.RewardDisplay = t.Reward;
        line.PurseDisplay = t.Purse;
    }

    /// <summary>The seven tofu pictures on the barrier's damage counter.</summary>
    public static void Link(PenaltyTimer penalty, AssetRegistry assets)
    {
        var p = RaceArt.TofuPaths;
        penalty.tofu = assets.Load<Sprite>(p[0]);
        penalty.tofu1 = assets.Load<Sprite>(p[1]);
        penalty.tofu2 = assets.Load<Sprite>(p[2]);
        penalty.tofu3 = assets.Load<Sprite>(p[3]);
        penalty.tofu4 = assets.Load<Sprite>(p[4]);
        penalty.tofu5 = assets.Load<Sprite>(p[5]);
        penalty.tofu6 = assets.Load<Sprite>(p[6]);
    }

    public readonly record struct FinishTexts(GameObject Overlay, UIText Time, UIText Penalty, UIText Total, UIText Tofu, UIText Reward, UIText Purse);

    public readonly record struct RaceScreen(FinishTexts Results);
}
