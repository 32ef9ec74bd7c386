using System.Globalization;
using Cadvane.Engine.Visuals;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// Song lengths and play times as minutes, seconds and milliseconds (01:15.500): rounded to the
/// nearest millisecond, half away from zero, with whole hours dropped so the minutes wrap at 60.
/// </summary>
public static class DurationText
{
    public const string Format = "mm':'ss'.'fff";

    /// <summary>The duration of <paramref name="seconds"/>, rounded to whole milliseconds.</summary>
    public static TimeSpan Rounded(double seconds)
    {
        var milliseconds = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        if (!double.IsFinite(milliseconds) || Math.Abs(milliseconds) >= TimeSpan.MaxValue.TotalMilliseconds)
        {
            milliseconds = 0;
        }

        return TimeSpan.FromTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The text of <paramref name="seconds"/>, as a string.</summary>
    public static string Of(double seconds) => Rounded(seconds).ToString(Format, CultureInfo.CurrentCulture);

    /// <summary>Writes <paramref name="seconds"/> into <paramref name="label"/> without allocating.</summary>
    public static void Write(TextLabel label, double seconds) =>
        label.SetFormatted(default, Rounded(seconds), Format, CultureInfo.CurrentCulture);
}
