namespace TofuRun.Game.Tests;

public class RandomPlayerTests
{
    [Theory]
    [InlineData(3, 700)]
    public void A_random_player_breaks_nothing_on_any_screen_or_in_a_run(int seed, int actions)
    {
        using var player = new RandomPlayer(seed);
        string? failure = player.Play(actions);
        Assert.True(failure == null, failure);
        // It got round: every screen of the menu, onto a course, and paid something.
        Assert.Equal(RandomPlayer.MenuScreens.Count, player.Figures.Screens.Count);
        Assert.True(player.Figures.Runs > 0, "It never reached a course.");
        Assert.True(player.Figures.Payments > 0, "Nothing was ever paid.");
    }

    [Fact]
    public void A_failure_says_its_seed_and_how_to_replay_it()
    {
        using var player = new RandomPlayer(7);
        Assert.Null(player.Play(20));
        // Credits from nowhere: the purse no longer adds up.
        player.Host.Profile.SaveInt(ProfileKeys.Purse, player.Host.Profile.LoadInt(ProfileKeys.Purse, 0) + 1);
        string? failure = player.Play(1);
        Assert.NotNull(failure);
        Assert.Contains("seed 7", failure);
        Assert.Contains("random-player --seed 7 --actions 0", failure);
        Assert.Contains("were earned", failure);
    }

    [Fact]
    public void A_replay_hears_the_tracks_in_the_order_its_seed_shuffled()
    {
        Assert.Equal(TrackOrder(5), TrackOrder(5));
        Assert.NotEqual(TrackOrder(5), TrackOrder(6));
    }

    /// <summary>The playlist in its order and the current track, after a short game with <paramref name="seed"/>.</summary>
    private static string TrackOrder(int seed)
    {
        using var player = new RandomPlayer(seed);
        Assert.Null(player.Play(40));
        var music = player.Host.FindObjectOfType<VorlakMusicManager>()!;
        return string.Join(", ", music.playList.Select(c => c.Name)) + " at track " + music.CurrentTrackNumber();
    }
}
