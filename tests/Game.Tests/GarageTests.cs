/*
 * Presses the garage's buttons in a title-scene rig and compares the carselect component, the
 * model on show and the profile with what should follow. A test seeds the profile through the
 * callback given to Open, moves to the garage or the upgrade screen, and often calls Forget so
 * that the recorded loads and saves cover only the action under test. Forget clears that record,
 * not the stored values. The selected car is held in statics of carselect, so it does not belong
 * to one rig.
 */
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The garage in the real title scene: what a fresh profile shows, browsing and its ends, buying cars,
/// paints and stages at their prices, the flags each purchase writes, confirming, and what a damaged
/// stored car number does.
/// </summary>
public sealed class GarageTests : IDisposable
{
    private TitleRig? _rig;

    /// <summary>
    /// Keeps the rig in the field so that Dispose can release it. A test should call this once,
    /// since a second call would drop the first rig undisposed.
    /// </summary>
    private TitleRig Open(Action<RecordingProfile>? profile = null) => _rig = new TitleRig(profile);

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Car 36 is the AE85, owned from the start; the numbers run from 0 to 46, and 22 is the 240SX.
    /// </summary>
    private static Action<RecordingProfile> Purse(int credits, int car = 36) => p =>
    {
        p.SaveInt(ProfileKeys.Purse, credits);
        p.SaveInt(ProfileKeys.CarSelectNumber, car);
    };

    [Fact]
    public void A_fresh_profile_shows_the_AE85_owned_in_its_base_paint_and_standard_stage_with_an_empty_purse()
    {
        var t = Open();
        var g = t.Garage;

        Assert.Contains("AE85unlocked=True", t.Profile.Saves);
        Assert.Equal((36, "AE85", 2), (carselect.carselectnumber, carselect.carselected, carselect.carsize));
        // The standard stage is Stage1 with number 1, while the base paint is an empty name with
        // number 0. Stage names therefore run one ahead of the buttons: Stage1Button chooses
        // Stage2 and Stage2Button chooses Stage3, whereas paint buttons and paint names agree.
        Assert.Equal(("", "Stage1", 0, 1), (g.playerstyle, g.playerstage, g.StyleNumber, g.StageNumber));
        Assert.True(g.CarUnlocked);
        Assert.False(g.CarPurchaseButton!.ActiveSelf);
        Assert.False(g.UpgradePurchaseButton!.ActiveSelf);
        Assert.Equal("0 cr", g.ShowCredits!.Text);
        Assert.Equal("20000 cr", g.ShowCarCost!.Text);
        var model = t.Model();
        Assert.Equal("AE85", model.Name);
        Assert.Equal(g.loadspot!.Position, model.Transform.Position);
        Assert.True(g.stylestandardButtonSelected!.ActiveSelf);
        Assert.True(g.stagestandardButtonSelected!.ActiveSelf);
        // The AE85 has two paints beyond its base one; the third is never offered.
        Assert.Equal((true, true, false), (g.style1Button!.ActiveSelf, g.style2Button!.ActiveSelf, g.style3Button!.ActiveSelf));
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(46, true)]
    public void Browsing_past_either_end_changes_nothing_and_reads_nothing(int index, bool right)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.CarSelectNumber, index));
        t.OpenGarage();
        // Taken before the press so that Assert.Same below can tell an untouched model from one
        // rebuilt under the same name.
        var model = t.Model();
        t.Profile.Forget();

        if (right)
            t.Garage.RightButton();
        else
            t.Garage.LeftButton();
        t.Frames(1);

        Assert.Equal(index, carselect.carselectnumber);
        Assert.Same(model, t.Model());
        Assert.Empty(t.Profile.Loads);
        Assert.Empty(t.Profile.Saves);
    }

    [Fact]
    public void Browsing_shows_the_next_car_in_its_stored_paint_and_stage_whether_owned_or_not()
    {
        // Only the paint and the stage are stored, not the unlocked flag, so the car must show in
        // Style1 while its purchase button is still offered.
        var t = Open(p =>
        {
            p.SaveString("AE86playerstyle", "Style1");
            p.SaveString("AE86playerstage", "Stage3");
        });
        t.OpenGarage();

        t.PressAction(ControlNames.Right);

        Assert.Equal((37, "AE86"), (carselect.carselectnumber, carselect.carselected));
        Assert.Equal("AE86Style1", t.Model().Name);
        Assert.Equal((1, 3), (t.Garage.StyleNumber, t.Garage.StageNumber));
        Assert.True(t.Garage.style1ButtonSelected!.ActiveSelf);
        Assert.True(t.Garage.stage2ButtonSelected!.ActiveSelf);
        Assert.True(t.Garage.CarPurchaseButton!.ActiveSelf);
        Assert.Equal("AE86", t.Host.Find(GarageBuilder.CarNameText)!.GetComponent<UIText>()!.Text);

        // Left goes back to the AE85; one car a press, one model at a time.
        t.PressAction(ControlNames.Left);
        Assert.Equal("AE85", t.Model().Name);
        Assert.False(t.Garage.CarPurchaseButton!.ActiveSelf);
    }

    /// <summary>
    /// The 240SX costs 25000, so the first row leaves exactly 0 and 24999 is the largest purse
    /// refused. 60000 leaves 35000, which shows that the price is subtracted and the purse not
    /// simply cleared.
    /// </summary>
    [Theory]
    [InlineData(25000, true)]
    [InlineData(24999, false)]
    [InlineData(60000, true)]
    public void A_car_is_bought_with_enough_credits_and_refused_with_one_credit_less(int purse, bool bought)
    {
        var t = Open(Purse(purse, car: 22));
        t.OpenGarage();
        Assert.Equal("240SX", carselect.carselected);
        t.Profile.Forget();

        t.Garage.PurchaseCarButton();

        Assert.Equal(bought ? purse - 25000 : purse, t.Profile.LoadInt(ProfileKeys.Purse, -1));
        Assert.Equal(bought, t.Profile.LoadBool("240SXunlocked", false));
        Assert.Equal(!bought, t.Garage.CarPurchaseButton!.ActiveSelf);
        Assert.Equal(bought, t.Garage.CarUnlocked);
        Assert.Equal(bought, t.Garage.PurchaseSound!.IsPlaying);
        Assert.Equal(!bought, t.Garage.PurchaseDeclined!.IsPlaying);
        Assert.Equal($"{(bought ? purse - 25000 : purse)} cr", t.Garage.ShowCredits!.Text);
        // A refusal logs one line that ends in the word sound; a purchase logs none.
        Assert.Equal(bought ? 0 : 1, t.Log.Lines.Count(l => l.Line.EndsWith(" sound", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_car_already_owned_is_never_charged_again()
    {
        var t = Open(Purse(50000));
        t.OpenGarage();
        t.Profile.Forget();

        // The handler is called directly although its button is hidden for an owned car, so the
        // guard has to be in the handler itself.
        t.Garage.PurchaseCarButton();

        Assert.Equal(50000, t.Profile.LoadInt(ProfileKeys.Purse, -1));
        Assert.Empty(t.Profile.Saves);
        Assert.False(t.Garage.PurchaseSound!.IsPlaying);
    }

    /// <summary>
    /// The first paint or stage costs 2500 and the second 5000, and a second one brings the unpaid
    /// first with it: 2500 + 5000 = 7500. Paint and stage add up, so the second of both costs
    /// 15000. Flags are written with the higher one first, and paints before stages.
    /// </summary>
    public static TheoryData<string[], string, int, string[]> Upgrades => new()
    {
        // owned flags before, the buttons pressed, the price shown, the flags one purchase writes in order
        { new string[0], "Style2", 7500, new[] { "style2unlocked", "style1unlocked" } },
        { new[] { "style1unlocked" }, "Style2", 5000, new[] { "style2unlocked" } },
        { new string[0], "Style1", 2500, new[] { "style1unlocked" } },
        { new string[0], "Stage2", 7500, new[] { "stage2unlocked", "stage1unlocked" } },
        { new[] { "stage1unlocked" }, "Stage2", 5000, new[] { "stage2unlocked" } },
        { new string[0], "Stage1", 2500, new[] { "stage1unlocked" } },
        { new string[0], "Style2 Stage2", 15000, new[] { "style2unlocked", "style1unlocked", "stage2unlocked", "stage1unlocked" } },
        { new[] { "style1unlocked", "stage1unlocked" }, "Style2 Stage2", 10000, new[] { "style2unlocked", "stage2unlocked" } },
        // A priced stage taken back to standard leaves only the paint's price.
        { new string[0], "Style2 Stage2 StandardStage", 7500, new[] { "style2unlocked", "style1unlocked" } },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Each_paint_and_stage_is_priced_with_what_it_needs_and_one_purchase_writes_every_flag_it_paid_for(string[] owned, string presses, int price, string[] written)
    {
        var t = Open(p =>
        {
            p.SaveInt(ProfileKeys.Purse, 20000);
            foreach (var flag in owned)
                p.SaveBool("AE85" + flag, true);
        });
        t.OpenUpgrades();
        foreach (var press in presses.Split(' '))
            Press(t.Garage, press);

        Assert.Equal($"{price} cr", t.Garage.ShowUpgradeCost!.Text);
        Assert.True(t.Garage.UpgradePurchaseButton!.ActiveSelf);
        // The confirm button is read only after a frame, here and again after the purchase, so
        // that its lock has had a frame to follow the price.
        t.Frames(1);
        Assert.False(t.Host.Find(GarageBuilder.Confirm)!.GetComponent<UIButton>()!.Interactable, "confirm is locked while there is something to buy");
        t.Profile.Forget();

        t.Garage.PurchaseUpgradesButton();

        Assert.Equal(20000 - price, t.Profile.LoadInt(ProfileKeys.Purse, -1));
        // The purse is filtered out, so the order of the flags is checked but not the point among
        // them at which the purse is written.
        Assert.Equal(written.Select(f => "AE85" + f).ToList(), t.Profile.SavedKeys().Where(k => k != ProfileKeys.Purse).ToList());
        Assert.False(t.Garage.UpgradePurchaseButton!.ActiveSelf);
        // The price rides on the purchase button: once it is gone, no stale price is on show.
        Assert.False(t.Garage.ShowUpgradeCost!.GameObject.ActiveInHierarchy);
        Assert.Equal($"{20000 - price} cr", t.Garage.ShowCredits!.Text);
        t.Frames(1);
        Assert.True(t.Host.Find(GarageBuilder.Confirm)!.GetComponent<UIButton>()!.Interactable);

        // Bought is bought: choosing the same again costs nothing.
        foreach (var press in presses.Split(' '))
            Press(t.Garage, press);
        Assert.Equal(0, t.Garage.UpgradesCost);
        Assert.False(t.Garage.UpgradePurchaseButton!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_the_purse_cannot_pay_is_refused_and_nothing_is_written()
    {
        // One credit short of 7500 for the second paint plus 7500 for the second stage.
        var t = Open(Purse(14999));
        t.OpenUpgrades();
        t.Garage.Style2Button();
        t.Garage.Stage2Button();
        t.Profile.Forget();

        t.Garage.PurchaseUpgradesButton();

        // The refusal rests on the purse alone: no unlocked flag is read again.
        Assert.Equal(new[] { ProfileKeys.Purse }, t.Profile.Loads);
        Assert.Empty(t.Profile.Saves);
        Assert.True(t.Garage.UpgradePurchaseButton!.ActiveSelf);
        Assert.True(t.Garage.PurchaseDeclined!.IsPlaying);
        Assert.True(t.Log.Contains(" sound"));
    }

    [Fact]
    public void The_standard_stage_after_a_priced_one_with_the_base_paint_hides_the_purchase_button()
    {
        var t = Open(Purse(20000));
        t.OpenUpgrades();
        // A priced stage comes first so that StandardStageButton has a cost and a visible button
        // to take back; without it the checks below would prove nothing.
        t.Garage.Stage1Button();
        Assert.True(t.Garage.UpgradePurchaseButton!.ActiveSelf);
        t.Garage.StandardStageButton();
        Assert.Equal((0, 0, "0 cr"), (t.Garage.UpgradesCost, t.Garage.StageCost, t.Garage.ShowUpgradeCost!.Text));
        Assert.False(t.Garage.UpgradePurchaseButton!.ActiveSelf);
    }

    /// <summary>
    /// The third paint costs 7500 itself, plus 5000 for the second and 2500 for the first where
    /// these are not owned: 15000 with none, 12500 with the first. A null price marks the row where
    /// the call may change nothing.
    /// </summary>
    public static TheoryData<string[], int?, bool> ThirdPaint => new()
    {
        { new string[0], 15000, true },
        { new[] { "style1unlocked" }, 12500, true },
        { new[] { "style1unlocked", "style2unlocked" }, 7500, true },
        { new[] { "style3unlocked" }, 0, false },
        // The second paint without the first never comes of buying: the price is left as it was.
        { new[] { "style2unlocked" }, null, false },
    };

    [Theory]
    [MemberData(nameof(ThirdPaint))]
    public void The_third_paint_is_priced_by_the_paints_below_it(string[] owned, int? price, bool shown)
    {
        var t = Open(p =>
        {
            foreach (var flag in owned)
                p.SaveBool("AE85" + flag, true);
        });
        t.OpenUpgrades();
        t.Garage.Stage1Button();
        t.Garage.UpgradePurchaseButton!.SetActive(false);

        t.Garage.CheckStyle3Price();

        // Null and 0 lead to the same sums, 0 for the paint and 2500 in all, because no paint was
        // priced before the call.
        Assert.Equal(price ?? 0, t.Garage.StyleCost);
        Assert.Equal(2500 + (price ?? 0), t.Garage.UpgradesCost);
        Assert.Equal(shown, t.Garage.UpgradePurchaseButton!.ActiveSelf);
        if (price == null)
            Assert.Equal("2500 cr", t.Garage.ShowUpgradeCost!.Text);
    }

    [Fact]
    public void A_paint_shown_on_the_upgrade_screen_is_the_model_on_the_spot_owned_or_not()
    {
        var t = Open();
        t.OpenUpgrades();
        t.Garage.Style2Button();
        t.Frames(1);
        Assert.Equal("AE85Style2", t.Model().Name);
        t.Garage.StandardStyleButton();
        t.Frames(1);
        Assert.Equal("AE85", t.Model().Name);
    }

    [Fact]
    public void Confirming_stores_the_paint_and_stage_shown_and_returns_to_the_main_menu()
    {
        var t = Open(Purse(20000));
        t.OpenUpgrades();
        t.Garage.Style1Button();
        t.Garage.Stage1Button();
        t.Garage.PurchaseUpgradesButton();
        // Confirm is locked while an unpaid upgrade is chosen, so a frame has to pass after the
        // purchase before the click can count.
        t.Frames(1);

        t.Click(t.Button(GarageBuilder.Confirm));
        t.Settle();

        Assert.Equal("Style1", t.Profile.LoadString("AE85playerstyle", "?"));
        Assert.Equal("Stage2", t.Profile.LoadString("AE85playerstage", "?"));
        Assert.Equal(MainMenu.Menu, t.Menu.MenuScreen);
        Assert.Equal("AE85Style1", t.Model().Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(47)]
    [InlineData(5000)]
    public void A_stored_car_number_off_the_list_shows_the_starting_car_with_one_warning(int stored)
    {
        // The list ends at 46, so -1 and 47 are the nearest numbers off it on either side.
        var t = Open(p => p.SaveInt(ProfileKeys.CarSelectNumber, stored));
        Assert.Equal((36, "AE85"), (carselect.carselectnumber, carselect.carselected));
        Assert.Equal("AE85", t.Model().Name);

        // Every way out of the garage starts it again; the warning is said once.
        t.OpenGarage();
        t.Menu.BackButton();
        t.Settle();
        Assert.Equal("AE85", t.Model().Name);
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
        Assert.True(t.Log.Contains($"carselectnumber {stored}"));
        // The bad number is replaced only in memory; the profile keeps it.
        Assert.Equal(stored, t.Profile.LoadInt(ProfileKeys.CarSelectNumber, 0));
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    private static void Press(carselect g, string button)
    {
        // Covers the names used in the Upgrades rows. An unknown name throws, so a mistyped row
        // fails instead of pressing nothing.
        switch (button)
        {
            case "Style1": g.Style1Button(); break;
            case "Style2": g.Style2Button(); break;
            case "Stage1": g.Stage1Button(); break;
            case "Stage2": g.Stage2Button(); break;
            case "StandardStage": g.StandardStageButton(); break;
            default: throw new ArgumentException(button);
        }
    }
}
