using System.Globalization;
using System.Text;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// Writes a chart as a song file: one JSON object with the texts first, then the best record, the
/// tempo entries and the lanes, one clip per line. Numbers are written in their shortest exact
/// form, so reading the file back gives the same values to the last bit.
/// </summary>
internal static class SongFileWriter
{
    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    public static string Write(SongDefinition song)
    {
        var text = new StringBuilder("{\n");
        Line(text, "format", SongFile.Format.ToString(s_Invariant));
        Line(text, "title", Quote(song.Title));
        Optional(text, "artist", song.Artist);
        Optional(text, "charter", song.Charter);
        Optional(text, "description", song.Description);
        Optional(text, "chart", song.ChartName);
        Line(text, "difficulty", song.Difficulty.ToString(s_Invariant));
        // A song with no music is written without "audio": it plays in silence.
        Optional(text, "audio", song.AudioFile.Length == 0 ? null : song.AudioFile);
        Line(text, "bpm", Number(song.Bpm));
        Line(text, "preview_start", Number(song.PreviewStart));
        Line(text, "preview_length", Number(song.PreviewLength));

        if (song.Best is { } best)
        {
            var accuracy = string.Join(", ", best.NoteAccuracyIDHistogram.Select(id => id.ToString(s_Invariant)));
            Line(text, "best", $"{{ \"score\": {Number(best.FullScore)}, \"chain\": {best.MaxChain.ToString(s_Invariant)}, \"accuracy\": [{accuracy}] }}");
        }

        if (song.Tempo.Count > 0)
        {
            text.Append("  \"tempo\": [\n");
            for (var i = 0; i < song.Tempo.Count; i++)
            {
                var tempo = song.Tempo[i];
                text.Append($"    {{ \"start\": {Number(tempo.Start)}, \"beat\": {Number(tempo.Beat)}, \"bpm\": {Number(tempo.Bpm)} }}");
                text.Append(i + 1 < song.Tempo.Count ? ",\n" : "\n");
            }

            text.Append("  ],\n");
        }

        text.Append("  \"lanes\": [");
        for (var i = 0; i < song.Lanes.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n");
            Lane(text, song.Lanes[i]);
        }

        return text.Append(song.Lanes.Count == 0 ? "]\n}\n" : "\n  ]\n}\n").ToString();
    }

    private static void Lane(StringBuilder text, IReadOnlyList<SongClip> lane)
    {
        if (lane.Count == 0)
        {
            text.Append("    { \"clips\": [] }");
            return;
        }

        text.Append("    { \"clips\": [\n");
        for (var i = 0; i < lane.Count; i++)
        {
            var clip = lane[i];
            text.Append($"      {{ \"start\": {Number(clip.Start)}, \"duration\": {Number(clip.Duration)}, \"kind\": \"{ClipKindNames.NameOf(clip.Kind)}\"");
            if (clip.Kind == ClipKind.Counter)
            {
                text.Append(s_Invariant, $", \"count\": {clip.Count}");
            }

            text.Append(i + 1 < lane.Count ? " },\n" : " }\n");
        }

        text.Append("    ] }");
    }

    /// <summary>A number in its shortest round-trip form, with a decimal point ("0.4", "120.0", "1E-05").</summary>
    private static string Number(double value)
    {
        // JSON has no such numbers: written as the texts a reader names in its message.
        if (!double.IsFinite(value))
        {
            return double.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"";
        }

        return Decimal(value.ToString("R", s_Invariant));
    }

    private static string Number(float value) => float.IsFinite(value) ? Decimal(value.ToString("R", s_Invariant)) : Number((double)value);

    // Seconds and tempos keep a decimal point, so "120.0" reads as a time, not a count.
    private static string Decimal(string text) =>
        text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";

    private static void Line(StringBuilder text, string key, string value) => text.Append("  \"").Append(key).Append("\": ").Append(value).Append(",\n");

    private static void Optional(StringBuilder text, string key, string? value)
    {
        if (value is not null)
        {
            Line(text, key, Quote(value));
        }
    }

    /// <summary>A JSON string: quotes, backslashes and control characters escaped.</summary>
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
