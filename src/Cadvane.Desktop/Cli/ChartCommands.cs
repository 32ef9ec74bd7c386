using System.CommandLine;
using Cadvane.App.Content;
using Cadvane.App.Library;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// The command line's chart tools: "check FILE" prints what each chart of a song or chart file
/// holds (or its errors with their lines; "check --built-in" does it for the songs that come with
/// the game), "import FILE" writes each chart out as a song folder
/// of the game's own format beside a copy of its audio.
/// </summary>
internal static class ChartCommands
{
    public static Command Check(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "A song.json, .osu, .sm or .ssc file.", Arity = ArgumentArity.ZeroOrOne };
        var builtIn = new Option<bool>("--built-in") { Description = "Check the songs that come with the game instead of a file." };
        var command = new Command("check", "Print a summary line and the details of every chart in FILE, or its errors with their lines.") { file, builtIn };
        command.Validators.Add(result =>
        {
            var given = result.GetResult(file) is { Tokens.Count: > 0 };
            var builtInGiven = result.GetResult(builtIn) is { Implicit: false };
            if (given == builtInGiven)
            {
                result.AddError("check needs either a FILE or --built-in.");
            }
        });
        command.SetAction(parsed => parsed.GetValue(builtIn)
            ? Print(BuiltInSongs.Definitions(), output, "synthesised by the game when it starts")
            : RunCheck(parsed.GetValue(file)!, output, error));
        return command;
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
