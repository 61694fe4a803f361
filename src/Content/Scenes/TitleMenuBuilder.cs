using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.TitleArt;

namespace TofuRun.Content;

/// <summary>
/// The title scene's one canvas: a full-screen panel per screen (title, main menu, garage, deliveries,
/// shop, settings), all there at once, the ones not showing slid off to where the main menu's slides
/// would leave them; and the question before quitting. Laid out on a 1920x1080 canvas, each piece
/// anchored to the edge or corner it belongs to, so every screen stays whole on a wide or a tall window.
/// </summary>
public static class TitleMenuBuilder
{
    public const float Width = 1920f, Height = 1080f;

    /// <summary>The course chooser was laid out for a 1280x720 canvas.</summary>
    public const float ChooserScale = Height / 720f;

    public const string CanvasName = "Title Canvas";
    public const string MainMenuObject = "MainMenu";
    public const string StartPanel = "Start Menu", MainPanel = "Main Menu", CarPanel = "Car Menu", DeliveryPanel = "Delivery Menu", ShopPanel = "Shop Menu", SettingsPanel = "Settings Menu", MusicPanel = "Music Menu";
    public const string StartButton = "Start Button", QuitButton = "Quit Button";
    public const string DeliveriesButton = "Deliveries Button", GarageButton = "Garage Button", ShopButton = "Shop Button", SettingsButton = "Settings Button", MusicButton = "Music Menu Button";
    public const string AdvertButton = "Menu Advert";
    public const string PromptName = "Quit Prompt", QuitYes = "Quit Yes", QuitStay = "Quit Stay";
    public const string PurseName = "Purse";

    /// <summary>The back button's name on a panel.</summary>
    public static string BackOf(string panel) => panel + " Back";

    internal static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    internal static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Left = new(0f, 0.5f);

    // Every plate the screens use, so the loading screen can paint them before the title shows.
    internal static readonly (Plate Kind, int W, int H)[] Plates =
    {
        (Plate.Accent, 560, 120), (Plate.Glass, 360, 96), (Plate.Glass, 240, 88), (Plate.Glass, 400, 84),
        (Plate.Accent, 560, 110), (Plate.Glass, 560, 110), (Plate.Glass, 1000, 520), (Plate.Glass, 820, 380),
        (Plate.Accent, 300, 100), (Plate.Glass, 300, 100), (Plate.Glass, 640, 110),
        (Plate.Glass, 940, 200), (Plate.Owned, 200, 56), (Plate.Glass, 380, 170), (Plate.Mark, 380, 170),
        (Plate.Accent, 520, 110), (Plate.Glass, 520, 100), (Plate.Accent, 640, 100),
        // Settings, shop, the advert's offers and its video.
        (Plate.Glass, 1040, 750), (Plate.Glass, 400, 88), (Plate.Glass, 88, 88), (Plate.Glass, 1400, 720), (Plate.Glass, 360, 220),
        (Plate.Glass, 640, 150), (Plate.Glass, 560, 96), (Plate.Glass, 220, 64), (Plate.Accent, 300, 64), (Plate.Accent, 300, 96),
    };

    /// <summary>Paints the plates; safe off the main thread.</summary>
    public static void Prepare()
    {
        var scratch = new AssetRegistry();
        Parallel.ForEach(Plates, p => PlateSprite(scratch, p.Kind, p.W, p.H));
    }

    /// <summary>Builds the canvas and the main menu that moves it, wired to the garage and the camera.</summary>
    public static MainMenu Build(GameHost host, Transform camera, carselect garage)
    {
        var canvas = Ui.Canvas(host, CanvasName);
        canvas.GetComponent<Canvas>()!.ReferenceWidth = Width;
        canvas.GetComponent<Canvas>()!.ReferenceHeight = Height;

        var menu = new GameObject(host, MainMenuObject).AddComponent<MainMenu>();
        menu.Camera = camera;
        // The two views, marked in the scene as a designer would; the slides use the menu's own numbers.
        menu.CamPos1 = Mark(host, "CamPos1", MainMenu.MenuViewPosition, MainMenu.MenuViewAngles);
        menu.CamPos2 = Mark(host, "CamPos2", MainMenu.GarageViewPosition, MainMenu.GarageViewAngles);
        menu.LoadcarScriptObject = garage;
        garage.MainMenuSciptObject = menu;
        var panels = menu.GameObject.AddComponent<MenuPanels>();
        panels.Menu = menu;

        // Where each panel rests before the first slide: where the slide that leaves it would put it.
        var start = Panel(canvas, StartPanel, Vector2.Zero, out panels.TitlePanel);
        var main = Panel(canvas, MainPanel, new Vector2(6000, 0), out panels.MainPanel);
        var car = Panel(canvas, CarPanel, new Vector2(0, -2000), out panels.GaragePanel);
        var delivery = Panel(canvas, DeliveryPanel, new Vector2(0, 2000), out panels.DeliveryPanel);
        var shop = Panel(canvas, ShopPanel, new Vector2(0, 2000), out panels.ShopPanel);
        var settings = Panel(canvas, SettingsPanel, new Vector2(0, 2000), out panels.SettingsPanel);
        var music = Panel(canvas, MusicPanel, new Vector2(0, 2000), out panels.MusicPanel);
        panels.TitlePanel!.Interactable = true;
        menu.startMenu = start.GetComponent<UIRect>();
        menu.mainMenu = main.GetComponent<UIRect>();
        menu.carMenu = car.GetComponent<UIRect>();
        menu.deliveryMenu = delivery.GetComponent<UIRect>();
        menu.shopMenu = shop.GetComponent<UIRect>();
        menu.settingsMenu = settings.GetComponent<UIRect>();
        menu.musicMenu = music.GetComponent<UIRect>();

        var quit = BuildTitle(start, menu, panels);
        BuildMain(main, menu, panels);
        GarageBuilder.Build(car, menu, garage, panels);
        Back(delivery, menu);
        panels.Purses.Add(Purse(delivery));
        LevelSelectBuilder.Build(delivery, ChooserScale);
        ShopBuilder.Build(shop, menu, panels);
        SettingsPanelBuilder.Build(settings, menu, panels);
        Back(music, menu);
        MusicScreenBuilder.Build(music);
        panels.Quit = BuildPrompt(canvas, quit);
        return menu;
    }

    private static Transform Mark(GameHost host, string name, Vector3 position, Vector3 angles)
    {
        var go = new GameObject(host, name);
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(angles));
        return go.Transform;
    }

    /// <summary>A full-screen panel; its group decides whether its buttons can be reached.</summary>
    private static GameObject Panel(GameObject canvas, string name, Vector2 at, out CanvasGroup? group)
    {
        var panel = Ui.Fill(canvas, name);
        panel.GetComponent<UIRect>()!.AnchoredPosition = at;
        group = panel.AddComponent<CanvasGroup>(g => g.Interactable = false);
        return panel;
    }

    private static QuitPrompt BuildTitle(GameObject start, MainMenu menu, MenuPanels panels)
    {
        var host = start.Host;
        Ui.ShadowedText(start, "Logo", "TofuRun", 190, Top, new Vector2(0, -250), new Vector2(1400, 230), MenuArt.Cream);
        var band = Ui.Rect(start, "Tagline Band", Top, new Vector2(0, -400), new Vector2(1040, 58));
        Ui.Image(band, host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.55f));
        Ui.Text(start, "Tagline", "Deliver the tofu down the pass, and don't break it.", 36, Top, new Vector2(0, -400), new Vector2(1400, 54), Color.White);
        panels.Purses.Add(Purse(start));

        var go = PlateButton(start, StartButton, Bottom, new Vector2(0, 300), 560, 120, Plate.Accent, menu.StartButton, "START", 56, MenuArt.Ink);
        go.AutoFocus = true;
        var quit = PlateButton(start, QuitButton, Bottom, new Vector2(0, 160), 360, 96, Plate.Glass, null, "QUIT", 36, MenuArt.Cream);
        // Esc on the title asks to quit; the title's back action itself goes nowhere.
        quit.Shortcut = ControlNames.Back;
        var prompt = start.AddComponent<QuitPrompt>();
        quit.OnClick.AddListener(prompt.AskToQuit);
        return prompt;
    }

    private static void BuildMain(GameObject main, MainMenu menu, MenuPanels panels)
    {
        Back(main, menu);
        panels.Purses.Add(Purse(main));
        // The buttons down the left, clear of the view up the pass.
        float x = 380f;
        var drive = PlateButton(main, DeliveriesButton, Left, new Vector2(x, 250), 560, 110, Plate.Accent, menu.DeliveryButton, "DELIVERIES", 44, MenuArt.Ink);
        drive.AutoFocus = true;
        PlateButton(main, GarageButton, Left, new Vector2(x, 120), 560, 110, Plate.Glass, menu.CarButton, "GARAGE", 44, MenuArt.Cream);
        PlateButton(main, ShopButton, Left, new Vector2(x, -10), 560, 110, Plate.Glass, menu.ShopButton, "SHOP", 44, MenuArt.Cream);
        PlateButton(main, SettingsButton, Left, new Vector2(x, -140), 560, 110, Plate.Glass, menu.SettingsButton, "SETTINGS", 44, MenuArt.Cream);
        // Above the rest, under the back button: the visualiser and the playlist.
        PlateButton(main, MusicButton, Left, new Vector2(x, 372), 560, 96, Plate.Glass, menu.MusicButton, "MUSIC", 40, MenuArt.Cream);

        // The rewarded video's second offer, where a player short of credits looks first.
        var advert = Ui.Button(main, AdvertButton, Left, new Vector2(x, -262), new Vector2(560, 96), PlateSprite(main.Host.Assets, Plate.Glass, 560, 96), Color.White, null);
        Ui.Image(Ui.Rect(advert.GameObject, AdvertButton + " Icon", Left, new Vector2(52, 0), new Vector2(64, 64)), main.Host.Assets.Load<Sprite>(SettingsArt.PlayPath), Color.White);
        Ui.Text(advert.GameObject, AdvertButton + " Title", "WATCH A VIDEO", 32, Left, new Vector2(100 + 150, 0), new Vector2(300, 44), MenuArt.Cream, TextAlign.Left, bold: true);
        Ui.Text(advert.GameObject, AdvertButton + " Reward", "+" + RewardedAdsButton.Reward + " cr", 32, new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(150, 44), MenuArt.Accent, TextAlign.Right, bold: true);
        advert.GameObject.AddComponent<RewardedAdsButton>(r => r.myPlacementId = PromoVideoBuilder.MenuPlacement);

        var card = Ui.Rect(main, "Your Car", BottomLeft, new Vector2(x + 40, 130), new Vector2(640, 110));
        Ui.Image(card, PlateSprite(main.Host.Assets, Plate.Glass, 640, 110), Color.White);
        Ui.Text(card, "Your Car Caption", "YOUR CAR", 24, TopLeft, new Vector2(170, -28), new Vector2(300, 30), MenuArt.Accent, TextAlign.Left, bold: true);
        panels.CurrentCar = Ui.Text(card, "Your Car Text", "", 34, TopLeft, new Vector2(320, -72), new Vector2(600, 44), MenuArt.Cream, TextAlign.Left, bold: true);
    }

    private static QuitPrompt BuildPrompt(GameObject canvas, QuitPrompt prompt)
    {
        // Last on the canvas, so it draws over everything.
        var root = Ui.Fill(canvas, PromptName);
        Ui.Image(root, null, new Color(0f, 0f, 0.02f, 0.62f));
        var plate = Ui.Rect(root, "Quit Plate", Centre, Vector2.Zero, new Vector2(820, 380));
        Ui.Image(plate, PlateSprite(canvas.Host.Assets, Plate.Glass, 820, 380), Color.White);
        Ui.Text(plate, "Quit Question", "Leave TofuRun?", 56, Top, new Vector2(0, -80), new Vector2(760, 70), MenuArt.Cream, bold: true);
        Ui.Text(plate, "Quit Note", "Your purse and your cars are kept.", 28, Top, new Vector2(0, -150), new Vector2(760, 40), MenuArt.Cream.WithAlpha(0.7f));
        var yes = PlateButton(plate, QuitYes, Bottom, new Vector2(-170, 90), 300, 100, Plate.Accent, prompt.Quit, "QUIT", 40, MenuArt.Ink);
        yes.AutoFocus = true;
        var stay = PlateButton(plate, QuitStay, Bottom, new Vector2(170, 90), 300, 100, Plate.Glass, prompt.Stay, "STAY", 40, MenuArt.Cream);
        stay.Shortcut = ControlNames.Back;
        prompt.Prompt = root;
        root.SetActive(false);
        return prompt;
    }

    /// <summary>The back button, top left, pressed by Esc and the pad's B as well.</summary>
    internal static UIButton Back(GameObject panel, MainMenu menu)
    {
        var back = PlateButton(panel, BackOf(panel.Name), TopLeft, new Vector2(160, -74), 240, 88, Plate.Glass, menu.BackButton, "‹  BACK", 32, MenuArt.Cream);
        back.Shortcut = ControlNames.Back;
        return back;
    }

    /// <summary>The purse, top right: a coin and the credits.</summary>
    internal static UIText Purse(GameObject panel)
    {
        var chip = Ui.Rect(panel, PurseName, TopRight, new Vector2(-230, -74), new Vector2(400, 84));
        Ui.Image(chip, PlateSprite(panel.Host.Assets, Plate.Glass, 400, 84), Color.White);
        Ui.Image(Ui.Rect(chip, "Coin", Left, new Vector2(48, 0), new Vector2(52, 52)), panel.Host.Assets.Load<Sprite>(CoinPath), Color.White, preserveAspect: true);
        return Ui.Text(chip, PurseName + " Text", "", 38, Centre, new Vector2(30, 0), new Vector2(300, 60), MenuArt.Cream, TextAlign.Right, bold: true);
    }

    internal static UIButton PlateButton(GameObject parent, string name, Vector2 anchor, Vector2 at, int w, int h, Plate kind, Action? onClick, string? label, float labelSize, Color labelColor) =>
        Ui.Button(parent, name, anchor, at, new Vector2(w, h), PlateSprite(parent.Host.Assets, kind, w, h), Color.White, onClick, label, labelSize, labelColor);
}
