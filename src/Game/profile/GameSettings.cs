using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>What a setting holds, which decides what the settings file accepts for it.</summary>
public enum SettingKind
{
    /// <summary>A string of decimal digits.</summary>
    Digits,

    /// <summary>true or false.</summary>
    Flag,

    /// <summary>A web address; only absolute http and https ones are ever opened.</summary>
    Address,
}

/// <summary>One setting: its name in the settings file, the default built into the game, what it holds.</summary>
public sealed record SettingEntry(string Name, string Default, SettingKind Kind);

/// <summary>
/// The settings a player or packager may change without touching the profile: the advertising service's
/// game identifier and test mode, and the two store pages of the soundtrack. The program reads them from
/// its settings file into <see cref="GameHost.Settings"/>; the defaults are here.
/// </summary>
public static class GameSettings
{
    public static readonly SettingEntry AdvertGameId = new("advertGameId", "4120711", SettingKind.Digits);
    public static readonly SettingEntry AdvertTestMode = new("advertTestMode", "false", SettingKind.Flag);

    /// <summary>The soundtrack's store page that the settings panel opens.</summary>
    public static readonly SettingEntry SoundtrackPage = new("soundtrackStorePage", "https://tofurun.example/soundtrack", SettingKind.Address);

    /// <summary>The one the shop opens: a page of its own, so a store can tell where a buyer came from.</summary>
    public static readonly SettingEntry ShopSoundtrackPage = new("shopSoundtrackStorePage", "https://tofurun.example/shop/soundtrack", SettingKind.Address);

    public static readonly IReadOnlyList<SettingEntry> All = new[] { AdvertGameId, AdvertTestMode, SoundtrackPage, ShopSoundtrackPage };

    /// <summary>The setting's value on this host, or its default.</summary>
    public static string Get(GameHost host, SettingEntry entry) => host.Settings.Get(entry.Name, entry.Default);

    public static bool Flag(GameHost host, SettingEntry entry) => string.Equals(Get(host, entry), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a value is one the setting can hold; addresses are checked when they are opened.</summary>
    public static bool Accepts(SettingEntry entry, string value) => entry.Kind switch
    {
        SettingKind.Digits => IsDigits(value),
        SettingKind.Flag => value is "true" or "false",
        _ => true,
    };

    public static bool IsDigits(string value)
    {
        if (value.Length == 0)
            return false;
        foreach (char c in value)
        {
            if (c < '0' || c > '9')
                return false;
        }
        return true;
    }
}
