using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.TitleArt;
using static TofuRun.Content.TitleMenuBuilder;

namespace TofuRun.Content;

/// <summary>
/// The garage's panel: a header with the car's name, place, price or owned mark, the purse, and the two
/// screens the main menu slides over it. The car screen has the browse arrows in the bottom corners, the
/// select button between them and the purchase button above it; the upgrade screen has the paints up the
/// left, the stages up the right, the confirm button and, over it, the upgrade purchase button with its
/// price. Each button rests where the slide that hides it would leave it.
/// </summary>
public static class GarageBuilder
{
    public const string BrowseLeft = "Browse Left", BrowseRight = "Browse Right", SelectCar = "Select Car", BuyCar = "Buy Car";
    public const string Confirm = "Confirm", BuyUpgrades = "Buy Upgrades";
    public const string CarScreenName = "Car Screen", UpgradeScreenName = "Upgrade Screen";
    public const string CarNameText = "Car Name";

    /// <summary>The paint buttons' names, base paint first, and the stage buttons', standard first.</summary>
    public static readonly string[] PaintButtons = { "Paint Base", "Paint 1", "Paint 2", "Paint 3" };
    public static readonly string[] StageButtons = { "Stage Standard", "Stage Upgrade 1", "Stage Upgrade 2" };

    private const int OptionWidth = 380, OptionHeight = 170;

    public static void Build(GameObject panel, MainMenu menu, carselect garage, MenuPanels panels)
    {
        var assets = panel.Host.Assets;
        Back(panel, menu);
        garage.ShowCredits = Purse(panel);
        var display = panel.AddComponent<GarageDisplay>();
        display.Garage = garage;
        Header(panel, garage, display);

        var cars = Screen(panel, CarScreenName, out panels.CarScreen);
        var left = Ui.Button(cars, BrowseLeft, BottomLeft, new Vector2(300, 180), new Vector2(130, 130), assets.Load<Sprite>(LevelSelectArt.ArrowLeftPath), Color.White, garage.LeftButton);
        left.Shortcut = ControlNames.Left;
        var right = Ui.Button(cars, BrowseRight, BottomRight, new Vector2(-300, 180), new Vector2(130, 130), assets.Load<Sprite>(LevelSelectArt.ArrowRightPath), Color.White, garage.RightButton);
        right.Shortcut = ControlNames.Right;
        var select = PlateButton(cars, SelectCar, Bottom, new Vector2(0, 180), 520, 110, Plate.Accent, menu.SelectCarButton, "SELECT", 46, MenuArt.Ink);
        select.AutoFocus = true;
        var buy = PlateButton(cars, BuyCar, Bottom, new Vector2(0, 320), 520, 100, Plate.Glass, garage.PurchaseCarButton, "BUY THIS CAR", 38, MenuArt.Accent);
        buy.AutoFocus = true;
        menu.leftButton = left.GetComponent<UIRect>();
        menu.rightButton = right.GetComponent<UIRect>();
        menu.selectCarButton = select.GetComponent<UIRect>();
        garage.CarSelectButton = select.GameObject;
        garage.CarPurchaseButton = buy.GameObject;

        var upgrades = Screen(panel, UpgradeScreenName, out panels.UpgradeScreen);
        Action[] paints = { garage.StandardStyleButton, garage.Style1Button, garage.Style2Button, garage.Style3Button };
        var paintRects = new UIRect[4];
        var paintMarks = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Up the left, in from beyond the left edge.
            var b = Option(upgrades, PaintButtons[i], BottomLeft, new Vector2(-300, 180 + 220 * i), GarageNames.Paints[i], paints[i], out paintMarks[i], out display.StyleTags[i]);
            paintRects[i] = b.GetComponent<UIRect>()!;
        }
        Action[] stages = { garage.StandardStageButton, garage.Stage1Button, garage.Stage2Button };
        var stageRects = new UIRect[3];
        var stageMarks = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Up the right, in from beyond the right edge.
            var b = Option(upgrades, StageButtons[i], BottomRight, new Vector2(300, 180 + 220 * i), GarageNames.Stages[i], stages[i], out stageMarks[i], out display.StageTags[i]);
            stageRects[i] = b.GetComponent<UIRect>()!;
        }
        (menu.noStyleUpgrade, menu.style1Upgrade, menu.style2Upgrade, menu.style3Upgrade) = (paintRects[0], paintRects[1], paintRects[2], paintRects[3]);
        (menu.noUpgrade, menu.stage1Upgrade, menu.stage2Upgrade) = (stageRects[0], stageRects[1], stageRects[2]);
        (garage.stylestandardButtonSelected, garage.style1ButtonSelected, garage.style2ButtonSelected, garage.style3ButtonSelected) = (paintMarks[0], paintMarks[1], paintMarks[2], paintMarks[3]);
        (garage.stagestandardButtonSelected, garage.stage1ButtonSelected, garage.stage2ButtonSelected) = (stageMarks[0], stageMarks[1], stageMarks[2]);
        (garage.style1Button, garage.style2Button, garage.style3Button) = (paintRects[1].GameObject, paintRects[2].GameObject, paintRects[3].GameObject);

        var confirm = PlateButton(upgrades, Confirm, Bottom, new Vector2(0, -180), 520, 110, Plate.Accent, garage.SelectUpgradesButton, "CONFIRM", 46, MenuArt.Ink);
        confirm.AutoFocus = true;
        menu.selectUpgradesButton = confirm.GetComponent<UIRect>();
        // The price of what is chosen rides on its purchase button, so it shows only while there is something to buy.
        var buyUpgrades = Ui.Button(upgrades, BuyUpgrades, Bottom, new Vector2(0, 320), new Vector2(640, 100), PlateSprite(assets, Plate.Accent, 640, 100), Color.White, garage.PurchaseUpgradesButton);
        buyUpgrades.AutoFocus = true;
        Ui.Text(buyUpgrades.GameObject, "Buy Upgrades Label", "BUY", 40, Left, new Vector2(110, 0), new Vector2(180, 60), MenuArt.Ink, TextAlign.Left, bold: true);
        garage.ShowUpgradeCost = Ui.Text(buyUpgrades.GameObject, "Upgrade Cost", "0 cr", 40, new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(320, 60), MenuArt.Ink, TextAlign.Right, bold: true);
        garage.UpgradePurchaseButton = buyUpgrades.GameObject;

        var locks = panel.AddComponent<GarageLocks>();
        locks.Garage = garage;
        locks.SelectCar = select;
        locks.Confirm = confirm;
    }

    /// <summary>The header: what the car is, where it stands in the row, what it costs or that it is yours.</summary>
    private static void Header(GameObject panel, carselect garage, GarageDisplay display)
    {
        var assets = panel.Host.Assets;
        var header = Ui.Rect(panel, "Car Header", Top, new Vector2(0, -135), new Vector2(940, 200));
        Ui.Image(header, PlateSprite(assets, Plate.Glass, 940, 200), Color.White);
        Ui.Text(header, "Garage Caption", "GARAGE", 24, Top, new Vector2(0, -30), new Vector2(300, 30), MenuArt.Accent, bold: true);
        display.CarNumber = Ui.Text(header, "Car Number", "", 26, TopRight, new Vector2(-110, -30), new Vector2(160, 30), MenuArt.Cream.WithAlpha(0.7f), TextAlign.Right);
        var inUse = Ui.Text(header, "In Use", "YOUR CAR", 24, TopLeft, new Vector2(110, -30), new Vector2(180, 30), MenuArt.Accent.WithAlpha(0.9f), TextAlign.Left, bold: true);
        display.InUseMark = inUse.GameObject;
        display.CarName = Ui.ShadowedText(header, CarNameText, "", 72, Centre, new Vector2(0, 10), new Vector2(900, 90), MenuArt.Cream);

        var price = Ui.Rect(header, "Price Tag", Bottom, new Vector2(0, 38), new Vector2(420, 56));
        Ui.Image(Ui.Rect(price, "Lock", Left, new Vector2(85, 0), new Vector2(40, 40)), assets.Load<Sprite>(LockPath), MenuArt.Cream.WithAlpha(0.85f), preserveAspect: true);
        garage.ShowCarCost = Ui.Text(price, "Car Cost", "", 42, Centre, new Vector2(70, 0), new Vector2(300, 56), MenuArt.Accent, TextAlign.Left, bold: true);
        display.PriceTag = price;

        var owned = Ui.Rect(header, "Owned Mark", Bottom, new Vector2(0, 38), new Vector2(200, 56));
        Ui.Image(owned, PlateSprite(assets, Plate.Owned, 200, 56), Color.White);
        Ui.Text(owned, "Owned Text", GarageDisplay.OwnedText, 30, Centre, Vector2.Zero, new Vector2(200, 50), MenuArt.Cream, bold: true);
        display.OwnedMark = owned;
    }

    /// <summary>One of the two screens, filling the panel; its group lets its buttons be reached only while it shows.</summary>
    private static GameObject Screen(GameObject panel, string name, out CanvasGroup? group)
    {
        var screen = Ui.Fill(panel, name);
        group = screen.AddComponent<CanvasGroup>(g => g.Interactable = false);
        return screen;
    }

    /// <summary>A paint or stage button: its name, its price or "OWNED" below it, and the mark round it while chosen.</summary>
    private static UIButton Option(GameObject parent, string name, Vector2 anchor, Vector2 at, string label, Action onClick, out GameObject mark, out UIText? tag)
    {
        var assets = parent.Host.Assets;
        var button = Ui.Button(parent, name, anchor, at, new Vector2(OptionWidth, OptionHeight), PlateSprite(assets, Plate.Glass, OptionWidth, OptionHeight), Color.White, onClick);
        Ui.Text(button.GameObject, name + " Label", label.ToUpperInvariant(), 38, Centre, new Vector2(0, 22), new Vector2(OptionWidth - 30, 50), MenuArt.Cream, bold: true);
        tag = Ui.Text(button.GameObject, name + " Price", "", 28, Centre, new Vector2(0, -36), new Vector2(OptionWidth - 30, 40), MenuArt.Accent, bold: true);
        // Inside the plate's edge: the focus ring goes round the outside.
        mark = Ui.Rect(button.GameObject, name + " Selected", Centre, Vector2.Zero, new Vector2(OptionWidth, OptionHeight));
        Ui.Image(mark, PlateSprite(assets, Plate.Mark, OptionWidth, OptionHeight), Color.White);
        mark.SetActive(false);
        return button;
    }
}
