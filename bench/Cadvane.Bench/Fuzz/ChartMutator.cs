using System.Text;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// Makes mutated chart files from seeds, the same ones for the same seed and index: bytes flipped,
/// put in, cut out and copied, the formats' own tokens and extreme numbers put in, two files of a
/// format spliced, and now and then a stretch repeated until the file is up to a megabyte or so.
/// </summary>
internal sealed class ChartMutator
{
    /// <summary>The largest input made, so every input stays well under the library's file limit.</summary>
    public const int MaxBytes = 1_200_000;

    private static readonly string[] s_Tokens =
    [
        "#NOTEDATA:;", "#NOTES:", "#NOTES2:", "#BPMS:", "#STOPS:", "#DELAYS:", "#WARPS:", "#FAKES:", "#SCROLLS:", "#SPEEDS:",
        "#OFFSET:", "#KEYSOUNDS:", "#TITLE:", "#MUSIC:", ";", ":", ",", "=", "\n", "\r\n", "\r", "//", "#", "[", "]", "{", "}",
        "dance-single:", "pump-double:", "::", "0000\n", "1000\n", "2000\n", "3000\n", "4000\n", "MMMM\n", "F00L\n", "1[3]0{x}0\n",
        "[General]", "[TimingPoints]", "[HitObjects]", "[Difficulty]", "[Metadata]", "Mode: 3", "CircleSize:", "SliderMultiplier:",
        "AudioFilename:", ",128,0,", ",2,0,B|1:1,", ",8,0,", ",12,0,", "|", "0:0:0:0:",
        "{", "}", "[", "]", "\"", "\"lanes\":", "\"clips\":", "\"bpm\":", "\"start\":", "\"duration\":", "\"kind\":", "\"hold\"",
        "\"counter\"", "\"count\":", "\"tempo\":", "\"best\":", "null", "true", "\\u00e9", "\\ud800", "夜", "é", "\uFEFF",
    ];

    private static readonly string[] s_Numbers =
    [
        "0", "-0", "1e308", "-1e308", "1e-320", "NaN", "Infinity", "-1", "4294967296", "9223372036854775808", "0.0001",
        "100000", "100001", "0.001", "0.0009", "86400", "86401", "1e9", "-1e9", "2147483647", "-2147483648", "1.7976931348623157E+308",
        "00000000000000000000000000001", "1.", ".5", "1e", "--1", "0x10", "١",
    ];

    private readonly IReadOnlyList<FuzzSeed> m_Seeds;
    private readonly int m_Seed;

    public ChartMutator(IReadOnlyList<FuzzSeed> seeds, int seed)
    {
        if (seeds.Count == 0)
        {
            throw new ArgumentException("the fuzz needs at least one seed", nameof(seeds));
        }

        m_Seeds = seeds;
        m_Seed = seed;
    }

    /// <summary>Input <paramref name="index"/>: the file name that picks its reader, and its bytes.</summary>
    public (string Name, byte[] Bytes) Make(int index)
    {
        var random = new Random(unchecked((m_Seed * 1_000_003) + index));
        var seed = m_Seeds[random.Next(m_Seeds.Count)];
        var bytes = new List<byte>(seed.Bytes);
        var steps = 1 + random.Next(random.Next(10) == 0 ? 40 : 8);
        for (var s = 0; s < steps; s++)
        {
            Mutate(random, seed, bytes);
        }

        // Now and then another format's reader gets the file.
        var name = random.Next(20) == 0 ? m_Seeds[random.Next(m_Seeds.Count)].Name : seed.Name;
        return (name, bytes.Count > MaxBytes ? bytes.GetRange(0, MaxBytes).ToArray() : bytes.ToArray());
    }

    private void Mutate(Random random, FuzzSeed seed, List<byte> bytes)
    {
        var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count + 1);
        switch (random.Next(100))
        {
            case < 15 when bytes.Count > 0:
                bytes[Math.Min(at, bytes.Count - 1)] = (byte)random.Next(256);
                break;
            case < 25:
                var some = new byte[1 + random.Next(8)];
                random.NextBytes(some);
                bytes.InsertRange(at, some);
                break;
            case < 37:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(random.Next(4) == 0 ? 2048 : 64)));
                break;
            case < 47 when bytes.Count > 0:
                var from = random.Next(bytes.Count);
                bytes.InsertRange(at, bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + random.Next(256))));
                break;
            case < 67:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(s_Tokens[random.Next(s_Tokens.Length)]));
                break;
            case < 82:
                ReplaceNumber(random, bytes, at);
                break;
            case < 90:
                Splice(random, seed, bytes, at);
                break;
            case < 92:
                Repeat(random, bytes, at);
                break;
            case < 94:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            default:
                // A line of the file, copied in elsewhere.
                var line = Line(bytes, random.Next(bytes.Count + 1));
                bytes.InsertRange(random.Next(bytes.Count + 1), line);
                break;
        }
    }

    // The next run of digits from the place is written as another number.
    private static void ReplaceNumber(Random random, List<byte> bytes, int at)
    {
        var start = bytes.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            start = at;
        }

        var end = start;
        while (end < bytes.Count && (bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-' or (byte)'e'))
        {
            end++;
        }

        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(s_Numbers[random.Next(s_Numbers.Length)]));
    }

    private void Splice(Random random, FuzzSeed seed, List<byte> bytes, int at)
    {
        var same = m_Seeds.Where(s => Path.GetExtension(s.Name) == Path.GetExtension(seed.Name)).ToArray();
        var other = same[random.Next(same.Length)].Bytes;
        var from = random.Next(other.Length + 1);
        bytes.RemoveRange(at, bytes.Count - at);
        bytes.AddRange(other.AsSpan(from).ToArray());
    }

    // A stretch repeated many times: the inputs that find costs growing faster than the file.
    private static void Repeat(Random random, List<byte> bytes, int at)
    {
        if (bytes.Count == 0)
        {
            return;
        }

        var from = random.Next(bytes.Count);
        var chunk = bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + random.Next(200)));
        var times = Math.Min(1 + random.Next(20_000), (MaxBytes - bytes.Count) / chunk.Count);
        var grown = new List<byte>(chunk.Count * Math.Max(times, 0));
        for (var i = 0; i < times; i++)
        {
            grown.AddRange(chunk);
        }

        bytes.InsertRange(at, grown);
    }

    private static List<byte> Line(List<byte> bytes, int around)
    {
        var start = around;
        while (start > 0 && bytes[start - 1] != '\n')
        {
            start--;
        }

        var end = around;
        while (end < bytes.Count && bytes[end] != '\n')
        {
            end++;
        }

        return bytes.GetRange(start, Math.Min(bytes.Count, end + 1) - start);
    }
}
