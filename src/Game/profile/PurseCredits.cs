namespace TofuRun.Game;

/// <summary>
/// Credits into the purse, one read-modify-write of "Purse". Credits are a 32-bit count: a purse that
/// would run past it stays full rather than turning negative.
/// </summary>
public static class PurseCredits
{
    /// <summary>Counts every change made here, so a display can tell when to read the purse again.</summary>
    public static int Changes { get; private set; }

    /// <summary>Adds <paramref name="credits"/> (or takes them off, when negative) and returns the new purse.</summary>
    public static int Add(int credits)
    {
        long purse = (long)ProfileStore.Load(ProfileKeys.Purse, 0) + credits;
        int stored = (int)Math.Clamp(purse, int.MinValue, int.MaxValue);
        ProfileStore.Save(ProfileKeys.Purse, stored);
        Changes++;
        return stored;
    }
}
