/*
 * Turns an argument array into one of three runs, the game, the pickup baker or the balance table,
 * and returns that run's exit code. Invoke declares the options, attaches their validators, hangs
 * the two subcommands on the root command and only then parses, because the validators and custom
 * parsers work during the parse. The actions are reached only when the parse left no error;
 * otherwise the first error is printed and the result is 1. The balance command leads back here:
 * BalanceRun plays each game through Invoke with an argument list it builds, so renaming an option
 * or tightening its check also affects that class.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Orvane.PrototypeTemplate.Gallery;
using Snowdrift.Baking;

namespace Snowdrift;

/// <summary>The executable's command line.</summary>
public static class CommandLine
{
    /// <summary>The program's name in messages.</summary>
    public const string ProgramName = "snowdrift";

    /// <summary>
    /// Parses the arguments and runs <paramref name="run"/> with the options. A bad option gets
    /// its error on one line and a pointer to --help on stderr, exit code 1.
    /// </summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null, Func<IReadOnlyList<string>, TextWriter, TextWriter, int>? bakePickups = null)
    {
        // Both writers must be settled before the actions below are built, since the bake action
        // captures them and BalanceCommand receives them as plain values. BalanceRun passes a
        // StringWriter here to keep a game's lines apart from its own table.
        output ??= Console.Out;
        error ??= Console.Error;
        bakePickups ??= PickupBaker.Run;

        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for save files, the event queue and the installation id", HelpName = "DIR" };
        var configDir = new Option<DirectoryInfo?>("--config-dir") { Description = "Folder of the settings file", HelpName = "DIR" };
        var logDir = new Option<DirectoryInfo?>("--log-dir") { Description = "Folder of the log file", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, frames paced in real time" };
        var fast = new Option<bool>("--fast") { Description = "Run without a window as fast as possible (implies --headless); runs offline, since game-time waits would flood a real backend" };
        var frames = new Option<long?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        // Only a single token is checked; an option without its value has none and is left to the
        // parser's own error. For example "0" parses but is below 1, and "ten" does not parse, so
        // both get this message, while "12000" passes.
        frames.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && (!long.TryParse(r.Tokens[0].Value, out long n) || n < 1))
            {
                r.AddError($"--frames needs a whole number of at least 1, not '{r.Tokens[0].Value}'");
            }
        });
        var window = new Option<WindowSize>("--window")
        {
            Description = "Window size",
            HelpName = "WxH",
            DefaultValueFactory = _ => WindowSize.Default,
            CustomParser = r =>
            {
                // A missing token becomes the empty string, so TryParse judges that case too and
                // supplies the message.
                WindowSize? size = WindowSize.TryParse(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", out string? message);
                if (size is null)
                {
                    r.AddError(message!);
                    // This value only satisfies the return type: the error just added ends Invoke
                    // with exit code 1 before any action can read the window size.
                    return WindowSize.Default;
                }
                return size.Value;
            },
        };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the screen after the last frame of --frames", HelpName = "FILE" };
        var frameReport = new Option<bool>("--frame-report") { Description = "Print frame-time statistics at the end (in a window: without the frame-rate wait; headless: frames per second and bytes allocated per frame)" };
        var baseline = new Option<bool>("--baseline") { Description = "With --frame-report: also draw with the stock unlit shader and print the ratio" };
        var guides = new Option<bool>("--guides") { Description = "Draw the debug guides (physics, navigation, paths)" };
        var offline = new Option<bool>("--offline") { Description = "Treat the machine as offline: events wait in the queue file" };
        var eventUrl = new Option<string?>("--event-url") { Description = "Event endpoint to use instead of the configured one", HelpName = "URL" };
        var sessionUrl = new Option<string?>("--session-url") { Description = "Session endpoint to use instead of the configured one", HelpName = "URL" };
        string galleryNames = string.Join(", ", UiGalleryDriver.WindowNames);
        // The value is optional, which gives three cases: option absent, option alone, and option
        // with a name. The action tells them apart as null, "" and the name, so the arity here and
        // the Implicit test there belong together.
        var uiGallery = new Option<string?>("--ui-gallery")
        {
            Description = $"Show every window and widget in turn, or only the named window: {galleryNames}",
            HelpName = "NAME",
            Arity = ArgumentArity.ZeroOrOne,
        };
        uiGallery.Validators.Add(r =>
        {
            // Refused here rather than in the gallery: a typo would otherwise open the whole cycle and exit 0.
            if (r.Tokens.Count == 1 && UiGalleryDriver.Canonical(r.Tokens[0].Value) is null)
            {
                r.AddError($"--ui-gallery has no window '{r.Tokens[0].Value}'; known: {galleryNames}");
            }
        });
        var scene = new Option<string?>("--scene") { Description = "Start in the named scene instead of the game (demo: the template's demonstration)", HelpName = "NAME" };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the shared random generator (the game's and the bot's choices)",
            HelpName = "N",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // AllowLeadingSign lets "-5" through but refuses surrounding blanks and digit
                // separators. A number outside the int range, such as 3000000000, fails the parse
                // and gets the message with the allowed range.
                if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
                {
                    return n;
                }
                r.AddError($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
                return null;
            },
        };
        var deviceTarget = new Option<string?>("--device-target") { Description = "Which mobile build the desktop stands in for (android or ios; default android)", HelpName = "TARGET" };
        deviceTarget.Validators.Add(r =>
        {
            // The comparison is exact, so "Android" is refused. An absent option stays null in the
            // launch options, as no default is filled in here.
            if (r.Tokens.Count == 1 && r.Tokens[0].Value is not ("android" or "ios"))
            {
                r.AddError($"--device-target is android or ios, not '{r.Tokens[0].Value}'");
            }
        });
        var debugPanel = new Option<bool>("--debug-panel") { Description = "Show the debug options panel from the start (F3 toggles it)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: it starts each level, runs to the finish away from the light, swerves through the zones and taps the end window's button (the mouse is ignored); --seed varies its choices" };
        var botSkill = new Option<string?>("--bot-skill") { Description = "How well the --autoplay bot plays: careful (the default), casual (sees the light late, cuts it fine) or straight (runs for the finish and never avoids the light)", HelpName = "SKILL" };
        // These spellings have to agree with the switch in the root action, with the list in
        // BalanceCommand and with BalanceRun.Name, which lower-cases the enum name. A skill
        // accepted here but missing from the switch would silently play as Careful, the arm that
        // also serves an absent option.
        botSkill.AcceptOnlyFromAmong("careful", "casual", "straight");
        var fixedFrameTime = new Option<bool>("--fixed-frame-time") { Description = "In the window, every frame advances the game by 1/60 s however long it took, so that --frames N is the same moment of play on any machine (for pictures)" };
        var openUpgrades = new Option<bool>("--open-upgrades") { Description = "Open the upgrades window over the menu at the start" };
        var levels = new Option<int?>("--levels") { Description = "Quit after N levels have ended (won or lost); one line per ended level on stdout", HelpName = "N" };
        // BalanceRun plays each game with a value of 1, so that the game ends with its one level,
        // and reads the outcome from the line printed for it.
        levels.Validators.Add(r => ValidateWholeNumber(r, "--levels", 1));
        var startLevel = new Option<int?>("--start-level") { Description = "Play from level N in this run (the save file keeps its level until a level ends)", HelpName = "N" };
        // The minimum is 0 because levels are counted from 0 here, while the balance table shows
        // level + 1: the table's row 3 was played with --start-level 2.
        startLevel.Validators.Add(r => ValidateWholeNumber(r, "--start-level", 0));
        var repeatLevel = new Option<bool>("--repeat-level") { Description = "Every level played is the start level again (with --start-level and --levels: the same level N times in one process, e.g. to measure it warm with --frame-report)" };
        var startSize = new Option<float?>("--start-size") { Description = "Each level starts at this size of the character once it runs (e.g. near the death size, to see the danger halo)", HelpName = "SIZE" };
        startSize.Validators.Add(ValidateStartSize);
        var soundOut = new Option<FileInfo?>("--sound-out") { Description = "Write what the game plays (effects and music, mixed) to a WAV file, in the window and headless (headless: at game-time rate)", HelpName = "FILE" };
        var noSound = new Option<bool>("--no-sound") { Description = "Open no sound device (a --sound-out recording still gets the mix)" };
        var developmentBuild = new Option<bool>("--development-build") { Description = "Behave as a development build (development endpoints and keys)" };

        // An option has to be in this list to be recognised. One that is declared and read but
        // left out here would be refused on the command line as unknown.
        var root = new RootCommand("Snowdrift Dash: a casual 3D runner. Mouse: the left button is the finger.")
        {
            dataDir, configDir, logDir, headless, fast, frames, window, screenshot, frameReport, baseline,
            guides, offline, eventUrl, sessionUrl, uiGallery, scene, seed, deviceTarget, developmentBuild, debugPanel,
            autoplay, botSkill, openUpgrades, fixedFrameTime, levels, startLevel, repeatLevel, startSize, soundOut, noSound,
        };
        var bakeFiles = new Argument<string[]>("FILE") { Description = "Level template files (paths, or paths inside the content folder)", Arity = ArgumentArity.OneOrMore };
        var bake = new Command("bake-pickups", "Generate the pickups of every snow patch of the level files and write them into the files") { bakeFiles };
        // The baker gets the same two writers as the rest, and its return value becomes the exit
        // code. OneOrMore makes the parser refuse the command without a file, so the empty array
        // is only a fallback for null.
        bake.SetAction(pr => bakePickups(pr.GetValue(bakeFiles) ?? [], output, error));
        root.Subcommands.Add(bake);
        root.Subcommands.Add(BalanceCommand(output, error));
        // The validators may be attached this late because they are consulted only once root.Parse
        // runs.
        eventUrl.Validators.Add(r => ValidateUrl(r, "--event-url"));
        sessionUrl.Validators.Add(r => ValidateUrl(r, "--session-url"));

        // Runs when the parse result is invoked, not here. Folder and file options are passed on
        // as full paths, so a relative one is resolved against the current directory, and --fast
        // switches Offline on even when --offline was not given.
        root.SetAction(pr =>
        {
            // GetValue returns null both for an absent option and for one given without a name.
            // The result entry separates them: it is missing or implicit in the first case and
            // explicit in the second.
            bool uiGalleryGiven = pr.GetResult(uiGallery) is { Implicit: false };
            var options = new LaunchOptions
            {
                DataDir = pr.GetValue(dataDir)?.FullName,
                ConfigDir = pr.GetValue(configDir)?.FullName,
                LogDir = pr.GetValue(logDir)?.FullName,
                Headless = pr.GetValue(headless),
                Fast = pr.GetValue(fast),
                Frames = pr.GetValue(frames),
                Window = pr.GetValue(window),
                Screenshot = pr.GetValue(screenshot)?.FullName,
                FrameReport = pr.GetValue(frameReport),
                Baseline = pr.GetValue(baseline),
                Guides = pr.GetValue(guides),
                Offline = pr.GetValue(offline) || pr.GetValue(fast),
                EventUrl = pr.GetValue(eventUrl),
                SessionUrl = pr.GetValue(sessionUrl),
                UiGallery = uiGalleryGiven ? pr.GetValue(uiGallery) ?? "" : null,
                Scene = pr.GetValue(scene),
                Seed = pr.GetValue(seed),
                DeviceTarget = pr.GetValue(deviceTarget),
                DevelopmentBuild = pr.GetValue(developmentBuild),
                DebugPanel = pr.GetValue(debugPanel),
                Autoplay = pr.GetValue(autoplay),
                OpenUpgrades = pr.GetValue(openUpgrades),
                FixedFrameTime = pr.GetValue(fixedFrameTime),
                BotSkill = pr.GetValue(botSkill) switch
                {
                    "casual" => global::Snowdrift.Autoplay.BotSkill.Casual,
                    "straight" => global::Snowdrift.Autoplay.BotSkill.Straight,
                    _ => global::Snowdrift.Autoplay.BotSkill.Careful,
                },
                Levels = pr.GetValue(levels),
                StartLevel = pr.GetValue(startLevel),
                RepeatLevel = pr.GetValue(repeatLevel),
                StartSize = pr.GetValue(startSize),
                SoundOut = pr.GetValue(soundOut)?.FullName,
                NoSound = pr.GetValue(noSound),
            };
            return run(options);
        });
        // Parsing starts no game, bake or balance run; it only fills the result and collects the
        // errors that the validators and custom parsers add.
        ParseResult parsed = root.Parse(args);
        // Only the first error is shown, so with two bad options the second appears once the first
        // is corrected. Both lines go to the error writer, which keeps standard output free for
        // results.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(ErrorLine(parsed.Errors[0].Message));
            error.WriteLine(HelpPointer);
            return 1;
        }
        if (parsed.Action is HelpAction)
        {
            // The help shows every value as <NAME>, which reads as required; an optional one is
            // shown in brackets instead (same width, so the columns stay aligned).
            var help = new StringWriter();
            // The help is collected in a buffer because the replacement needs the finished text.
            // Help for a subcommand takes this path too; it does not contain the gallery option,
            // so it is written unchanged.
            int code = parsed.Invoke(new InvocationConfiguration { Output = help, Error = error });
            output.Write(help.ToString().Replace($"{uiGallery.Name} <{uiGallery.HelpName}>", $"{uiGallery.Name} [{uiGallery.HelpName}]", StringComparison.Ordinal));
            return code;
        }
        // The configured writers serve what the library prints itself; the bake and balance
        // actions write to the same two through their captured references.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static Command BalanceCommand(TextWriter output, TextWriter error)
    {
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level and skill", HelpName = "N", DefaultValueFactory = _ => 5 };
        seeds.Validators.Add(r => ValidateWholeNumber(r, "--seeds", 1));
        // Half the processors, held between 1 and 8: one processor gives 1 / 2 = 0, raised to 1;
        // 12 give 6; 32 give 16, lowered to 8. With 1 the games run in this process, and with more
        // BalanceRun starts child processes, each told --jobs 1 so that it does not start children
        // of its own.
        int defaultJobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var jobs = new Option<int>("--jobs") { Description = $"Games played at once, each in its own process (default {defaultJobs})", HelpName = "N", DefaultValueFactory = _ => defaultJobs };
        jobs.Validators.Add(r => ValidateWholeNumber(r, "--jobs", 1));
        var skills = new Option<string[]>("--skill") { Description = "A skill of the bot to play with (careful, casual, straight); repeat for several; default all three", HelpName = "SKILL", AllowMultipleArgumentsPerToken = true };
        skills.AcceptOnlyFromAmong("careful", "casual", "straight");
        var maxLevels = new Option<int?>("--max-levels") { Description = "Only the first N levels", HelpName = "N" };
        // A number above the count of existing levels is accepted, because BalanceRun takes the
        // smaller of the two.
        maxLevels.Validators.Add(r => ValidateWholeNumber(r, "--max-levels", 1));
        var firstSeed = new Option<int>("--first-seed") { Description = "The first seed (the others follow it)", HelpName = "N", DefaultValueFactory = _ => 1 };
        firstSeed.Validators.Add(r => ValidateWholeNumber(r, "--first-seed", 0));
        // The parent process of a run with several jobs reads these lines back with
        // BalanceRun.RawLine, so their wording, order and zero-based level must change in both
        // places together.
        var raw = new Option<bool>("--raw") { Description = "One line per game (won LEVEL SKILL SEED, the level counted from 0) instead of the table" };
        var balance = new Command("balance", "Play every level with the autoplay bot over several seeds for each skill and print each level's win rate (headless, fast, offline)")
        {
            seeds, jobs, skills, maxLevels, firstSeed, raw,
        };
        balance.SetAction(pr =>
        {
            // No named skill means every value of the enum, in the order of its numeric values;
            // otherwise the columns follow the order on the command line. Distinct matters for the
            // percentages: "casual" named twice over 5 seeds would play 10 games a level, all
            // counted in the first matching column, which could then show 200 %. Enum.Parse meets
            // only accepted names, and ignoreCase maps "casual" to Casual.
            string[] named = pr.GetValue(skills) ?? [];
            IReadOnlyList<global::Snowdrift.Autoplay.BotSkill> chosen = named.Length == 0
                ? Enum.GetValues<global::Snowdrift.Autoplay.BotSkill>()
                : named.Distinct().Select(n => Enum.Parse<global::Snowdrift.Autoplay.BotSkill>(n, ignoreCase: true)).ToArray();
            var options = new Balance.BalanceOptions(pr.GetValue(seeds), pr.GetValue(jobs), chosen, pr.GetValue(maxLevels), pr.GetValue(firstSeed), pr.GetValue(raw));
            return Balance.BalanceRun.Run(options, output, error);
        });
        return balance;
    }

    /// <summary>
    /// NumberStyles.None permits digits only, so "-1", "+5" and " 5" are refused as well as "abc"
    /// and numbers too large for an int. The comparison with the minimum is reached only after a
    /// successful parse: with a minimum of 1, "0" fails there and "1" passes.
    /// </summary>
    private static void ValidateWholeNumber(OptionResult r, string name, int minimum)
    {
        // The token text is checked first: reading a value that does not parse would throw here.
        if (r.Tokens.Count == 1 && (!int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < minimum))
        {
            r.AddError($"{name} needs a whole number of at least {minimum}, not '{r.Tokens[0].Value}'");
        }
    }

    private static void ValidateStartSize(OptionResult r)
    {
        // Invariant culture makes the point the decimal separator on every machine: "0.5" passes
        // and "0,5" does not. IsFinite is needed because "NaN" parses as a float and NaN <= 0 is
        // false, so the last test alone would let it through.
        if (r.Tokens.Count == 1 && (!float.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float size) || !float.IsFinite(size) || size <= 0f))
        {
            r.AddError($"--start-size needs a size above 0, not '{r.Tokens[0].Value}'");
        }
    }

    /// <summary>The line after the error of a refused option.</summary>
    public static string HelpPointer => $"Try '{ProgramName} --help' for the options.";

    /// <summary>
    /// The error line of a refused option: the program's name and what was wrong, any line breaks
    /// of the message folded into the one line.
    /// </summary>
    public static string ErrorLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Splitting at line breaks and tabs, trimming the pieces and dropping empty ones before
        // joining with single blanks turns "bad value\r\n  try again" into "bad value try again".
        return $"{ProgramName}: {string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))}";
    }

    private static void ValidateUrl(OptionResult r, string name)
    {
        // The token is read by index below, so an option without a value has to leave first; the
        // parser reports that case itself.
        if (r.Tokens.Count != 1)
        {
            return;
        }
        // The same rule as for the endpoints of the settings file: https, or plain http to this machine.
        string text = r.Tokens[0].Value;
        // CheckEndpoint answers with the problem as text, and the pattern matches only when that
        // is not null. The text is placed straight after the quoted address, so it has to read as
        // the rest of the sentence.
        if (Orvane.PrototypeTemplate.BackendSettings.CheckEndpoint(text) is string problem)
        {
            r.AddError($"{name} '{text}' {problem}");
        }
    }
}
