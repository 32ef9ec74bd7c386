using System.Globalization;

namespace Cadvane.App.Library.StepMania;

/// <summary>Numbers and <c>beat=value</c> lists as chart files write them.</summary>
internal static class SimfileValues
{
    public static bool TryNumber(string text, out double value) => TryNumber(text.AsSpan(), out value);

    public static bool TryNumber(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// The pairs of a list like <c>0.000=120.000,16.000=240.000</c>, in the order written; empty entries
    /// are skipped. A malformed entry is an error naming its line and column, and gives no list.
    /// </summary>
    /// <param name="offsets">When given, gets where each pair starts in the tag's value.</param>
    public static List<(double Beat, double Value)>? Pairs(string file, SimfileTag tag, List<SongProblem> problems, List<int>? offsets = null)
    {
        var pairs = new List<(double, double)>();
        var start = 0;
        var value = tag.Value;
        while (start <= value.Length)
        {
            var end = value.IndexOf(',', start);
            if (end < 0)
            {
                end = value.Length;
            }

            var entry = value.AsSpan(start, end - start);
            if (!entry.IsWhiteSpace())
            {
                var eq = entry.IndexOf('=');
                var lead = entry.Length - entry.TrimStart().Length;
                if (eq < 0 || !TryNumber(entry[..eq], out var beat) || !TryNumber(entry[(eq + 1)..], out var number))
                {
                    var (line, column) = tag.At(start + lead);
                    problems.Add(new SongProblem(file, line, column, $"#{tag.Name}: '{entry.Trim().ToString()}' is not a beat=number pair"));
                    return null;
                }

                pairs.Add((beat, number));
                offsets?.Add(start + lead);
            }

            start = end + 1;
        }

        return pairs;
    }
}
