namespace Cadvane.App.Library.SongJson;

/// <summary>
/// Turns byte offsets of a song file's UTF-8 text into 1-based lines and columns (columns count
/// characters, not bytes). The table of line starts is built once, on the first problem: a file
/// without any never needs it.
/// </summary>
internal sealed class JsonLines
{
    private readonly ReadOnlyMemory<byte> m_Text;
    private int[]? m_Starts;

    // The last place located: a later one on the same line counts on from it, so problems along one long line cost no more each.
    private int m_LastStart = -1;
    private int m_LastOffset;
    private int m_LastColumn;

    public JsonLines(ReadOnlyMemory<byte> text) => m_Text = text;

    /// <summary>The line and column of the character at <paramref name="offset"/>.</summary>
    public (int Line, int Column) Locate(int offset)
    {
        var starts = m_Starts ??= Starts(m_Text.Span);
        offset = Math.Clamp(offset, 0, m_Text.Length);
        var line = Array.BinarySearch(starts, offset);
        if (line < 0)
        {
            line = ~line - 1;
        }

        return (line + 1, Column(starts[line], offset));
    }

    /// <summary>The place of a 0-based line and byte in that line, as the JSON parser reports it.</summary>
    public (int Line, int Column) Locate(long line, long byteInLine)
    {
        var starts = m_Starts ??= Starts(m_Text.Span);
        var index = (int)Math.Clamp(line, 0, starts.Length - 1);
        return Locate((int)Math.Min(starts[index] + Math.Max(byteInLine, 0), m_Text.Length));
    }

    private int Column(int start, int offset)
    {
        // One character per byte that does not continue a multi-byte sequence.
        var column = 1;
        var from = start;
        if (start == m_LastStart && offset >= m_LastOffset)
        {
            column = m_LastColumn;
            from = m_LastOffset;
        }

        foreach (var b in m_Text.Span[from..offset])
        {
            if ((b & 0xC0) != 0x80)
            {
                column++;
            }
        }

        (m_LastStart, m_LastOffset, m_LastColumn) = (start, offset, column);
        return column;
    }

    private static int[] Starts(ReadOnlySpan<byte> text)
    {
        var starts = new List<int> { 0 };
        var at = 0;
        while (text[at..].IndexOf((byte)'\n') is var next and >= 0)
        {
            at += next + 1;
            starts.Add(at);
        }

        return starts.ToArray();
    }
}
