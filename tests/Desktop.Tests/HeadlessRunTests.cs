/*
 * Starts the program as a separate process and judges it from outside: by exit code, stderr, the
 * JSON report, the log, the profile and recorded sound. Tests go through Run, which adds a profile
 * and a log in the test's own folder, or call TofuRunProgram.Run directly where those options are
 * themselves under test. Two runs within one test therefore share a profile, and money and best
 * times carry over. Exit code 0 stands for a completed run, 1 for a run that failed and 2 for a
 * refused command line.
 */
using TofuRun.Engine;

namespace TofuRun.Desktop.Tests;

/// <summary>The real program without a window: where it ends up, what it reports, how it refuses bad input.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Real time, unlike --quit-after, which counts game time: a course allowed 900 game seconds
    /// still has to be done within these 90.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory starts with its own
    /// folder and a fresh profile.
    /// </summary>
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The profile and log options come last, so a test must not pass its own; the file names are
    /// fixed, and tests that prepare or reopen the profile have to use "profile.db" as well.
    /// </summary>
    private ProgramResult Run(params string[] args) =>
        TofuRunProgram.Run(_dir.Root, Timeout, [.. args, "--profile", _dir.File("profile.db"), "--log", _dir.File("run.log")]);

    /// <summary>
    /// The expected frames are the asked game time divided by the step, which is 1/60 second unless
    /// --frame-dt sets it: 3 seconds give 180, 0.5 at 0.05 gives 10, 2 at 0.02 gives 100. Asking
    /// for 0 seconds is expected to give about one frame, still on the loading screen. Scene names
    /// are matched without regard to case and reported in the game's own spelling.
    /// </summary>
    [Theory]
    // The loading screen holds one second, then the title scene.
    [InlineData("--quit-after 3", "Title", 180)]
    [InlineData("--frame-dt 0.05 --quit-after 0.5", "Startup", 10)]
    [InlineData("--scene title --frame-dt 0.02 --quit-after 2", "Title", 100)]
    [InlineData("--scene TITLE --quit-after 0", "Startup", 1)]
    [InlineData("--scene testtrack --quit-after 4", "TestTrack", 240)]
    public void Runs_for_the_asked_game_time_and_reports_where_it_got(string args, string scene, int frames)
    {
        var report = _dir.File("r.json");
        var result = Run([.. args.Split(' '), "--headless", "--report", report]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        Assert.Equal(scene, r.Scene);
        // One frame either way is accepted, so 3 seconds may take 179 to 181.
        Assert.InRange(r.Frames, frames - 1, frames + 1);
        Assert.Equal(0, r.Errors);
        r.AssertTimings();
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(_dir.File("run.log")));
    }

    /// <summary>
    /// Taken from the game's own list, so a course added there is driven here too; its name must
    /// then fit the rules below, which read reward and slope from "Haruna", "Night" and "Uphill".
    /// </summary>
    public static TheoryData<string> Courses() => new(TofuRun.Game.GameNames.Courses);

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autopilot_drives_every_course_to_the_finish_and_the_run_ends_there(string course)
    {
        var report = _dir.File("r.json");
        // The 900 seconds are only a ceiling: a car that gets stuck ends there with exit code 0
        // and is caught by the "finished" check instead.
        var result = Run("--headless", "--scene", course, "--autopilot", "--quit-on-finish", "--quit-after", "900", "--report", report);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        Assert.Equal(course, r.Scene);
        Assert.Equal(0, r.Errors);
        Assert.True(r.Root.GetProperty("finished").GetBoolean(), $"{course}: the finish line never ran");
        Assert.True(r.Root.GetProperty("finishReached").GetBoolean());
        // A fresh profile: the course pays its share of its own reward, as if chosen in the chooser, and
        // keeps the total as its best. Mt. Haruna pays 2000 by day and 3000 by night, the others 650 and 925.
        double reward = course.StartsWith("Haruna", StringComparison.Ordinal) ? (course.EndsWith("Night", StringComparison.Ordinal) ? 3000 : 2000)
            : course.EndsWith("Night", StringComparison.Ordinal) ? 925 : 650;
        // The penalty counts twice, as seconds added to the race time and as percent of tofu lost.
        // A penalty of 4 adds 4 seconds and leaves 96 percent, so a reward of 2000 pays 1920.
        double penalty = r.Root.GetProperty("penalty").GetDouble();
        double total = r.Root.GetProperty("total").GetDouble();
        Assert.Equal(r.Root.GetProperty("raceTime").GetDouble() + penalty, total, 3);
        Assert.Equal(100 - penalty, r.Root.GetProperty("tofuPercent").GetDouble());
        // Halves go to the even number: a penalty of 2 on a reward of 925 gives 906.5, which pays
        // 906 and not 907.
        Assert.Equal(Math.Round((100 - penalty) / 100 * reward, MidpointRounding.ToEven), r.Root.GetProperty("reward").GetDouble());
        // Holds only because the profile is fresh and the purse started empty.
        Assert.Equal(r.Root.GetProperty("reward").GetDouble(), r.Root.GetProperty("purse").GetDouble());
        Assert.Equal(total, r.Root.GetProperty("bestTime").GetDouble(), 3);
        double seconds = r.Root.GetProperty("autopilotSeconds").GetDouble();
        double length = r.Root.GetProperty("courseLengthMeters").GetDouble();
        double drop = r.Root.GetProperty("courseDropMeters").GetDouble();
        // Bounds the average speed to between 8 and 45 metres a second, about 29 to 162 km/h: a
        // 4500 metre course must take from 100 to 562.5 seconds.
        Assert.InRange(seconds, length / 45.0, length / 8.0);
        // The drop is positive when the finish lies below the start, so a course without "Uphill"
        // in its name has to descend.
        Assert.True(course.Contains("Uphill") ? drop < 0 : drop > 0, $"{course}: drop {drop}");
        // Ended by the finish, one game second after it, not by the time limit: the loading screen's
        // second, the three of the countdown, the drive, and one.
        Assert.InRange(r.GameSeconds, seconds + 5.0, seconds + 7.0);
    }

    [Theory]
    // The course's own reward, whatever the chooser stored last, and whatever the letter case asked for.
    [InlineData("track19downhillnight", 925)]
    [InlineData("HarunaUphill", 2000)]
    // Not a course: the chooser's last pick stands.
    [InlineData("TestTrack", 3000)]
    public void A_scene_opened_from_the_command_line_stores_its_course_reward_as_choosing_it_would(string scene, int stored)
    {
        var profile = _dir.File("profile.db");
        // Written and closed before the program starts, because a profile that is still open
        // elsewhere may be refused as in use.
        var store = SqliteProfileBackend.Open(profile, new Log());
        // The same 3000 serves all rows: a course must overwrite it with 925 or 2000, while the
        // test track must leave it alone.
        store.SaveInt("RewardAmount", 3000);
        (store as IDisposable)?.Dispose();

        // With no game time to play, the stored amount can only come from opening the scene, not
        // from finishing a run.
        var result = Run("--headless", "--scene", scene, "--quit-after", "0");

        Assert.True(result.ExitCode == 0, result.ToString());
        var reopened = SqliteProfileBackend.Open(profile, new Log());
        // The fallback of -1 matches no expected amount, so a missing key fails the test rather
        // than passing for a value.
        int reward = reopened.LoadInt("RewardAmount", -1);
        (reopened as IDisposable)?.Dispose();
        Assert.Equal(stored, reward);
    }

    [Fact]
    public void A_second_slower_run_keeps_the_first_best_time_and_pays_its_own_reward_on_top()
    {
        // Separate reports, but one profile: both runs go through Run, so the second finds the
        // first one's best time and purse.
        var first = _dir.File("first.json");
        var second = _dir.File("second.json");
        var result = Run("--headless", "--scene", "HarunaDownhill", "--autopilot", "--quit-on-finish", "--report", first);
        Assert.True(result.ExitCode == 0, result.ToString());
        // The lower autopilot speed is what makes this run slower than the first.
        result = Run("--headless", "--scene", "HarunaDownhill", "--autopilot", "--autopilot-speed", "30", "--quit-on-finish", "--report", second);
        Assert.True(result.ExitCode == 0, result.ToString());

        var a = RunReportFile.Read(first).Root;
        var b = RunReportFile.Read(second).Root;
        double bestAfterFirst = a.GetProperty("bestTime").GetDouble();
        Assert.Equal(a.GetProperty("total").GetDouble(), bestAfterFirst, 3);
        // Guards the premise: unless the second total is worse by more than a second, an unchanged
        // best time would prove nothing.
        Assert.True(b.GetProperty("total").GetDouble() > bestAfterFirst + 1, "the second run was not slower");
        Assert.Equal(bestAfterFirst, b.GetProperty("bestTime").GetDouble(), 4);
        Assert.Equal(a.GetProperty("reward").GetDouble() + b.GetProperty("reward").GetDouble(), b.GetProperty("purse").GetDouble());
        // The autopilot brings the tofu down whole, so the first run pays the full 2000.
        Assert.Equal((100.0, 2000.0), (a.GetProperty("tofuPercent").GetDouble(), a.GetProperty("reward").GetDouble()));
    }

    /// <summary>
    /// The second value is a fragment that the single error line must contain: the option, the
    /// rejected value or the hint. The first screenshot row is refused for clashing with
    /// --headless, which the test itself adds, and the .bmp row for its file type. Arguments are
    /// split at spaces, so a row cannot hold a value with a space in it.
    /// </summary>
    [Theory]
    [InlineData("--scene Nowhere", "Title")]
    [InlineData("--scene Startup", "Title")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frame-dt 0", "--frame-dt")]
    [InlineData("--frame-dt -0.5", "--frame-dt")]
    [InlineData("--frame-dt soon", "soon")]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--max-fps -1", "--max-fps")]
    [InlineData("--max-fps 2.5", "2.5")]
    [InlineData("--screenshot x.png", "--headless")]
    [InlineData("--screenshot x.bmp", ".png")]
    [InlineData("leftover", "leftover")]
    [InlineData("--quality 3", "--quality")]
    [InlineData("--quality -1", "--quality")]
    [InlineData("--quality high", "high")]
    [InlineData("--autopilot-speed 0", "--autopilot-speed")]
    [InlineData("--car Nope", "Nope")]
    [InlineData("--car AE86 --style Style3", "Style3")]
    [InlineData("--car CRX --style Style1", "Style1")]
    [InlineData("--style Style1", "--car")]
    [InlineData("--autopilot-speed fast", "fast")]
    // Steps the game cannot take in single precision: 0 that never ends, infinity, a jump that stalls.
    [InlineData("--frame-dt 1e-46", "0.0001 to 1")]
    [InlineData("--frame-dt 0.00001", "0.0001 to 1")]
    [InlineData("--frame-dt 1e39", "0.0001 to 1")]
    [InlineData("--frame-dt 2", "0.0001 to 1")]
    // A thousands separator is no decimal point.
    [InlineData("--frame-dt 1,5", "'1,5' is not a number")]
    [InlineData("--quit-after 1,5", "'1,5' is not a number")]
    [InlineData("--autopilot-speed 3,5", "'3,5' is not a number")]
    // Typos get a suggestion.
    [InlineData("--scene HarunaDownhil", "Did you mean HarunaDownhill?")]
    [InlineData("--scene haruna", "Did you mean HarunaDownhill, HarunaUphill or HarunaDownhillNight?")]
    [InlineData("--car ae86x", "Did you mean AE86?")]
    [InlineData("--car Skyline34", "Did you mean SkylineR34?")]
    [InlineData("--scen Title", "Did you mean --scene?")]
    [InlineData("--autopilotspeed 30", "Did you mean --autopilot-speed?")]
    [InlineData("--car AE85 --style Styel1", "Did you mean Style1?")]
    // An option is never taken for a value.
    [InlineData("--scene --autopilot", "--scene needs a value")]
    [InlineData("--car --autopilot", "--car needs a value")]
    public void Bad_input_exits_2_with_one_line_saying_why(string args, string named)
    {
        var report = _dir.File("r.json");
        // The row's arguments go first, so a lone option such as --bogus is followed by
        // --headless, which must not hide the complaint about it.
        var result = Run([.. args.Split(' '), "--headless", "--report", report]);

        Assert.True(result.ExitCode == 2, result.ToString());
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, result.ToString());
        Assert.Contains(named, lines[0]);
        // Even a run of no length writes its report, so a missing file shows that the arguments
        // were refused before the game began.
        Assert.False(File.Exists(report), "a refused run must not start");
    }

    // Whole command lines: the profile, report and log here are the ones under test.
    [Theory]
    [InlineData("--headless --report --headless --quit-after 0", "--report needs a value")]
    [InlineData("--headless --profile --autopilot --quit-after 0", "--profile needs a value")]
    [InlineData("--headless --log --quit-after 0", "--log needs a value")]
    [InlineData("--headless --record-audio --report", "--record-audio needs a value")]
    public void An_option_is_never_taken_for_a_file_name(string args, string named)
    {
        // Bypasses Run, which would append a second --profile and --log and so give the options
        // under test a proper value.
        var result = TofuRunProgram.Run(_dir.Root, Timeout, args.Split(' '));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(named, Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Neither a profile nor a log may be left behind, nor a file named after an option, such
        // as "--headless".
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Root));
    }

    // "@FILE" is a name like any other, not a file of arguments.
    [Fact]
    public void An_at_sign_reads_no_file_of_arguments()
    {
        // These contents would make a valid command line, so if the file were expanded the run
        // would succeed instead of exiting with 2.
        File.WriteAllText(_dir.File("args.rsp"), "--headless --quit-after 0");
        var result = TofuRunProgram.Run(_dir.Root, Timeout, ["@" + _dir.File("args.rsp"), "--profile", _dir.File("p.db")]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("@", Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Help_lists_every_option_and_names_the_scenes_and_the_cars()
    {
        var result = Run("--help");

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var option in new[] { "--profile", "--scene", "--headless", "--frame-dt", "--quit-after", "--max-fps", "--screenshot", "--report", "--log", "--autopilot", "--quit-on-finish", "--quality", "--help" })
            Assert.Contains(option, result.Stdout);
        // Help wraps long lines; the names are there, whole, all the same.
        var words = result.Stdout.Split([' ', '\n', '\r', ',', '.', ':'], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Compared as whole words: a plain text search for HarunaDownhill would also be satisfied
        // by HarunaDownhillNight.
        foreach (var name in TofuRun.Game.GameNames.Courses.Append("TestTrack").Append("Title"))
            Assert.Contains(name, words);
        foreach (var car in TofuRun.Game.CarTable.All)
            Assert.Contains(car.Key, words);
    }

    [Fact]
    public void Profile_and_log_default_to_the_data_folder_and_beside_the_profile()
    {
        // Pointing XDG_DATA_HOME into the test folder keeps the default profile away from the one
        // of whoever runs the tests.
        var dataHome = Path.Combine(_dir.Root, "data");
        var profileDir = Path.Combine(_dir.Root, "elsewhere");

        // Without --profile the profile goes to $XDG_DATA_HOME/TofuRun (the Linux rule); without --log the log goes beside it.
        var first = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "0.1"], ("XDG_DATA_HOME", dataHome));
        // Gets the same data folder as the first run, so its log landing in "elsewhere" shows that
        // the log follows the profile and not the data folder.
        var second = TofuRunProgram.Run(_dir.Root, Timeout, ["--headless", "--quit-after", "0.1", "--profile", Path.Combine(profileDir, "p.db")], ("XDG_DATA_HOME", dataHome));

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(File.Exists(Path.Combine(dataHome, "TofuRun", "profile.db")));
        Assert.Contains("TofuRun", File.ReadAllText(Path.Combine(dataHome, "TofuRun", "tofurun.log")));
        Assert.True(File.Exists(Path.Combine(profileDir, "p.db")));
        Assert.True(File.Exists(Path.Combine(profileDir, "tofurun.log")));
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_cleanly_and_says_why()
    {
        // The display variables cleared below are a Linux matter; on other systems the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var report = _dir.File("r.json");

        var result = TofuRunProgram.Run(_dir.Root, Timeout,
            ["--quit-after", "1", "--report", report, "--profile", _dir.File("p.db"), "--log", _dir.File("run.log")],
            ("DISPLAY", null), ("WAYLAND_DISPLAY", null));

        // Not a crash (raylib takes the process down when it cannot reach a display): exit 1, a clear reason, a report.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("No window can be opened", result.Stderr);
        // The report is written even though no frame ran, so a script that reads it can tell this
        // failure from a missing run.
        Assert.Equal(0, RunReportFile.Read(report).Frames);
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run_and_is_logged()
    {
        // A folder stands where the report file should go.
        var blocked = _dir.File("blocked");
        // A folder blocks the write for every user, root included, which file permissions would
        // not do.
        Directory.CreateDirectory(blocked);

        // The run itself is valid and gets to its end; only the last step, writing the report,
        // fails, hence exit code 1 and not 2.
        var result = Run("--headless", "--quit-after", "0.1", "--report", blocked);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("report", File.ReadAllText(_dir.File("run.log")));
    }

    [Fact]
    public void A_car_chosen_on_the_command_line_is_the_one_spawned_and_its_sound_is_recorded()
    {
        var report = _dir.File("r.json");
        var wav = _dir.File("run.wav");
        var result = Run("--headless", "--scene", "Track20Downhill", "--car", "evo9", "--autopilot", "--quit-after", "8", "--record-audio", wav, "--report", report);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        // Asked for as "evo9" and reported as "Evo9": the car is matched without regard to case.
        // With no --style the style is empty, and the stage is the first.
        Assert.Equal("Evo9", r.Root.GetProperty("car").GetString());
        Assert.Equal("", r.Root.GetProperty("style").GetString());
        Assert.Equal("Stage1", r.Root.GetProperty("stage").GetString());
        Assert.Equal(0, r.Errors);

        // 16-bit stereo at 44100: eight seconds of frames after the 44-byte header. The loading screen's
        // second holds the music alone; over the music, the idling and then driving car sounds.
        var bytes = File.ReadAllBytes(wav);
        // Four bytes a frame, two channels of two bytes: 44 + 8 * 44100 * 4 = 1411244. The match
        // is exact, so the recording has to follow game time and not the clock.
        Assert.Equal(44 + 8 * 44100 * 4, bytes.Length);
        var music = MusicRecording.Read(wav, r.Root.GetProperty("music").GetString()!);
        // The span stays inside the loading second. The next one starts at 5 seconds, after that
        // second and the three of the countdown, when the car is already driving.
        Assert.True(Residual(music, 0.1, 0.9) < 1e-3, "the loading screen made a sound besides the music");
        Assert.True(Residual(music, 5, 8) > 0.02, "the car made no sound");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_speed_chime_rings_above_100_km_h_unless_the_player_turned_it_off(bool chime)
    {
        // Has to be the file name that Run passes, and has to be closed again before the program
        // opens it.
        var profile = _dir.Open(_dir.File("profile.db"));
        profile.SaveBool(TofuRun.Game.ProfileKeys.Chime, chime);
        ProfileFolder.Close(profile);
        var report = _dir.File("r.json");
        var wav = _dir.File("run.wav");
        var result = Run("--headless", "--scene", "HarunaDownhill", "--autopilot", "--quit-after", "10", "--record-audio", wav, "--report", report);

        Assert.True(result.ExitCode == 0, result.ToString());
        var r = RunReportFile.Read(report);
        // Makes sure the car passed the chime's threshold; otherwise the silent case would pass
        // without testing anything.
        Assert.True(r.Root.GetProperty("topSpeedKmh").GetDouble() > 105);
        string? music = r.Root.GetProperty("music").GetString();
        var heard = ChimeListener.Heard(wav, music);
        // The comparison binds before the equality, so this reads: chime is on exactly when at
        // least one ring was heard.
        Assert.True(chime == heard.Length > 0, $"chime {(chime ? "on" : "off")}, heard in seconds [{string.Join(", ", heard)}] of [{string.Join(", ", ChimeListener.Seconds(wav, music).Select(v => v.ToString("0.#")))}]");
    }

    /// <summary>Loudness of the left channel between two times once the music is taken out, full scale 1.</summary>
    private static double Residual(MusicRecording music, double from, double to)
    {
        // Sample positions at 44100 a second, the end excluded: 0.1 to 0.9 covers 4410 up to
        // 39690, which is 35280 samples. The end must lie after the start, or the mean below has
        // nothing to divide by.
        int a = (int)(from * 44100), b = (int)(to * 44100);
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            // The music is in the recording at half its level and begins at music.Start, so sample
            // i is matched with music sample i - Start. A span that begins before Start would
            // index below zero.
            double v = music.Left[i] - (0.5 * music.Music[i - music.Start]);
            sum += v * v;
        }
        // The root of the mean square, so one loud sample weighs little in a long span; what
        // remains is near 0 when only music was playing.
        return Math.Sqrt(sum / (b - a));
    }
}
