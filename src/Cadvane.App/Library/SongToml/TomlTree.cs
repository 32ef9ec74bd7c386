using System.Text.RegularExpressions;
using Tomlyn.Parsing;

namespace Cadvane.App.Library.SongToml;

/// <summary>
/// Parses a song file's TOML into values that know where they are written, from the parser's
/// event stream (a syntax tree would cost several times as much on a long chart). The first
/// syntax error stops the parse and is reported; so is a key written twice in one table.
/// </summary>
internal static partial class TomlTree
{
    /// <summary>The top-level table; none after a syntax error, which is in <paramref name="problems"/>.</summary>
    public static TomlValue? Parse(string text, SongProblemList problems)
    {
        var parser = TomlParser.Create(text, new TomlParserOptions { Mode = TomlParserMode.Tolerant });
        TomlValue? root = null;
        var duplicate = false;
        while (parser.MoveNext())
        {
            if (parser.Current.Kind == TomlParseEventKind.StartTable)
            {
                root = new TomlValue(TomlKind.Table, 1, 1);
                duplicate = !ReadTable(parser, root, problems);
                break;
            }
        }

        var syntax = parser.Diagnostics.Where(d => d.Kind == Tomlyn.Syntax.DiagnosticMessageKind.Error)
            .OrderBy(d => d.Span.Start.Line).ThenBy(d => d.Span.Start.Column).FirstOrDefault();
        if (syntax is not null)
        {
            problems.Add(syntax.Span.Start.Line + 1, syntax.Span.Start.Column + 1, $"TOML syntax: {syntax.Message}");
            return null;
        }

        if (root is null || duplicate)
        {
            return null;
        }

        PlaceHeaders(text, root);
        return root;
    }

    // Reads keys up to the table's end; false when a key was written twice (reported).
    private static bool ReadTable(TomlParser parser, TomlValue table, SongProblemList problems)
    {
        var sound = true;
        while (parser.MoveNext())
        {
            var e = parser.Current;
            if (e.Kind == TomlParseEventKind.EndTable)
            {
                return sound;
            }

            if (e.Kind != TomlParseEventKind.PropertyName)
            {
                continue;
            }

            var key = parser.GetPropertyName();
            var (line, column) = (e.Line, e.Column);
            if (!parser.MoveNext())
            {
                return sound;
            }

            var value = ReadValue(parser, line, column, problems, ref sound);
            if (Earlier(table, key) is { } earlier)
            {
                problems.Add(line, column, $"the key '{key}' is written twice in one table (first on line {earlier.Line})");
                sound = false;
                continue;
            }

            table.Entries.Add(new TomlEntry(key, line, column, value));
        }

        return sound;
    }

    private static TomlEntry? Earlier(TomlValue table, string key)
    {
        foreach (var entry in table.Entries)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    private static TomlValue ReadValue(TomlParser parser, int keyLine, int keyColumn, SongProblemList problems, ref bool sound)
    {
        var e = parser.Current;
        var (line, column) = e.Line > 0 ? (e.Line, e.Column) : (keyLine, keyColumn);
        switch (e.Kind)
        {
            case TomlParseEventKind.StartTable:
                var table = new TomlValue(TomlKind.Table, line, column) { Inline = e.Line > 0 };
                sound &= ReadTable(parser, table, problems);
                return table;
            case TomlParseEventKind.StartArray:
                var array = new TomlValue(TomlKind.Array, line, column) { Written = e.Line > 0 };
                while (parser.MoveNext() && parser.Current.Kind != TomlParseEventKind.EndArray)
                {
                    array.Items.Add(ReadValue(parser, keyLine, keyColumn, problems, ref sound));
                }

                return array;
            case TomlParseEventKind.String:
                return new TomlValue(TomlKind.Text, line, column) { Text = parser.GetString() };
            case TomlParseEventKind.Integer:
                return new TomlValue(TomlKind.Integer, line, column) { Integer = e.GetInt64() };
            case TomlParseEventKind.Float:
                return new TomlValue(TomlKind.Float, line, column) { Float = e.GetDouble() };
            case TomlParseEventKind.Boolean:
                return new TomlValue(TomlKind.Boolean, line, column);
            default:
                return new TomlValue(TomlKind.Date, line, column);
        }
    }

    // Tables under a header carry no place of their own in the event stream: take each one's from
    // its [name] or [[name]] line, in the order written, so problems point at the header.
    private static void PlaceHeaders(string text, TomlValue root)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var line = 0;
        foreach (var row in text.AsSpan().EnumerateLines())
        {
            line++;
            var trimmed = row.TrimStart(" \t");
            if (trimmed.IsEmpty || trimmed[0] != '[')
            {
                continue;
            }

            var header = Header().Match(row.ToString());
            if (!header.Success)
            {
                continue;
            }

            var name = header.Groups["name"].Value;
            var entry = root.Entries.FindIndex(x => x.Key == name);
            if (entry < 0)
            {
                continue;
            }

            var value = root.Entries[entry].Value;
            var index = seen.GetValueOrDefault(name);
            seen[name] = index + 1;
            var table = header.Groups["double"].Success
                ? value.Kind == TomlKind.Array && !value.Written && index < value.Items.Count ? value.Items[index] : null
                : value.Kind == TomlKind.Table && !value.Inline && index == 0 ? value : null;
            if (table is not null)
            {
                table.Line = line;
                table.Column = header.Groups["open"].Index + 1;
            }

            // A list of [[name]] tables is where its first one is.
            if (table is not null && index == 0 && header.Groups["double"].Success)
            {
                value.Line = line;
                value.Column = table.Column;
            }
        }
    }

    [GeneratedRegex(@"^[ \t]*(?<open>\[(?<double>\[)?)[ \t]*(?<name>[A-Za-z0-9_-]+)[ \t]*\]", RegexOptions.CultureInvariant)]
    private static partial Regex Header();
}
