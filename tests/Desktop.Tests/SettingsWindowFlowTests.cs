using System.Numerics;
using TofuRun.Content;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The settings panel and the rewarded video in the real window with real X input, each rehearsed
/// in-process first: the quality set to low and the chime turned off with the keyboard, then a course
/// that is built at low quality and drives past 100 km/h without a chime; and with the mouse, the main
/// menu's video skipped (the offer stays), watched to the end (500 cr, the offer gone), and the shop's
/// offer still there to be played.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowFlowTests : IDisposable
{
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The keys, step by step, with the screen each leaves the menu on.</summary>
    private static readonly (string[] Keys, string Screen)[] SettingsScript =
    {
        (new[] { "Return" }, MainMenu.Menu),
        // Deliveries has the focus; settings is three down.
        (new[] { "Down", "Down", "Down", "Return" }, MainMenu.Settings),
        // The quality button has the focus: medium, high, low; then the chime, off; and a picture of the panel.
        (new[] { "Return", "Return", "Down", "Return", "F12" }, MainMenu.Settings),
        (new[] { "Escape" }, MainMenu.Menu),
        (new[] { "Return" }, MainMenu.Delivery),
    };

    [WindowFact]
    public void Low_quality_and_no_chime_set_on_the_panel_hold_on_the_course_driven_next()
    {
        using (var rehearsal = new TitleRehearsal(0))
        {
            foreach (var (keys, screen) in SettingsScript)
            {
                foreach (var key in keys.Where(k => k != "F12"))
                    rehearsal.Key(key);
                rehearsal.Frames(40);
                Assert.True(screen == rehearsal.Screen, $"After {string.Join(' ', keys)}: on {rehearsal.Screen}, focus on {rehearsal.Focused}, not on {screen}.");
            }
            Assert.Equal(LevelSelectBuilder.GoName, rehearsal.Focused);
        }

        var wav = _dir.File("run.wav");
        using var game = GameProcess.Start(_dir, "--autopilot", "--record-audio", wav);
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        foreach (var (keys, screen) in SettingsScript)
        {
            game.Keys(keys);
            game.Pause(WindowFlowTests.SlideWait);
        }
        game.WaitFor("Graphics quality Low (0).");
        game.WaitFor("Speed chime off.");
        game.Keys("Return");
        game.WaitFor("Scene 'HarunaDownhill' loaded");
        game.WaitFor("Countdown over");
        // Down the first straight, well past 100 km/h.
        game.Pause(5.5);
        game.Keys("F12");
        var report = game.Stop();

        Assert.Equal("HarunaDownhill", report.Scene);
        Assert.Equal(0, report.Root.GetProperty("quality").GetInt32());
        Assert.True(report.Root.GetProperty("topSpeedKmh").GetDouble() > 105, game.LogText());
        Assert.Equal(0, report.Errors);
        var heard = ChimeListener.Heard(wav, report.Root.GetProperty("music").GetString());
        Assert.True(heard.Length == 0, $"the chime sounded in seconds {string.Join(", ", heard)}");
        var profile = _dir.Open(_dir.File("p.db"));
        Assert.Equal((0, false), (profile.LoadInt(ProfileKeys.Graphics, 1), profile.LoadBool(ProfileKeys.Chime, true)));
    }

    [WindowFact]
    public void A_skipped_video_keeps_its_offer_and_one_watched_to_the_end_pays_500_once()
    {
        Vector2 start, menuAdvert, skip, shop, shopAdvert;
        using (var rehearsal = new TitleRehearsal(0))
        {
            start = rehearsal.Click(TitleMenuBuilder.StartButton);
            rehearsal.Frames(60);
            menuAdvert = rehearsal.Click(TitleMenuBuilder.AdvertButton);
            rehearsal.Frames(100);
            skip = rehearsal.Click(PromoVideoBuilder.SkipName);
            Assert.Equal(menuAdvert, rehearsal.Click(TitleMenuBuilder.AdvertButton));
            rehearsal.Frames(360);
            shop = rehearsal.Click(TitleMenuBuilder.ShopButton);
            Assert.Equal(MainMenu.Shop, rehearsal.Screen);
            shopAdvert = rehearsal.Click(ShopBuilder.AdvertButton);
            rehearsal.Frames(100);
            Assert.Equal(skip, rehearsal.Where(PromoVideoBuilder.SkipName));
        }

        using var game = GameProcess.Start(_dir);
        game.WaitFor("Scene 'Title' loaded");
        game.Pause(1.0);
        game.Click(start);
        game.Pause(WindowFlowTests.SlideWait + 0.5);

        // Skipped: nothing paid, and the offer is there to press again.
        game.Click(menuAdvert);
        game.WaitFor("Advert menuRewardedVideo started.");
        game.Pause(2.4);
        game.Keys("F12");
        game.Click(skip);
        game.WaitFor("Advert menuRewardedVideo skipped.");
        game.Pause(0.5);
        game.Click(menuAdvert);
        game.WaitFor("Advert menuRewardedVideo started.", occurrence: 2);
        game.Pause(4.0);
        game.Keys("F12");
        game.WaitFor("Advert menuRewardedVideo finished.", TimeSpan.FromSeconds(15));
        game.WaitFor("500 cr paid");
        game.Pause(0.5);
        game.Keys("F12");
        // Gone: where it was, nothing answers.
        game.Click(menuAdvert);
        game.Pause(0.5);

        // The shop's offer is its own, still there after the other was watched.
        game.Click(shop);
        game.Pause(WindowFlowTests.SlideWait);
        game.Keys("F12");
        game.Click(shopAdvert);
        game.WaitFor("Advert rewardedVideo started.");
        game.Pause(2.4);
        game.Click(skip);
        game.WaitFor("Advert rewardedVideo skipped.");
        var report = game.Stop();

        Assert.Equal(RewardedAdsButton.Reward, report.Root.GetProperty("purse").GetInt32());
        Assert.Equal(2, game.Count("Advert menuRewardedVideo started."));
        Assert.Equal(1, game.Count("Advert rewardedVideo started."));
        Assert.Equal(1, game.Count("cr paid"));
        Assert.Equal(0, report.Errors);
        Assert.DoesNotContain(" WARN  The ad", game.LogText());
    }
}
