/*
 * Drives the title scene through a TitleRig and checks where panels, camera, buttons and stored
 * values end up. A test opens a rig, with starting profile values if it needs them, calls the
 * menu's and garage's button methods or sends simulated input, runs frames and compares. The
 * screen name changes as soon as an action is taken, while positions and alpha follow over later
 * frames, so the tests run Settle or Frames before reading those. The chosen car is read from
 * static members of carselect, which the rig does not hold. GoTo is the common route for tests
 * that take a screen as data.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The title scene's navigation: the screens and where each action slides the panels and takes the
/// camera, the back action from every screen, the garage starting again on the way out, what selecting
/// a car stores, slides interrupted by a new action, and which buttons can be reached on each screen.
/// </summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so this
    /// holds one test's rig and is still null if a test fails before Open returns.
    /// </summary>
    private TitleRig? _rig;

    /// <summary>
    /// Keeps the rig in the field so that Dispose can reach it. The field has room for one, so a
    /// test opens one rig. The callback puts values such as the purse or the stored car into the
    /// profile the new rig uses.
    /// </summary>
    private TitleRig Open(Action<RecordingProfile>? profile = null) => _rig = new TitleRig(profile);

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// The menu's rectangles are nullable. One that was not wired up throws here instead of giving
    /// a position to compare.
    /// </summary>
    private static Vector2 At(UIRect? rect) => rect!.AnchoredPosition;

    /// <summary>
    /// Nothing is settled first, so these are the values straight after opening. The main menu
    /// waits 6000 units to the right, the same place it returns to when the title comes back.
    /// </summary>
    [Fact]
    public void The_scene_starts_on_the_title_at_the_menu_view_with_the_sound_on()
    {
        var t = Open();
        Assert.Equal(MainMenu.Title, t.Menu.MenuScreen);
        Assert.Equal(1f, t.Host.AudioVolume);
        Assert.Equal(MainMenu.MenuViewPosition, t.Menu.Camera!.Position);
        Assert.Equal(Vector2.Zero, At(t.Menu.startMenu));
        Assert.Equal(new Vector2(6000, 0), At(t.Menu.mainMenu));
    }

    /// <summary>
    /// Zero active tweens right after the call shows that no slide was begun. The position alone
    /// would also pass for a slide that ended in the same place.
    /// </summary>
    [Fact]
    public void Back_on_the_title_does_nothing()
    {
        var t = Open();
        t.Menu.BackButton();
        Assert.Equal(MainMenu.Title, t.Menu.MenuScreen);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        t.Settle();
        Assert.Equal(Vector2.Zero, At(t.Menu.startMenu));
    }

    /// <summary>
    /// The first value names a public MainMenu method that the theory calls by reflection, so
    /// renaming one breaks the test at run time and not at compile time.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "DeliveryButton", MainMenu.Delivery },
        { "ShopButton", MainMenu.Shop },
        { "SettingsButton", MainMenu.Settings },
    };

    /// <summary>
    /// Walks title, main menu, screen, main menu, title, and compares the pair of panels after each
    /// move. Going deeper sends the old panel to x -6000, while going back sends the sub-screen to
    /// y 2000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_off_the_main_menu_slides_in_and_back_out_upwards(string operation, string screen)
    {
        var t = Open();
        t.Menu.StartButton();
        Assert.Equal(MainMenu.Menu, t.Menu.MenuScreen);
        t.Settle();
        Assert.Equal((new Vector2(-6000, 0), Vector2.Zero), (At(t.Menu.startMenu), At(t.Menu.mainMenu)));
        // Settings falls to the last arm. A row added to Screens needs an arm of its own, or the
        // settings panel would be checked in its place.
        var panel = screen switch
        {
            MainMenu.Delivery => t.Menu.deliveryMenu,
            MainMenu.Shop => t.Menu.shopMenu,
            _ => t.Menu.settingsMenu,
        };

        typeof(MainMenu).GetMethod(operation)!.Invoke(t.Menu, null);
        Assert.Equal(screen, t.Menu.MenuScreen);
        t.Settle();
        Assert.Equal((new Vector2(-6000, 0), Vector2.Zero), (At(t.Menu.mainMenu), At(panel)));

        t.Menu.BackButton();
        t.Settle();
        Assert.Equal(MainMenu.Menu, t.Menu.MenuScreen);
        Assert.Equal((Vector2.Zero, new Vector2(0, 2000)), (At(t.Menu.mainMenu), At(panel)));

        // And back to the title: the main menu leaves to the right.
        t.Menu.BackButton();
        t.Settle();
        Assert.Equal(MainMenu.Title, t.Menu.MenuScreen);
        Assert.Equal((Vector2.Zero, new Vector2(6000, 0)), (At(t.Menu.startMenu), At(t.Menu.mainMenu)));
    }

    /// <summary>
    /// OpenGarage has let the slides finish by the time it returns, so positions are compared
    /// without a Settle call. The car panel leaves downwards, to y -2000, unlike the delivery, shop
    /// and settings panels.
    /// </summary>
    [Fact]
    public void The_garage_swings_the_camera_to_the_display_spot_and_back()
    {
        var t = Open();
        t.OpenGarage();
        Assert.Equal(MainMenu.CarSelect, t.Menu.MenuScreen);
        Assert.Equal(MainMenu.GarageViewPosition, t.Menu.Camera!.Position);
        Assert.Equal(Rotations.Euler(MainMenu.GarageViewAngles), t.Menu.Camera.Rotation);
        Assert.Equal((new Vector2(-6000, 0), Vector2.Zero), (At(t.Menu.mainMenu), At(t.Menu.carMenu)));
        // The display spot is in the garage view, in its middle third.
        var toCar = Vector3.Normalize(t.Garage.loadspot!.Position + Vector3.UnitY * 0.6f - t.Menu.Camera.Position);
        // The dot product of two unit vectors is the cosine of the angle between them. A value
        // above cos 10°, about 0.985, puts the point 0.6 above the spot within 10 degrees of the
        // camera's centre line.
        Assert.True(Vector3.Dot(toCar, t.Menu.Camera.Forward) > MathF.Cos(10f * Rotations.Deg2Rad));

        t.Menu.BackButton();
        t.Settle();
        Assert.Equal(MainMenu.Menu, t.Menu.MenuScreen);
        Assert.Equal(MainMenu.MenuViewPosition, t.Menu.Camera.Position);
        Approx(Rotations.Euler(MainMenu.MenuViewAngles), t.Menu.Camera.Rotation);
        Assert.Equal((Vector2.Zero, new Vector2(0, -2000)), (At(t.Menu.mainMenu), At(t.Menu.carMenu)));
    }

    [Fact]
    public void Selecting_a_car_stores_it_and_brings_the_upgrade_buttons_in()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 25000));
        t.OpenGarage();
        // With no car stored the garage opens on number 36, so 14 presses to the left, for i from
        // 36 down to 23, reach number 22, the 240SX.
        for (int i = 36; i > 22; i--)
            t.Garage.LeftButton();
        t.Garage.PurchaseCarButton();
        // Drops the saves recorded during the purchase, so that the list below holds what
        // SelectCarButton wrote, in its order.
        t.Profile.Forget();

        t.Menu.SelectCarButton();

        Assert.Equal(new[] { "playercar=240SX", "carselectnumber=22", "carsize=4" }, t.Profile.Saves);
        Assert.Equal(MainMenu.SelectedCar, t.Menu.MenuScreen);
        t.Settle();
        var m = t.Menu;
        // The two columns stop on opposite sides, the upgrades at x -300 and the styles at x 300,
        // with rows 220 units apart from y 180 upwards.
        Assert.Equal(new[] { new Vector2(-300, 180), new Vector2(-300, 400), new Vector2(-300, 620) }, new[] { At(m.noUpgrade), At(m.stage1Upgrade), At(m.stage2Upgrade) });
        Assert.Equal(new[] { new Vector2(300, 180), new Vector2(300, 400), new Vector2(300, 620), new Vector2(300, 840) }, new[] { At(m.noStyleUpgrade), At(m.style1Upgrade), At(m.style2Upgrade), At(m.style3Upgrade) });
        Assert.Equal((new Vector2(0, 180), new Vector2(0, -180)), (At(m.selectUpgradesButton), At(m.selectCarButton)));
        Assert.Equal((new Vector2(300, -250), new Vector2(-300, -250)), (At(m.leftButton), At(m.rightButton)));
    }

    [Fact]
    public void Confirming_goes_back_twice_to_the_main_menu_and_starts_the_garage_twice()
    {
        var t = Open();
        t.OpenUpgrades();
        t.Profile.Forget();

        t.Garage.SelectUpgradesButton();

        // The first step back slides the upgrade buttons out; the second drops the garage and turns the camera.
        Assert.Equal(MainMenu.Menu, t.Menu.MenuScreen);
        // A start of the garage reads the stored car number, so the loads recorded since Forget
        // stand for the number of starts.
        Assert.Equal(2, t.Profile.Loads.Count(k => k == ProfileKeys.CarSelectNumber));
        t.Settle();
        var m = t.Menu;
        // Out of view, the columns have the opposite sign of x from when they show, with y
        // unchanged: -300 becomes 300 for the upgrades and 300 becomes -300 for the styles.
        Assert.Equal(new[] { new Vector2(300, 180), new Vector2(300, 400), new Vector2(300, 620) }, new[] { At(m.noUpgrade), At(m.stage1Upgrade), At(m.stage2Upgrade) });
        Assert.Equal(new[] { new Vector2(-300, 180), new Vector2(-300, 400), new Vector2(-300, 620), new Vector2(-300, 840) }, new[] { At(m.noStyleUpgrade), At(m.style1Upgrade), At(m.style2Upgrade), At(m.style3Upgrade) });
        Assert.Equal((new Vector2(0, -180), new Vector2(0, 180)), (At(m.selectUpgradesButton), At(m.selectCarButton)));
        Assert.Equal((new Vector2(300, 180), new Vector2(-300, 180)), (At(m.leftButton), At(m.rightButton)));
        Assert.Equal((Vector2.Zero, new Vector2(0, -2000)), (At(m.mainMenu), At(m.carMenu)));
        Assert.Equal(MainMenu.MenuViewPosition, m.Camera!.Position);
        // If the second start left the first one's display in place, there would be two entries
        // here.
        Assert.Single(t.Shown());
    }

    [Fact]
    public void Backing_out_of_the_car_screen_stores_nothing_and_the_garage_returns_to_the_stored_car()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.CarSelectNumber, 40));
        t.OpenGarage();
        t.Garage.RightButton();
        t.Garage.RightButton();
        // Two presses to the right of number 40 give the MR2, so there is an unstored choice to
        // lose when the screen is left.
        Assert.Equal("MR2", carselect.carselected);
        t.Profile.Forget();

        t.Menu.BackButton();
        t.Settle();

        Assert.Empty(t.Profile.SavedKeys(ProfileKeys.PlayerCar, ProfileKeys.CarSelectNumber, ProfileKeys.CarSize));
        // The static choice and the model on display are checked separately, since one could go
        // back without the other.
        Assert.Equal((40, "CelicaSupra"), (carselect.carselectnumber, carselect.carselected));
        Assert.Equal("CelicaSupra", t.Model().Name);
    }

    [Fact]
    public void A_new_action_while_slides_run_sends_them_to_the_new_targets_at_once()
    {
        var t = Open();
        t.Menu.StartButton();
        t.Frames(12);
        var midway = At(t.Menu.mainMenu);
        // The slide runs from 6000 to 0, so a value strictly between them proves that it is
        // interrupted part of the way.
        Assert.InRange(midway.X, 1f, 5999f);

        t.Menu.BackButton();
        t.Frames(1);
        // It turns round where it was, with no jump back to where it started.
        Assert.InRange(At(t.Menu.mainMenu).X, midway.X, 6000f);
        // Together with the frame above this makes 30 since the new action, by which time the
        // slide back has ended and no tween is left active.
        t.Frames(29);
        Assert.Equal(MainMenu.Title, t.Menu.MenuScreen);
        Assert.Equal((Vector2.Zero, new Vector2(6000, 0)), (At(t.Menu.startMenu), At(t.Menu.mainMenu)));
        Assert.Equal(0, t.Host.Tweens.ActiveCount);

        // The camera as well: the garage view asked for, then the menu view before it gets there.
        t.Menu.StartButton();
        // Pressed without waiting for the main menu to arrive, so this action replaces slides that
        // have just begun, and Back then replaces these in turn.
        t.Menu.CarButton();
        t.Frames(10);
        t.Menu.BackButton();
        t.Frames(31);
        Assert.Equal(MainMenu.MenuViewPosition, t.Menu.Camera!.Position);
        Approx(Rotations.Euler(MainMenu.MenuViewAngles), t.Menu.Camera.Rotation);
    }

    /// <summary>
    /// Alpha decides the drawing: 1 for a panel that shows or moves, 0 for one parked out of view.
    /// During a slide the leaving panel must stay at 1 beside the arriving one, and it drops to 0
    /// when it gets there.
    /// </summary>
    [Fact]
    public void A_panel_draws_while_it_shows_or_slides_and_not_once_it_has_slid_away()
    {
        var t = Open();
        CanvasGroup Group(UIRect? r) => r!.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, 0f, 0f), (Group(t.Menu.startMenu).Alpha, Group(t.Menu.mainMenu).Alpha, Group(t.Menu.carMenu).Alpha));

        t.Menu.StartButton();
        t.Frames(10);
        Assert.Equal((1f, 1f), (Group(t.Menu.startMenu).Alpha, Group(t.Menu.mainMenu).Alpha));
        t.Settle();
        Assert.Equal((0f, 1f), (Group(t.Menu.startMenu).Alpha, Group(t.Menu.mainMenu).Alpha));
    }

    [Fact]
    public void A_paused_title_holds_its_slides()
    {
        var t = Open();
        t.Menu.StartButton();
        t.Frames(10);
        var held = At(t.Menu.mainMenu);
        // Frames still run at a time scale of 0, so 60 of them without movement show that the
        // slides follow scaled game time. Restoring the scale lets the same slides finish.
        t.Host.Time.TimeScale = 0f;
        t.Frames(60);
        Assert.Equal(held, At(t.Menu.mainMenu));
        t.Host.Time.TimeScale = 1f;
        t.Settle();
        Assert.Equal(Vector2.Zero, At(t.Menu.mainMenu));
    }

    // ---- what can be reached on each screen ----

    public static TheoryData<string, string[]> Reachable => new()
    {
        { MainMenu.Title, new[] { TitleMenuBuilder.StartButton, TitleMenuBuilder.QuitButton } },
        { MainMenu.Menu, new[] { TitleMenuBuilder.DeliveriesButton, TitleMenuBuilder.GarageButton, TitleMenuBuilder.ShopButton, TitleMenuBuilder.SettingsButton, TitleMenuBuilder.AdvertButton, TitleMenuBuilder.BackOf(TitleMenuBuilder.MainPanel) } },
        { MainMenu.CarSelect, new[] { GarageBuilder.BrowseLeft, GarageBuilder.BrowseRight, GarageBuilder.SelectCar, TitleMenuBuilder.BackOf(TitleMenuBuilder.CarPanel) } },
        { MainMenu.SelectedCar, new[] { GarageBuilder.Confirm, "Paint Base", "Paint 1", "Paint 2", "Stage Standard", "Stage Upgrade 1", "Stage Upgrade 2", TitleMenuBuilder.BackOf(TitleMenuBuilder.CarPanel) } },
        { MainMenu.Shop, new[] { TitleMenuBuilder.BackOf(TitleMenuBuilder.ShopPanel), ShopBuilder.PackName(1000), ShopBuilder.PackName(5000), ShopBuilder.PackName(25000), ShopBuilder.AdvertButton, ShopBuilder.SoundtrackButton } },
        {
            MainMenu.Settings, new[]
            {
                TitleMenuBuilder.BackOf(TitleMenuBuilder.SettingsPanel), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Quality), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Chime),
                SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Fullscreen), SettingsPanelBuilder.VolumeDownName, SettingsPanelBuilder.VolumeUpName, SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Soundtrack),
                SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Ghost), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Map),
            }
        },
    };

    /// <summary>
    /// Both sides are sorted, so the order in which Tab visits the buttons is not tested. A
    /// missing, extra or repeated name still fails, because the sorted sequences must match item
    /// for item.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reachable))]
    public void Tab_reaches_every_button_of_the_screen_showing_and_none_of_the_others(string screen, string[] buttons)
    {
        var t = Open();
        GoTo(t, screen);
        // The advert offers take presses once their video is ready.
        t.Frames(60);
        Assert.Equal(buttons.OrderBy(b => b), t.TabRound().OrderBy(b => b));
    }

    [Fact]
    public void The_deliveries_screen_reaches_the_whole_chooser_and_its_back_button()
    {
        var t = Open();
        GoTo(t, MainMenu.Delivery);
        var seen = t.TabRound();
        Assert.Contains(TitleMenuBuilder.BackOf(TitleMenuBuilder.DeliveryPanel), seen);
        Assert.Contains(LevelSelectBuilder.GoName, seen);
        Assert.Contains(LevelSelectBuilder.ArrowRightName, seen);
        // The exact total of eight catches a button too many or one that cannot be reached, which
        // the three named checks would miss.
        Assert.Equal(4 + 2 + 1 + 1, seen.Count);
    }

    /// <summary>
    /// Pairs a screen with the one its back button leads to. The title has no row because Back
    /// there opens the quit prompt and leaves the screen as it is.
    /// </summary>
    [Theory]
    [InlineData(MainMenu.Menu, MainMenu.Title)]
    [InlineData(MainMenu.CarSelect, MainMenu.Menu)]
    [InlineData(MainMenu.SelectedCar, MainMenu.CarSelect)]
    [InlineData(MainMenu.Delivery, MainMenu.Menu)]
    [InlineData(MainMenu.Shop, MainMenu.Menu)]
    [InlineData(MainMenu.Settings, MainMenu.Menu)]
    public void Esc_or_the_pad_s_B_presses_the_back_button_of_the_screen_showing(string screen, string before)
    {
        var t = Open();
        GoTo(t, screen);
        t.PressAction(ControlNames.Back);
        Assert.Equal(before, t.Menu.MenuScreen);
    }

    [Fact]
    public void A_locked_select_button_is_there_but_takes_no_press_until_the_car_is_bought()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Purse, 20000));
        t.OpenGarage();
        // One step to the right of the starting AE85 is the AE86, which is not owned yet. The
        // 20000 in the purse is enough to buy it further down.
        t.PressAction(ControlNames.Right);
        Assert.Equal("AE86", carselect.carselected);
        t.Frames(1);
        var select = t.Button(GarageBuilder.SelectCar);
        Assert.False(select.Interactable);
        Assert.DoesNotContain(GarageBuilder.SelectCar, t.TabRound());
        // Clicking the locked button directly checks that the press itself is refused, and not
        // just that Tab passes over it.
        t.Click(select);
        Assert.Equal(MainMenu.CarSelect, t.Menu.MenuScreen);

        t.Click(t.Button(GarageBuilder.BuyCar));
        t.Frames(1);
        Assert.True(select.Interactable);
        t.Click(select);
        Assert.Equal(MainMenu.SelectedCar, t.Menu.MenuScreen);
    }

    [Fact]
    public void The_browse_buttons_take_no_press_on_the_upgrade_screen()
    {
        var t = Open();
        t.OpenUpgrades();
        t.PressAction(ControlNames.Left);
        t.PressAction(ControlNames.Right);
        Assert.Equal((36, "AE85"), (carselect.carselectnumber, carselect.carselected));
        Assert.Equal("AE85", t.Model().Name);
    }

    [Fact]
    public void Esc_on_the_title_asks_before_quitting_and_a_second_Esc_stays()
    {
        var t = Open();
        t.PressAction(ControlNames.Back);
        var prompt = t.Host.Find(TitleMenuBuilder.PromptName);
        Assert.NotNull(prompt);
        Assert.Equal(MainMenu.Title, t.Menu.MenuScreen);
        t.Frames(1);
        // While it asks, only its own two buttons can be reached.
        Assert.Equal(new[] { TitleMenuBuilder.QuitStay, TitleMenuBuilder.QuitYes }, t.TabRound().OrderBy(n => n));
        t.PressAction(ControlNames.Back);
        Assert.Null(t.Host.Find(TitleMenuBuilder.PromptName));
        Assert.False(t.Host.QuitRequested);

        t.Click(t.Button(TitleMenuBuilder.QuitButton));
        t.Frames(1);
        // Submit is sent with no Tab before it, so the quit request also shows that the prompt
        // opens with the focus on its QuitYes button.
        t.Submit();
        Assert.True(t.Host.QuitRequested);
    }

    [Fact]
    public void The_main_menu_shows_the_purse_and_the_car_you_drive_as_they_are_after_the_garage()
    {
        var t = Open(p =>
        {
            // Enough for one car: the Cappuccino, one step to the left of the AE85, costs 20000
            // and leaves the 10000 expected at the end.
            p.SaveInt(ProfileKeys.Purse, 30000);
            // The key is the car's name followed by playerstyle. The stored Style2 is what the
            // menu line shows as Paint 2.
            p.SaveString("AE85playerstyle", "Style2");
        });
        t.Menu.StartButton();
        t.Frames(1);
        // Looked up once and read again after the garage, so the menu has to update this same text
        // object. Building a new one would leave the old amount here.
        var purse = t.Host.Find(TitleMenuBuilder.MainPanel)!.Transform.Find(TitleMenuBuilder.PurseName)!.Find(TitleMenuBuilder.PurseName + " Text")!.GameObject.GetComponent<UIText>()!;
        Assert.Equal("30000 cr", purse.Text);
        Assert.Equal("AE85  ·  Paint 2  ·  Standard", t.Host.Find("Your Car Text")!.GetComponent<UIText>()!.Text);

        t.Menu.CarButton();
        t.Settle();
        t.Garage.LeftButton();
        t.Garage.PurchaseCarButton();
        t.Menu.SelectCarButton();
        t.Settle();
        t.Garage.SelectUpgradesButton();
        t.Frames(1);
        Assert.Equal("10000 cr", purse.Text);
        Assert.Equal("Cappuccino  ·  Base paint  ·  Standard", t.Host.Find("Your Car Text")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Sliding_and_turning_the_camera_make_no_garbage()
    {
        var t = Open();
        t.Menu.StartButton();
        // Two frames pass before the counting starts, which keeps what the button press and the
        // first frames allocate out of the measure. The counter covers the current thread, so the
        // frames must run on this one.
        t.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        t.Menu.CarButton();
        t.Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes a rig that is still on the title to the given screen, lets the slides finish and
    /// checks the arrival, so that a broken route fails here and not in the test's own checks.
    /// </summary>
    private static void GoTo(TitleRig t, string screen)
    {
        switch (screen)
        {
            case MainMenu.Title:
                break;
            case MainMenu.Menu:
                t.Menu.StartButton();
                break;
            case MainMenu.CarSelect:
                t.OpenGarage();
                break;
            case MainMenu.SelectedCar:
                t.OpenUpgrades();
                break;
            default:
                t.Menu.StartButton();
                // For Shop and Settings, the screen's value plus Button must be the name of a
                // public MainMenu method, while Delivery is given its name outright. Without a
                // matching method GetMethod returns null and the call throws.
                typeof(MainMenu).GetMethod(screen == MainMenu.Delivery ? "DeliveryButton" : screen + "Button")!.Invoke(t.Menu, null);
                break;
        }
        t.Settle();
        Assert.Equal(screen, t.Menu.MenuScreen);
    }

    /// <summary>
    /// Allows an angle of 0.05 between the rotations instead of comparing components, since a
    /// camera that has turned need not end on exactly the same floats. The message gives the actual
    /// rotation first.
    /// </summary>
    private static void Approx(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"{Rotations.ToEuler(actual)} is not {Rotations.ToEuler(expected)}");
}
