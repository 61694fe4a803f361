using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The garage: one car of <see cref="CarTable"/> on the display spot, browsed left and right, bought,
/// painted and upgraded with the credits in the purse, and confirmed for the courses. Everything bought
/// or chosen goes to the profile under keys that begin with the car's key. The main menu slides its two
/// screens (the car screen and the upgrade screen) in and out and runs its start-up again on the way out.
/// </summary>
public class carselect : Component
{
    /// <summary>What each paint costs on its own: base, "Style1", "Style2", "Style3".</summary>
    public static readonly int[] StylePrices = { 0, 2500, 5000, 7500 };

    /// <summary>What each stage costs on its own: "Stage1" (standard), "Stage2", "Stage3".</summary>
    public static readonly int[] StagePrices = { 0, 2500, 5000 };

    /// <summary>The car shown when the profile names none, or names one off the list.</summary>
    public const int DefaultCarNumber = 36;

    /// <summary>Key of the car looked up last; null before any lookup found one.</summary>
    public static string? carselected;

    public static int carselectnumber;

    public string playerstyle = "";
    public string playerstage = "";
    public MainMenu? MainMenuSciptObject;
    private int carcost;
    private int upgradescost;
    private int stylecost;
    private int stagecost;
    private int carstyles;

    public static int carsize;

    public Transform? loadspot;
    public GameObject[] destroyablecars = Array.Empty<GameObject>();
    public GameObject? stylestandardButtonSelected, style1ButtonSelected, style2ButtonSelected, style3ButtonSelected;
    public GameObject? stagestandardButtonSelected, stage1ButtonSelected, stage2ButtonSelected;
    public GameObject? style1Button, style2Button, style3Button;
    public GameObject? CarSelectButton;
    public GameObject? CarPurchaseButton;
    public GameObject? UpgradePurchaseButton;
    public bool CarUnlocked;
    public int StyleNumber;
    public int StageNumber;
    public UIText? ShowCredits, ShowCarCost, ShowUpgradeCost;
    public AudioSource? PurchaseSound, PurchaseDeclined;

    public int CarCost => carcost;

    public int CarStyles => carstyles;

    public int UpgradesCost => upgradescost;

    public int StyleCost => stylecost;

    public int StageCost => stagecost;

    private static string Key => carselected ?? "";

    // ---- the overridable operations, in their slot order ----

    public virtual void UpdateCredits() => SetText(ShowCredits, Credits(ProfileStore.Load(ProfileKeys.Purse, 0)));

    public virtual void LeftButton()
    {
        if (carselectnumber <= 0)
            return;
        DestroyLoadedCars();
        carselectnumber--;
        Browsed();
    }

    public virtual void RightButton()
    {
        if (carselectnumber > CarTable.All.Count - 2)
            return;
        DestroyLoadedCars();
        carselectnumber++;
        Browsed();
    }

    public override void Awake()
    {
        var sources = GetComponents<AudioSource>();
        if (sources.Length > 0)
            PurchaseSound = sources[0];
        if (sources.Length > 1)
            PurchaseDeclined = sources[1];
    }

    /// <summary>The start-up sequence: at the scene's start, and again whenever the player leaves a garage screen.</summary>
    public override void Start()
    {
        ProfileStore.Save(ProfileKeys.StartingCar + ProfileKeys.UnlockedSuffix, true);
        int stored = ProfileStore.Load(ProfileKeys.CarSelectNumber, DefaultCarNumber);
        if (stored < 0 || stored >= CarTable.All.Count)
        {
            // A damaged number would leave the garage with no car at all and dozens of presses to get back.
            Log.WarningOnce("carselectnumber " + stored, $"The profile's carselectnumber {stored} is not a car of the garage (0 to {CarTable.All.Count - 1}); showing car {DefaultCarNumber} instead.");
            stored = DefaultCarNumber;
        }
        carselectnumber = stored;
        findcartoload();
        playerstyle = ProfileStore.Load(Key + ProfileKeys.PlayerStyleSuffix, GameNames.BaseStyle);
        playerstage = ProfileStore.Load(Key + ProfileKeys.PlayerStageSuffix, GameNames.Stages[0]);
        loadcarselect();
        ChangeStyleButtons();
        LoadPlayerStyle();
        LoadSelectedStyleHighlight();
        LoadPlayerStage();
        LoadSelectedStageHighlight();
        UpdateCredits();
        CheckCarUnlocked();
        UpgradePurchaseButton?.SetActive(false);
        stylecost = 0;
        stagecost = 0;
    }

    public virtual void CheckCarUnlocked()
    {
        CarUnlocked = ProfileStore.Load(Key + ProfileKeys.UnlockedSuffix, false);
        CarPurchaseButton?.SetActive(!CarUnlocked);
        SetText(ShowCarCost, Credits(carcost));
    }

    public virtual void PurchaseCarButton()
    {
        // Its button is hidden for a car already owned; nothing may charge for it twice either.
        if (ProfileStore.Load(Key + ProfileKeys.UnlockedSuffix, false))
            return;
        int balance = ProfileStore.Load(ProfileKeys.Purse, 0);
        if (balance < carcost)
        {
            Declined();
            return;
        }
        ProfileStore.Save(ProfileKeys.Purse, balance - carcost);
        ProfileStore.Save(Key + ProfileKeys.UnlockedSuffix, true);
        PurchaseSound?.Play();
        CheckCarUnlocked();
        UpdateCredits();
    }

    public virtual void PurchaseUpgradesButton()
    {
        int balance = ProfileStore.Load(ProfileKeys.Purse, 0);
        if (balance < upgradescost)
        {
            Declined();
            return;
        }
        ProfileStore.Save(ProfileKeys.Purse, balance - upgradescost);
        PurchaseSound?.Play();
        UnlockStyles();
        UnlockStages();
        UpdateCredits();
        UpgradePurchaseButton?.SetActive(false);
        upgradescost = 0;
        stylecost = 0;
        stagecost = 0;
    }

    /// <summary>Loads the row at <see cref="carselectnumber"/>; a number off the list leaves everything as it was.</summary>
    public virtual void findcartoload()
    {
        int n = carselectnumber;
        if (n < 0 || n >= CarTable.All.Count)
            return;
        var car = CarTable.All[n];
        carselected = car.Key;
        carstyles = car.Styles;
        carcost = car.Price;
        carsize = car.Size;
    }

    /// <summary>One copy of the car's display model in the shown paint at the display spot, with no parent.</summary>
    public virtual void loadcarselect()
    {
        var template = Host.Assets.Load<ObjectTemplate>(GameNames.CarModelPath(Key, playerstyle));
        if (template == null)
            return;
        var at = loadspot ?? Transform;
        Host.Instantiate(template, at.Position, at.Rotation);
    }

    public virtual void DestroyLoadedCars()
    {
        destroyablecars = Host.FindGameObjectsWithTag(GameNames.PlayerTag);
        foreach (var car in destroyablecars)
            Host.Destroy(car);
    }

    public virtual void ChangeStyleButtons()
    {
        switch (carstyles)
        {
            case 1:
                ShowStyleButtons(false, false, false);
                break;
            case 2:
                ShowStyleButtons(true, false, false);
                break;
            case 3:
                ShowStyleButtons(true, true, false);
                break;
            case 4:
                ShowStyleButtons(true, true, true);
                break;
        }
    }

    public virtual void LoadPlayerStyle()
    {
        int n = Array.IndexOf(GameNames.Styles, playerstyle);
        if (n >= 0)
            StyleNumber = n;
    }

    public virtual void LoadSelectedStyleHighlight()
    {
        if (StyleNumber < 0 || StyleNumber >= GameNames.Styles.Length)
            return;
        playerstyle = GameNames.Styles[StyleNumber];
        stylestandardButtonSelected?.SetActive(StyleNumber == 0);
        style1ButtonSelected?.SetActive(StyleNumber == 1);
        style2ButtonSelected?.SetActive(StyleNumber == 2);
        style3ButtonSelected?.SetActive(StyleNumber == 3);
    }

    public virtual void LoadPlayerStage()
    {
        int n = Array.IndexOf(GameNames.Stages, playerstage);
        if (n >= 0)
            StageNumber = n + 1;
    }

    public virtual void LoadSelectedStageHighlight()
    {
        if (StageNumber < 1 || StageNumber > GameNames.Stages.Length)
            return;
        playerstage = GameNames.Stages[StageNumber - 1];
        stagestandardButtonSelected?.SetActive(StageNumber == 1);
        stage1ButtonSelected?.SetActive(StageNumber == 2);
        stage2ButtonSelected?.SetActive(StageNumber == 3);
    }

    /// <summary>Confirms the shown paint and stage for this car, then leaves the upgrade screen for the main menu.</summary>
    public virtual void SelectUpgradesButton()
    {
        ProfileStore.Save(Key + ProfileKeys.PlayerStyleSuffix, playerstyle);
        ProfileStore.Save(Key + ProfileKeys.PlayerStageSuffix, playerstage);
        MainMenuSciptObject?.BackButton();
        MainMenuSciptObject?.BackButton();
    }

    public virtual void StandardStyleButton()
    {
        StyleNumber = 0;
        DestroyLoadedCars();
        LoadSelectedStyleHighlight();
        loadcarselect();
        stylecost = 0;
        upgradescost = stagecost;
        ShowUpgradeCostText();
        UpdateUpgradePurchaseButton();
    }

    public virtual void Style1Button()
    {
        ShowStyle(1);
        CheckStyle1Price();
        UpdateUpgradePurchaseButton();
    }

    public virtual void Style2Button()
    {
        ShowStyle(2);
        CheckStyle2Price();
        UpdateUpgradePurchaseButton();
    }

    public virtual void Style3Button()
    {
        ShowStyle(3);
        CheckStyle3Price();
        UpdateUpgradePurchaseButton();
    }

    public virtual void StandardStageButton()
    {
        StageNumber = 1;
        LoadSelectedStageHighlight();
        UpgradePurchaseButton?.SetActive(false);
        stagecost = 0;
        upgradescost = stylecost;
        ShowUpgradeCostText();
        UpdateUpgradePurchaseButton();
    }

    public virtual void Stage1Button()
    {
        StageNumber = 2;
        LoadSelectedStageHighlight();
        CheckStage1Price();
        UpdateUpgradePurchaseButton();
    }

    public virtual void Stage2Button()
    {
        StageNumber = 3;
        LoadSelectedStageHighlight();
        CheckStage2Price();
        UpdateUpgradePurchaseButton();
    }

    // ---- prices and unlocking ----

    public void CheckStyle1Price()
    {
        stylecost = StylePrice(1, OwnsStyle(1), false, false) ?? stylecost;
        StylePriced();
    }

    public void CheckStyle2Price()
    {
        stylecost = StylePrice(2, OwnsStyle(1), OwnsStyle(2), false) ?? stylecost;
        StylePriced();
    }

    public void CheckStyle3Price()
    {
        bool owns3 = OwnsStyle(3);
        var price = StylePrice(3, OwnsStyle(1), OwnsStyle(2), owns3);
        // A second paint owned without the first never comes of buying; it prices nothing at all.
        if (price is not { } cost)
            return;
        stylecost = cost;
        StylePriced();
        if (!owns3)
            UpgradePurchaseButton?.SetActive(true);
    }

    public void CheckStage1Price()
    {
        stagecost = StagePrice(2, OwnsStageFlag(1), false);
        StagePriced();
    }

    public void CheckStage2Price()
    {
        stagecost = StagePrice(3, OwnsStageFlag(1), OwnsStageFlag(2));
        StagePriced();
    }

    /// <summary>Writes the paints paid for: what the selected paint's price says was bought with it.</summary>
    public void UnlockStyles()
    {
        switch (StyleNumber, stylecost)
        {
            case (3, 15000):
                Unlock(StyleFlag(3), StyleFlag(2), StyleFlag(1));
                break;
            case (3, 12500):
                Unlock(StyleFlag(3), StyleFlag(2));
                break;
            case (3, 7500):
                Unlock(StyleFlag(3));
                break;
            case (2, 7500):
                Unlock(StyleFlag(2), StyleFlag(1));
                break;
            case (2, 5000):
                Unlock(StyleFlag(2));
                break;
            case (1, 2500):
                Unlock(StyleFlag(1));
                break;
        }
    }

    /// <summary>Writes the stages paid for. "Stage2" is owned under "stage1unlocked", "Stage3" under "stage2unlocked".</summary>
    public void UnlockStages()
    {
        switch (StageNumber, stagecost)
        {
            case (3, 7500):
                Unlock(StageFlag(2), StageFlag(1));
                break;
            case (3, 5000):
                Unlock(StageFlag(2));
                break;
            case (2, 2500):
                Unlock(StageFlag(1));
                break;
        }
    }

    public void UpdateUpgradePurchaseButton() => UpgradePurchaseButton?.SetActive(upgradescost != 0);

    /// <summary>
    /// What choosing paint <paramref name="style"/> (1 to 3) costs, lower paints not yet owned included,
    /// given which are owned; null for the one pairing buying never makes (the second owned, not the first).
    /// </summary>
    public static int? StylePrice(int style, bool owns1, bool owns2, bool owns3)
    {
        switch (style)
        {
            case 1:
                return owns1 ? 0 : StylePrices[1];
            case 2:
                return owns2 ? 0 : owns1 ? StylePrices[2] : StylePrices[1] + StylePrices[2];
            case 3:
                if (owns3)
                    return 0;
                if (owns1)
                    return owns2 ? StylePrices[3] : StylePrices[2] + StylePrices[3];
                return owns2 ? null : StylePrices[1] + StylePrices[2] + StylePrices[3];
            default:
                return 0;
        }
    }

    /// <summary>What choosing stage <paramref name="stage"/> (1 to 3) costs, the stage below included when not owned.</summary>
    public static int StagePrice(int stage, bool owns2, bool owns3) => stage switch
    {
        2 => owns2 ? 0 : StagePrices[1],
        3 => owns3 ? 0 : owns2 ? StagePrices[2] : StagePrices[1] + StagePrices[2],
        _ => 0,
    };

    /// <summary>The profile key of a paint's ownership: "style1unlocked" for "Style1".</summary>
    public static string StyleFlag(int style) => "style" + style.ToString(CultureInfo.InvariantCulture) + ProfileKeys.UnlockedSuffix;

    /// <summary>The profile key of a stage's ownership, one lower than its name: "stage1unlocked" for "Stage2".</summary>
    public static string StageFlag(int flag) => "stage" + flag.ToString(CultureInfo.InvariantCulture) + ProfileKeys.UnlockedSuffix;

    public static string Credits(int amount) => amount.ToString(CultureInfo.InvariantCulture) + " cr";

    // ---- helpers ----

    private void Browsed()
    {
        findcartoload();
        playerstyle = ProfileStore.Load(Key + ProfileKeys.PlayerStyleSuffix, GameNames.BaseStyle);
        CheckCarUnlocked();
        LoadPlayerStyle();
        LoadSelectedStyleHighlight();
        playerstage = ProfileStore.Load(Key + ProfileKeys.PlayerStageSuffix, GameNames.Stages[0]);
        LoadPlayerStage();
        LoadSelectedStageHighlight();
        loadcarselect();
        ChangeStyleButtons();
    }

    private void ShowStyle(int style)
    {
        StyleNumber = style;
        DestroyLoadedCars();
        LoadSelectedStyleHighlight();
        // The model shows the chosen paint, owned or not.
        loadcarselect();
    }

    private void ShowStyleButtons(bool first, bool second, bool third)
    {
        style1Button?.SetActive(first);
        style2Button?.SetActive(second);
        style3Button?.SetActive(third);
    }

    private static bool OwnsStyle(int style) => ProfileStore.Load(Key + StyleFlag(style), false);

    private static bool OwnsStageFlag(int flag) => ProfileStore.Load(Key + StageFlag(flag), false);

    private void StylePriced()
    {
        upgradescost = stagecost + stylecost;
        ShowUpgradeCostText();
    }

    private void StagePriced()
    {
        upgradescost = stylecost + stagecost;
        ShowUpgradeCostText();
    }

    private void ShowUpgradeCostText() => SetText(ShowUpgradeCost, Credits(upgradescost));

    private static void Unlock(params string[] flags)
    {
        foreach (var flag in flags)
            ProfileStore.Save(Key + flag, true);
    }

    private void Declined()
    {
        PurchaseDeclined?.Play();
        Log.Info("sound");
    }

    private static void SetText(UIText? text, string value)
    {
        if (text != null)
            text.Text = value;
    }
}
