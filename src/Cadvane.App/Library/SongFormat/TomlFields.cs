using System.Globalization;
using Tomlyn.Syntax;

namespace Cadvane.App.Library.SongFormat;

/// <summary>
/// The keys of one table of a song file (the top level, [best], a [[tempo]] or [[lanes]] entry,
/// a clip) with typed reads that report what is wrong where it is written. Unknown keys are
/// warned about, each with its line and column; every other problem takes the table's severity.
/// </summary>
internal sealed class TomlFields
{
    private readonly Dictionary<string, KeyValueSyntax> m_Values = new(StringComparer.Ordinal);
    private readonly SongProblemList m_Problems;
    private readonly string m_Where;
    private readonly SyntaxNodeBase? m_Anchor;
    private readonly ProblemSeverity m_Severity;

    /// <param name="where">How messages name the table ("[best]", "clip"); empty for the top level.</param>
    /// <param name="anchor">Where a missing key is reported: the table's header or brace; none for line 1.</param>
    public TomlFields(IEnumerable<KeyValueSyntax> items, IReadOnlyCollection<string> known, SongProblemList problems, string where, SyntaxNodeBase? anchor, ProblemSeverity severity)
    {
        m_Problems = problems;
        m_Where = where.Length == 0 ? string.Empty : where + ": ";
        m_Anchor = anchor;
        m_Severity = severity;
        foreach (var item in items)
        {
            if (item.Key is null)
            {
                continue;
            }

            var name = KeyName(item.Key);
            if (known.Contains(name))
            {
                m_Values[name] = item;
            }
            else
            {
                problems.Add(item.Key, $"{m_Where}unknown key '{name}' (ignored)", ProblemSeverity.Warning);
            }
        }
    }

    /// <summary>True once a read of this table reported a problem of its own severity.</summary>
    public bool Failed { get; private set; }

    public bool Has(string key) => m_Values.ContainsKey(key);

    /// <summary>A number as messages show it: its shortest exact form.</summary>
    public static string Show(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string KeyName(KeySyntax key)
    {
        var name = Part(key.Key);
        foreach (var dotted in key.DotKeys)
        {
            name += "." + Part(dotted.Key);
        }

        return name;
    }

    public string? Text(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        StringValueSyntax s => s.Value,
        var other => WrongType<string>(key, other, "text in quotes"),
    };

    /// <summary>A number in seconds, beats or per minute: written with or without a decimal point, finite.</summary>
    public double? Number(string key, bool required = false)
    {
        switch (Value(key, required))
        {
            case null:
                return null;
            case IntegerValueSyntax i:
                return i.Value;
            case FloatValueSyntax f when double.IsFinite(f.Value):
                return f.Value;
            case FloatValueSyntax f:
                Fail(f, $"'{key}' must be a finite number, not {f.Token?.Text?.Trim()}");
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
            case IntegerValueSyntax i when i.Value is >= int.MinValue and <= int.MaxValue:
                return (int)i.Value;
            case IntegerValueSyntax i:
                Fail(i, $"'{key}' is too large ({i.Value.ToString(CultureInfo.InvariantCulture)})");
                return null;
            case var other:
                return WrongType<int?>(key, other, "a whole number");
        }
    }

    public ArraySyntax? List(string key, bool required = false) => Value(key, required) switch
    {
        null => null,
        ArraySyntax a => a,
        var other => WrongType<ArraySyntax>(key, other, "a list in [ ]"),
    };

    /// <summary>The value written for <paramref name="key"/>, for positions in messages.</summary>
    public ValueSyntax? At(string key) => m_Values.TryGetValue(key, out var item) ? item.Value : null;

    /// <summary>Reports a problem at <paramref name="at"/> with this table's severity.</summary>
    public void Fail(SyntaxNodeBase at, string message)
    {
        Failed = true;
        m_Problems.Add(at, m_Where + message, m_Severity);
    }

    /// <summary>Describes a value's type for messages.</summary>
    public static string Describe(ValueSyntax value) => value switch
    {
        StringValueSyntax => "text",
        IntegerValueSyntax => "a whole number",
        FloatValueSyntax => "a number",
        BooleanValueSyntax => "true or false",
        ArraySyntax => "a list",
        InlineTableSyntax => "a table",
        DateTimeValueSyntax => "a date",
        _ => "something else",
    };

    private static string Part(BareKeyOrStringValueSyntax? key) => key switch
    {
        BareKeySyntax bare => bare.Key?.Text ?? string.Empty,
        StringValueSyntax quoted => quoted.Value ?? string.Empty,
        _ => string.Empty,
    };

    private ValueSyntax? Value(string key, bool required)
    {
        if (m_Values.TryGetValue(key, out var item) && item.Value is { } value)
        {
            return value;
        }

        if (required)
        {
            Failed = true;
            m_Problems.Add(m_Anchor, $"{m_Where}missing required key '{key}'", m_Severity);
        }

        return null;
    }

    private T? WrongType<T>(string key, ValueSyntax value, string wanted)
    {
        Fail(value, $"'{key}' must be {wanted}, not {Describe(value)}");
        return default;
    }
}
