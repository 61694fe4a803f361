using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Nobody drives what they have not paid for: the car screen's select button is locked (there, but not
/// pressable) while the car's purchase button shows, and the upgrade screen's confirm button while the
/// upgrade purchase button shows. Checked every frame, so a lock holds from the frame after the change,
/// before any further press.
/// </summary>
public sealed class GarageLocks : Component
{
    public carselect? Garage;
    public UIButton? SelectCar, Confirm;

    public override void Update()
    {
        if (Garage == null)
            return;
        if (SelectCar != null)
            SelectCar.Interactable = !Shows(Garage.CarPurchaseButton);
        if (Confirm != null)
            Confirm.Interactable = !Shows(Garage.UpgradePurchaseButton);
    }

    private static bool Shows(GameObject? go) => go != null && go.ActiveSelf;
}
