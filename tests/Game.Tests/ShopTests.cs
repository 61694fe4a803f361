using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>An opener that keeps what it was asked to open and answers as it is told.</summary>
public sealed class RecordingOpener : IWebOpener
{
    public List<Uri> Opened { get; } = new();

    /// <summary>How the next openings go; Opening leaves them pending until <see cref="Finish"/>.</summary>
    public WebOpenStatus Answer { get; set; } = WebOpenStatus.Opened;

    public List<WebOpening> Pending { get; } = new();

    public WebOpening Open(Uri address)
    {
        Opened.Add(address);
        var opening = new WebOpening();
        if (Answer == WebOpenStatus.Opened)
            opening.Succeed();
        else if (Answer == WebOpenStatus.Failed)
            opening.Fail("no browser here");
        else
            Pending.Add(opening);
        return opening;
    }
}

/// <summary>
/// The shop on the real title scene: its packs and the purse, a purse near the largest int, and the two
/// store pages: which address each panel opens, what the panel says, and the addresses that are refused
/// before any opener sees them.
/// </summary>
public sealed class ShopTests : IDisposable
{
    private TitleRig? _rig;
    private readonly RecordingOpener _opener = new();

    private TitleRig Open(Action<RecordingProfile>? profile = null, Action<GameHost>? host = null) => _rig = new TitleRig(profile, h =>
    {
        h.WebOpener = _opener;
        host?.Invoke(h);
    });

    public void Dispose() => _rig?.Dispose();

    private static Shop Shop(TitleRig t) => t.Host.FindObjectOfType<Shop>()!;

    private static void OpenShop(TitleRig t)
    {
        t.Menu.StartButton();
        t.Menu.ShopButton();
        t.Settle();
    }

    [Theory]
    [InlineData(250, 1000, 1250)]
    [InlineData(0, 25000, 25000)]
    // A purse near the top of a 32-bit count fills up and stops there, never wrapping negative.
    [InlineData(int.MaxValue - 100, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 5000, int.MaxValue)]
    public void Buying_credits_adds_them_to_the_purse(int purse, int credits, int stored)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, purse));
        t.Profile.Forget();
        Shop(t).BuyCredits(credits);
        Assert.Equal(stored, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        Assert.Equal($"Purse={stored}", Assert.Single(t.Profile.Saves));
    }

    [Fact]
    public void Each_pack_gives_its_own_amount_and_the_purse_on_the_panel_shows_it_at_once()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 250));
        OpenShop(t);
        foreach (int credits in ShopBuilder.Packs)
            t.Click(t.Button(ShopBuilder.PackName(credits)));
        int expected = 250 + ShopBuilder.Packs.Sum();
        Assert.Equal(expected, t.Host.Profile.LoadInt(ProfileKeys.Purse, 0));
        var purse = t.Host.Find(TitleMenuBuilder.ShopPanel)!.Transform.Find(TitleMenuBuilder.PurseName)!.GameObject;
        Assert.Equal($"{expected} cr", purse.GetComponentInChildren<UIText>()!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_panel_opens_its_own_store_page_and_says_so(bool shop)
    {
        var t = Open(host: h =>
        {
            h.Settings.Set(GameSettings.SoundtrackPage.Name, "https://example.com/settings-page");
            h.Settings.Set(GameSettings.ShopSoundtrackPage.Name, "https://example.com/shop-page?from=shop&x=1");
        });
        _opener.Answer = WebOpenStatus.Opening;
        var page = Press(t, shop);
        Assert.Equal(shop ? "https://example.com/shop-page?from=shop&x=1" : "https://example.com/settings-page", Assert.Single(_opener.Opened).AbsoluteUri);
        Assert.Equal(StorePage.OpeningText, page.Message!.Text);

        Assert.Single(_opener.Pending).Succeed();
        t.Frames(1);
        Assert.Equal(StorePage.OpenedText, page.Message.Text);
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));
        // The line goes once it has been read.
        t.Frames((int)(StorePage.MessageSeconds * 60) + 2);
        Assert.Equal("", page.Message.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("soundtrack.html")]
    [InlineData("/shop/soundtrack")]
    [InlineData("https://example.com/a\nhttps://evil.example/")]
    [InlineData("https://example.com/a b")]
    [InlineData("ftp://example.com/soundtrack")]
    [InlineData("https://")]
    [InlineData("")]
    public void An_address_that_is_not_absolute_http_or_https_never_reaches_the_opener(string address)
    {
        var t = Open(host: h => h.Settings.Set(GameSettings.ShopSoundtrackPage.Name, address));
        var page = Press(t, shop: true);
        Assert.Empty(_opener.Opened);
        Assert.Equal(StorePage.FailedText, page.Message!.Text);
        var warning = Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.Contains("not an absolute http or https address", warning);
        // The log shows a line break as a line break's code, never as a second line.
        Assert.DoesNotContain('\n', warning);
    }

    [Fact]
    public void No_browser_reads_as_a_refusal_and_the_game_goes_on()
    {
        var t = Open();
        _opener.Answer = WebOpenStatus.Failed;
        var page = Press(t, shop: false);
        Assert.Single(_opener.Opened);
        Assert.Equal(StorePage.FailedText, page.Message!.Text);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("no browser here", StringComparison.Ordinal));
        t.Frames(2);
        Assert.Equal(MainMenu.Settings, t.Menu.MenuScreen);
    }

    [Fact]
    public void Without_an_opener_the_game_says_the_same()
    {
        var t = new TitleRig();
        _rig = t;
        var page = Press(t, shop: true);
        Assert.Equal(StorePage.FailedText, page.Message!.Text);
    }

    /// <summary>The store page button of the shop or the settings panel, clicked.</summary>
    private static StorePage Press(TitleRig t, bool shop)
    {
        t.Menu.StartButton();
        if (shop)
            t.Menu.ShopButton();
        else
            t.Menu.SettingsButton();
        t.Settle();
        t.Click(t.Button(shop ? ShopBuilder.SoundtrackButton : SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Soundtrack)));
        var panel = t.Host.Find(shop ? TitleMenuBuilder.ShopPanel : TitleMenuBuilder.SettingsPanel)!;
        return panel.GetComponent<StorePage>()!;
    }
}
