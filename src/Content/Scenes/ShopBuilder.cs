/*
 * Builds the shop panel and returns the Shop component that handles its purchases. Build adds Shop
 * and StorePage to the panel first, because the buttons' click handlers and the message line are
 * attached to them later. The credit packs are laid out from the Packs table, and Offer draws the
 * two wide cards underneath. The positions are fixed numbers measured from the top of a plate of
 * fixed size, so a change to one block means checking the ones below it.
 */
using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.TitleArt;
using static TofuRun.Content.TitleMenuBuilder;

namespace TofuRun.Content;

/// <summary>
/// The shop panel: three credit packs across the top of a glass plate, and below them the rewarded
/// video's offer and the soundtrack's store page, with a line for what the store page did.
/// </summary>
public static class ShopBuilder
{
    public const string AdvertButton = "Shop Advert", SoundtrackButton = "Shop Soundtrack";
    public const string MessageName = "Shop Message";

    /// <summary>The credit packs, smallest first.</summary>
    public static readonly int[] Packs = { 1000, 5000, 25000 };

    /// <summary>
    /// The result names the pack's button and is the stem for its coins and amount, so amounts in
    /// Packs must differ for the names to stay distinct.
    /// </summary>
    public static string PackName(int credits) => "Pack " + credits;

    /// <summary>
    /// Used both for the rectangles and for the glass sprites drawn on them, so that the two match
    /// in size.
    /// </summary>
    private const int PlateWidth = 1400, PlateHeight = 720;
    private const int OfferWidth = 640, OfferHeight = 150;

    public static Shop Build(GameObject panel, MainMenu menu, MenuPanels panels)
    {
        var assets = panel.Host.Assets;
        Back(panel, menu);
        panels.Purses.Add(Purse(panel));
        var shop = panel.AddComponent<Shop>();
        var page = panel.AddComponent<StorePage>();

        var plate = Ui.Rect(panel, "Shop Plate", Centre, new Vector2(0, -40), new Vector2(PlateWidth, PlateHeight));
        Ui.Image(plate, PlateSprite(assets, Plate.Glass, PlateWidth, PlateHeight), Color.White);
        Ui.ShadowedText(plate, "Shop Heading", "SHOP", 64, Top, new Vector2(0, -70), new Vector2(900, 80), MenuArt.Cream);
        Ui.Text(plate, "Packs Caption", "CREDIT PACKS", 26, Top, new Vector2(0, -140), new Vector2(600, 34), MenuArt.Accent, bold: true);
        // Three packs land at -420, 0 and 420. A fourth would be centred at 840, beyond the
        // plate's half width of 700.
        for (int i = 0; i < Packs.Length; i++)
        {
            // A copy made anew in each pass, for the click handler to capture. Capturing i instead
            // would leave the handlers reading Packs[3], past the end, once the loop is over.
            int credits = Packs[i];
            var pack = Ui.Button(plate, PackName(credits), Top, new Vector2((i - 1) * 420, -290), new Vector2(SettingsArt.PackWidth, SettingsArt.PackHeight),
                PlateSprite(assets, Plate.Glass, SettingsArt.PackWidth, SettingsArt.PackHeight), Color.White, () => shop.BuyCredits(credits));
            // Pack pictures are numbered from 1, so a new pack needs a picture under the next
            // number.
            Ui.Image(Ui.Rect(pack.GameObject, PackName(credits) + " Coins", Top, new Vector2(0, -70), new Vector2(SettingsArt.CoinsWidth, SettingsArt.CoinsHeight)), assets.Load<Sprite>(SettingsArt.PackPath(i + 1)), Color.White);
            Ui.Text(pack.GameObject, PackName(credits) + " Amount", "+" + credits.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cr", 40, Bottom, new Vector2(0, 42), new Vector2(SettingsArt.PackWidth - 20, 50), MenuArt.Cream, bold: true);
            if (i == 0)
                pack.AutoFocus = true;
        }

        // No click handler is passed; the RewardedAdsButton added next is what ties this card to
        // the rewarded video. The cards are 640 wide at ±350, which leaves 60 between them.
        var advert = Offer(plate, AdvertButton, new Vector2(-350, -515), SettingsArt.PlayPath, "WATCH A VIDEO", "+" + RewardedAdsButton.Reward + " cr", MenuArt.Accent, null);
        advert.GameObject.AddComponent<RewardedAdsButton>(r => r.myPlacementId = PromoVideoBuilder.ShopPlacement);
        Offer(plate, SoundtrackButton, new Vector2(350, -515), SettingsArt.NotePath, "THE SOUNDTRACK", "its store page  ›", MenuArt.Cream.WithAlpha(0.75f), shop.BuySoundtrack);
        // The cards end at -515 - 75 = -590, so the message at -640 clears them.
        page.Message = Ui.Text(plate, MessageName, "", 26, Top, new Vector2(0, -640), new Vector2(PlateWidth - 100, 40), MenuArt.Accent);
        return shop;
    }

    /// <summary>A wide card: an icon on the left, a name and a line beside it.</summary>
    internal static UIButton Offer(GameObject parent, string name, Vector2 at, string icon, string title, string line, Color lineColor, Action? onClick)
    {
        var assets = parent.Host.Assets;
        var button = Ui.Button(parent, name, Top, at, new Vector2(OfferWidth, OfferHeight), PlateSprite(assets, Plate.Glass, OfferWidth, OfferHeight), Color.White, onClick);
        Ui.Image(Ui.Rect(button.GameObject, name + " Icon", Left, new Vector2(80, 0), new Vector2(SettingsArt.IconSize, SettingsArt.IconSize)), assets.Load<Sprite>(icon), Color.White);
        // Text is placed by its centre: 150 + 210 with a width of 420 puts the left edge at 150,
        // to the right of the icon centred at 80.
        Ui.Text(button.GameObject, name + " Title", title, 38, Left, new Vector2(150 + 210, 20), new Vector2(420, 50), MenuArt.Cream, TextAlign.Left, bold: true);
        Ui.Text(button.GameObject, name + " Line", line, 30, Left, new Vector2(150 + 210, -28), new Vector2(420, 40), lineColor, TextAlign.Left, bold: true);
        return button;
    }
}
