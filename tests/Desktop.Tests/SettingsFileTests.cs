/*
 * Runs SettingsFile.Load against real files in a temporary profile folder. A test usually puts a
 * file in place, loads it into a new SettingsTable, then compares three things: the values in the
 * table, the file as Load left it, and the warnings logged through the folder. Load both reads and
 * mends, so Written shows the file after mending, and warnings add up over repeated loads in one
 * test.
 */
using System.Text.Json;
using TofuRun.Desktop.Running;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The settings file beside the profile, on disk: written with the defaults when missing, replaced by
/// them when it is no settings file, a value that does not fit replaced and the rest kept, new settings
/// added to an older file, and a file that cannot be read or written leaving the game on the defaults.
/// </summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PathOf => SettingsFile.PathBeside(_dir.ProfilePath);

    /// <summary>
    /// A new table on each call means that a second Load can get earlier values only through the
    /// file.
    /// </summary>
    private SettingsTable Load()
    {
        var table = new SettingsTable();
        SettingsFile.Load(PathOf, table, _dir.Log);
        return table;
    }

    /// <summary>
    /// The fallback differs from the defaults the tests compare with, so a setting missing from the
    /// table fails the comparison instead of passing unnoticed.
    /// </summary>
    private static string Value(SettingsTable t, SettingEntry e) => t.Get(e.Name, "(none)");

    /// <summary>
    /// Parses with the strict default options, which reject comments and trailing commas, so it
    /// suits files that Load has written.
    /// </summary>
    private JsonElement Written() => JsonDocument.Parse(File.ReadAllText(PathOf)).RootElement.Clone();

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_beside_the_profile()
    {
        Assert.Equal(Path.Combine(_dir.Root, "settings.json"), PathOf);
        var table = Load();
        foreach (var entry in GameSettings.All)
            Assert.Equal(entry.Default, Value(table, entry));
        var file = Written();
        Assert.Equal(GameSettings.AdvertGameId.Default, file.GetProperty(GameSettings.AdvertGameId.Name).GetString());
        // The switch is a JSON boolean in the file, while the table holds it as text.
        Assert.False(file.GetProperty(GameSettings.AdvertTestMode.Name).GetBoolean());
        Assert.Equal(0, _dir.Warnings);
        // Read back as it was written, with nothing to mend.
        var before = File.ReadAllText(PathOf);
        // A second load must leave the text as it is, character for character; otherwise each
        // start of the game would rewrite the file.
        Load();
        Assert.Equal(before, File.ReadAllText(PathOf));
        Assert.Equal(0, _dir.Warnings);
    }

    [Fact]
    public void A_packager_s_values_are_taken_comments_and_all()
    {
        // The comment and the comma after the last entry are not strict JSON, yet they must
        // neither cost the values nor raise a warning.
        File.WriteAllText(PathOf, """
            {
              // Our own store.
              "advertGameId": "5551234",
              "advertTestMode": true,
              "soundtrackStorePage": "https://music.example/tofurun",
              "shopSoundtrackStorePage": "https://music.example/tofurun?from=shop",
            }
            """);
        var table = Load();
        Assert.Equal("5551234", Value(table, GameSettings.AdvertGameId));
        Assert.Equal("true", Value(table, GameSettings.AdvertTestMode));
        Assert.Equal("https://music.example/tofurun?from=shop", Value(table, GameSettings.ShopSoundtrackPage));
        Assert.Equal(0, _dir.Warnings);
    }

    /// <summary>
    /// The cases cover text that does not parse and valid JSON whose root is not an object. The
    /// warning is for the file as a whole, not one for each setting.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"a string\"")]
    [InlineData("{ \"advertGameId\": ")]
    [InlineData("")]
    public void A_file_that_is_no_settings_file_is_replaced_by_the_defaults_with_one_warning(string text)
    {
        File.WriteAllText(PathOf, text);
        var table = Load();
        Assert.Equal(GameSettings.SoundtrackPage.Default, Value(table, GameSettings.SoundtrackPage));
        Assert.Equal(1, _dir.Warnings);
        Assert.Equal(GameSettings.ShopSoundtrackPage.Default, Written().GetProperty(GameSettings.ShopSoundtrackPage.Name).GetString());
    }

    /// <summary>
    /// The bad values have either the wrong JSON type or unsuitable content. 5551234 without quotes
    /// is refused although its digits would do, since the id must be a string.
    /// </summary>
    [Theory]
    [InlineData("\"advertGameId\": \"12ab\"", "advertGameId")]
    [InlineData("\"advertGameId\": 5551234", "advertGameId")]
    [InlineData("\"advertGameId\": \"\"", "advertGameId")]
    [InlineData("\"advertTestMode\": \"yes\"", "advertTestMode")]
    [InlineData("\"soundtrackStorePage\": 42", "soundtrackStorePage")]
    [InlineData("\"soundtrackStorePage\": { \"url\": \"https://x.example\" }", "soundtrackStorePage")]
    public void A_value_that_does_not_fit_is_replaced_and_the_others_are_kept(string bad, string name)
    {
        var good = "\"shopSoundtrackStorePage\": \"https://music.example/kept\"";
        File.WriteAllText(PathOf, "{ " + bad + ", " + good + " }");
        var table = Load();
        var entry = GameSettings.All.Single(e => e.Name == name);
        Assert.Equal(entry.Default, Value(table, entry));
        Assert.Equal("https://music.example/kept", Value(table, GameSettings.ShopSoundtrackPage));
        // Exactly one warning may appear, and it must name the setting so that whoever edits the
        // file can find it.
        var warning = Assert.Single(_dir.Lines.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.Contains(name, warning);
        var file = Written();
        Assert.Equal("https://music.example/kept", file.GetProperty(GameSettings.ShopSoundtrackPage.Name).GetString());
        // Loads again from the mended file: the default must now come back, and the "?" fallback
        // would show that the setting had gone missing.
        Assert.Equal(Load().Get(name, "?"), entry.Default);
    }

    [Fact]
    public void An_older_file_gets_the_new_settings_added_without_a_warning()
    {
        File.WriteAllText(PathOf, "{ \"advertGameId\": \"5551234\" }");
        var table = Load();
        Assert.Equal("5551234", Value(table, GameSettings.AdvertGameId));
        Assert.Equal(GameSettings.SoundtrackPage.Default, Value(table, GameSettings.SoundtrackPage));
        // A setting that is absent is filled in quietly, unlike one with a bad value, which is
        // also replaced but with a warning.
        Assert.Equal(0, _dir.Warnings);
        var file = Written();
        Assert.Equal("5551234", file.GetProperty(GameSettings.AdvertGameId.Name).GetString());
        Assert.Equal(GameSettings.SoundtrackPage.Default, file.GetProperty(GameSettings.SoundtrackPage.Name).GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_read_leaves_the_defaults_and_one_warning()
    {
        // A folder stands where the file should be.
        Directory.CreateDirectory(PathOf);
        // With a folder at that path, neither reading nor writing a file can succeed, yet Load
        // must return normally and log a single warning and no error.
        var table = Load();
        Assert.Equal(GameSettings.AdvertGameId.Default, Value(table, GameSettings.AdvertGameId));
        Assert.Equal(1, _dir.Warnings);
        Assert.Equal(0, _dir.Errors);
    }
}
