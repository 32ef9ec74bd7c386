using System.Globalization;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

// Writes plays into the results database given, one transaction each, as fast as it can, and
// prints "kept N" after each commit, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Cadvane.App.ResultsWriter DATABASE");
    return 1;
}

using var database = ResultsDatabase.Open(args[0], new GameLog());
var padding = new string('x', 2000);
for (var n = 1; ; n++)
{
    database.Add(new PlayResult
    {
        SongHash = new string('c', 64),
        SongName = string.Create(CultureInfo.InvariantCulture, $"Play {n} {padding}"),
        PlayedAt = DateTime.UtcNow,
        Score = n,
        Rank = "B",
        MaxChain = n,
        Counts = new[] { new KeyValuePair<string, int>("Perfect", n), new KeyValuePair<string, int>("Miss", 1) },
        MeanOffsetMs = 1.5,
        SpreadOffsetMs = 9,
        ReplayFile = string.Create(CultureInfo.InvariantCulture, $"play-{n}.replay"),
    });
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept {n}"));
    Console.Out.Flush();
}
