using System.Globalization;
using System.Text;

namespace Cadvane.App.Headless;

/// <summary>The outcome of one headless play: what the end panel would show, and how the simulation went.</summary>
public sealed class HeadlessResult
{
    public HeadlessResult(string song, float score, string rank, int maxChain, int notes, IReadOnlyList<KeyValuePair<string, int>> rows, bool failed, double songSeconds, int updates, double wallSeconds)
    {
        Song = song;
        Score = score;
        Rank = rank;
        MaxChain = maxChain;
        Notes = notes;
        Rows = rows;
        Failed = failed;
        SongSeconds = songSeconds;
        Updates = updates;
        WallSeconds = wallSeconds;
    }

    public string Song { get; }

    public float Score { get; }

    /// <summary>The rank's name; "-" when the score settings have no rank for the score.</summary>
    public string Rank { get; }

    public int MaxChain { get; }

    /// <summary>The notes of the song (the chain a perfect play reaches).</summary>
    public int Notes { get; }

    /// <summary>Each accuracy row's name and count, best row first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Rows { get; }

    /// <summary>True when the play ended by failing instead of reaching the song's end.</summary>
    public bool Failed { get; }

    /// <summary>Simulated seconds from the song's start to the end of the play.</summary>
    public double SongSeconds { get; }

    /// <summary>Updates run, from the scene's load to the end of the play.</summary>
    public int Updates { get; }

    /// <summary>Wall-clock seconds the song's simulation took, from its start to the end of the play.</summary>
    public double WallSeconds { get; }

    /// <summary>Why the play set no best score (practice, another rate); empty for a ranked play.</summary>
    public string Unranked { get; init; } = string.Empty;

    /// <summary>Accuracy in percent, weighted per judgement row (see <see cref="Rhythm.Scoring.PlayAccuracy"/>).</summary>
    public double Accuracy { get; init; }

    public bool FullChain => MaxChain >= Notes;

    /// <summary>The count of the row named <paramref name="row"/> (0 when there is none).</summary>
    public int Count(string row) => Rows.FirstOrDefault(r => r.Key == row).Value;

    /// <summary>The line a script reads: <c>result: score=n rank=name chain=max/notes row=count ... accuracy=percent</c>.</summary>
    public string ResultLine()
    {
        var line = new StringBuilder("result: ");
        line.Append(CultureInfo.InvariantCulture, $"score={Math.Round(Score).ToString("0", CultureInfo.InvariantCulture)} rank={Word(Rank)} chain={MaxChain}/{Notes}");
        foreach (var (name, count) in Rows)
        {
            line.Append(CultureInfo.InvariantCulture, $" {Word(name)}={count}");
        }

        line.Append(" accuracy=").Append(Rhythm.Scoring.PlayAccuracy.Text(Accuracy));
        return line.ToString();
    }

    /// <summary>The report for a reader, ending with <see cref="ResultLine"/>.</summary>
    public IEnumerable<string> Report()
    {
        yield return $"song: {Song}";
        yield return Failed
            ? $"ended: failed at {SongSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s"
            : $"ended: finished at {SongSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s";
        if (Unranked.Length > 0)
        {
            yield return Unranked;
        }

        yield return $"simulated in: {WallSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s ({Updates} updates)";
        yield return $"score: {Math.Round(Score).ToString("0", CultureInfo.InvariantCulture)}";
        yield return $"rank: {Rank}";
        yield return $"max chain: {MaxChain}/{Notes}{(FullChain ? " (full chain)" : string.Empty)}";
        yield return $"accuracy: {Rhythm.Scoring.PlayAccuracy.Text(Accuracy)} %";
        foreach (var (name, count) in Rows)
        {
            yield return $"{name}: {count}";
        }

        yield return ResultLine();
    }

    // Names go into the result line as single words, so a script can split it on spaces and '='.
    private static string Word(string name)
    {
        var word = new StringBuilder(name.Length);
        foreach (var c in name.Trim())
        {
            word.Append(char.IsWhiteSpace(c) || c == '=' ? '_' : c);
        }

        return word.Length == 0 ? "-" : word.ToString();
    }
}
