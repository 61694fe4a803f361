using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Only the panel of the screen showing takes presses: the others, slid off or sliding away, are out of
/// reach of the pointer, the focus keys and the shortcuts (Esc presses the back button of the screen you
/// see, never one off screen). Also fills the main menu's purse and car line whenever it comes back.
/// </summary>
public sealed class MenuPanels : Component
{
    public MainMenu? Menu;
    public QuitPrompt? Quit;
    public CanvasGroup? TitlePanel, MainPanel, GaragePanel, CarScreen, UpgradeScreen, DeliveryPanel, ShopPanel, SettingsPanel;

    /// <summary>The purse wherever a panel shows it, and the car you drive on the main menu.</summary>
    public List<UIText> Purses = new();
    public UIText? CurrentCar;

    private string? _shown;
    private bool _asking;

    public override void Start() => Refresh();

    public override void Update()
    {
        if (Menu == null)
            return;
        bool asking = Quit != null && Quit.Showing;
        if (Menu.MenuScreen == _shown && asking == _asking)
            return;
        Refresh();
    }

    private void Refresh()
    {
        string screen = Menu?.MenuScreen ?? "";
        if (screen != _shown && screen.Length > 0)
            Log.Info("Menu screen: " + screen);
        _shown = screen;
        _asking = Quit != null && Quit.Showing;
        Set(TitlePanel, screen == MainMenu.Title && !_asking);
        Set(MainPanel, screen == MainMenu.Menu);
        Set(GaragePanel, screen == MainMenu.CarSelect || screen == MainMenu.SelectedCar);
        Set(CarScreen, screen == MainMenu.CarSelect);
        Set(UpgradeScreen, screen == MainMenu.SelectedCar);
        Set(DeliveryPanel, screen == MainMenu.Delivery);
        Set(ShopPanel, screen == MainMenu.Shop);
        Set(SettingsPanel, screen == MainMenu.Settings);
        ShowPurseAndCar();
    }

    /// <summary>Read at each change of screen: a purchase or a new car in the garage shows at once.</summary>
    private void ShowPurseAndCar()
    {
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
