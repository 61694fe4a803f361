/*
 * Runs the adverts on the title scene through a TitleRig, playing frames at 60 a second so that
 * the service gets its video ready and the video runs down. The usual path is Open, then
 * ReadyInShop, a click on the offer and Play for part or all of the video's length. What came of
 * it is read from the purse in the profile, the offer's button and the log. Each test opens its
 * own rig, and Dispose closes it.
 */
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The rewarded video on the real title scene, with the game's own service and its promotion: the offer
/// waits for its video, pays 500 once for a video watched to the end and goes, stays for a skipped one,
/// warns of a failed one; one video pays only its own offer; a removed offer stops listening; the video
/// holds the player until it ends.
/// </summary>
public sealed class RewardedAdsTests : IDisposable
{
    /// <summary>
    /// Holds the rig that Open made last, which is the one Dispose closes, so a test opens only
    /// one.
    /// </summary>
    private TitleRig? _rig;

    private TitleRig Open(Action<RecordingProfile>? profile = null, Action<GameHost>? host = null) => _rig = new TitleRig(profile, host);

    public void Dispose() => _rig?.Dispose();

    private static RewardedAdsButton Offer(TitleRig t, string button) => t.Host.Find(button)!.GetComponent<RewardedAdsButton>()!;

    private static PromoAdverts Service(TitleRig t) => Assert.IsType<PromoAdverts>(t.Host.Adverts);

    private static PromoVideo Video(TitleRig t) => t.Host.FindObjectOfType<PromoVideo>()!;

    /// <summary>Seconds of frames.</summary>
    private static void Play(TitleRig t, float seconds) => t.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// Settle lets the slides finish first; the whole ReadyDelay is then played on top of that, so
    /// the offer can be clicked on return.
    /// </summary>
    private static void ReadyInShop(TitleRig t)
    {
        t.Menu.StartButton();
        t.Menu.ShopButton();
        t.Settle();
        Play(t, Service(t).ReadyDelay);
    }

    [Fact]
    public void The_offer_waits_dimmed_until_its_video_is_ready()
    {
        var t = Open();
        var offer = Offer(t, ShopBuilder.AdvertButton);
        var button = t.Button(ShopBuilder.AdvertButton);
        Assert.Equal((false, false), (offer.AdReady, button.Interactable));
        Play(t, Service(t).ReadyDelay);
        Assert.Equal((true, true), (offer.AdReady, button.Interactable));
    }

    /// <summary>
    /// The second case starts 10 short of the largest int, where adding 500 would wrap to a
    /// negative number; the purse must stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(250, 750)]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    public void A_video_watched_to_the_end_pays_exactly_500_and_the_offer_goes(int purse, int after)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, purse));
        ReadyInShop(t);
        // Drops the saves recorded so far, so that the single one asserted below is the payment.
        t.Profile.Forget();
        var offer = t.Button(ShopBuilder.AdvertButton).GameObject;
        t.Click(offer.GetComponent<UIButton>()!);
        Assert.True(Video(t).IsPlaying);
        // Half a second short of the end nothing is paid yet; the second played next passes the
        // end by half a second.
        Play(t, Video(t).Length - 0.5f);
        Assert.Equal(purse, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Play(t, 1f);
        Assert.False(Video(t).IsPlaying);
        Assert.Equal($"Purse={after}", Assert.Single(t.Profile.Saves));
        Assert.False(offer.ActiveSelf);
        // Until the title is loaded again.
        t.Host.LoadScene(GameNames.TitleScene);
        t.Frames(1);
        Assert.True(t.Host.Find(ShopBuilder.AdvertButton)!.ActiveSelf);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_the_offer_stays_to_be_watched_again()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 250));
        ReadyInShop(t);
        var button = t.Button(ShopBuilder.AdvertButton);
        t.Click(button);
        var video = Video(t);
        var skip = video.Skip!;
        Assert.False(skip.GameObject.ActiveInHierarchy);
        Play(t, video.SkipAfter);
        Assert.True(skip.GameObject.ActiveInHierarchy);
        t.Click(skip);
        Assert.False(video.IsPlaying);
        Assert.Equal(250, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.True(button.IsActiveAndEnabled && button.Interactable);

        // The same offer is watched to the end this time: 250, untouched by the skip, and 500 make
        // 750.
        t.Click(button);
        Play(t, video.Length + 0.1f);
        Assert.Equal(750, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
    }

    [Fact]
    public void A_failed_video_warns_and_leaves_the_offer_as_it_was()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 250));
        // The offer is asked directly further down, because its button is not interactable this
        // early.
        var offer = Offer(t, ShopBuilder.AdvertButton);
        // Before the service has a video.
        offer.ShowRewardedVideo();
        Assert.False(Video(t).IsPlaying);
        Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.EndsWith(RewardedAdsButton.FailedWarning, StringComparison.Ordinal));
        Assert.Equal(250, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.True(offer.GameObject.ActiveSelf);
    }

    [Theory]
    // The main menu's offer and the shop's: one video, one payment, and only the offer watched goes.
    [InlineData(false)]
    // Even two offers of one placement: only the one that asked is paid.
    [InlineData(true)]
    public void One_watched_video_pays_once_and_removes_only_its_own_offer(bool samePlacement)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 0));
        // Set before ReadyDelay is played, so that both offers listen for the shop's placement and
        // the placement alone cannot tell which of them asked.
        if (samePlacement)
            Offer(t, TitleMenuBuilder.AdvertButton).myPlacementId = PromoVideoBuilder.ShopPlacement;
        t.Menu.StartButton();
        t.Settle();
        Play(t, Service(t).ReadyDelay);
        var watched = t.Button(TitleMenuBuilder.AdvertButton).GameObject;
        t.Click(watched.GetComponent<UIButton>()!);
        Play(t, Video(t).Length + 0.1f);

        // The purse began at 0, so it equals one Reward; paying the other offer too would make it
        // 1000.
        Assert.Equal(RewardedAdsButton.Reward, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.False(watched.ActiveSelf);
        Assert.True(t.Host.Find(ShopBuilder.AdvertButton)!.ActiveSelf);
        Assert.True(t.Button(ShopBuilder.AdvertButton).Interactable);
        // The purse on the main menu shows the pay at once.
        var purse = t.Host.Find(TitleMenuBuilder.MainPanel)!.Transform.Find(TitleMenuBuilder.PurseName)!.GameObject;
        Assert.Equal("500 cr", purse.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void A_ready_report_for_another_placement_leaves_the_offer_as_it_was()
    {
        var t = Open();
        var offer = Offer(t, ShopBuilder.AdvertButton);
        // The report is handed straight to the offer and no frames are played, so the service's
        // own delay has no part in the result.
        offer.OnAdvertReady("someOtherPlacement");
        Assert.Equal((false, false), (offer.AdReady, t.Button(ShopBuilder.AdvertButton).Interactable));
        offer.OnAdvertReady(offer.myPlacementId);
        Assert.Equal((true, true), (offer.AdReady, t.Button(ShopBuilder.AdvertButton).Interactable));
    }

    [Fact]
    public void A_destroyed_offer_stops_listening_and_is_never_paid()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 0));
        ReadyInShop(t);
        var button = t.Button(ShopBuilder.AdvertButton);
        int clicks = button.OnClick.Count;
        t.Click(button);
        // Destroyed with the video already running, so the video's end finds its asker gone: it
        // must neither pay nor log an error.
        t.Host.Destroy(button.GameObject);
        Play(t, Video(t).Length + 0.1f);
        Assert.Equal(0, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        // One listener fewer than before: the offer took its own off the button and left the
        // others.
        Assert.Equal(clicks - 1, button.OnClick.Count);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_video_holds_the_player_until_it_ends_and_Esc_skips_once_it_may()
    {
        var t = Open();
        ReadyInShop(t);
        t.Click(t.Button(ShopBuilder.AdvertButton));
        var video = Video(t);
        // Nothing of the shop underneath answers: not Esc, not Tab, not a click on a pack.
        t.PressAction(ControlNames.Back);
        Assert.Equal(MainMenu.Shop, t.Menu.MenuScreen);
        // Not even Skip can be reached by Tab, as it has not appeared yet.
        Assert.Empty(t.TabRound());
        Play(t, 0.5f);
        // The bar's right anchor grows with the part of the video played, so after half a second
        // it has moved but is not yet half way.
        Assert.True(video.Progress!.AnchorMax.X is > 0.05f and < 0.5f);

        // Half a second has gone already, so this is SkipAfter plus 0.5 s into the video, and Skip
        // is the one thing Tab finds.
        Play(t, video.SkipAfter);
        Assert.Equal(new[] { PromoVideoBuilder.SkipName }, t.TabRound());
        t.PressAction(ControlNames.Back);
        Assert.False(video.IsPlaying);
        // The Esc that ended the video is used up by it and does not also leave the shop.
        Assert.Equal(MainMenu.Shop, t.Menu.MenuScreen);
        // The shop answers again.
        t.Click(t.Button(ShopBuilder.PackName(ShopBuilder.Packs[0])));
        // The purse started empty, so holding just the first pack also shows that the skipped
        // video paid nothing.
        Assert.Equal(ShopBuilder.Packs[0], t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
    }

    [Fact]
    public void The_video_and_the_panels_under_it_make_no_garbage_while_it_plays()
    {
        var t = Open();
        ReadyInShop(t);
        t.Click(t.Button(ShopBuilder.AdvertButton));
        // The opening frames may allocate, so they are played before the counting starts.
        Play(t, 0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Past the Skip button's arrival and a few seconds ticking down.
        Play(t, 3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_game_id_that_is_not_digits_offers_nothing_and_says_why()
    {
        var t = Open(host: h => h.Settings.Set(GameSettings.AdvertGameId.Name, "12ab"));
        Play(t, 3f);
        Assert.False(Service(t).Initialised);
        Assert.False(t.Button(ShopBuilder.AdvertButton).Interactable);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("'12ab'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void Test_mode_marks_the_video_as_a_test(string setting, bool marked)
    {
        var t = Open(host: h => h.Settings.Set(GameSettings.AdvertTestMode.Name, setting));
        ReadyInShop(t);
        t.Click(t.Button(ShopBuilder.AdvertButton));
        Assert.Equal(marked, Video(t).TestBadge!.ActiveInHierarchy);
    }
}
