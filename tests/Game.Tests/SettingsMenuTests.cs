/*
 * Drives the settings panel on a real title scene and checks that panel, host and profile agree
 * after each choice. Open builds the one TitleRig of a test, and its two callbacks seed the stored
 * profile and the host before the panel reads them. A test then either clicks the real buttons,
 * which needs OpenSettings first, or calls the SettingsMenu methods directly with the panel
 * unopened. Results are read from the panel's texts and sprites, from the host, and from the
 * profile's list of saves, kept in order as "Key=value". Dispose clears up after each case.
 */
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The settings panel on the real title scene: what a fresh profile shows, the quality's cycle and what
/// it stores, a stored level off the cycle, the chime, the note about smoothed edges, a level the command
/// line pinned, fullscreen and the volume, and that the courses built afterwards follow the choices.
/// </summary>
public sealed class SettingsMenuTests : IDisposable
{
    private TitleRig? _rig;

    /// <summary>
    /// Call it once per test: Dispose reaches only the rig opened last.
    /// </summary>
    private TitleRig Open(Action<RecordingProfile>? profile = null, Action<GameHost>? host = null) => _rig = new TitleRig(profile, host);

    public void Dispose()
    {
        // This flag is static and outlives the rig, so a course loaded by one test would otherwise
        // pass it on to the next.
        Stage2CarControl.go = false;
        _rig?.Dispose();
    }

    private static SettingsMenu Settings(TitleRig t) => t.Host.FindObjectOfType<SettingsMenu>() ?? throw new InvalidOperationException("No settings panel.");

    /// <summary>
    /// The checks with Assert.Same hold only while loading one path twice gives the same sprite
    /// object.
    /// </summary>
    private static Sprite? Quality(TitleRig t, int level) => t.Host.Assets.Load<Sprite>(SettingsArt.QualityPath(level));

    /// <summary>
    /// The settings are reached by way of the start button, in this order, and the menu must settle
    /// before a button is clicked or the focus is read.
    /// </summary>
    private static void OpenSettings(TitleRig t)
    {
        t.Menu.StartButton();
        t.Menu.SettingsButton();
        t.Settle();
    }

    [Fact]
    public void A_fresh_profile_shows_medium_and_the_chime_on_at_quality_1_and_aims_at_144_frames()
    {
        var t = Open();
        var s = Settings(t);
        Assert.Equal((1, true), (s.GraphicsSettings, s.ChimeSetting));
        Assert.Same(Quality(t, QualitySettings.Medium), s.GraphicsDisplay!.Sprite);
        Assert.Equal("MEDIUM", s.GraphicsText!.Text);
        Assert.Same(s.on, s.ChimeDisplay!.Sprite);
        Assert.Equal(QualitySettings.Medium, t.Host.Quality.Level);
        Assert.Equal(SettingsMenu.FrameRateTarget, t.Host.Time.TargetFrameRate);
        // Reading is all a start does.
        Assert.Empty(t.Profile.SavedKeys(ProfileKeys.Graphics, ProfileKeys.Chime, ProfileKeys.Fullscreen, ProfileKeys.Volume));
    }

    [Fact]
    public void Three_presses_from_medium_show_high_low_medium_and_store_2_0_1()
    {
        var t = Open();
        OpenSettings(t);
        var s = Settings(t);
        var button = t.Button(SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Quality));
        // Each press overwrites picture, level and word, so all three are noted after every click
        // and compared at the end.
        var shown = new List<(Sprite?, int, string)>();
        for (int i = 0; i < 3; i++)
        {
            t.Click(button);
            shown.Add((s.GraphicsDisplay!.Sprite, t.Host.Quality.Level, s.GraphicsText!.Text));
        }
        // The cycle runs 0, 1, 2 and back to 0, so three presses from 1 store 2, 0, 1. Order
        // counts here, as the saves are compared as a sequence.
        Assert.Equal(new[] { "Graphics=2", "Graphics=0", "Graphics=1" }, t.Profile.Saves.Where(v => v.StartsWith("Graphics=", StringComparison.Ordinal)));
        Assert.Equal(new (Sprite?, int, string)[] { (Quality(t, 2), 2, "HIGH"), (Quality(t, 0), 0, "LOW"), (Quality(t, 1), 1, "MEDIUM") }, shown);
    }

    /// <summary>
    /// The cycle knows 0 to 2, so 7 lies above it and -1 below. A press must neither move such a
    /// value nor store over it, and the host stays at medium.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_level_off_the_cycle_leaves_picture_level_and_profile_alone(int stored)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Graphics, stored));
        var s = Settings(t);
        var before = s.GraphicsDisplay!.Sprite;
        // Drops the record of the save that seeded the level, so that the empty list at the end
        // speaks for the presses alone.
        t.Profile.Forget();
        s.ChangeGraphicsSetting();
        s.ChangeGraphicsSetting();
        Assert.Equal(stored, s.GraphicsSettings);
        Assert.Same(before, s.GraphicsDisplay.Sprite);
        Assert.Equal(QualitySettings.Medium, t.Host.Quality.Level);
        Assert.Empty(t.Profile.Saves);
    }

    [Fact]
    public void The_chime_switch_stores_its_state_and_the_next_course_s_car_keeps_quiet()
    {
        var t = Open();
        var s = Settings(t);
        s.ChangeChimeSetting();
        Assert.Equal((false, "OFF"), (s.ChimeSetting, s.ChimeText!.Text));
        Assert.Same(s.off, s.ChimeDisplay!.Sprite);
        Assert.Equal("Chime=False", Assert.Single(t.Profile.Saves, v => v.StartsWith("Chime=", StringComparison.Ordinal)));

        // The course is loaded after the switch, so its car is built with the chime already off.
        t.Host.LoadScene("Track20Downhill");
        t.Frames(2);
        var sounds = t.Host.FindObjectOfType<carsoundsstage2>()!;
        Assert.False(sounds.chimesound);
    }

    [Fact]
    public void A_course_built_after_a_change_of_quality_has_that_level_s_trees_and_lamps()
    {
        var t = Open();
        var s = Settings(t);
        // Medium, high, low.
        s.ChangeGraphicsSetting();
        s.ChangeGraphicsSetting();
        t.Host.LoadScene("HarunaDownhillNight");
        t.Frames(1);
        var scenery = CourseGeometry.For("Haruna");
        // Lamps are told from the scene's other lights by their object name, so renaming them
        // brings this count to 0.
        int lamps = t.Host.FindObjectsOfType<Light>().Count(l => l.GameObject.Name == "Street Light");
        Assert.Equal(QualitySettings.Low, t.Host.Quality.Level);
        Assert.Equal(scenery.Scenery(QualitySettings.Low).Lamps.Count, lamps);
        // Guards the check above: if low and medium had equally many lamps, it would pass even
        // with the choice ignored.
        Assert.NotEqual(scenery.Scenery(QualitySettings.Medium).Lamps.Count, lamps);
    }

    [Theory]
    // The window opened at medium: high's smoothed edges wait for the next start; low and medium need nothing.
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    // Opened at high: leaving it for low or medium keeps the smoothed edges until the next start.
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 3, false)]
    public void The_panel_says_when_smoothed_edges_wait_for_the_next_start(bool windowSmooth, int presses, bool said)
    {
        // The note is due when the chosen level being high differs from what the window opened
        // with. From high, one press gives low and two give medium, both waiting; a third is high
        // again, matches the window and needs no note.
        var t = Open(p => p.SaveInt(ProfileKeys.Graphics, windowSmooth ? QualitySettings.High : QualitySettings.Medium), h => h.Display.SmoothEdges = windowSmooth);
        var s = Settings(t);
        for (int i = 0; i < presses; i++)
            s.ChangeGraphicsSetting();
        // The note is recognised by these two words, so rewording it in the panel means changing
        // them here too.
        bool wait = s.GraphicsNote!.Text.Contains("next starts", StringComparison.Ordinal);
        Assert.True(said == wait, $"{QualitySettings.Names[s.GraphicsSettings]}: '{s.GraphicsNote.Text}'");
    }

    [Fact]
    public void Without_a_window_nothing_waits_for_a_start()
    {
        // SmoothEdges is left unset here, where the theory above sets it to false. The same single
        // press to high then shows only that level's own note.
        var t = Open();
        var s = Settings(t);
        s.ChangeGraphicsSetting();
        Assert.Equal(SettingsMenu.QualityNotes[QualitySettings.High], s.GraphicsNote!.Text);
    }

    [Fact]
    public void A_level_pinned_by_the_command_line_holds_until_the_player_changes_it()
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Graphics, QualitySettings.High), h =>
        {
            h.Quality.Level = QualitySettings.Low;
            h.Quality.Pinned = true;
        });
        var s = Settings(t);
        // The panel shows the stored choice while the host runs at the pinned level, so the two
        // differ until a press.
        Assert.Equal((QualitySettings.High, QualitySettings.Low), (s.GraphicsSettings, t.Host.Quality.Level));
        // High to low: the player's choice is the level now, and the next.
        s.ChangeGraphicsSetting();
        // The first press lands on low, which is also the pinned level and would prove nothing.
        // Only the second, to medium, shows that the pin has let go.
        s.ChangeGraphicsSetting();
        Assert.Equal((QualitySettings.Medium, false), (t.Host.Quality.Level, t.Host.Quality.Pinned));
    }

    [Fact]
    public void Fullscreen_is_switched_and_kept_and_follows_F11()
    {
        var t = Open(p => p.SaveBool(ProfileKeys.Fullscreen, true));
        var s = Settings(t);
        Assert.True(t.Host.Display.Fullscreen);
        Assert.Equal("ON", s.FullscreenText!.Text);

        t.Click(OpenAnd(t, SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Fullscreen)));
        Assert.False(t.Host.Display.Fullscreen);
        // Seeding the profile saved this key as well, so the last entry is the one the click made.
        Assert.Equal(("OFF", "Fullscreen=False"), (s.FullscreenText.Text, t.Profile.Saves.Last(v => v.StartsWith("Fullscreen=", StringComparison.Ordinal))));

        // F11 is the window's; the panel shows what it did.
        t.Host.Display.Fullscreen = true;
        // The panel picks up a change made outside it while a frame runs, so one must pass before
        // the text is read.
        t.Frames(1);
        Assert.Equal("ON", s.FullscreenText.Text);
        Assert.Same(s.on, s.FullscreenDisplay!.Sprite);
    }

    [Theory]
    [InlineData(SettingsPanelBuilder.Ghost, ProfileKeys.Ghost, true)]
    [InlineData(SettingsPanelBuilder.Map, ProfileKeys.MapNorthUp, false)]
    public void The_ghost_and_the_map_s_north_up_are_switches_kept_in_the_profile(string row, string key, bool fresh)
    {
        var t = Open();
        var s = Settings(t);
        // A function rather than a value, so that each check reads the text as it stands after the
        // latest click.
        UIText Word() => row == SettingsPanelBuilder.Ghost ? s.GhostText! : s.MapText!;
        Assert.Equal(fresh ? "ON" : "OFF", Word().Text);
        var button = OpenAnd(t, SettingsPanelBuilder.ButtonOf(row));
        t.Click(button);
        Assert.Equal(!fresh ? "ON" : "OFF", Word().Text);
        // The fallback passed is the opposite of the expected value, here and after the second
        // click, so a key that was never stored fails the test.
        Assert.Equal(!fresh, t.Profile.LoadBool(key, fresh));
        t.Click(button);
        Assert.Equal(fresh, t.Profile.LoadBool(key, !fresh));
    }

    [Theory]
    [InlineData(100, -3, 70, new[] { 90, 80, 70 })]
    [InlineData(100, 2, 100, new int[0])]
    [InlineData(10, -2, 0, new[] { 0 })]
    // A damaged stored volume plays as the nearest end, and the buttons step from there.
    [InlineData(150, 0, 100, new int[0])]
    [InlineData(150, -1, 90, new[] { 90 })]
    [InlineData(-20, 1, 10, new[] { 10 })]
    public void The_volume_steps_by_ten_between_0_and_100_and_is_kept(int stored, int steps, int heard, int[] saves)
    {
        var t = Open(p => p.SaveInt(ProfileKeys.Volume, stored));
        var s = Settings(t);
        // The seeded volume must not count as a save: the list below is compared whole.
        t.Profile.Forget();
        // The sign of steps picks the button and its size the number of presses; 0 checks only
        // what the start made of the stored value.
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            if (steps < 0)
                s.VolumeDown();
            else
                s.VolumeUp();
        }
        Assert.Equal(heard / 100f, t.Host.MasterVolume, 1e-5f);
        Assert.Equal(heard + "%", s.VolumeText!.Text);
        Assert.Equal(heard / 100f, s.VolumeFill!.AnchorMax.X, 1e-5f);
        // Only a press that changes the volume stores it. From 10, two presses down save a single
        // 0, and a stored 150 is heard as 100 without being written back.
        Assert.Equal(saves.Select(v => $"Volume={v}"), t.Profile.Saves);
    }

    [Fact]
    public void Every_row_of_the_panel_is_reached_from_the_quality_button_with_the_arrows()
    {
        var t = Open();
        OpenSettings(t);
        // Opening the panel puts the focus on the quality button, where the walk starts.
        Assert.Equal(SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Quality), t.Host.Ui.Focused?.Name);
        var seen = new List<string>();
        // Six steps reach the last row. The seventh finds the focus still on the map button, so it
        // stops at the end and doesn't wrap round.
        for (int i = 0; i < 7; i++)
        {
            t.Host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, NavigateY = -1 };
            t.Frames(1);
            seen.Add(t.Host.Ui.Focused!.Name);
        }
        Assert.Equal(new[]
        {
            SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Chime), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Fullscreen),
            SettingsPanelBuilder.VolumeDownName, SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Soundtrack), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Ghost),
            SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Map), SettingsPanelBuilder.ButtonOf(SettingsPanelBuilder.Map),
        }, seen);
    }

    private static UIButton OpenAnd(TitleRig t, string button)
    {
        OpenSettings(t);
        return t.Button(button);
    }
}
