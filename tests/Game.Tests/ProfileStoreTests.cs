/*
 * Exercises the static ProfileStore against a real file, with a game host running on that file
 * throughout each test. The constructor opens the file and hands it to a new host; Restart closes
 * both and opens the same folder again, so what a test loads afterwards has to come from the file.
 * Two tables, one of defaults and one of played values, drive the broad checks through the Save
 * and Load helpers, which pick the typed overload from the boxed value.
 */
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The profile as the game's components use it, on a real profile file that survives restarts.</summary>
public sealed class ProfileStoreTests : IDisposable
{
    /// <summary>
    /// One folder lasts the whole test, across restarts, so each reopening finds what the last
    /// session left and its log keeps the warnings of all sessions.
    /// </summary>
    private readonly ProfileFolder _folder = new();
    private IProfileBackend _store = null!;
    private GameHost _host = null!;

    public ProfileStoreTests()
    {
        Start();
    }

    /// <summary>
    /// xUnit calls this after each test. The file has to be closed before the folder that holds it
    /// is disposed.
    /// </summary>
    public void Dispose()
    {
        Stop();
        _folder.Dispose();
    }

    /// <summary>
    /// The file is opened first because the host takes it on construction. Both fields are replaced
    /// here, so a reference kept from before a restart is stale.
    /// </summary>
    private void Start()
    {
        _store = _folder.OpenFile();
        _host = new TestHost(profile: _store, log: _folder.Log).Host;
    }

    /// <summary>
    /// Reverse order of Start: the host goes while its backend is still open.
    /// </summary>
    private void Stop()
    {
        _host.Dispose();
        ProfileFolder.Close(_store);
    }

    private void Restart()
    {
        Stop();
        Start();
    }

    // What each reader passes as its default, and so what a new player sees.
    private static readonly (string Key, object Default)[] NewPlayer =
    {
        ("Purse", 0),
        ("playercar", "AE85"),
        ("carselectnumber", 36),
        ("carsize", 2),
        ("AE85playerstyle", ""),
        ("AE85playerstage", "Stage1"),
        ("AE85unlocked", false),
        ("AE85style1unlocked", false),
        ("AE85stage2unlocked", false),
        ("Graphics", 1),
        ("Chime", true),
        ("Camera", 1),
        ("RewardAmount", 2000),
    };

    [Fact]
    public void A_new_profile_is_the_new_player_state_before_and_after_a_restart()
    {
        AssertNewPlayer();
        Restart();
        AssertNewPlayer();
        Assert.Equal(0, _folder.Log.WarningCount);
    }

    private static void AssertNewPlayer()
    {
        // Each value is both the default passed and the result expected, so any stored value that
        // differs from it shows.
        foreach (var (key, value) in NewPlayer)
            Assert.Equal(value, Load(key, value));
        // The same absent key is read with two defaults in turn: if the first load stored its
        // 9999, the second would return that instead of 0.
        foreach (var course in GameNames.Courses)
        {
            Assert.Equal(9999f, ProfileStore.Load(course, 9999f));
            Assert.Equal(0f, ProfileStore.Load(course, 0f));
        }
    }

    [Fact]
    public void A_car_key_starting_with_digits_composes_plainly()
    {
        ProfileStore.Save("240SX" + "unlocked", true);
        Restart();

        Assert.True(ProfileStore.Load("240SXunlocked", false));
        // Only the exact key may match: the bare car name, another letter case and an added space
        // each fall back to false.
        Assert.False(ProfileStore.Load("240SX", false));
        Assert.False(ProfileStore.Load("240SXUnlocked", false));
        Assert.False(ProfileStore.Load("240SX unlocked", false));
    }

    [Fact]
    public void A_best_time_reads_as_each_readers_default_until_one_is_stored_and_an_equal_total_is_kept()
    {
        var course = GameNames.Course(GameNames.Haruna, uphill: false, night: false);
        Assert.Equal(9999f, ProfileStore.Load(course, 9999f));
        Assert.Equal(0f, ProfileStore.Load(course, 0f));

        ProfileStore.Save(course, 83.52f);
        // Storing the same time twice must leave it readable.
        ProfileStore.Save(course, 83.52f);
        Restart();

        Assert.Equal(83.52f, ProfileStore.Load(course, 9999f));
        Assert.Equal(83.52f, ProfileStore.Load(course, 0f));
        // The night run has a key of its own, so the day time must not appear under it.
        Assert.Equal(9999f, ProfileStore.Load(course + GameNames.NightSuffix, 9999f));
    }

    [Fact]
    public void A_purchase_reads_back_at_once_and_after_a_restart()
    {
        ProfileStore.Save("Purse", 30000);

        ProfileStore.Save("Purse", ProfileStore.Load("Purse", 0) - 25000);
        ProfileStore.Save("S13unlocked", true);
        // Read before the restart, so a save must be visible in the session that made it: 30000 -
        // 25000 = 5000.
        Assert.True(ProfileStore.Load("S13unlocked", false));
        Assert.Equal(5000, ProfileStore.Load("Purse", 0));

        Restart();
        Assert.True(ProfileStore.Load("S13unlocked", false));
        Assert.Equal(5000, ProfileStore.Load("Purse", 0));
    }

    // Each value differs from the default its reader passes, so a lost value shows.
    private static readonly (string Key, object Value, object Default)[] Played =
    {
        ("Purse", 123456, 0),
        ("playercar", "240SX", "AE85"),
        ("carselectnumber", 3, 36),
        ("carsize", 6, 2),
        ("240SXplayerstyle", "Style3", ""),
        ("240SXplayerstage", "Stage2", "Stage1"),
        ("240SXunlocked", true, false),
        ("240SXstyle3unlocked", true, false),
        ("240SXstage1unlocked", true, false),
        ("Graphics", 0, 1),
        ("Chime", false, true),
        ("Camera", 2, 1),
        ("RewardAmount", 925, 2000),
        ("Track21UphillNight", 201.875f, 9999f),
    };

    [Fact]
    public void Everything_a_player_earns_or_chooses_survives_a_restart()
    {
        foreach (var (key, value, _) in Played)
            Save(key, value);
        Restart();

        foreach (var (key, value, readerDefault) in Played)
            Assert.Equal(value, Load(key, readerDefault));
        Assert.Equal(0, _folder.Log.WarningCount);
    }

    /// <summary>
    /// The runtime type picks the overload, so a table entry written as 1.5 rather than 1.5f is a
    /// double and throws.
    /// </summary>
    private static void Save(string key, object value)
    {
        switch (value)
        {
            case int i: ProfileStore.Save(key, i); break;
            case bool b: ProfileStore.Save(key, b); break;
            case float f: ProfileStore.Save(key, f); break;
            case string s: ProfileStore.Save(key, s); break;
            default: throw new ArgumentException($"not a profile type: {value.GetType()}", nameof(value));
        }
    }

    /// <summary>
    /// The default's type picks the overload. The arms share no common type, so each result is
    /// boxed as its own type and Assert.Equal compares type as well as value.
    /// </summary>
    private static object Load(string key, object defaultValue) => defaultValue switch
    {
        int i => ProfileStore.Load(key, i),
        bool b => ProfileStore.Load(key, b),
        float f => ProfileStore.Load(key, f),
        string s => ProfileStore.Load(key, s),
        _ => throw new ArgumentException($"not a profile type: {defaultValue.GetType()}", nameof(defaultValue)),
    };
}
