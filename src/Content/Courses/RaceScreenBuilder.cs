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
    public const string SplitObject = "Split";
    public const string MapObject = "Course Map";
    public const string ChartObject = "Results Chart";

    /// <summary>The results panel: the figures on the left, the chart on the right.</summary>
    public const float ResultsWidth = 880f;

    /// <summary>Lines for sectors on the results: a 4 km pass has eight.</summary>
    public const int SectorLines = 10;

    /// <summary>
    /// Width the screen needs to be whole: the tofu, the clock and the two buttons side by side along the
    /// top. A tall window keeps the screen this wide rather than 1280, so it stays as large as it can.
    /// </summary>
    public const float LeastWidth = 900f;

    private static readonly Vector2 HudSize = new(420, 64);
    private static readonly Vector2 TofuSize = new(152, 176);
    private static readonly Vector2 SplitSize = new(460, 40);
    private static readonly Vector2 MapSize = new(168, 168);
    private static readonly Vector2 NoticeSize = new(560, 38);

    /// <summary>Every size of rimmed plate the screen has: each is painted once, rim and all.</summary>
    public static readonly Vector2[] PlateSizes = { HudSize, TofuSize, SplitSize, MapSize, NoticeSize };

    private static readonly Color Label = new(0.86f, 0.84f, 0.78f);

    /// <summary>Paints every picture of the race screen that is not painted yet (safe off the main thread: the registry builds each once).</summary>
    public static void WarmPictures(AssetRegistry assets)
    {
        // Each picture is painted on its own: side by side.
        var paths = new List<string> { MenuArt.PanelPath };
        foreach (var path in assets.Paths)
        {
            if (path.StartsWith(RaceArt.Folder + "/", StringComparison.Ordinal))
                paths.Add(path);
        }
        Parallel.ForEach(paths, path => assets.Load<Sprite>(path));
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
        var canvas = Ui.Canvas(host, CanvasObject, sortOrder: 1);
        canvas.GetComponent<Canvas>()!.ReferenceWidth = LeastWidth;

        // The line at the top: clock and speed.
        var hudPlate = RimmedPlate(canvas, "HUD", new Vector2(0.5f, 1f), new Vector2(0, -46), HudSize, assets);
        var clock = Ui.Text(hudPlate, "Clock", "00:00:000", 38, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(230, 56), MenuArt.Cream, TextAlign.Center, bold: true);
        var speed = Ui.Text(hudPlate, "Speed", "0 km/h", 26, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(150, 50), MenuArt.Accent, TextAlign.Center, bold: true);
        hudPlate.AddComponent<RaceHud>(h =>
        {
            h.ClockText = clock;
            h.SpeedText = speed;
        });

        // The tofu, top left.
        var tofuPlate = RimmedPlate(canvas, "Tofu Plate", new Vector2(0f, 1f), new Vector2(96, -100), TofuSize, assets);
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
        notice.Driving = NoticeLine(canvas, "Autopilot Notice", "AUTOPILOT  ·  steer or press a pedal to take over", assets);
        notice.HandedOver = NoticeLine(canvas, "Handed Over Notice", "YOUR CAR NOW", assets);

        // The split of the sector just ended, under the notice line, for a few seconds.
        var splitLine = Ui.Rect(canvas, SplitObject, new Vector2(0.5f, 1f), new Vector2(0, -150), SplitSize);
        var splitPlate = RimmedPlate(splitLine, "Split Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, SplitSize, assets);
        var splitText = Ui.Text(splitPlate, "Split Text", "", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 36), MenuArt.Cream, bold: true);

        var map = BuildMap(canvas, assets);
        var results = BuildResults(canvas, assets, out var chart);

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

        canvas.AddComponent<InstantRetry>(r => r.Buttons = pauser);

        return new RaceScreen(results, splitLine, splitText, chart, map);
    }

    /// <summary>The course map, on a plate under the tofu: the road, the finish, the ghost and the car.</summary>
    private static CourseMap BuildMap(GameObject canvas, AssetRegistry assets)
    {
        var plate = RimmedPlate(canvas, MapObject, new Vector2(0f, 1f), new Vector2(96, -290), MapSize, assets);
        var area = Ui.Rect(plate, "Map Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(156, 156));
        var road = area.AddComponent<UILine>(l =>
        {
            l.Width = 3f;
            l.Color = MenuArt.Cream.WithAlpha(0.8f);
        });
        var dot = assets.Load<Sprite>(LevelSelectArt.DotPath);
        UIRect Dot(string name, float size, Color color)
        {
            var go = Ui.Rect(area, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            Ui.Image(go, dot, color, preserveAspect: true);
            return go.GetComponent<UIRect>()!;
        }
        var finish = Dot("Map Finish", 12, new Color(1f, 0.3f, 0.25f));
        var ghost = Dot("Map Ghost", 12, new Color(0.6f, 0.85f, 1f, 0.85f));
        var car = Dot("Map Car", 14, MenuArt.Accent);
        return plate.AddComponent<CourseMap>(m =>
        {
            m.Road = road;
            m.FinishDot = finish;
            m.GhostDot = ghost;
            m.CarDot = car;
        });
    }

    /// <summary>The results overlay, filled in by the finish line.</summary>
    private static FinishTexts BuildResults(GameObject canvas, AssetRegistry assets, out ResultsChart chart)
    {
        var overlay = Ui.Rect(canvas, ResultsObject, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(ResultsWidth, 438));
        Ui.Image(overlay, assets.Load<Sprite>(RaceArt.ResultsPanelPath), Color.White);
        Ui.ShadowedText(overlay, "Results Heading", "DELIVERED", 54, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(660, 70), MenuArt.Cream);
        // In the heading's right end, the car that made the delivery.
        var car = Ui.Text(overlay, "Results Car", "", 26, new Vector2(1f, 1f), new Vector2(-130, -46), new Vector2(220, 40), MenuArt.Ink, TextAlign.Right, bold: true);
        var rows = new UIText[5];
        string[] labels = { "Race time", "Penalty", "Total", "Tofu intact", "Reward" };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -124 - i * 52;
            bool total = i == 2;
            Ui.Text(overlay, labels[i] + " Label", labels[i], 30, new Vector2(0.5f, 1f), new Vector2(-290, y), new Vector2(250, 46), Label, TextAlign.Left);
            rows[i] = Ui.Text(overlay, labels[i] + " Value", "", total ? 36 : 32, new Vector2(0.5f, 1f), new Vector2(-85, y), new Vector2(230, 46), i == 4 ? MenuArt.Accent : MenuArt.Cream, TextAlign.Right, bold: true);
        }
        // Under a line, what the purse holds now, this run's pay included.
        Ui.Image(Ui.Rect(overlay, "Purse Divider", new Vector2(0.5f, 1f), new Vector2(-185, -364), new Vector2(450, 2)), null, MenuArt.Cream.WithAlpha(0.25f));
        Ui.Text(overlay, "Purse Label", "Purse", 26, new Vector2(0.5f, 1f), new Vector2(-290, -396), new Vector2(250, 40), Label, TextAlign.Left);
        var purse = Ui.Text(overlay, "Purse Value", "", 28, new Vector2(0.5f, 1f), new Vector2(-85, -396), new Vector2(230, 40), MenuArt.Cream, TextAlign.Right, bold: true);
        chart = BuildChart(overlay);
        return new FinishTexts(overlay, rows[0], rows[1], rows[2], rows[3], rows[4], purse, car);
    }

    /// <summary>Right of the results: speed over the road, this run against the best, and the sectors' times under it.</summary>
    private static ResultsChart BuildChart(GameObject overlay)
    {
        var top = new Vector2(0.5f, 1f);
        const float x = 245f, width = 340f;
        Ui.Text(overlay, "Chart Caption", "SPEED OVER THE ROAD", 18, top, new Vector2(x, -106), new Vector2(width, 24), Label, TextAlign.Left, bold: true);
        var scale = Ui.Text(overlay, "Chart Top Speed", "", 16, top, new Vector2(x, -106), new Vector2(width, 24), Label, TextAlign.Right);
        var area = Ui.Rect(overlay, ChartObject, top, new Vector2(x, -185), new Vector2(width, 130));
        Ui.Image(area, null, MenuArt.Ink.WithAlpha(0.55f));
        for (int i = 1; i < 4; i++)
            Ui.Image(Ui.Rect(area, "Chart Grid " + i, new Vector2(0.5f, i / 4f), Vector2.Zero, new Vector2(width, 1)), null, MenuArt.Cream.WithAlpha(0.12f));
        var best = Ui.Fill(area, "Chart Best").AddComponent<UILine>(l =>
        {
            l.Width = 2f;
            l.Color = new Color(0.6f, 0.85f, 1f, 0.9f);
        });
        var run = Ui.Fill(area, "Chart Run").AddComponent<UILine>(l =>
        {
            l.Width = 2.5f;
            l.Color = MenuArt.Accent;
        });
        Ui.Text(overlay, "Chart Legend Run", "this run", 16, top, new Vector2(x - width / 2 + 60, -264), new Vector2(120, 22), MenuArt.Accent, TextAlign.Left, bold: true);
        var legendBest = Ui.Text(overlay, "Chart Legend Best", "best run", 16, top, new Vector2(x - width / 2 + 170, -264), new Vector2(120, 22), new Color(0.6f, 0.85f, 1f), TextAlign.Left, bold: true);
        var sectors = new UIText[SectorLines];
        for (int i = 0; i < sectors.Length; i++)
        {
            float sx = x - width / 2 + (i / 5) * (width / 2) + width / 4;
            float sy = -292 - (i % 5) * 26;
            sectors[i] = Ui.Text(overlay, "Sector " + (i + 1), "", 18, top, new Vector2(sx, sy), new Vector2(width / 2 - 6, 24), MenuArt.Cream, TextAlign.Left, bold: true);
        }
        return overlay.AddComponent<ResultsChart>(c =>
        {
            c.RunLine = run;
            c.BestLine = best;
            c.TopSpeedText = scale;
            c.LegendBest = legendBest;
            c.SectorTexts = sectors;
        });
    }

    /// <summary>
    /// A dark plate with a light edge, for what goes on it to lay out in. The picture of both spans the
    /// edge too, so it hangs just outside the plate, first under it to draw.
    /// </summary>
    private static GameObject RimmedPlate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, AssetRegistry assets)
    {
        // Each size is painted ahead: one missing here would draw as a bare white box.
        if (Array.IndexOf(PlateSizes, size) < 0)
            throw new InvalidOperationException($"The plate '{name}' is {size.X}x{size.Y}, a size PlateSizes does not list.");
        var plate = Ui.Rect(parent, name, anchor, position, size);
        var picture = Ui.Fill(plate, name + " Picture");
        picture.GetComponent<UIRect>()!.SizeDelta = new Vector2(2 * RaceArt.RimWidth, 2 * RaceArt.RimWidth);
        Ui.Image(picture, assets.Load<Sprite>(RaceArt.PlatePath(size)), Color.White);
        return plate;
    }

    /// <summary>One line of the notice under the clock, on its own rimmed plate.</summary>
    private static GameObject NoticeLine(GameObject canvas, string name, string text, AssetRegistry assets)
    {
        var line = Ui.Rect(canvas, name, new Vector2(0.5f, 1f), new Vector2(0, -110), NoticeSize);
        var plate = RimmedPlate(line, name + " Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, NoticeSize, assets);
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
        line.CarNameDisplay = t.Car;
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

    public readonly record struct FinishTexts(GameObject Overlay, UIText Time, UIText Penalty, UIText Total, UIText Tofu, UIText Reward, UIText Purse, UIText Car);

    public readonly record struct RaceScreen(FinishTexts Results, GameObject SplitLine, UIText SplitText, ResultsChart Chart, CourseMap Map);
}
