namespace Cadvane.App.Library.SongJson;

/// <summary>
/// One value of a song file where it is written (the byte offset of its first character): an
/// object of keys in the order written, an array, or a scalar.
/// </summary>
internal sealed class JsonValue
{
    private List<JsonEntry>? m_Entries;
    private List<JsonValue>? m_Items;

    public JsonValue(JsonKind kind, int offset)
    {
        Kind = kind;
        Offset = offset;
    }

    public JsonKind Kind { get; }

    public int Offset { get; }

    /// <summary>A text's value; for a number too large to be finite, the number as written.</summary>
    public string? Text { get; init; }

    public long Integer { get; init; }

    public double Float { get; init; }

    /// <summary>True for a number written without a fraction or exponent that does not fit 64 bits.</summary>
    public bool Whole { get; init; }

    /// <summary>An object's keys in the order written (made on first use: most values are numbers).</summary>
    public List<JsonEntry> Entries => m_Entries ??= new();

    /// <summary>An array's items in order.</summary>
    public List<JsonValue> Items => m_Items ??= new();
}
