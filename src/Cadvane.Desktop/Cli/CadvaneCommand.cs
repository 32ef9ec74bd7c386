/*
 * Turns the argument list into one CliRequest and returns the process exit code. Run builds the
 * option tree, parses the arguments and invokes the result; Build ties each option to validators
 * and to an action that fills the request and passes it to Dispatch. The action runs only when
 * parsing and validation leave no error, so Dispatch can rely on the refused combinations not
 * reaching it. Dispatch then lists songs, runs headless or opens the window through the game it
 * was given. The check and import subcommands carry their own actions and do not use the game.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// The desktop program's command line: runs the game in a window by default; lists the songs,
/// starts one at once, lets the bot play, plays a song without a window and prints its result,
/// or takes a screenshot; checks a song or chart file, or imports one as a song folder. A bad
/// command line prints what is wrong and the usage, and exits 1; an unknown song prints the songs
/// there are and exits 2; a chart file with errors exits 4; a replay that cannot be played (its file,
/// or another chart) exits 5.
/// </summary>
public static class CadvaneCommand
{
    /// <summary>
    /// The value 3 is taken by DesktopGame.NoResult, so a new code must avoid it as well as the
    /// ones here.
    /// </summary>
    public const int Ok = 0;
    public const int UsageError = 1;
    public const int UnknownSong = 2;
    public const int BadChart = 4;
    public const int BadReplay = 5;

    /// <summary>Parses <paramref name="args"/> and runs what they ask of <paramref name="game"/>; the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, ICadvaneGame game, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(game);
        var root = Build(game, output, error);
        var parsed = root.Parse(args);
        // The writers are handed over so that the library's own help and error text goes where the
        // rest of the output goes. A parse or validator error makes Invoke return 1, the same
        // value as UsageError; otherwise the action's number comes back.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static RootCommand Build(ICadvaneGame game, TextWriter output, TextWriter error)
    {
        var list = new Option<bool>("--list") { Description = "Print the songs the game offers, one a line, and exit." };
        var song = new Option<string>("--song") { Description = "Go straight to the song of this name.", HelpName = "NAME" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays every song through the keyboard input, perfectly." };
        var headless = new Option<bool>("--headless") { Description = "No window, no sound card: simulate the song as fast as possible and print the result." };
        var screenshot = new Option<string>("--screenshot") { Description = "Save one PNG screenshot of the window to FILE.", HelpName = "FILE" };
        // The default makes a result exist even when --at is absent, but marked implicit. The
        // validators rely on that mark to tell a typed "--at 5" from the default 5.
        var at = new Option<double>("--at")
        {
            Description = "Seconds after start at which the screenshot is taken.",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => CliRequest.DefaultScreenshotAt,
        };

        var endScreenshot = new Option<string>("--end-screenshot")
        {
            Description = "Once a song's end panel is up, save a PNG screenshot to FILE and quit.",
            HelpName = "FILE",
        };

        // One or more values means a bare --songs is an error, while "--songs A --songs B"
        // collects both folders in one array.
        var songs = new Option<string[]>("--songs")
        {
            Description = "Also read the song folders under DIR (may be given more than once).",
            HelpName = "DIR",
            Arity = ArgumentArity.OneOrMore,
        };

        // Opening one scene by name (for example "Calibration") instead of the start-up scene.
        var scene = new Option<string>("--scene") { Description = "Open the scene of this name instead of the start-up scene.", HelpName = "NAME" };

        // Replays: --record FILE writes the play's replay, --replay FILE plays one back.
        var record = new Option<string>("--record") { Description = "Write the replay of the play to FILE.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play back the replay in FILE (its song, its keys).", HelpName = "FILE" };

        // Rate and practice for the song played.
        var playOptions = new PlayOptionsCli();

        var root = new RootCommand("Cadvane, a rhythm game. With no options it opens the game in a window.")
        {
            list, song, autoplay, headless, screenshot, at, endScreenshot, songs, scene, record, replay,
        };
        playOptions.AddTo(root, list);
        root.Subcommands.Add(ChartCommands.Check(output, error));
        root.Subcommands.Add(ChartCommands.Import(output, error));

        // Each validator adds its errors without stopping the others, so one command line can
        // report several problems at once.
        root.Validators.Add(result => Check(result, list, song, autoplay, headless, screenshot, at));
        root.Validators.Add(result => CheckEndScreenshot(result, list, headless, endScreenshot));
        root.Validators.Add(result => CheckScene(result, scene, list, song, headless));
        root.Validators.Add(result => CheckReplays(result, list, autoplay, record, replay));
        root.SetAction(parsed =>
        {
            // Options that were not given read as false or null, which CliRequest takes as "not
            // asked for". The folders are the exception: a null or empty array becomes an empty
            // list, so readers can loop over it without a null test.
            var request = new CliRequest
            {
                List = parsed.GetValue(list),
                Song = parsed.GetValue(song),
                Autoplay = parsed.GetValue(autoplay),
                Headless = parsed.GetValue(headless),
                ScreenshotPath = parsed.GetValue(screenshot),
                ScreenshotAt = parsed.GetValue(at),
                EndScreenshotPath = parsed.GetValue(endScreenshot),
                SongFolders = parsed.GetValue(songs) is { Length: > 0 } given ? given : Array.Empty<string>(),
                Scene = parsed.GetValue(scene),
                RecordPath = parsed.GetValue(record),
                ReplayPath = parsed.GetValue(replay),
                PlayOptions = playOptions.Read(parsed),
            };
            return Dispatch(request, game, output, error);
        });
        return root;
    }

    private static void Check(CommandResult result, Option<bool> list, Option<string> song, Option<bool> autoplay, Option<bool> headless, Option<string> screenshot, Option<double> at)
    {
        // Tests whether the option was typed, not what its value is: an absent option has no
        // result or an implicit one. So "--headless false" still counts as given.
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };

        if (Given(list) && (Given(song) || Given(autoplay) || Given(headless) || Given(screenshot) || Given(at)))
        {
            result.AddError("--list cannot be combined with other options.");
        }

        if (Given(song) && string.IsNullOrWhiteSpace(Value(result, song)))
        {
            result.AddError("--song needs the name of a song (see --list).");
        }

        if (Given(headless) && (Given(screenshot) || Given(at)))
        {
            result.AddError("--screenshot and --at need a window; they cannot be used with --headless.");
        }

        // Independent of the test above: "--headless --at 3" breaks both rules and gets both
        // messages.
        if (Given(at) && !Given(screenshot))
        {
            result.AddError("--at gives the time of a screenshot; use it with --screenshot FILE.");
        }

        // NaN is not less than 0, so it needs the separate finiteness test. Text that is no number
        // comes back from Value as 0 and passes here, leaving only the parser's own error.
        if (Given(at) && Value(result, at) is var seconds && (!double.IsFinite(seconds) || seconds < 0))
        {
            result.AddError("--at must be a number of seconds, 0 or more.");
        }

        // The name and the extension are tested apart because ".png" alone has the right extension
        // but no name. "shot.PNG" passes, "shot.jpg" does not, and a null path is left to the
        // parser's error.
        if (Given(screenshot) && Value(result, screenshot) is { } path
            && (string.IsNullOrWhiteSpace(Path.GetFileNameWithoutExtension(path)) || !string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase)))
        {
            result.AddError($"--screenshot needs the path of a .png file to write; '{path}' is not one.");
        }
    }

    private static void CheckEndScreenshot(CommandResult result, Option<bool> list, Option<bool> headless, Option<string> endScreenshot)
    {
        if (result.GetResult(endScreenshot) is not { Implicit: false })
        {
            return;
        }

        if (result.GetResult(list) is { Implicit: false } || result.GetResult(headless) is { Implicit: false })
        {
            result.AddError("--end-screenshot needs a window; it cannot be used with --list or --headless.");
        }

        // Unlike the --screenshot test, a null path is refused here too, so a value that cannot be
        // read gets this message as well.
        if (Value(result, endScreenshot) is not { } path
            || string.IsNullOrWhiteSpace(Path.GetFileNameWithoutExtension(path))
            || !string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError("--end-screenshot needs the path of a .png file to write.");
        }
    }

    private static void CheckScene(CommandResult result, Option<string> scene, Option<bool> list, Option<string> song, Option<bool> headless)
    {
        if (result.GetResult(scene) is not { Implicit: false })
        {
            return;
        }

        // Only a blank name can be caught here. Whether the scene exists is known once the game is
        // installed in a world, so RunWindow looks it up and returns UsageError itself.
        if (string.IsNullOrWhiteSpace(Value(result, scene)))
        {
            result.AddError("--scene needs the name of a scene, e.g. Calibration.");
        }

        // RunWindow looks at the scene name only when no song was found to start, so a song would
        // leave --scene without effect.
        if (result.GetResult(list) is { Implicit: false } || result.GetResult(song) is { Implicit: false } || result.GetResult(headless) is { Implicit: false })
        {
            result.AddError("--scene opens a scene in the window; it cannot be used with --list, --song or --headless.");
        }
    }

    private static void CheckReplays(CommandResult result, Option<bool> list, Option<bool> autoplay, Option<string> record, Option<string> replay)
    {
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };

        if (Given(list) && (Given(record) || Given(replay)))
        {
            result.AddError("--record and --replay go with a play; they cannot be used with --list.");
        }

        if (Given(autoplay) && Given(replay))
        {
            result.AddError("--replay plays the recorded keys; it cannot be combined with --autoplay.");
        }

        // Takes the last part of the path, so a folder such as "plays/" is refused for having no
        // file name.
        if (Given(record) && string.IsNullOrWhiteSpace(Path.GetFileName(Value(result, record))))
        {
            result.AddError("--record needs the path of a file to write.");
        }

        // Only blank text is refused here; a file that cannot be loaded is found by the game when
        // it runs, and ends in BadReplay.
        if (Given(replay) && string.IsNullOrWhiteSpace(Value(result, replay)))
        {
            result.AddError("--replay needs the path of a replay file.");
        }
    }

    // The value given, or the default when the parser could not read it (it reports that itself).
    private static T? Value<T>(CommandResult result, Option<T> option)
    {
        // An exception leaving a validator would break off the parse before its errors could be
        // printed. The fallback is null for text and 0 for --at.
        try
        {
            return result.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static int Dispatch(CliRequest request, ICadvaneGame game, TextWriter output, TextWriter error)
    {
        if (request.List)
        {
            // SongNames must be called before SongProblems is read, because in DesktopGame reading
            // the names is what fills the problems.
            foreach (var name in game.SongNames(request))
            {
                output.WriteLine(name);
            }

            // What was skipped or cannot be played, after the list, where it does not mix with the names.
            foreach (var problem in game.SongProblems)
            {
                error.WriteLine(problem);
            }

            // Skipped files do not change the exit code: a listing with problems still counts as
            // done.
            return Ok;
        }

        if (request.Song is { } wanted)
        {
            var names = game.SongNames(request);
            // Case and outer spaces are ignored, but the rest must match the full name; part of a
            // title is not enough.
            if (!names.Any(n => string.Equals(n, wanted.Trim(), StringComparison.OrdinalIgnoreCase)))
            {
                error.WriteLine($"Unknown song \"{wanted}\". The songs are:");
                foreach (var name in names)
                {
                    error.WriteLine($"  {name}");
                }

                WhySkipped(wanted.Trim(), game.SongProblems, error);
                return UnknownSong;
            }
        }

        // The game's own exit code is passed on unchanged, which is how BadReplay and NoResult
        // reach the caller.
        return request.Headless ? game.RunHeadless(request, output, error) : game.RunWindow(request);
    }

    // A song that failed to load has no name to match: the problems of the files named like it come
    // first as its reason, then every other file skipped.
    private static void WhySkipped(string wanted, IReadOnlyList<string> problems, TextWriter error)
    {
        // The marker separates errors from warnings, which did not stop a song from loading; with
        // warnings alone nothing is printed.
        var errors = problems.Where(p => p.Contains(": error: ", StringComparison.Ordinal)).ToArray();
        if (errors.Length == 0)
        {
            return;
        }

        // Cuts the name at its first " [", so "Drift [Hard]" is looked for as "Drift". The title
        // cannot be empty, since blank names were refused and the text is trimmed; an empty one
        // would match every problem.
        var title = wanted.Split(" [", 2)[0].Trim();
        // Searches only the text before the marker, so "songs/drift/a.osu: error: no notes"
        // matches "Drift", but a title that appears only in the message does not.
        var matching = errors.Where(p => p.Split(": error: ", 2)[0].Contains(title, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (matching.Length > 0)
        {
            error.WriteLine($"\"{wanted}\" may be a song that failed to load:");
            foreach (var problem in matching)
            {
                error.WriteLine($"  {problem}");
            }
        }

        // Except leaves out the lines already printed above and also drops repeats, so each
        // remaining problem shows once.
        var others = errors.Except(matching).ToArray();
        if (others.Length > 0)
        {
            error.WriteLine(matching.Length > 0 ? "Other files skipped over errors:" : "Files skipped over errors:");
            foreach (var problem in others)
            {
                error.WriteLine($"  {problem}");
            }
        }
    }
}
