using System.Globalization;

namespace Cadvane.App.Library.Osu;

/// <summary>
/// A hit object's sound as written: its hit sounds and its hit sample "normal:addition:index:volume:file"
/// (0 meaning "as the timing point says"). Parts missing or not numbers count as 0; parts past the
/// file are ignored.
/// </summary>
internal readonly record struct OsuSample(int HitSound, int Normal, int Addition, int Index, int Volume, string? File)
{
    public static OsuSample Parse(ReadOnlySpan<char> hitSound, ReadOnlySpan<char> sample)
    {
        Span<Range> parts = stackalloc Range[5];
        var count = sample.Split(parts, ':');
        // The fifth part is the file; anything after a further colon is not part of it (a name holds none).
        var file = count == 5 ? sample[parts[4]] : default;
        file = (file.IndexOf(':') is var more and >= 0 ? file[..more] : file).Trim();
        return new OsuSample(Whole(hitSound), count > 0 ? Whole(sample[parts[0]]) : 0, count > 1 ? Whole(sample[parts[1]]) : 0,
            count > 2 ? Whole(sample[parts[2]]) : 0, count > 3 ? Math.Min(Whole(sample[parts[3]]), 100) : 0, file.IsEmpty ? null : file.ToString());
    }

    private static int Whole(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0;
}
