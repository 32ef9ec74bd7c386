/*
 * Reads a chart file, writes its charts as song folders below one root, and returns the exit code.
 * Problems go to the error writer and successes to the output writer, so one bad chart does not
 * stop the others.
 */
using Cadvane.App.Library;

namespace Cadvane.Desktop.Cli;

/// <summary>"import FILE [--to DIR]": every chart of the file becomes a song folder of the game's own format.</summary>
internal static class SongImport
{
    public static int Run(string path, string? to, TextWriter output, TextWriter error)
    {
        var result = ChartFile.Read(path);
        foreach (var problem in result.Problems.Where(p => p.IsError))
        {
            error.WriteLine(problem);
        }

        if (result.Charts.Count == 0)
        {
            return CadvaneCommand.BadChart;
        }

        // Only a null target falls back to the user's folder; a blank one is refused below.
        var root = to ?? SongRoots.UserFolder(Environment.GetEnvironmentVariable);
        if (string.IsNullOrWhiteSpace(root))
        {
            error.WriteLine("No songs folder to import into: give one with --to DIR.");
            return CadvaneCommand.BadChart;
        }

        // Starts from the read errors, so a file that was only partly readable returns BadChart
        // even when its remaining charts import.
        var failed = result.HasErrors;
        foreach (var chart in result.Charts)
        {
            var folder = SongImporter.Import(chart, root, out var problem, out var warning);
            if (warning is not null)
            {
                error.WriteLine($"{chart.SourceFile}: {chart.Name}: warning: {warning}");
            }

            if (folder is null)
            {
                error.WriteLine($"{chart.SourceFile}: {chart.Name}: not imported: {problem}");
                failed = true;
            }
            else
            {
                output.WriteLine($"Imported {chart.Name} to {folder}");
            }
        }

        return failed ? CadvaneCommand.BadChart : CadvaneCommand.Ok;
    }
}
