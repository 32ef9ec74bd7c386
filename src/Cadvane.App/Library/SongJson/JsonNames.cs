using System.Text;
using System.Text.Json;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The keys and texts a song file is expected to hold ("start", "tap"), found by comparing the
/// written bytes, so that a 10,000-clip file does not make a string per key or kind.
/// </summary>
internal sealed class JsonNames
{
    private readonly (byte[] Utf8, string Name)[] m_Names;

    public JsonNames(IEnumerable<string> names) =>
        m_Names = names.Distinct(StringComparer.Ordinal).Select(n => (Encoding.UTF8.GetBytes(n), n)).ToArray();

    /// <summary>The expected name the reader's current key or text spells; null for any other.</summary>
    public string? Find(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            return null;
        }

        var written = reader.ValueSpan;
        foreach (var (utf8, name) in m_Names)
        {
            if (written.SequenceEqual(utf8))
            {
                return name;
            }
        }

        return null;
    }
}
