/*
 * Turns the text of a search into tests that a song must all pass. Parse cuts the text into tokens
 * and offers each to Filter first; a token it can't read becomes a folded word. Matches then looks
 * for the words in SongFacts.Haystack and compares the filters with the song's figures, stopping
 * at the first that fails.
 */
using System.Globalization;

namespace Cadvane.App.Library.Search;

/// <summary>
/// What was typed in the chooser's search box: words, each of which a song's texts must hold
/// (case and accents aside), and filters on its figures: keys=7, stars>4, bpm&lt;150, length>120
/// (seconds), played=0, with =, &lt;, >, &lt;= or >=. A filter that cannot be read is taken as words.
/// </summary>
public sealed class SearchQuery
{
    /// <summary>
    /// Lower case, since Filter compares them with a lower-cased token. A new field also needs its
    /// own arm in Matches, where the last arm takes whatever is left as "played".
    /// </summary>
    private static readonly string[] s_Fields = { "keys", "stars", "bpm", "length", "played" };
    private static readonly string[] s_Operators = { "<=", ">=", "=", "<", ">" };

    private readonly string[] m_Words;
    private readonly (string Field, string Op, double Value)[] m_Filters;

    private SearchQuery(string[] words, (string, string, double)[] filters)
    {
        m_Words = words;
        m_Filters = filters;
    }

    /// <summary>True when the query keeps every song.</summary>
    public bool IsEmpty => m_Words.Length == 0 && m_Filters.Length == 0;

    public static SearchQuery Parse(string? text)
    {
        var words = new List<string>();
        var filters = new List<(string, string, double)>();
        // A null separator splits at any white space, so a filter must be typed without spaces:
        // "keys = 7" becomes three words.
        foreach (var token in (text ?? string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (Filter(token) is { } filter)
            {
                filters.Add(filter);
            }
            else
            {
                // Folded as the haystack is, which lets Matches compare ordinally.
                words.Add(TextFold.Fold(token));
            }
        }

        return new SearchQuery(words.ToArray(), filters.ToArray());
    }

    public bool Matches(SongFacts song)
    {
        ArgumentNullException.ThrowIfNull(song);
        foreach (var word in m_Words)
        {
            if (!song.Haystack.Contains(word, StringComparison.Ordinal))
            {
                return false;
            }
        }

        foreach (var (field, op, value) in m_Filters)
        {
            // Only bpm can span a range. Played is -1 while unknown and counts as 0 here.
            var (low, high) = field switch
            {
                "keys" => (song.Keys, song.Keys),
                "stars" => (song.Rating, song.Rating),
                "bpm" => ((double)song.BpmMin, (double)song.BpmMax),
                "length" => (song.Length, song.Length),
                _ => (Math.Max(0, song.Played), Math.Max(0, song.Played)),
            };
            // A song of 120 to 180 BPM passes both bpm<150 and bpm>150. With "=", stars, length
            // and a changing tempo allow 0.5 either way (stars=4 keeps 3.5 to 4.5); the rest must
            // be equal.
            var keep = op switch
            {
                "<" => low < value,
                "<=" => low <= value,
                ">" => high > value,
                ">=" => high >= value,
                _ => field is "stars" or "length" || low != high ? low <= value + 0.5 && high >= value - 0.5 : low == value,
            };
            if (!keep)
            {
                return false;
            }
        }

        return true;
    }

    private static (string, string, double)? Filter(string token)
    {
        var lower = token.ToLowerInvariant();
        foreach (var field in s_Fields)
        {
            if (!lower.StartsWith(field, StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var op in s_Operators)
            {
                // The whole remainder must be a finite number with a decimal point, so "stars>4,5"
                // and "stars>nan" end up as words.
                if (string.CompareOrdinal(lower, field.Length, op, 0, op.Length) == 0
                    && double.TryParse(lower.AsSpan(field.Length + op.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                    && double.IsFinite(value))
                {
                    return (field, op, value);
                }
            }
        }

        return null;
    }
}
