/*
 * Turns the argument array into a checked GameOptions and hands it to GameApp.Run, whose exit code
 * it passes back. Run declares the options, parses once, then tests values one after another; the
 * first bad one goes through Fail, which prints the reason and returns BadInput before any
 * profile, log or window is opened. Scene, car and style words are matched against the game's own
 * tables, so what travels on is the table's spelling and not the player's. Options whose absence
 * means something stay null all the way into GameOptions, where null lets the profile or the game
 * decide.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>
/// The command line: parses and checks every option, then runs the game. Bad input exits 2 with one
/// line on standard error saying why. Numbers are read the same everywhere (a point for decimals, no
/// thousands separators); a value that starts with "--" is an option forgotten its value, never a name;
/// "@FILE" is not read as a file of arguments.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// The same number as GameApp.ProfileInUse, so a caller that sees 2 has to read standard error
    /// to tell the two apart.
    /// </summary>
    public const int BadInput = 2;

    /// <summary>The shortest and longest frame step a headless run takes, seconds.</summary>
    public const double MinFrameDt = 0.0001, MaxFrameDt = 1.0;

    /// <summary>
    /// Returns the process exit code: BadInput for rejected input, the parser's own result for
    /// --help and --version, otherwise whatever GameApp.Run returns. The error writer receives only
    /// the complaints made here; GameApp writes to Console.Error itself.
    /// </summary>
    public static int Run(string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        // Each option object is used twice: it is registered in the root command below, and it is
        // the key by which GetValue and GetResult read the parsed value. A new option needs both,
        // or it is declared but not recognised.
        var profile = new Option<string>("--profile")
        {
            Description = "The profile file (SQLite). Default: " + ProfilePaths.DefaultProfilePath(),
            HelpName = "PATH",
        };
        // The list comes from TargetScenes, as do the suggestions and the error for an unknown
        // scene, so the help names the scenes that are accepted.
        var scene = new Option<string>("--scene")
        {
            Description = "Scene to open after the loading screen instead of the title scene (letter case does not matter): " + string.Join(", ", TargetScenes()) + ".",
            HelpName = "NAME",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window and no sound device: fixed frame steps, as fast as they go.",
        };
        // No default is declared, so a missing option gives a null GetResult. That is how the code
        // below tells "not given" from a value that happens to equal the default.
        var frameDt = new Option<double>("--frame-dt")
        {
            Description = "Frame step, seconds, from 0.0001 to 1. Headless the default is 1/60; in the window every frame steps this much whatever the clock says, so game time may run ahead of it.",
            HelpName = "SECONDS",
            CustomParser = Invariant<double>,
        };
        var quitAfter = new Option<double>("--quit-after")
        {
            Description = "End with exit code 0 after this many game seconds (the sum of unscaled frame steps).",
            HelpName = "SECONDS",
            CustomParser = Invariant<double>,
        };
        var maxFps = new Option<int>("--max-fps")
        {
            Description = "Frame-rate cap over the game's own target; 0 uncapped. Default: the game's target, else vsync.",
            HelpName = "N",
        };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "Save the last frame as a PNG file when the program ends (needs the window).",
            HelpName = "PATH",
        };
        var report = new Option<string>("--report")
        {
            Description = "Write a JSON summary of the run (scene, frames, timings, errors) when the program ends.",
            HelpName = "PATH",
        };
        var recordAudio = new Option<string>("--record-audio")
        {
            Description = "Keep the mixed sound as a 16-bit stereo WAV file, complete when the program ends (headless too).",
            HelpName = "PATH",
        };
        var logPath = new Option<string>("--log")
        {
            Description = "The log file. Default: " + LogLocation.LogFileName + " beside the profile.",
            HelpName = "PATH",
        };

        var car = new Option<string>("--car")
        {
            Description = "Drive this car, written into the profile as confirming it in the garage would (letter case does not matter): " + string.Join(", ", CarKeys()) + ".",
            HelpName = "KEY",
        };
        var style = new Option<string>("--style")
        {
            Description = "With --car: its paint, base, Style1 or Style2 (as many as the car offers). Default: base.",
            HelpName = "STYLE",
        };
        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "The autopilot drives the car on every course: a demo, and a check that a course can be driven.",
        };
        // The default is formatted with the invariant culture so that the help shows a number in
        // the form the parser accepts.
        var autopilotSpeed = new Option<float>("--autopilot-speed")
        {
            Description = "The autopilot's top speed in metres a second, above 0; default " + TofuRun.Game.Autopilot.DefaultTopSpeed.ToString(CultureInfo.InvariantCulture) + ". Lower gives a slower, tidier run.",
            HelpName = "SPEED",
            CustomParser = Invariant<float>,
        };
        var quitOnFinish = new Option<bool>("--quit-on-finish")
        {
            Description = "End with exit code 0 one game second after the car crosses the finish line.",
        };
        var quality = new Option<int>("--quality")
        {
            Description = "Graphics quality for this run: 0 low, 1 medium, 2 high. Default: the profile's setting (medium).",
            HelpName = "LEVEL",
        };

        var survey = new Option<string>("--survey")
        {
            Description = "Development: picture every pass's downhill by day and night at ten points (no car, no race screen) into this folder, tell the passes apart by the pictures, write survey.json and end (needs the window).",
            HelpName = "FOLDER",
        };

        // The root command gets no action of its own. After a clean parse parsed.Action is
        // therefore set only by built-in options such as --help, and null means the game should
        // run.
        var root = new RootCommand("TofuRun: deliver the tofu down and up mountain passes against the clock.")
        {
            profile, scene, headless, frameDt, quitAfter, maxFps, screenshot, report, recordAudio, logPath, car, style, autopilot, autopilotSpeed, quitOnFinish, quality, survey,
        };

        // Only the text options need this check, because any word would do as their value. The
        // numeric ones already refuse "--headless" as not being a number. A new text option
        // belongs in this list too.
        foreach (var text in new[] { profile, scene, screenshot, report, recordAudio, logPath, car, style, survey })
            text.Validators.Add(NotAnOption);

        // "@FILE" would read arguments from a file; nobody asked for that, and a profile may well be called "@home".
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Must come before any GetValue: an option that failed to parse has no usable value, and
        // Invariant returns a mere default in that case.
        if (parsed.Errors.Count > 0)
            return Fail(error, Explain(parsed, root));
        // --help and --version print and leave.
        if (parsed.Action != null)
            return parsed.Invoke();

        // The game steps in single precision: a step outside this range becomes 0 (a run that never ends)
        // or a jump no frame can take.
        double dt = parsed.GetResult(frameDt) != null ? parsed.GetValue(frameDt) : GameOptions.DefaultFrameDt;
        // Written as a negated range so that NaN, which the parser accepts as a number, is
        // refused: every comparison with NaN is false. Testing dt < MinFrameDt || dt > MaxFrameDt
        // would let it through.
        if (!(dt >= MinFrameDt && dt <= MaxFrameDt))
            return Fail(error, $"--frame-dt must be a number of seconds from {MinFrameDt.ToString(CultureInfo.InvariantCulture)} to {MaxFrameDt.ToString(CultureInfo.InvariantCulture)}, not {Show(dt)}.");

        // Null means no time limit, which differs from 0, an accepted limit.
        double? quit = null;
        if (parsed.GetResult(quitAfter) != null)
        {
            quit = parsed.GetValue(quitAfter);
            // The negation catches NaN as well as negatives, and IsFinite catches infinity, which
            // "1e400" also parses to.
            if (!(quit >= 0) || !double.IsFinite(quit.Value))
                return Fail(error, $"--quit-after must be 0 or more seconds, not {Show(quit.Value)}.");
        }

        // Null leaves the frame rate to the game's target, while 0 lifts the cap, so the two must
        // not be merged.
        int? cap = null;
        if (parsed.GetResult(maxFps) != null)
        {
            cap = parsed.GetValue(maxFps);
            if (cap < 0)
                return Fail(error, $"--max-fps must be 0 (uncapped) or more, not {cap}.");
        }

        // Null makes GameApp use the profile's setting. Any number, even one equal to that
        // setting, also marks the quality as pinned for the run.
        int? level = null;
        if (parsed.GetResult(quality) != null)
        {
            level = parsed.GetValue(quality);
            if (level < QualitySettings.Low || level > QualitySettings.High)
                return Fail(error, $"--quality must be 0 (low), 1 (medium) or 2 (high), not {level}.");
        }

        float? pilotSpeed = null;
        if (parsed.GetResult(autopilotSpeed) != null)
        {
            pilotSpeed = parsed.GetValue(autopilotSpeed);
            // Checked after rounding to single precision: "1e-50" has become 0 and "1e39" infinity
            // by now, and both are refused along with NaN.
            if (!(pilotSpeed > 0f) || !float.IsFinite(pilotSpeed.Value))
                return Fail(error, $"--autopilot-speed must be a speed above 0, not {Show(pilotSpeed.Value)}.");
        }

        TofuRun.Game.CarEntry? chosenCar = null;
        string chosenStyle = TofuRun.Game.GameNames.BaseStyle;
        var carKey = parsed.GetValue(car);
        var styleName = parsed.GetValue(style);
        if (carKey != null)
        {
            // From here on the table's entry is used, so a key typed in another letter case still
            // reaches the profile in the table's spelling.
            chosenCar = FindCar(carKey);
            if (chosenCar == null)
                return Fail(error, $"Unknown car '{carKey}'.{DidYouMean.Sentence(carKey, CarKeys())} Cars: {string.Join(", ", CarKeys())}.");
            if (styleName != null)
            {
                var offered = StyleWords(chosenCar);
                // The position matters more than the word: StyleWords keeps the order of
                // GameNames.Styles, so the index found here is valid there.
                int at = offered.FindIndex(s => string.Equals(s, styleName, StringComparison.OrdinalIgnoreCase));
                if (at < 0)
                    return Fail(error, $"The {chosenCar.Key} has no style '{styleName}'.{DidYouMean.Sentence(styleName, offered)} It offers {StylesOf(chosenCar)}.");
                // Takes the game's own name at the same index. "STYLE1" is found at 1 and gives
                // Styles[1]; "base" is found at 0 and gives Styles[0], whatever that entry is
                // called.
                chosenStyle = TofuRun.Game.GameNames.Styles[at];
            }
        }
        else if (styleName != null)
        {
            // A style is saved under its car's key, so without a car there is nothing to attach it
            // to; refusing says so instead of silently dropping it.
            return Fail(error, "--style needs --car.");
        }

        bool isHeadless = parsed.GetValue(headless);
        var screenshotPath = parsed.GetValue(screenshot);
        if (screenshotPath != null)
        {
            // An empty or blank path fails here too, before the general path check further down.
            if (!screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail(error, $"--screenshot writes a PNG file; give a path ending in .png, not '{screenshotPath}'.");
            if (isHeadless)
                return Fail(error, "--screenshot needs the window; it cannot be used with --headless.");
        }

        var surveyFolder = parsed.GetValue(survey);
        if (surveyFolder != null)
        {
            if (string.IsNullOrWhiteSpace(surveyFolder))
                return Fail(error, "--survey needs a folder.");
            if (isHeadless)
                return Fail(error, "--survey needs the window; it cannot be used with --headless.");
        }

        // Stays null when no scene is asked for, and GameApp then opens the title scene.
        string? sceneName = null;
        var asked = parsed.GetValue(scene);
        if (asked != null && !TryFindScene(asked, out sceneName))
            return Fail(error, $"Unknown scene '{asked}'.{DidYouMean.Sentence(asked, TargetScenes())} Known scenes: {string.Join(", ", TargetScenes())}.");

        var profileArg = parsed.GetValue(profile);
        var reportPath = parsed.GetValue(report);
        var logFile = parsed.GetValue(logPath);
        var recordPath = parsed.GetValue(recordAudio);
        // Null means the option was not given and is fine; only a value that is present but blank
        // is refused.
        foreach (var (name, value) in new[] { ("--profile", profileArg), ("--report", reportPath), ("--log", logFile), ("--screenshot", screenshotPath), ("--record-audio", recordPath) })
        {
            if (value != null && string.IsNullOrWhiteSpace(value))
                return Fail(error, $"{name} needs a file path.");
        }
        if (recordPath != null)
        {
            if (!recordPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                return Fail(error, $"--record-audio writes a WAV file; give a path ending in .wav, not '{recordPath}'.");
            // A folder can be named "take.wav" and pass the extension test, so it is caught here,
            // before the run starts.
            if (Directory.Exists(recordPath))
                return Fail(error, $"--record-audio needs a file path; '{recordPath}' is a folder.");
        }
        // Settled before the options are built because the default log path is derived from it:
        // giving --profile alone moves the log as well.
        var profilePath = profileArg ?? ProfilePaths.DefaultProfilePath();

        return GameApp.Run(new GameOptions
        {
            ProfilePath = profilePath,
            LogPath = logFile ?? LogLocation.DefaultLogPath(profilePath),
            Scene = sceneName,
            Headless = isHeadless,
            FrameDt = dt,
            WindowFrameDt = !isHeadless && parsed.GetResult(frameDt) != null ? dt : null,
            QuitAfter = quit,
            MaxFps = cap,
            ScreenshotPath = screenshotPath,
            ReportPath = reportPath,
            RecordAudioPath = recordPath,
            Car = chosenCar,
            Style = chosenStyle,
            Autopilot = parsed.GetValue(autopilot),
            AutopilotSpeed = pilotSpeed,
            QuitOnFinish = parsed.GetValue(quitOnFinish),
            Quality = level,
            SurveyFolder = surveyFolder,
        });
    }

    /// <summary>Scenes the loading screen can move on to: every registered scene but the loading screen itself.</summary>
    public static List<string> TargetScenes()
    {
        var names = new List<string>();
        foreach (var name in GameContent.CreateScenes().Names)
        {
            // TryFindScene makes the same exception for the startup scene; change both together,
            // or the help and the check disagree.
            if (!string.Equals(name, GameContent.StartupScene, StringComparison.OrdinalIgnoreCase))
                names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// On success gives the name as the registry holds it; on failure registered is null.
    /// </summary>
    private static bool TryFindScene(string asked, out string? registered)
    {
        SceneRegistry scenes = GameContent.CreateScenes();
        registered = null;
        // The loading screen is registered, yet it is refused like an unknown name, since it is
        // the step before the target and not a target.
        if (string.Equals(asked, GameContent.StartupScene, StringComparison.OrdinalIgnoreCase) || !scenes.TryGet(asked, out var found))
            return false;
        registered = found.Name;
        return true;
    }

    /// <summary>
    /// The exact spelling wins first, so keys differing only in case would both stay reachable.
    /// Otherwise the first match in table order is taken, and null means no car has the key.
    /// </summary>
    private static TofuRun.Game.CarEntry? FindCar(string key)
    {
        // Keys are case-sensitive in the profile; the command line forgives the case.
        if (TofuRun.Game.CarTable.Find(key) is { } exact)
            return exact;
        foreach (var entry in TofuRun.Game.CarTable.All)
        {
            if (string.Equals(entry.Key, key, StringComparison.OrdinalIgnoreCase))
                return entry;
        }
        return null;
    }

    private static IEnumerable<string> CarKeys()
    {
        foreach (var entry in TofuRun.Game.CarTable.All)
            yield return entry.Key;
    }

    /// <summary>
    /// Styles counts the base paint: 1 means base only, and 3 lists the entries at 1 and 2. The
    /// slice needs a count from 1 to the length of GameNames.Styles.
    /// </summary>
    private static string StylesOf(TofuRun.Game.CarEntry entry) =>
        entry.Styles == 1 ? "only its base paint" : "base, " + string.Join(", ", TofuRun.Game.GameNames.Styles[1..entry.Styles]);

    /// <summary>The words --style takes for this car: "base", then its styles.</summary>
    private static List<string> StyleWords(TofuRun.Game.CarEntry entry)
    {
        var words = new List<string> { "base" };
        // Starts at 1 because "base" already stands in for entry 0, which keeps the indexes
        // aligned with GameNames.Styles. A car with 2 styles gets "base" and Styles[1].
        for (int i = 1; i < entry.Styles && i < TofuRun.Game.GameNames.Styles.Length; i++)
            words.Add(TofuRun.Game.GameNames.Styles[i]);
        return words;
    }

    /// <summary>Numbers as a player types them anywhere: a point for decimals, an exponent if need be, never a thousands separator.</summary>
    private static T Invariant<T>(ArgumentResult result)
        where T : struct, IFloatingPoint<T>
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.Float leaves out thousands separators, so "1,5" is an error and not 15.
        // "NaN" and "Infinity" do parse, which is why Run checks ranges itself.
        if (T.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            return value;
        result.AddError($"'{token}' is not a number for {NameOf(result)} (write it like 0.5 or 1e-3).");
        // Only a placeholder: the error just added makes Run stop before it reads the value.
        return default;
    }

    private static string NameOf(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? "this option";

    // "--report --headless" would write a file named --headless: an option is never a value.
    private static void NotAnOption(OptionResult result)
    {
        // Only a double dash is refused, so a value such as "-old" passes. A file whose name
        // really starts with two dashes can be given as "./--name".
        if (result.Tokens.Count > 0 && result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            result.AddError($"{result.Option.Name} needs a value before the next option, not '{result.Tokens[0].Value}'.");
    }

    /// <summary>The first parse error, with the option meant when an unknown one is close to a real one.</summary>
    private static string Explain(ParseResult parsed, RootCommand root)
    {
        // Unknown options are looked for first because a misspelling explains more than the
        // parser's errors that follow from it. Requires at least one parse error, which Run has
        // checked.
        foreach (var token in parsed.UnmatchedTokens)
        {
            // A leftover word without a dash is a stray value and not a misspelt option.
            if (!token.StartsWith('-'))
                continue;
            var names = new List<string>();
            foreach (var option in root.Options)
                names.Add(option.Name);
            // Drops an attached value before comparing: "--qualty=2" is compared as "--qualty",
            // while the message still quotes the whole token.
            var name = token.Split('=', ':')[0];
            // One spelled right is left over after "--", which ends the options.
            if (names.Contains(name))
                break;
            return $"Unknown option '{token}'.{DidYouMean.Sentence(name, names)}";
        }
        // An option that swallowed the next one leaves that one's value over; the cause comes first.
        foreach (var e in parsed.Errors)
        {
            if (e.SymbolResult is OptionResult)
                return e.Message;
        }
        // Reached when no error belongs to an option, for example a stray word on its own.
        return parsed.Errors[0].Message;
    }

    /// <summary>
    /// Round-trip format, so a refused value just outside a limit is not rounded to look like the
    /// limit itself.
    /// </summary>
    private static string Show(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exit code so that each check in Run can report and leave in one statement.
    /// </summary>
    private static int Fail(TextWriter error, string reason)
    {
        // One line, whatever the message held, and nothing in it that steers a terminal.
        error.WriteLine("TofuRun: " + Log.Printable(reason.ReplaceLineEndings(" ").Trim(), keepLineBreaks: false) + " (see --help)");
        return BadInput;
    }
}
