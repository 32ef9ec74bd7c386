/*
 * Stands in for the game behind CadvaneCommand, sorting each request into Windows or Headless by
 * the method called. Its song names are fixed, its problems are set by the test, and both runs
 * report success.
 */
using Cadvane.Desktop.Cli;

namespace Cadvane.Desktop.Tests.Cli;

/// <summary>A game that only notes what the command line asked of it.</summary>
internal sealed class FakeGame : ICadvaneGame
{
    public List<CliRequest> Windows { get; } = new();

    public List<CliRequest> Headless { get; } = new();

    public IReadOnlyList<string> SongNames(CliRequest request) => new[] { "Demo Song", "Second Wind" };

    public IReadOnlyList<string> SongProblems { get; init; } = Array.Empty<string>();

    public int RunWindow(CliRequest request)
    {
        Windows.Add(request);
        return 0;
    }

    public int RunHeadless(CliRequest request, TextWriter output, TextWriter error)
    {
        Headless.Add(request);
        // Gives the headless run some output; no score is worked out.
        output.WriteLine("result: score=0");
        return 0;
    }
}
