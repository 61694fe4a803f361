using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// What a player looks for in the garage beside the buttons: the car's name and its place in the row,
/// its price or an "owned" mark, whether it is the car you drive, and on the upgrade screen what each
/// paint and stage would cost or that it is owned. Follows the garage, reading the profile only when the
/// car changes or a purchase is made.
/// </summary>
public sealed class GarageDisplay : Component
{
    public carselect? Garage;
    public UIText? CarName, CarNumber;

    /// <summary>Shown for a car owned; the price (the garage's car cost text) for one not.</summary>
    public GameObject? OwnedMark, PriceTag, InUseMark;

    /// <summary>Beside the paint buttons, base paint first, and the stage buttons, standard first.</summary>
    public UIText?[] StyleTags = new UIText?[4];
    public UIText?[] StageTags = new UIText?[3];

    public const string OwnedText = "OWNED";

    private string? _key;
    private bool _unlocked;
    private bool _upgradeOffered;
    private bool _started;

    public override void Update()
    {
        if (Garage == null)
            return;
        string? key = carselect.carselected;
        bool unlocked = Garage.CarUnlocked;
        bool offered = Garage.UpgradePurchaseButton != null && Garage.UpgradePurchaseButton.ActiveSelf;
        bool carChanged = !_started || !ReferenceEquals(key, _key);
        if (carChanged || unlocked != _unlocked)
            ShowCar(key, unlocked);
        // A purchase of paint or stage hides the purchase button: the tags change then.
        if (carChanged || offered != _upgradeOffered)
            ShowUpgradeTags();
        _key = key;
        _unlocked = unlocked;
        _upgradeOffered = offered;
        _started = true;
    }

    private void ShowCar(string? key, bool unlocked)
    {
        var car = CarTable.Find(key);
        if (CarName != null)
            CarName.Text = car?.Name ?? "";
        if (CarNumber != null && car != null)
        {
            Span<char> text = stackalloc char[16];
            (car.Index + 1).TryFormat(text, out int n);
            " / ".AsSpan().CopyTo(text[n..]);
            n += 3;
            CarTable.All.Count.TryFormat(text[n..], out int m);
            CarNumber.SetChars(text[..(n + m)]);
        }
        OwnedMark?.SetActive(unlocked);
        PriceTag?.SetActive(!unlocked);
        InUseMark?.SetActive(key != null && key == ProfileStore.Load(ProfileKeys.PlayerCar, ProfileKeys.StartingCar));
    }

    private void ShowUpgradeTags()
    {
        string key = carselect.carselected ?? "";
        bool s1 = Owns(key, carselect.StyleFlag(1)), s2 = Owns(key, carselect.StyleFlag(2)), s3 = Owns(key, carselect.StyleFlag(3));
        bool g2 = Owns(key, carselect.StageFlag(1)), g3 = Owns(key, carselect.StageFlag(2));
        ShowTag(StyleTags, 0, 0);
        ShowTag(StyleTags, 1, carselect.StylePrice(1, s1, s2, s3));
        ShowTag(StyleTags, 2, carselect.StylePrice(2, s1, s2, s3));
        ShowTag(StyleTags, 3, carselect.StylePrice(3, s1, s2, s3));
        ShowTag(StageTags, 0, 0);
        ShowTag(StageTags, 1, carselect.StagePrice(2, g2, g3));
        ShowTag(StageTags, 2, carselect.StagePrice(3, g2, g3));
    }

    private static void ShowTag(UIText?[] tags, int i, int? price)
    {
        if (i >= tags.Length || tags[i] is not { } tag)
            return;
        if (price is not { } p)
            tag.Text = "";
        else if (p > 0)
            CreditsText.Show(tag, p, "+");
        else
            tag.Text = OwnedText;
    }

    private static bool Owns(string key, string flag) => ProfileStore.Load(key + flag, false);
}
