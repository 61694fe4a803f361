namespace TofuRun.Game;

/// <summary>
/// The shop panel: credit packs (each button gives its own amount) and the soundtrack's store page, which
/// the <see cref="StorePage"/> on the same object opens.
/// </summary>
public class Shop : TofuRun.Engine.Component
{
    public void BuyCredits(int credits)
    {
        int purse = PurseCredits.Add(credits);
        Log.Info($"Shop: {credits} cr added, the purse holds {purse} cr.");
    }

    public void BuySoundtrack()
    {
        var page = GetComponent<StorePage>();
        if (page == null)
        {
            Log.WarningOnce("Shop.page", $"{GameObject.Name} has no store page to open.");
            return;
        }
        page.Open(GameSettings.Get(Host, GameSettings.ShopSoundtrackPage));
    }
}
