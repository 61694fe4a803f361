using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The front end in the real window with real X input, once with the keyboard and once with the mouse:
/// on a profile holding 60000 credits, start, the garage, browse to the 240SX, buy it, select it, choose
/// its second paint and the second upgrade, buy them, confirm, then deliveries and a course, where the
/// run spawns that car in that paint at that stage. Each flow is rehearsed in-process first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GarageWindowFlowTests : IDisposable
{
    private const int Credits = 60000;
    private const string Course = "HarunaDownhill";

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The keys, step by step, each with the screen it should leave the menu on.</summary>
    private static readonly (string[] Keys, string Screen)[] KeyScript =
    {
        (new[] { "Return" }, MainMenu.Menu),
        // Deliveries has the focus; the garage is the next one down.
        (new[] { "Down", "Return" }, MainMenu.CarSelect),
        // Fourteen cars to the left of the AE85 stands the 240SX; the focus then climbs from the locked select button to the purchase.
        (Enumerable.Repeat("Left", 14).Concat(new[] { "Up", "Return", "Down", "Return" }).ToArray(), MainMenu.SelectedCar),
        // Confirm has the focus: left to the base paint, up twice to the second paint; across to the second upgrade.
        (new[] { "Left", "Up", "Up", "Return", "Right", "Right", "Up", "Return" }, MainMenu.SelectedCar),
        // Down to the purchase of both, then the confirm button takes the focus again.
        (new[] { "Down", "Left", "Return", "Down", "Return" }, MainMenu.Menu),
        (new[] { "Return" }, MainMenu.Delivery),
    };

    [WindowFact]
    public void A_new_car_paint_and_stage_bought_with_the_keyboard_alone_are_the_ones_driven()
    {
        using (var rehearsal = new TitleRehearsal(Credits))
        {
            foreach (var (keys, screen) in KeyScript)
            {
                foreach (var key in keys)
                    rehearsal.Key(key);
                rehearsal.Frames(40);
                Assert.True(screen == rehearsal.Screen, $"After {string.Join(' ', keys)}: on {rehearsal.Screen}, focus on {rehearsal.Focused}, not on {screen}.");
            }
            Assert.Equal(LevelSelectBuilder.GoName, rehearsal.Focused);
        }

        using var game = Start();
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        game.Keys("F12");
        foreach (var (keys, screen) in KeyScript)
        {
            game.Keys(keys);
            // The slides end before the next keys.
            game.Pause(WindowFlowTests.SlideWait);
        }
        game.Keys("F12", "Return");
        AssertDrove(game);
    }

    [WindowFact]
    public void A_new_car_paint_and_stage_bought_with_the_mouse_alone_are_the_ones_driven()
    {
        var clicks = new List<(Vector2 At, string Screen)>();
        using (var rehearsal = new TitleRehearsal(Credits))
        {
            void Click(string button)
            {
                var at = rehearsal.Click(button);
                clicks.Add((at, rehearsal.Screen));
            }
            Click(TitleMenuBuilder.StartButton);
            Click(TitleMenuBuilder.GarageButton);
            for (int i = 0; i < 14; i++)
                Click(GarageBuilder.BrowseLeft);
            Click(GarageBuilder.BuyCar);
            Click(GarageBuilder.SelectCar);
            Click(GarageBuilder.PaintButtons[2]);
            Click(GarageBuilder.StageButtons[2]);
            Click(GarageBuilder.BuyUpgrades);
            Click(GarageBuilder.Confirm);
            Click(TitleMenuBuilder.DeliveriesButton);
            Assert.Equal(MainMenu.Delivery, rehearsal.Screen);
            clicks.Add((rehearsal.Where(LevelSelectBuilder.GoName), "course"));
        }

        using var game = Start();
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        string shown = MainMenu.Title;
        foreach (var (at, screen) in clicks)
        {
            game.Click(at);
            if (screen != shown)
                game.Pause(WindowFlowTests.SlideWait);
            shown = screen;
        }
        AssertDrove(game);
    }

    private GameProcess Start()
    {
        // A player with savings: the profile file is written before the game opens it.
        var profile = _dir.Open(_dir.File("p.db"));
        profile.SaveInt(ProfileKeys.Purse, Credits);
        ProfileFolder.Close(profile);
        return GameProcess.Start(_dir);
    }

    private static void AssertDrove(GameProcess game)
    {
        game.WaitFor($"Scene '{Course}' loaded");
        game.Pause(1.5);
        game.Keys("F12");
        var report = game.Stop();
        Assert.Equal(Course, report.Scene);
        Assert.Equal("240SX", report.Root.GetProperty("car").GetString());
        Assert.Equal("Style2", report.Root.GetProperty("style").GetString());
        Assert.Equal("Stage3", report.Root.GetProperty("stage").GetString());
        // The car, then both paints and both stages at once; nothing driven to the finish, so nothing earned.
        Assert.Equal(Credits - 25000 - 15000, report.Root.GetProperty("purse").GetInt32());
        Assert.Equal(0, report.Errors);
        // No purchase was refused: a refusal writes the line "sound".
        Assert.DoesNotContain(game.LogText().Split('\n'), l => l.TrimEnd().EndsWith(" sound", StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", game.LogText());
    }
}
