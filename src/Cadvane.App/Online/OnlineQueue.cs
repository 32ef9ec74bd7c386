using System.Text;
using System.Text.Json;
using Cadvane.App.Records;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Online;

/// <summary>
/// Plays waiting to go to the score server, in a SQLite file of their own: each with the key the
/// server knows it by (so a play sent again whose answer was lost is stored there once), its
/// chart's canonical text (sent when the server does not know the chart yet) and the submission
/// itself. A play leaves the queue only once the server has answered that it is stored.
/// </summary>
public sealed class OnlineQueue : IDisposable
{
    public const string FileName = "online.db";
    /// <summary>The rule set of a play under the game's own rules.</summary>
    public const string RuleSet = OnlineRuleSet.Standard;

    private readonly SqliteConnection m_Connection;

    public OnlineQueue(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        m_Connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        m_Connection.Open();
        Execute("PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS waiting (key TEXT PRIMARY KEY, chart TEXT NOT NULL, canonical TEXT NOT NULL, submission TEXT NOT NULL, refused TEXT)");
    }

    /// <summary>Plays still to send (not those the server refused for good).</summary>
    public IReadOnlyList<WaitingPlay> Waiting()
    {
        using var command = m_Connection.CreateCommand();
        command.CommandText = "SELECT key, chart, canonical, submission FROM waiting WHERE refused IS NULL ORDER BY rowid";
        using var reader = command.ExecuteReader();
        var plays = new List<WaitingPlay>();
        while (reader.Read())
        {
            plays.Add(new WaitingPlay(Guid.Parse(reader.GetString(0)), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }

        return plays;
    }

    /// <summary>Queues a finished play of the chart whose canonical text is <paramref name="canonical"/>, under the rule set it was played with; returns its key.</summary>
    public Guid Add(FinishedPlay play, string canonical)
    {
        ArgumentNullException.ThrowIfNull(play);
        ArgumentNullException.ThrowIfNull(canonical);
        var key = Guid.NewGuid();
        Add(new WaitingPlay(key, play.Replay.SongHash, canonical, Submission(play, key)));
        return key;
    }

    /// <summary>Queues <paramref name="play"/> as it is (again, when it was taken off too early).</summary>
    public void Add(WaitingPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        Execute("INSERT OR IGNORE INTO waiting (key, chart, canonical, submission) VALUES ($key, $chart, $canonical, $submission)",
            ("$key", play.Key.ToString()), ("$chart", play.Chart), ("$canonical", play.Canonical), ("$submission", play.Submission));
    }

    /// <summary>Takes a play off the queue: the server has stored it.</summary>
    public void Delivered(Guid key) => Execute("DELETE FROM waiting WHERE key = $key", ("$key", key.ToString()));

    /// <summary>Keeps a play the server will never take, with its answer, and stops sending it.</summary>
    public void Refused(Guid key, string answer) => Execute("UPDATE waiting SET refused = $answer WHERE key = $key", ("$key", key.ToString()), ("$answer", answer));

    public void Dispose() => m_Connection.Dispose();

    private static string Submission(FinishedPlay play, Guid key)
    {
        var replayPath = Path.Combine(Path.GetTempPath(), $".cadvane-online-{key:N}{ReplayFile.Extension}");
        string replay;
        try
        {
            ReplayFile.Write(play.Replay, replayPath);
            replay = File.ReadAllText(replayPath, Encoding.UTF8);
        }
        finally
        {
            File.Delete(replayPath);
        }

        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("chart", play.Replay.SongHash);
            json.WriteString("ruleSet", OnlineRuleSet.Of(play.Replay.Rules) ?? play.Replay.Rules);
            json.WriteString("replay", replay);
            json.WriteString("key", key);
            json.WriteStartObject("result");
            json.WriteNumber("score", play.Result.Score);
            json.WriteString("rank", play.Result.Rank);
            json.WriteNumber("maxChain", play.Result.MaxChain);
            json.WriteBoolean("failed", play.Result.Failed);
            json.WriteStartObject("counts");
            foreach (var (row, count) in play.Result.Counts)
            {
                json.WriteNumber(row, count);
            }

            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Execute(string sql, params (string Name, string Value)[] values)
    {
        using var command = m_Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }
}
