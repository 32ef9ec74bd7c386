/*
 * Builds the text of a song file by appending to one StringBuilder. Write puts the plain keys
 * before any header, because in TOML a key after a header belongs to that table. Line appends its
 * value as it stands, so texts must go through Quote and fractional numbers through Number first.
 * Formatting uses the invariant culture, which keeps the decimal point a point on every system,
 * and lines end in a bare line feed. Key names must match those SongFileReader and SongFileEntries
 * know.
 */
using System.Globalization;
using System.Text;

namespace Cadvane.App.Library.SongToml;

/// <summary>
/// Writes a chart as a song file: the texts first, then [best], the [[tempo]] entries and one
/// [[lanes]] table per lane with one clip per line. Numbers are written in their shortest exact
/// form, so reading the file back gives the same values to the last bit.
/// </summary>
internal static class SongFileWriter
{
    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    public static string Write(SongDefinition song)
    {
        var text = new StringBuilder();
        Line(text, "format", SongFile.Format.ToString(s_Invariant));
        Line(text, "title", Quote(song.Title));
        Optional(text, "artist", song.Artist);
        Optional(text, "charter", song.Charter);
        Optional(text, "description", song.Description);
        Optional(text, "chart", song.ChartName);
        Line(text, "difficulty", song.Difficulty.ToString(s_Invariant));
        Line(text, "audio", Quote(song.AudioFile));
        Line(text, "bpm", Number(song.Bpm));
        Line(text, "preview_start", Number(song.PreviewStart));
        Line(text, "preview_length", Number(song.PreviewLength));

        if (song.Best is { } best)
        {
            text.Append("\n[best]\n");
            Line(text, "score", Number(best.FullScore));
            Line(text, "chain", best.MaxChain.ToString(s_Invariant));
            Line(text, "accuracy", $"[{string.Join(", ", best.NoteAccuracyIDHistogram.Select(id => id.ToString(s_Invariant)))}]");
        }

        // A song read without tempo entries carries one segment made from its BPM, and that
        // segment is written here as an explicit entry.
        foreach (var tempo in song.Tempo)
        {
            text.Append("\n[[tempo]]\n");
            Line(text, "start", Number(tempo.Start));
            Line(text, "beat", Number(tempo.Beat));
            Line(text, "bpm", Number(tempo.Bpm));
        }

        foreach (var lane in song.Lanes)
        {
            text.Append("\n[[lanes]]\n");
            // An empty lane still gets its table; skipping it would shift the lanes after it when
            // the file is read back.
            if (lane.Count == 0)
            {
                text.Append("clips = []\n");
                continue;
            }

            text.Append("clips = [\n");
            foreach (var clip in lane)
            {
                // The doubled braces print as single ones. Each clip stays on one line as an
                // inline table, and the comma after the last one is allowed in a TOML array.
                text.Append(s_Invariant, $"  {{ start = {Number(clip.Start)}, duration = {Number(clip.Duration)}, kind = \"{ClipKindNames.NameOf(clip.Kind)}\"");
                // The reader warns about a count on any other kind, so it is written for counters
                // only.
                if (clip.Kind == ClipKind.Counter)
                {
                    text.Append(s_Invariant, $", count = {clip.Count}");
                }

                text.Append(" },\n");
            }

            text.Append("]\n");
        }

        return text.ToString();
    }

    /// <summary>A TOML float in its shortest round-trip form ("0.4", "120.0", "1E-05").</summary>
    private static string Number(double value)
    {
        // TOML spells these values nan, inf and -inf, which differs from the invariant culture's
        // "NaN" and "Infinity".
        if (!double.IsFinite(value))
        {
            return double.IsNaN(value) ? "nan" : value > 0 ? "inf" : "-inf";
        }

        return Decimal(value.ToString("R", s_Invariant));
    }

    /// <summary>
    /// Floats need their own overload: 0.4f prints as "0.4", but widened to double first it would
    /// print as 0.4000000059604645.
    /// </summary>
    private static string Number(float value)
    {
        if (!float.IsFinite(value))
        {
            // The cast selects the double overload; without it this method would call itself
            // without end.
            return Number((double)value);
        }

        return Decimal(value.ToString("R", s_Invariant));
    }

    // A TOML float needs a fraction or an exponent; "120" alone would read as a whole number.
    private static string Decimal(string text) =>
        text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";

    private static void Line(StringBuilder text, string key, string value) => text.Append(key).Append(" = ").Append(value).Append('\n');

    /// <summary>
    /// Null leaves the key out, and the reader gives null back for an absent key. An empty text is
    /// written as "".
    /// </summary>
    private static void Optional(StringBuilder text, string key, string? value)
    {
        if (value is not null)
        {
            Line(text, key, Quote(value));
        }
    }

    /// <summary>A TOML basic string: quotes, backslashes and control characters escaped.</summary>
    private static string Quote(string value)
    {
        var text = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case < ' ' or '\u007f':
                    text.Append(s_Invariant, $"\\u{(int)c:X4}");
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        return text.Append('"').ToString();
    }
}
