using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// Makes damaged replay files from real ones: bytes changed, inserted or dropped, files cut short,
/// two files spliced, and changes that know the JSON: a value swapped for one of another kind or out
/// of range, a name or an entry dropped, repeated or renamed, entries swapped, values nested deep.
/// Each file is one to three of these; the same random source gives the same files.
/// </summary>
internal sealed class ReplayMutator
{
    private static readonly string[] s_Values =
    {
        "[]", "{}", "\"\"", "\"x\"", "\"1.5\"", "\"NaN\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\ud83c\\udfb5\"", "\"a\\u0000b\"", "null", "true", "false",
        "0", "1", "-1", "-4", "-5", "2", "3", "6", "10", "11", "99", "2147483647", "2147483648", "-2147483649", "1e400", "-1e400", "1e308",
        "1e-320", "86401", "1e9", "0.5", "0.49", "2.0001", "3.4e39", "-0", "1.0", "NaN", "Infinity", "[1,2]", "[0,0,0,0]", "[[0,0,1]]",
        "[[1,0,1],[0.5,0,1]]", "[[1,-5,1]]", "[[1,0,2]]", "[[\"1\",0,1]]", "{\"format\":1}", "{\"format\":[]}", "\"2026-13-45\"",
        "\"Lazy River\"", "\"Neon Rush\"", "\"First Steps\"", "\"F Space J K\"", "\"F J\"", "\"A S D F V N J K L ; X\"", "\"Space\"",
    };

    private static readonly string[] s_Names =
    {
        "format", "song", "name", "played", "audioOffsetMs", "rate", "keys", "score", "rank", "failed", "inputs", "Format", "\\u0066ormat", "\\ud800", "",
    };

    private static readonly byte[] s_Bytes = Encoding.ASCII.GetBytes("\"[]{},:-.0123456789eE\\ u").Concat(new byte[] { 0, 0x0A, 0x7F, 0x80, 0xC3, 0xE2, 0xED, 0xEF, 0xF0, 0xFF }).ToArray();

    private readonly IReadOnlyList<byte[]> m_Seeds;

    public ReplayMutator(IReadOnlyList<byte[]> seeds)
    {
        if (seeds.Count == 0)
        {
            throw new ArgumentException("No replays to change.", nameof(seeds));
        }

        m_Seeds = seeds;
    }

    /// <summary>Which real replay the last file was made from.</summary>
    public int LastSeed { get; private set; }

    public byte[] Mutate(Random random)
    {
        LastSeed = random.Next(m_Seeds.Count);
        var bytes = m_Seeds[LastSeed];
        if (random.Next(2000) == 0)
        {
            // Past the size any replay has.
            return bytes.Concat(Enumerable.Repeat((byte)' ', 17 * 1024 * 1024)).ToArray();
        }

        // Most files are changed as JSON, so that the reader gets past the syntax to the values.
        var structured = random.Next(100) < 70;
        var steps = 1 + random.Next(3);
        for (var i = 0; i < steps; i++)
        {
            var roll = random.Next(100);
            bytes = structured ? Structured(bytes, random) : roll switch
            {
                < 50 => Flip(bytes, random),
                < 70 => bytes[..random.Next(bytes.Length + 1)],
                _ => Splice(bytes, m_Seeds[random.Next(m_Seeds.Count)], random),
            };
        }

        return bytes;
    }

    private static byte[] Flip(byte[] bytes, Random random)
    {
        var list = new List<byte>(bytes);
        var count = 1 + random.Next(8);
        for (var i = 0; i < count; i++)
        {
            var at = random.Next(list.Count + 1);
            var value = random.Next(3) == 0 ? (byte)random.Next(256) : s_Bytes[random.Next(s_Bytes.Length)];
            switch (random.Next(4))
            {
                case 0:
                    list.Insert(at, value);
                    break;
                case 1 when at < list.Count:
                    list.RemoveAt(at);
                    break;
                case 2 when at < list.Count:
                    list[at] ^= (byte)(1 << random.Next(8));
                    break;
                default:
                    if (at < list.Count)
                    {
                        list[at] = value;
                    }

                    break;
            }
        }

        return list.ToArray();
    }

    private static byte[] Splice(byte[] first, byte[] second, Random random) =>
        first[..random.Next(first.Length + 1)].Concat(second[random.Next(second.Length + 1)..]).ToArray();

    private static byte[] Structured(byte[] bytes, Random random)
    {
        var values = Values(bytes);
        if (values.Count == 0)
        {
            return Flip(bytes, random);
        }

        // Half the time one of the file's own fields rather than one of its many inputs.
        var fields = values.Where(v => v.Parent == 0).ToArray();
        var value = fields.Length > 0 && random.Next(2) == 0 ? fields[random.Next(fields.Length)] : values[random.Next(values.Count)];
        var roll = random.Next(100);
        if (roll < 40)
        {
            return Replace(bytes, value.Start, value.End, Other(bytes, value, random));
        }

        if (roll < 52)
        {
            // Dropped, with the comma that went with it.
            var from = value.NameStart >= 0 ? value.NameStart : value.Start;
            var to = value.End;
            if (to < bytes.Length && bytes[to] == ',')
            {
                to++;
            }
            else if (from > 0 && bytes[from - 1] == ',')
            {
                from--;
            }

            return Replace(bytes, from, to, string.Empty);
        }

        if (roll < 64 && value.Parent >= 0)
        {
            // Repeated: the same name twice, or an entry twice.
            var from = value.NameStart >= 0 ? value.NameStart : value.Start;
            return Replace(bytes, value.End, value.End, "," + Encoding.UTF8.GetString(bytes, from, value.End - from));
        }

        if (roll < 76)
        {
            // Swapped with another entry of the same list or object.
            var siblings = values.Where(v => v.Parent == value.Parent && v.Start != value.Start).ToArray();
            if (siblings.Length > 0)
            {
                var other = siblings[random.Next(siblings.Length)];
                var (a, b) = value.Start < other.Start ? (value, other) : (other, value);
                if (a.End <= b.Start)
                {
                    return Encoding.UTF8.GetBytes(string.Concat(
                        Encoding.UTF8.GetString(bytes, 0, a.Start),
                        Encoding.UTF8.GetString(bytes, b.Start, b.End - b.Start),
                        Encoding.UTF8.GetString(bytes, a.End, b.Start - a.End),
                        Encoding.UTF8.GetString(bytes, a.Start, a.End - a.Start),
                        Encoding.UTF8.GetString(bytes, b.End, bytes.Length - b.End)));
                }
            }
        }

        if (roll < 88 && value.NameStart >= 0)
        {
            // Renamed: another of the file's names, or one spelled otherwise.
            var nameEnd = IndexAfterName(bytes, value.NameStart);
            return Replace(bytes, value.NameStart, nameEnd, $"\"{s_Names[random.Next(s_Names.Length)]}\"");
        }

        // Nested deeper than any reader goes.
        var depth = 1 + random.Next(200);
        var open = random.Next(2) == 0 ? "[" : "{\"a\":";
        var close = open == "[" ? "]" : "}";
        return Replace(bytes, value.Start, value.End, string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
    }

    // A value of another kind, out of range, or the number itself changed.
    private static string Other(byte[] bytes, Span value, Random random)
    {
        var original = Encoding.UTF8.GetString(bytes, value.Start, value.End - value.Start);
        if (random.Next(3) == 0 && double.TryParse(original, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            var changed = random.Next(6) switch
            {
                0 => -number,
                1 => number * 1000,
                2 => number + 1,
                3 => number - 1,
                4 => number * 1e300,
                _ => Math.BitIncrement(number),
            };
            return changed.ToString("R", CultureInfo.InvariantCulture);
        }

        if (random.Next(8) == 0)
        {
            // A hash of the right length that is no chart's.
            return "\"" + Convert.ToHexStringLower(RandomBytes(random, 32)) + "\"";
        }

        return s_Values[random.Next(s_Values.Length)];
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static int IndexAfterName(byte[] bytes, int start)
    {
        // The name's closing quote: the first quote after the opening one not escaped.
        for (var i = start + 1; i < bytes.Length; i++)
        {
            if (bytes[i] == '\\')
            {
                i++;
            }
            else if (bytes[i] == '"')
            {
                return i + 1;
            }
        }

        return bytes.Length;
    }

    private static byte[] Replace(byte[] bytes, int from, int to, string with) =>
        bytes[..from].Concat(Encoding.UTF8.GetBytes(with)).Concat(bytes[to..]).ToArray();

    // Every whole value the reader got through (the file may be broken further on): where it is, its name's start and its container.
    private static List<Span> Values(byte[] bytes)
    {
        var values = new List<Span>();
        var open = new Stack<(int Start, int NameStart, int Parent, int Id)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4096 });
        var nameStart = -1;
        var ids = 0;
        try
        {
            while (reader.Read())
            {
                var start = (int)reader.TokenStartIndex;
                var parent = open.Count > 0 ? open.Peek().Id : -1;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        nameStart = start;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push((start, nameStart, parent, ids++));
                        nameStart = -1;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        var opened = open.Pop();
                        values.Add(new Span(opened.Start, (int)reader.BytesConsumed, opened.NameStart, opened.Parent));
                        break;
                    default:
                        values.Add(new Span(start, (int)reader.BytesConsumed, nameStart, parent));
                        nameStart = -1;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Broken from here on: the values before are still there to change.
        }

        return values;
    }

    private readonly record struct Span(int Start, int End, int NameStart, int Parent);
}
