/*
 * Plays a seeded RandomPlayer for a number of actions and turns its result into an exit code. Run
 * reads the options, lets Play report back as it goes, and prints a last set of figures before the
 * verdict; Line builds the text for both from the player's figures and profile.
 */
using System.Diagnostics;
using System.Globalization;
using TofuRun.TestSupport;

namespace TofuRun.Bench;

/// <summary>
/// The random player at length, by hand: <c>random-player [--seed N] [--actions N]</c>. Prints its
/// progress and figures; exits 1 with the failure (its seed and how to replay it) when a check fails.
/// </summary>
public static class RandomPlayerRun
{
    public static int Run(string[] args)
    {
        int seed = 1, actions = 10000;
        // Options come as pairs of name and number, so the number is parsed before the name is
        // checked. An unknown name returns 2 before a player is made.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--seed": seed = value; break;
                case "--actions": actions = value; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}; use --seed N --actions N."); return 2;
            }
        }
        var wall = Stopwatch.StartNew();
        using var player = new RandomPlayer(seed);
        // Null means that every check held; otherwise this is the text to print.
        string? failure = player.Play(actions, done =>
        {
            if (done % 1000 == 0)
                Console.WriteLine(Line(player, wall));
        });
        Console.WriteLine(Line(player, wall));
        Console.WriteLine($"screens seen: {string.Join(", ", player.Figures.Screens.Order(StringComparer.Ordinal))}");
        if (failure != null)
        {
            Console.WriteLine(failure);
            return 1;
        }
        Console.WriteLine($"seed {seed}: {actions} actions, every check held.");
        return 0;
    }

    private static string Line(RandomPlayer player, Stopwatch wall)
    {
        var f = player.Figures;
        // Passing false forces no collection, so the figure includes garbage not yet collected.
        double managedMb = GC.GetTotalMemory(false) / 1048576.0;
        // Game seconds are frames over 60: 36000 frames show as 600.
        return string.Create(CultureInfo.InvariantCulture,
            $"{f.Actions} actions, {f.Frames} frames ({f.Frames / 60.0:0} game s), {f.SceneLoads} scene changes, {f.Runs} runs, {f.Payments} payments, {RandomPlayer.Spent(player.Host.Profile)} cr spent, purse {player.Host.Profile.LoadInt("Purse", 0)} cr, {wall.Elapsed.TotalSeconds:0.0} s, managed heap {managedMb:0} MB");
    }
}
