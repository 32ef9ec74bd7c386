using System.CommandLine;
using Cadvane.App.Library;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// The command line's chart tools: "check FILE" prints what each chart of a song or chart file
/// holds (or its errors with their lines), "import FILE" writes each chart out as a song folder
/// of the game's own format beside a copy of its audio.
/// </summary>
internal static class ChartCommands
{
    public static Command Check(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "A song.toml, .osu, .sm or .ssc file." };
        var command = new Command("check", "Print a summary line and the details of every chart in FILE, or its errors with their lines.") { file };
        command.SetAction(parsed => RunCheck(parsed.GetValue(file)!, output, error));
        return command;
    }

    public static Command Import(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "A song.toml, .osu, .sm or .ssc file." };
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
        foreach (var chart in result.Charts)
        {
            output.WriteLine(ChartSummary.Line(chart));
            foreach (var line in ChartSummary.Details(chart))
            {
                output.WriteLine(line);
            }
        }

        // Problems the charts carry were printed with them; the rest are the file's own.
        var shown = result.Charts.SelectMany(c => c.Warnings).ToHashSet();
        foreach (var problem in result.Problems.Where(p => !shown.Contains(p)))
        {
            (problem.IsError ? error : output).WriteLine(problem);
        }

        return result.HasErrors ? CadvaneCommand.BadChart : CadvaneCommand.Ok;
    }
}
