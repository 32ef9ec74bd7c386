namespace Cadvane.App.Library.SongToml;

/// <summary>
/// One value of a song file where it is written (1-based line and column): a table of keys in
/// the order written, an array, or a scalar.
/// </summary>
internal sealed class TomlValue
{
    private List<TomlEntry>? m_Entries;
    private List<TomlValue>? m_Items;

    public TomlValue(TomlKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public TomlKind Kind { get; }

    public int Line { get; set; }

    public int Column { get; set; }

    public string? Text { get; init; }

    public long Integer { get; init; }

    public double Float { get; init; }

    /// <summary>A table's keys in the order written (made on first use: most values are numbers).</summary>
    public List<TomlEntry> Entries => m_Entries ??= new();

    /// <summary>An array's items in order.</summary>
    public List<TomlValue> Items => m_Items ??= new();

    /// <summary>True for a table written inline, in braces; false for one under a [header] (or the top level).</summary>
    public bool Inline { get; init; }

    /// <summary>True for an array written in brackets; false for one made of [[header]] tables.</summary>
    public bool Written { get; init; }
}
