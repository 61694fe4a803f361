namespace TofuRun.Game.Tests;

public class RandomPlayerTests
{
    [Theory]
    [InlineData(2, 400)]
    public void A_random_player_breaks_nothing_on_any_screen_or_in_a_run(int seed, int actions)
    {
        using var player = new RandomPlayer(seed);
        string? failure = player.Play(actions);
        Assert.True(failure == null, failure);
        // It got round: every screen of the menu, onto a course, and paid something.
        Assert.Equal(7, player.Figures.Screens.Count);
        Assert.True(player.Figures.Runs > 0, "It never reached a course.");
        Assert.True(player.Figures.Payments > 0, "Nothing was ever paid.");
    }
}
