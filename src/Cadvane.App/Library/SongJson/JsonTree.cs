using System.Text;
using System.Text.Json;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// Parses a song file's JSON into values that know where they are written. Comments and trailing
/// commas are allowed, since authors write the file by hand. The first syntax error stops the
/// parse and is reported; so is a key written twice in one object. Keys and texts that match one
/// of the expected names are not copied: the expected string is used.
/// </summary>
internal static class JsonTree
{
    private static readonly JsonReaderOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The top-level object; none after a syntax error, a duplicate key or a top level that is not
    /// an object, each in <paramref name="problems"/>.
    /// </summary>
    public static JsonValue? Parse(ReadOnlySpan<byte> text, JsonNames names, SongProblemList problems)
    {
        var reader = new Utf8JsonReader(text, s_Options);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                var top = ReadScalar(ref reader, names);
                problems.Add(top, $"a song file is one object in {{ }}, not {JsonFields.Describe(top)}");
                return null;
            }

            var sound = true;
            var root = ReadValue(ref reader, names, problems, ref sound);

            // Anything after the object is a syntax error of its own.
            while (reader.Read())
            {
            }

            return sound ? root : null;
        }
        catch (JsonException e)
        {
            var (line, column) = problems.Lines.Locate(e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            problems.Add(line, column, $"JSON syntax: {Reason(e.Message)}");
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A text whose \u escapes are not whole characters.
            problems.Add((int)reader.TokenStartIndex, $"JSON syntax: {e.Message}");
            return null;
        }
    }

    // The parser's message without the place it appends (the problem has its own).
    private static string Reason(string message)
    {
        var place = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return place < 0 ? message : message[..place];
    }

    private static JsonValue ReadValue(ref Utf8JsonReader reader, JsonNames names, SongProblemList problems, ref bool sound)
    {
        var offset = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var value = new JsonValue(JsonKind.Object, offset);
                HashSet<string>? keys = null;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = names.Find(ref reader) ?? reader.GetString()!;
                    var at = (int)reader.TokenStartIndex;
                    reader.Read();
                    var item = ReadValue(ref reader, names, problems, ref sound);
                    if (Twice(value, ref keys, key) && Earlier(value, key) is { } earlier)
                    {
                        problems.Add(at, () => $"the key '{key}' is written twice in one object (first on line {problems.Lines.Locate(earlier.Offset).Line})");
                        sound = false;
                        continue;
                    }

                    value.Entries.Add(new JsonEntry(key, at, item));
                }

                return value;
            case JsonTokenType.StartArray:
                var array = new JsonValue(JsonKind.Array, offset);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    array.Items.Add(ReadValue(ref reader, names, problems, ref sound));
                }

                return array;
            default:
                return ReadScalar(ref reader, names);
        }
    }

    private static JsonValue ReadScalar(ref Utf8JsonReader reader, JsonNames names)
    {
        var offset = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return new JsonValue(JsonKind.Text, offset) { Text = names.Find(ref reader) ?? reader.GetString() };
            case JsonTokenType.Number:
                return Number(ref reader, offset);
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JsonValue(JsonKind.Boolean, offset);
            case JsonTokenType.StartObject:
                return new JsonValue(JsonKind.Object, offset);
            case JsonTokenType.StartArray:
                return new JsonValue(JsonKind.Array, offset);
            default:
                return new JsonValue(JsonKind.Null, offset);
        }
    }

    private static JsonValue Number(ref Utf8JsonReader reader, int offset)
    {
        var written = reader.ValueSpan;
        var whole = written.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
        if (whole && reader.TryGetInt64(out var integer))
        {
            return new JsonValue(JsonKind.Integer, offset) { Integer = integer };
        }

        reader.TryGetDouble(out var number);
        return new JsonValue(JsonKind.Float, offset)
        {
            Float = number,
            Whole = whole,
            Text = double.IsFinite(number) ? null : Encoding.UTF8.GetString(written),
        };
    }

    // Whether the key is already in the object; past a few keys a set answers, so wide objects cost no more per key.
    private static bool Twice(JsonValue value, ref HashSet<string>? keys, string key)
    {
        if (keys is null && value.Entries.Count < 16)
        {
            return Earlier(value, key) is not null;
        }

        if (keys is null)
        {
            keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in value.Entries)
            {
                keys.Add(entry.Key);
            }
        }

        return !keys.Add(key);
    }

    private static JsonEntry? Earlier(JsonValue value, string key)
    {
        foreach (var entry in value.Entries)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }
}
