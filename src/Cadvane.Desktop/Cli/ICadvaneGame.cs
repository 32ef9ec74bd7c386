namespace Cadvane.Desktop.Cli;

/// <summary>The game as the command line drives it: its songs, a play in the window, a play without one.</summary>
public interface ICadvaneGame
{
    /// <summary>The full names of the songs the game offers (with the request's song folders), in the chooser's order.</summary>
    IReadOnlyList<string> SongNames(CliRequest request);

    /// <summary>The problems the last <see cref="SongNames"/> met, one line each ("file:line:column: error: reason"): songs skipped or not playable.</summary>
    IReadOnlyList<string> SongProblems => Array.Empty<string>();

    /// <summary>Runs the game in a window until it closes; the process's exit code.</summary>
    int RunWindow(CliRequest request);

    /// <summary>Plays one song with no window and no sound card and prints its result; the process's exit code.</summary>
    int RunHeadless(CliRequest request, TextWriter output, TextWriter error);
}
