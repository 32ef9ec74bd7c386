using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// The command line's chart tools: "check FILE" prints what each chart of a song or chart file
/// holds (or its errors with their lines; "check --built-in" does it for the songs that come with
/// the game; "check --play DIR" plays every chart under a folder and prints its result), "import FILE" writes each chart out as a song folder
/// of the game's own format beside a copy of its audio.
/// </summary>
internal static class ChartCommands
{
    public static Command Check(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "A song.json, .osu, .sm or .ssc file.", Arity = ArgumentArity.ZeroOrOne };
        var builtIn = new Option<bool>("--built-in") { Description = "Check the songs that come with the game instead of a file." };
        var play = new Option<string>("--play")
        {
            Description = "Play every chart under DIR headless (by the bot, or by the replay beside it for that chart), many at once, and print each one's result line.",
            HelpName = "DIR",
        };
        var command = new Command("check", "Print a summary line and the details of every chart in FILE, or its errors with their lines.") { file, builtIn, play };
        command.Validators.Add(result =>
        {
            var given = (result.GetResult(file) is { Tokens.Count: > 0 } ? 1 : 0)
                + (result.GetResult(builtIn) is { Implicit: false } ? 1 : 0)
                + (result.GetResult(play) is { Implicit: false } ? 1 : 0);
            if (given != 1)
            {
                result.AddError("check needs either a FILE, --built-in or --play DIR.");
            }
        });
        command.SetAction(parsed => parsed.GetValue(play) is { } folder
            ? RunPlays(folder, output, error)
            : parsed.GetValue(builtIn)
                ? Print(BuiltInSongs.Definitions(), output, "synthesised by the game when it starts")
                : RunCheck(parsed.GetValue(file)!, output, error));
        return command;
    }

    /// <summary>Every chart under the folder played at once on all cores; one line each in the charts' order, then a summary.</summary>
    private static int RunPlays(string folder, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"{folder}: error: not a folder");
            return CadvaneCommand.UsageError;
        }

        var fileErrors = 0;
        var start = Stopwatch.GetTimestamp();
        var charts = FolderPlays.Find(folder, problem =>
        {
            fileErrors += problem.IsError ? 1 : 0;
            error.WriteLine(problem);
        });
        var plays = new FolderPlays();
        var outcomes = plays.Play(charts);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        foreach (var outcome in outcomes)
        {
            output.WriteLine(outcome.Line());
        }

        var missing = outcomes.Count(o => o.Result is null);
        var replays = outcomes.Count(o => o.Chart.Replay is not null);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"played: {outcomes.Count - missing} of {outcomes.Count} charts ({replays} by replay) in {seconds:0.00} s, {(seconds > 0 ? outcomes.Count / seconds : 0):0.0} charts a second on {Math.Min(plays.Parallelism, Math.Max(1, outcomes.Count))} threads"));
        return missing > 0 ? DesktopGame.NoResult : fileErrors > 0 ? CadvaneCommand.BadChart : CadvaneCommand.Ok;
    }

    public static Command Import(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "A song.json, .osu, .sm or .ssc file." };
        var to = new Option<string>("--to")
        {
            Description = "The songs folder to write the song folders into (default: the user's songs folder).",
            HelpName = "DIR",
        };
        var command = new Command("import", "Write every chart in FILE out as a song folder of the game's own format, with a copy of its audio.") { file, to };
        command.SetAction(parsed => SongImport.Run(parsed.GetValue(file)!, parsed.GetValue(to), output, error));
        return command;
    }

    private static int RunCheck(string path, TextWriter output, TextWriter error)
    {
        var result = ChartFile.Read(path);
        Print(result.Charts, output);

        // Problems the charts carry were printed with them; the rest are the file's own.
        var shown = result.Charts.SelectMany(c => c.Warnings).ToHashSet();
        foreach (var problem in result.Problems.Where(p => !shown.Contains(p)))
        {
            (problem.IsError ? error : output).WriteLine(problem);
        }

        return result.HasErrors ? CadvaneCommand.BadChart : CadvaneCommand.Ok;
    }

    private static int Print(IEnumerable<SongDefinition> charts, TextWriter output, string? audio = null)
    {
        foreach (var chart in charts)
        {
            output.WriteLine(ChartSummary.Line(chart));
            foreach (var line in ChartSummary.Details(chart, audio))
            {
                output.WriteLine(line);
            }
        }

        return CadvaneCommand.Ok;
    }
}
