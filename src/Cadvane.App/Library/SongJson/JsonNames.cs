using System.Text;
using System.Text.Json;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The keys and texts a song file is expected to hold ("start", "tap"), found by comparing the
/// written bytes, so that a 10,000-clip file does not make a string per key or kind.
/// </summary>
internal sealed class JsonNames
{
    // The names by their length in bytes: a written key is compared with a few at most.
    private readonly (byte[] Utf8, string Name)[][] m_ByLength;

    public JsonNames(IEnumerable<string> names)
    {
        var all = names.Distinct(StringComparer.Ordinal).Select(n => (Utf8: Encoding.UTF8.GetBytes(n), Name: n)).ToArray();
        m_ByLength = new (byte[], string)[all.Max(n => n.Utf8.Length) + 1][];
        for (var length = 0; length < m_ByLength.Length; length++)
        {
            m_ByLength[length] = all.Where(n => n.Utf8.Length == length).ToArray();
        }
    }

    /// <summary>The expected name the reader's current key or text spells; null for any other.</summary>
    public string? Find(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            return null;
        }

        var written = reader.ValueSpan;
        if (written.Length == 0 || written.Length >= m_ByLength.Length)
        {
            return null;
        }

        foreach (var (utf8, name) in m_ByLength[written.Length])
        {
            if (written[0] == utf8[0] && written.SequenceEqual(utf8))
            {
                return name;
            }
        }

        return null;
    }
}
