using System.Globalization;

namespace Cadvane.App.Library.SongToml;

/// <summary>
/// The keys of one table of a song file (the top level, [best], a [[tempo]] or [[lanes]] entry,
/// a clip) with typed reads that report what is wrong where it is written. Unknown keys are
/// warned about, each with its line and column; every other problem takes the table's severity.
/// </summary>
internal sealed class TomlFields
{
    private readonly SongProblemList m_Problems;
    private readonly string m_Where;
    private readonly TomlValue m_Table;
    private readonly ProblemSeverity m_Severity;

    /// <param name="where">How messages name the table ("[best]", "clip"); empty for the top level.</param>
    public TomlFields(TomlValue table, IReadOnlyCollection<string> known, SongProblemList problems, string where, ProblemSeverity severity)
    {
        m_Problems = problems;
        m_Where = where.Length == 0 ? string.Empty : where + ": ";
        m_Table = table;
        m_Severity = severity;
        foreach (var entry in table.Entries)
        {
            if (known.Contains(entry.Key))
            {
                continue;
            }

            if (entry.Value is { Kind: TomlKind.Table, Inline: false } or { Kind: TomlKind.Array, Written: false })
            {
                var name = entry.Value.Kind == TomlKind.Table ? $"[{entry.Key}]" : $"[[{entry.Key}]]";
                problems.Add(entry.Value, $"{m_Where}unknown table {name} (ignored)", ProblemSeverity.Warning);
            }
            else
            {
                problems.Add(entry.Line, entry.Column, $"{m_Where}unknown key '{entry.Key}' (ignored)", ProblemSeverity.Warning);
            }
        }
    }

    /// <summary>True once a read of this table reported a problem of its own severity.</summary>
    public bool Failed { get; private set; }

    /// <summary>A number as messages show it: its shortest exact form.</summary>
    public static string Show(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Describes a value's type for messages.</summary>
    public static string Describe(TomlValue value) => value.Kind switch
    {
        TomlKind.Text => "text",
        TomlKind.Integer => "a whole number",
        TomlKind.Float => "a number",
        TomlKind.Boolean => "true or false",
        TomlKind.Array => "a list",
        TomlKind.Table => "a table",
        _ => "a date",
    };

    public string? Text(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        { Kind: TomlKind.Text } text => text.Text,
        var other => WrongType<string>(key, other, "text in quotes"),
    };

    /// <summary>A number in seconds, beats or per minute: written with or without a decimal point, finite.</summary>
    public double? Number(string key, bool required = false)
    {
        switch (Value(key, required))
        {
            case null:
                return null;
            case { Kind: TomlKind.Integer } i:
                return i.Integer;
            case { Kind: TomlKind.Float } f when double.IsFinite(f.Float):
                return f.Float;
            case { Kind: TomlKind.Float } f:
                Fail(f, $"'{key}' must be a finite number, not {Show(f.Float)}");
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
            case { Kind: TomlKind.Integer, Integer: >= int.MinValue and <= int.MaxValue } i:
                return (int)i.Integer;
            case { Kind: TomlKind.Integer } i:
                Fail(i, $"'{key}' is too large ({i.Integer.ToString(CultureInfo.InvariantCulture)})");
                return null;
            case var other:
                return WrongType<int?>(key, other, "a whole number");
        }
    }

    public IReadOnlyList<TomlValue>? List(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        { Kind: TomlKind.Array } array => array.Items,
        var other => WrongType<IReadOnlyList<TomlValue>>(key, other, "a list in [ ]"),
    };

    /// <summary>The value written for <paramref name="key"/>, for positions in messages.</summary>
    public TomlValue? At(string key) => Find(key);

    /// <summary>Reports a problem at <paramref name="at"/> with this table's severity.</summary>
    public void Fail(TomlValue at, string message)
    {
        Failed = true;
        m_Problems.Add(at.Line, at.Column, m_Where + message, m_Severity);
    }

    private TomlValue? Value(string key, bool required)
    {
        if (Find(key) is { } value)
        {
            return value;
        }

        if (required)
        {
            Fail(m_Table, $"missing required key '{key}'");
        }

        return null;
    }

    // Tables hold a handful of keys: a walk through them is cheaper than a map per clip.
    private TomlValue? Find(string key)
    {
        foreach (var entry in m_Table.Entries)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                return entry.Value;
            }
        }

        return null;
    }

    private T? WrongType<T>(string key, TomlValue value, string wanted)
    {
        Fail(value, $"'{key}' must be {wanted}, not {Describe(value)}");
        return default;
    }
}
