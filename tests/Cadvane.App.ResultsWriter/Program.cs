using System.Globalization;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

// A helper the results tests run and kill:
//   DATABASE         writes plays into the results database, one transaction each, as fast as it
//                    can, and prints "kept N" after each commit, until it is killed;
//   --archive FOLDER keeps plays through the archive of that data folder the same way (into the
//                    queue when the database cannot take them), printing "kept N" after each;
//   --hold DATABASE  holds the database locked against every other connection, prints "held",
//                    and lets go when its input ends;
//   --hold-write DATABASE  the same with a write begun and not ended: others can read, not write.
var padding = new string('x', 2000);
switch (args)
{
    case [var database] when !database.StartsWith("--", StringComparison.Ordinal):
        using (var results = ResultsDatabase.Open(database, new GameLog()))
        {
            for (var n = 1; ; n++)
            {
                results.Add(Play(n, padding));
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept {n}"));
                Console.Out.Flush();
            }
        }

    case ["--archive", var folder]:
        using (var archive = new PlayArchive(folder, new GameLog()))
        {
            for (var n = 1; ; n++)
            {
                var play = Play(n, padding);
                var replay = new Replay { SongHash = play.SongHash, SongName = play.SongName, LaneKeys = new[] { "F" }, PlayedAt = play.PlayedAt, Inputs = Array.Empty<ReplayInput>() };
                if (archive.Keep(new FinishedPlay(replay, play)) is null)
                {
                    Console.Error.WriteLine($"play {n} was not kept");
                    return 2;
                }

                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept {n}"));
                Console.Out.Flush();
            }
        }

    case [var how and ("--hold" or "--hold-write"), var database]:
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var hold = connection.CreateCommand();
            hold.CommandText = how == "--hold"
                ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM sqlite_master;"
                : "BEGIN IMMEDIATE; UPDATE results SET rank = rank WHERE 0;";
            hold.ExecuteNonQuery();
            Console.Out.WriteLine("held");
            Console.Out.Flush();
            Console.In.ReadToEnd();
            return 0;
        }

    default:
        Console.Error.WriteLine("usage: Cadvane.App.ResultsWriter DATABASE | --archive FOLDER | --hold DATABASE | --hold-write DATABASE");
        return 1;
}

static PlayResult Play(int n, string padding) => new()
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
};
