using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Only the panel of the screen showing takes presses: the others, slid off or sliding away, are out of
/// reach of the pointer, the focus keys and the shortcuts (Esc presses the back button of the screen you
/// see, never one off screen). A panel that has finished sliding away is hidden as well, since on a tall
/// window the slides' fixed distances do not always take it off the screen. Also fills the purse on
/// every panel that shows it (again whenever credits come in), and the main menu's car line.
/// </summary>
public sealed class MenuPanels : Component
{
    public MainMenu? Menu;
    public QuitPrompt? Quit;
    public CanvasGroup? TitlePanel, MainPanel, GaragePanel, CarScreen, UpgradeScreen, DeliveryPanel, ShopPanel, SettingsPanel, MusicPanel;

    /// <summary>The purse wherever a panel shows it, and the car you drive on the main menu.</summary>
    public List<UIText> Purses = new();
    public UIText? CurrentCar;

    private readonly CanvasGroup?[] _panels = new CanvasGroup?[7];
    private readonly UIRect?[] _rects = new UIRect?[7];
    private string? _shown;
    private bool _asking;
    private int _purseChanges;

    public override void Start()
    {
        _panels[0] = TitlePanel;
        _panels[1] = MainPanel;
        _panels[2] = GaragePanel;
        _panels[3] = DeliveryPanel;
        _panels[4] = ShopPanel;
        _panels[5] = SettingsPanel;
        _panels[6] = MusicPanel;
        for (int i = 0; i < _panels.Length; i++)
            _rects[i] = _panels[i]?.GetComponent<UIRect>();
        Refresh();
        Hide();
    }

    public override void Update()
    {
        if (Menu == null)
            return;
        bool asking = Quit != null && Quit.Showing;
        if (Menu.MenuScreen != _shown || asking != _asking)
            Refresh();
        // Credits from the shop or an advert show at once, on whichever panel they were earned.
        if (PurseCredits.Changes != _purseChanges)
            ShowPurseAndCar();
        Hide();
    }

    /// <summary>Panels off screen and done moving draw nothing; one showing, or on its way, draws.</summary>
    private void Hide()
    {
        string screen = Menu?.MenuScreen ?? "";
        for (int i = 0; i < _panels.Length; i++)
        {
            var group = _panels[i];
            if (group == null)
                continue;
            var rect = _rects[i];
            bool moving = rect != null && Host.Tweens.IsMoving(rect);
            group.Alpha = Shows(i, screen) || moving ? 1f : 0f;
        }
        // Within the garage, the car screen's buttons once they have dropped away for the upgrade
        // screen, and the upgrade screen's once they have slid back out past the edges.
        bool upgrading = screen == MainMenu.SelectedCar;
        if (CarScreen != null)
            CarScreen.Alpha = upgrading && !Moving(Menu?.selectCarButton) ? 0f : 1f;
        if (UpgradeScreen != null)
            UpgradeScreen.Alpha = !upgrading && !Moving(Menu?.selectUpgradesButton) ? 0f : 1f;
    }

    private bool Moving(UIRect? rect) => rect != null && Host.Tweens.IsMoving(rect);

    private static bool Shows(int panel, string screen) => panel switch
    {
        0 => screen == MainMenu.Title,
        1 => screen == MainMenu.Menu,
        2 => screen == MainMenu.CarSelect || screen == MainMenu.SelectedCar,
        3 => screen == MainMenu.Delivery,
        4 => screen == MainMenu.Shop,
        5 => screen == MainMenu.Settings,
        _ => screen == MainMenu.Music,
    };

    private void Refresh()
    {
        string screen = Menu?.MenuScreen ?? "";
        // Nothing on the title changes the purse or the car; every other screen may (the garage, a shop).
        bool reread = _shown == null || (screen == MainMenu.Menu && _shown != MainMenu.Title && _shown != MainMenu.Menu);
        _shown = screen;
        _asking = Quit != null && Quit.Showing;
        for (int i = 0; i < _panels.Length; i++)
            Set(_panels[i], Shows(i, screen) && (i != 0 || !_asking));
        Set(CarScreen, screen == MainMenu.CarSelect);
        Set(UpgradeScreen, screen == MainMenu.SelectedCar);
        if (reread)
            ShowPurseAndCar();
    }

    /// <summary>Read at the start and on coming back to the main menu: a purchase or a new car in the garage shows at once.</summary>
    private void ShowPurseAndCar()
    {
        _purseChanges = PurseCredits.Changes;
        int purse = ProfileStore.Load(ProfileKeys.Purse, 0);
        foreach (var text in Purses)
            CreditsText.Show(text, purse);
        if (CurrentCar == null)
            return;
        string key = ProfileStore.Load(ProfileKeys.PlayerCar, ProfileKeys.StartingCar);
        var car = CarTable.Find(key) ?? CarTable.Starting;
        string style = ProfileStore.Load(car.Key + ProfileKeys.PlayerStyleSuffix, GameNames.BaseStyle);
        string stage = ProfileStore.Load(car.Key + ProfileKeys.PlayerStageSuffix, GameNames.Stages[0]);
        CurrentCar.Text = car.Name + "  ·  " + GarageNames.Paint(style) + "  ·  " + GarageNames.Stage(stage);
    }

    private static void Set(CanvasGroup? group, bool on)
    {
        if (group != null)
            group.Interactable = on;
    }
}
