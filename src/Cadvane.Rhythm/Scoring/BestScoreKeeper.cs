using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Settings;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// Keeps the songs' best records across runs of the game: when created it gives each of its songs
/// the best record stored for it (when that beats the song's own), and from then on stores a song's
/// record whenever the song gets a new best. Records live in the stored settings under
/// "best:" + the song's name, as "score|longest chain|accuracy IDs", in invariant number form.
/// A stored record that cannot be read gives one warning naming the song, and the song keeps its own.
/// </summary>
public class BestScoreKeeper : Component
{
    /// <summary>The stored key of each song's best record: this prefix and the song's name.</summary>
    public static readonly SettingFamily Records = new("best:");

    [Authored]
    private CadvaneAsset[] m_Songs = Array.Empty<CadvaneAsset>();

    private readonly HashSet<CadvaneAsset> m_Later = new();

    /// <summary>The songs whose records are kept: those it was made with, then those given to <see cref="Keep"/>.</summary>
    public IReadOnlyList<CadvaneAsset> Songs => m_Later.Count == 0 ? m_Songs : m_Songs.Concat(m_Later.Where(s => Array.IndexOf(m_Songs, s) < 0)).ToArray();

    public static string KeyOf(CadvaneAsset song) => Records.KeyOf(song.Name);

    /// <summary>The stored text of a record.</summary>
    public static string Format(ScoreData record)
    {
        var culture = CultureInfo.InvariantCulture;
        return string.Create(culture, $"{record.FullScore.ToString("R", culture)}|{record.MaxChain}|{string.Join(",", record.NoteAccuracyIDHistogram)}");
    }

    /// <summary>A record read back from its stored text; none when the text is not one.</summary>
    public static ScoreData? Parse(string text)
    {
        var parts = (text ?? string.Empty).Split('|');
        var culture = CultureInfo.InvariantCulture;
        if (parts.Length != 3
            || !float.TryParse(parts[0], NumberStyles.Float, culture, out var score) || !float.IsFinite(score)
            || !int.TryParse(parts[1], NumberStyles.None, culture, out var chain))
        {
            return null;
        }

        var fields = parts[2].Length == 0 ? Array.Empty<string>() : parts[2].Split(',');
        var ids = new int[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, culture, out ids[i]))
            {
                return null;
            }
        }

        return ScoreData.FromStored(ids, score, chain);
    }

    /// <summary>Keeps the records of a song offered after this keeper was made (one found by a scan still running).</summary>
    public void Keep(CadvaneAsset song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!m_Later.Add(song) || Array.IndexOf(m_Songs, song) >= 0)
        {
            return;
        }

        Restore(song);
        song.HighScoreChanged += Store;
    }

    protected override void OnCreated()
    {
        foreach (var song in m_Songs)
        {
            if (song is null)
            {
                continue;
            }

            Restore(song);
            song.HighScoreChanged += Store;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var song in m_Songs)
        {
            if (song is not null)
            {
                song.HighScoreChanged -= Store;
            }
        }

        foreach (var song in m_Later)
        {
            song.HighScoreChanged -= Store;
        }
    }

    private void Restore(CadvaneAsset song)
    {
        var key = KeyOf(song);
        if (!World.Settings.HasKey(key))
        {
            return;
        }

        var stored = Parse(World.Settings.GetText(key));
        if (stored is null)
        {
            Log.Warning($"The stored best score of '{song.Name}' ({key}) cannot be read; the song keeps its own.", this);
            return;
        }

        if (song.HighScore is null || stored.FullScore > song.HighScore.FullScore)
        {
            song.SetHighScore(stored);
        }
    }

    private void Store(CadvaneAsset song)
    {
        if (song.HighScore is { } record)
        {
            World.Settings.SetText(KeyOf(song), Format(record));
        }
    }
}
