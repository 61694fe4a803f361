using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The title scene's navigation: every panel of the one canvas is there all the time, and this slides
/// them on and off screen and swings the camera between its menu view and its garage view.
/// <see cref="MenuScreen"/> names the screen showing; <see cref="BackButton"/> goes back one step from
/// any of them. Choosing a car here stores it for the courses.
/// </summary>
public class MainMenu : Component
{
    public const string Title = "Title";
    public const string Menu = "Menu";
    public const string CarSelect = "CarSelect";
    public const string SelectedCar = "SelectedCar";
    public const string Delivery = "Delivery";
    public const string Shop = "Shop";
    public const string Settings = "Settings";

    /// <summary>The music screen: the visualiser and the playlist, reached from the main menu.</summary>
    public const string Music = "Music";

    /// <summary>Every slide and camera move takes this long.</summary>
    public const float SlideSeconds = 0.5f;

    public static readonly Vector3 MenuViewPosition = new(-1f, 1.624f, 5.273f);
    public static readonly Vector3 MenuViewAngles = new(-13.132f, 142.449f, 0f);
    public static readonly Vector3 GarageViewPosition = new(-3.91f, 1.02f, -0.11f);
    public static readonly Vector3 GarageViewAngles = new(8.38f, 137.7f, 2.12f);

    public UIRect? startMenu;
    public UIRect? mainMenu;
    public UIRect? carMenu;
    public UIRect? deliveryMenu;
    public UIRect? shopMenu;
    public UIRect? settingsMenu;
    public UIRect? noUpgrade, stage1Upgrade, stage2Upgrade;
    public UIRect? selectCarButton;
    public UIRect? leftButton, rightButton;
    public UIRect? noStyleUpgrade, style1Upgrade, style2Upgrade, style3Upgrade;
    public UIRect? selectUpgradesButton;
    public Transform? Camera;
    public Transform? CamPos1, CamPos2;
    public string MenuScreen = "";
    public carselect? LoadcarScriptObject;
    public UIRect? musicMenu;

    public override void Start()
    {
        Host.AudioVolume = 1f;
        MenuScreen = Title;
    }

    public virtual void StartButton()
    {
        MenuScreen = Menu;
        Slide(startMenu, -6000, 0);
        Slide(mainMenu, 0, 0);
    }

    public virtual void CarButton()
    {
        MenuScreen = CarSelect;
        MoveCamera(GarageViewPosition, GarageViewAngles);
        Slide(mainMenu, -6000, 0);
        Slide(carMenu, 0, 0);
        LoadcarScriptObject?.UpdateCredits();
    }

    public virtual void DeliveryButton()
    {
        MenuScreen = Delivery;
        Slide(mainMenu, -6000, 0);
        Slide(deliveryMenu, 0, 0);
    }

    public virtual void ShopButton()
    {
        MenuScreen = Shop;
        Slide(mainMenu, -6000, 0);
        Slide(shopMenu, 0, 0);
    }

    public virtual void SettingsButton()
    {
        MenuScreen = Settings;
        Slide(mainMenu, -6000, 0);
        Slide(settingsMenu, 0, 0);
    }

    /// <summary>To the music screen; it leaves upwards like the other panels of the main menu.</summary>
    public virtual void MusicButton()
    {
        MenuScreen = Music;
        Slide(mainMenu, -6000, 0);
        Slide(musicMenu, 0, 0);
    }

    /// <summary>From the car screen to the upgrade screen, storing the shown car for the courses.</summary>
    public virtual void SelectCarButton()
    {
        MenuScreen = SelectedCar;
        Slide(noUpgrade, -300, 180);
        Slide(stage1Upgrade, -300, 400);
        Slide(stage2Upgrade, -300, 620);
        Slide(noStyleUpgrade, 300, 180);
        Slide(style1Upgrade, 300, 400);
        Slide(style2Upgrade, 300, 620);
        Slide(style3Upgrade, 300, 840);
        Slide(selectUpgradesButton, 0, 180);
        Slide(selectCarButton, 0, -180);
        Slide(leftButton, 300, -250);
        Slide(rightButton, -300, -250);
        ProfileStore.Save(ProfileKeys.PlayerCar, carselect.carselected ?? "");
        ProfileStore.Save(ProfileKeys.CarSelectNumber, carselect.carselectnumber);
        ProfileStore.Save(ProfileKeys.CarSize, carselect.carsize);
    }

    /// <summary>One step back; each branch lands on a screen tested before it, so one press is one step.</summary>
    public virtual void BackButton()
    {
        if (MenuScreen == Title)
        {
            // Back from the title goes nowhere: leaving the game is its own button.
            MenuScreen = Title;
        }
        else if (MenuScreen == Menu)
        {
            MenuScreen = Title;
            Slide(startMenu, 0, 0);
            Slide(mainMenu, 6000, 0);
        }
        else if (MenuScreen == CarSelect)
        {
            MenuScreen = Menu;
            MoveCamera(MenuViewPosition, MenuViewAngles);
            Slide(mainMenu, 0, 0);
            Slide(carMenu, 0, -2000);
            RestartGarage();
        }
        else if (MenuScreen == SelectedCar)
        {
            MenuScreen = CarSelect;
            Slide(noUpgrade, 300, 180);
            Slide(stage1Upgrade, 300, 400);
            Slide(stage2Upgrade, 300, 620);
            Slide(selectCarButton, 0, 180);
            Slide(leftButton, 300, 180);
            Slide(rightButton, -300, 180);
            Slide(noStyleUpgrade, -300, 180);
            Slide(style1Upgrade, -300, 400);
            Slide(style2Upgrade, -300, 620);
            Slide(style3Upgrade, -300, 840);
            Slide(selectUpgradesButton, 0, -180);
            RestartGarage();
        }
        else if (MenuScreen == Delivery)
        {
            MenuScreen = Menu;
            Slide(deliveryMenu, 0, 2000);
            Slide(mainMenu, 0, 0);
        }
        else if (MenuScreen == Shop)
        {
            MenuScreen = Menu;
            Slide(shopMenu, 0, 2000);
            Slide(mainMenu, 0, 0);
        }
        else if (MenuScreen == Settings)
        {
            MenuScreen = Menu;
            Slide(settingsMenu, 0, 2000);
            Slide(mainMenu, 0, 0);
        }
        else if (MenuScreen == Music)
        {
            MenuScreen = Menu;
            Slide(musicMenu, 0, 2000);
            Slide(mainMenu, 0, 0);
        }
    }

    /// <summary>Leaving a garage screen forgets what was only browsed or previewed: the garage starts again from the profile.</summary>
    private void RestartGarage()
    {
        if (LoadcarScriptObject == null)
            return;
        LoadcarScriptObject.DestroyLoadedCars();
        LoadcarScriptObject.Start();
    }

    private void Slide(UIRect? rect, float x, float y)
    {
        if (rect != null)
            Host.Tweens.MoveAnchored(rect, new Vector2(x, y), SlideSeconds);
    }

    private void MoveCamera(Vector3 position, Vector3 angles)
    {
        if (Camera == null)
            return;
        Host.Tweens.Move(Camera, position, SlideSeconds);
        Host.Tweens.Rotate(Camera, angles, SlideSeconds);
    }
}
