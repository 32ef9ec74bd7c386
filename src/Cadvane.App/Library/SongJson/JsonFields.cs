using System.Globalization;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The keys of one object of a song file (the top level, the best record, a tempo entry, a lane,
/// a clip) with typed reads that report what is wrong where it is written. Unknown keys are
/// warned about, each with its line and column; every other problem takes the object's severity.
/// </summary>
internal sealed class JsonFields
{
    private readonly SongProblemList m_Problems;
    private readonly string m_Where;
    private readonly JsonValue m_Object;
    private readonly ProblemSeverity m_Severity;

    /// <param name="where">How messages name the object ("best", "clip"); empty for the top level.</param>
    public JsonFields(JsonValue value, string[] known, SongProblemList problems, string where, ProblemSeverity severity)
    {
        m_Problems = problems;
        m_Where = where;
        m_Object = value;
        m_Severity = severity;
        foreach (var entry in value.Entries)
        {
            if (!Known(known, entry.Key) && problems.Listing)
            {
                problems.Add(entry.Offset, $"{Where}unknown key '{entry.Key}' (ignored)", ProblemSeverity.Warning);
            }
        }
    }

    // The start of this object's messages ("clip: "), made only for a message: most objects have none.
    private string Where => m_Where.Length == 0 ? string.Empty : m_Where + ": ";

    /// <summary>True once a read of this object reported a problem of its own severity.</summary>
    public bool Failed { get; private set; }

    /// <summary>A number as messages show it: its shortest exact form.</summary>
    public static string Show(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Describes a value's type for messages.</summary>
    public static string Describe(JsonValue value) => value.Kind switch
    {
        JsonKind.Text => "text",
        JsonKind.Integer => "a whole number",
        JsonKind.Float => "a number",
        JsonKind.Boolean => "true or false",
        JsonKind.Array => "a list",
        JsonKind.Object => "an object",
        _ => "null",
    };

    public string? Text(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        { Kind: JsonKind.Text } text => text.Text,
        var other => WrongType<string>(key, other, "text in quotes"),
    };

    /// <summary>A number in seconds, beats or per minute: written with or without a decimal point, finite.</summary>
    public double? Number(string key, bool required = false)
    {
        switch (Value(key, required))
        {
            case null:
                return null;
            case { Kind: JsonKind.Integer } i:
                return i.Integer;
            case { Kind: JsonKind.Float } f when double.IsFinite(f.Float):
                return f.Float;
            case { Kind: JsonKind.Float } f:
                Fail(f, $"'{key}' must be a finite number, not {f.Text}");
                return null;
            case { Kind: JsonKind.Text, Text: "NaN" or "Infinity" or "-Infinity" } f:
                Fail(f, $"'{key}' must be a finite number, not {f.Text}");
                return null;
            case var other:
                return WrongType<double?>(key, other, "a number");
        }
    }

    /// <summary>A whole number that fits 32 bits.</summary>
    public int? Integer(string key, bool required = false)
    {
        switch (Value(key, required))
        {
            case null:
                return null;
            case { Kind: JsonKind.Integer, Integer: >= int.MinValue and <= int.MaxValue } i:
                return (int)i.Integer;
            case { Kind: JsonKind.Integer } i:
                Fail(i, $"'{key}' is too large ({i.Integer.ToString(CultureInfo.InvariantCulture)})");
                return null;
            case { Kind: JsonKind.Float, Whole: true } i:
                Fail(i, $"'{key}' is too large ({i.Text ?? Show(i.Float)})");
                return null;
            case var other:
                return WrongType<int?>(key, other, "a whole number");
        }
    }

    public IReadOnlyList<JsonValue>? List(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        { Kind: JsonKind.Array } array => array.Items,
        var other => WrongType<IReadOnlyList<JsonValue>>(key, other, "a list in [ ]"),
    };

    /// <summary>The value written for <paramref name="key"/>, for positions in messages.</summary>
    public JsonValue? At(string key) => Find(key);

    /// <summary>Reports a problem at <paramref name="at"/> with this object's severity.</summary>
    public void Fail(JsonValue at, string message)
    {
        Failed = true;
        m_Problems.Add(at, Where + message, m_Severity);
    }

    private JsonValue? Value(string key, bool required)
    {
        if (Find(key) is { } value)
        {
            return value;
        }

        if (required)
        {
            Fail(m_Object, $"missing required key '{key}'");
        }

        return null;
    }

    // Objects hold a handful of keys: a walk through them is cheaper than a map per clip.
    private JsonValue? Find(string key)
    {
        foreach (var entry in m_Object.Entries)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                return entry.Value;
            }
        }

        return null;
    }

    private static bool Known(string[] known, string key)
    {
        foreach (var name in known)
        {
            if (string.Equals(name, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private T? WrongType<T>(string key, JsonValue value, string wanted)
    {
        Fail(value, $"'{key}' must be {wanted}, not {Describe(value)}");
        return default;
    }
}
