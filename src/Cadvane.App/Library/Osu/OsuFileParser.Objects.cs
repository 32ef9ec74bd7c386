using System.Globalization;

namespace Cadvane.App.Library.Osu;

/// <summary>The comma-separated lines: timing points and hit objects, and the number and problem helpers.</summary>
internal sealed partial class OsuFileParser
{
    /// <summary>The playfield's width in the units of a hit object's x; the columns share it equally.</summary>
    public const double PlayfieldWidth = 512;

    private const int c_HoldBit = 128;
    private const int c_NoteBit = 1;
    private const int c_SliderBit = 2;
    private const int c_SpinnerBit = 8;

    // A slider: curve, then slides and length.
    private const int c_SlidesField = 6;
    private const int c_LengthField = 7;

    // Time, beat length, meter, sample set, sample index, volume, uninherited, effects.
    private const int c_TimingFields = 8;
    private const int c_UninheritedField = 6;

    // x, y, time, type, hit sound, then the end time of a hold before its hit sample, or a slider's fields.
    private const int c_ObjectFields = 12;
    private const int c_HoldEndField = 5;

    private void ReadTimingPoint(ReadOnlySpan<char> line)
    {
        Span<Range> fields = stackalloc Range[c_TimingFields];
        var count = line.Split(fields, ',');
        if (count < 2)
        {
            Error(1, "a timing point needs at least a time and a beat length");
            return;
        }

        if (!Number(line, fields[0], "the timing point's time", out var time)
            || !Number(line, fields[1], "the beat length", out var beatLength)
            || !Moment(line, fields[0], "the timing point", time))
        {
            return;
        }

        m_Map.SamplePoints.Add(new OsuSamplePoint(time, Small(line, fields, count, 3), Small(line, fields, count, 4), Math.Min(Small(line, fields, count, 5), 100)));

        // Files from before the flag existed mark speed changes by a negative beat length.
        bool uninherited;
        if (count > c_UninheritedField)
        {
            var flag = line[fields[c_UninheritedField]].Trim();
            if (flag is not ("0" or "1"))
            {
                Error(Column(line, fields[c_UninheritedField]), $"bad uninherited flag '{Shown(flag)}' (0 or 1)");
                return;
            }

            uninherited = flag[0] == '1';
        }
        else
        {
            uninherited = beatLength > 0;
        }

        if (!uninherited)
        {
            // Speed changes move the notes' scroll and set sliders' speed; the notes' times are already in milliseconds.
            var multiplier = beatLength < 0 ? -100 / beatLength : 1;
            if (!ChartLimits.ScrollOk(multiplier))
            {
                Error(Column(line, fields[1]), $"the speed change {beatLength.ToString(CultureInfo.InvariantCulture)} gives a scroll speed beyond {ChartLimits.MaxScroll.ToString(CultureInfo.InvariantCulture)} times");
                return;
            }

            m_Map.SpeedPoints.Add(new OsuSpeedPoint(time, multiplier));
            return;
        }

        if (beatLength <= 0)
        {
            Error(Column(line, fields[1]), $"a tempo point's beat length must be positive, not {beatLength.ToString(CultureInfo.InvariantCulture)} ms");
            return;
        }

        if (!ChartLimits.BpmOk(60000 / beatLength))
        {
            Error(Column(line, fields[1]), $"the beat length {beatLength.ToString(CultureInfo.InvariantCulture)} ms gives a tempo outside {ChartLimits.MinBpm.ToString(CultureInfo.InvariantCulture)} to {ChartLimits.MaxBpm.ToString("#,0", CultureInfo.InvariantCulture)} BPM");
            return;
        }

        m_Map.TimingPoints.Add(new OsuTimingPoint(time, beatLength, m_Line));
        m_Map.SpeedPoints.Add(new OsuSpeedPoint(time, 1));
    }

    private void ReadHitObject(ReadOnlySpan<char> line)
    {
        Span<Range> fields = stackalloc Range[c_ObjectFields];
        var count = line.Split(fields, ',');
        if (count < 4)
        {
            Error(1, "a hit object needs at least x,y,time,type");
            return;
        }

        if (!Number(line, fields[0], "x", out var x)
            || !Number(line, fields[2], "the time", out var time)
            || !Integer(line, fields[3], "the type", out var type)
            || !Moment(line, fields[2], "the hit object", time))
        {
            return;
        }

        if (x < 0 || x > PlayfieldWidth)
        {
            Error(Column(line, fields[0]), $"x {x.ToString(CultureInfo.InvariantCulture)} is outside the playfield (0 to 512), so its column is out of range");
            return;
        }

        if ((type & (c_HoldBit | c_SpinnerBit)) != 0)
        {
            ReadHold(line, fields, count, x, time, (type & c_HoldBit) != 0 ? "hold" : "spinner");
        }
        else if ((type & c_SliderBit) != 0)
        {
            ReadSlider(line, fields, count, x, time);
        }
        else if ((type & c_NoteBit) != 0)
        {
            m_Map.HitObjects.Add(new OsuHitObject(x, time, -1, Sample(line, fields, count, 5)));
        }
        else
        {
            if (Listing())
            {
                Warning($"skipped a hit object that is neither a note nor a hold (type {type.ToString(CultureInfo.InvariantCulture)})");
            }
        }
    }

    private void ReadSlider(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int count, double x, double time)
    {
        if (count <= c_LengthField)
        {
            Error(line.Length + 1, "a slider needs its curve, slides and length after the hit sound");
            return;
        }

        if (!Integer(line, fields[c_SlidesField], "the slider's slides", out var slides)
            || !Number(line, fields[c_LengthField], "the slider's length", out var length))
        {
            return;
        }

        if (slides is < 1 or > 10_000 || length is < 0 or > 1e7)
        {
            Error(Column(line, fields[slides is < 1 or > 10_000 ? c_SlidesField : c_LengthField]),
                $"a slider of {slides.ToString(CultureInfo.InvariantCulture)} slides of length {length.ToString(CultureInfo.InvariantCulture)} cannot be played (1 to 10,000 slides, length 0 to 10,000,000)");
            return;
        }

        m_Map.Sliders.Add(new OsuSlider(x, time, slides, length, m_Line, Sample(line, fields, count, 10)));
    }

    private void ReadHold(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int count, double x, double time, string what)
    {
        if (count <= c_HoldEndField)
        {
            Error(line.Length + 1, $"a {what} needs its end time after the hit sound");
            return;
        }

        // The end time leads the last field, before the hit sample's colon-separated values.
        var (start, length) = fields[c_HoldEndField].GetOffsetAndLength(line.Length);
        var colon = line.Slice(start, length).IndexOf(':');
        var endField = new Range(start, colon < 0 ? start + length : start + colon);
        if (!Number(line, endField, $"the {what}'s end time", out var end) || !Moment(line, endField, $"the {what}'s end", end))
        {
            return;
        }

        // A hold's sample follows its end time; a spinner's has a field of its own.
        var sample = what == "spinner" ? Sample(line, fields, count, 6)
            : OsuSample.Parse(line[fields[4]], colon < 0 ? default : line.Slice(start + colon + 1, length - colon - 1));
        if (what == "spinner" && end <= time)
        {
            // A spinner of no length is one press.
            m_Map.HitObjects.Add(new OsuHitObject(x, time, -1, sample));
            return;
        }

        if (end <= time)
        {
            Error(Column(line, endField), $"the hold ends at {end.ToString(CultureInfo.InvariantCulture)} ms, not after its start at {time.ToString(CultureInfo.InvariantCulture)} ms");
            return;
        }

        m_Map.HitObjects.Add(new OsuHitObject(x, time, end, sample));
    }

    private bool Number(ReadOnlySpan<char> line, Range field, string what, out double value) =>
        Number(line[field], Column(line, field), what, out value);

    private bool Number(ReadOnlySpan<char> text, int column, string what, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
        {
            return true;
        }

        Error(column, $"bad number '{Shown(text.Trim())}' for {what}");
        return false;
    }

    // The hit sounds (field 4) and the hit sample in field <paramref name="at"/>, when written.
    private static OsuSample Sample(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int count, int at) =>
        OsuSample.Parse(count > 4 ? line[fields[4]] : default, count > at ? line[fields[at]] : default);

    // A small whole number of a timing point's field, 0 when absent or not one.
    private static int Small(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int count, int at) =>
        count > at && int.TryParse(line[fields[at]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1000 ? v : 0;

    // A time in milliseconds within the day a song may last.
    private bool Moment(ReadOnlySpan<char> line, Range field, string what, double milliseconds)
    {
        if (ChartLimits.TimeOk(milliseconds / 1000))
        {
            return true;
        }

        Error(Column(line, field), ChartLimits.TimeProblem(what, milliseconds / 1000));
        return false;
    }

    private bool Integer(ReadOnlySpan<char> line, Range field, string what, out int value) =>
        Integer(line[field], Column(line, field), what, out value);

    private bool Integer(ReadOnlySpan<char> text, int column, string what, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0)
        {
            return true;
        }

        Error(column, $"bad number '{Shown(text.Trim())}' for {what}");
        return false;
    }

    /// <summary>The 1-based column, in the trimmed line, where a field's text starts.</summary>
    private static int Column(ReadOnlySpan<char> line, Range field)
    {
        var (start, length) = field.GetOffsetAndLength(line.Length);
        var text = line.Slice(start, length);
        return start + (text.Length - text.TrimStart().Length) + 1;
    }

    /// <summary>Text from the file as quoted in a message: cut short when long.</summary>
    private static string Shown(ReadOnlySpan<char> text) => text.Length <= 40 ? text.ToString() : string.Concat(text[..40], "...");

    private void Error(int column, string message) => m_Problems.Add(new SongProblem(m_Path, m_Line, m_Indent + column, message));

    private void Warning(string message) => m_Problems.Add(SongProblem.Warning(m_Path, m_Line, message));

    // Whether another warning is to be worded and listed; past the most a file lists, it is only counted.
    private bool Listing()
    {
        if (m_Problems.Count < ChartLimits.MaxProblems)
        {
            return true;
        }

        m_Unlisted++;
        return false;
    }
}
