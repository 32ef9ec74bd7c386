/*
 * Turns the characters of a chart's note data into timed notes, counts and problems. Read gathers
 * the rows of one measure as slices of the text, because a row's beat depends on how many rows its
 * measure has, and hands them to Reading.Measure at the comma. Reading lives for one chart and
 * carries the open holds, counters and warnings from measure to measure; Finish must come after
 * the last measure to close what is left. An error stops the reading, while warnings let it go on.
 * The notes are listed as they are completed, not by start: a hold from beat 0 to 4 comes after a
 * tap on beat 2.
 */
namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Reads a chart's note data: measures separated by ',', each of any number of rows, one character
/// per lane in a row. Row r of N in measure m lies on beat 4m + 4r/N.
/// </summary>
internal static class NoteDataReader
{
    /// <summary>
    /// A slice of the tag's text with the place of its first character, so no string is made for a
    /// row unless an error shows it.
    /// </summary>
    private readonly record struct Row(int Start, int Length, int Line, int Column);

    /// <summary>
    /// Each thread has its own list, null until its first read, so charts can be read in parallel
    /// without sharing rows.
    /// </summary>
    [ThreadStatic]
    private static List<Row>? s_Rows;

    // A hold or roll head waiting for its tail.
    private sealed record OpenHead(ClipKind Kind, double Start, int Line, bool Fake, int Sound);

    /// <param name="lanes">The lanes the steps type has, or 0 to take them from the first row.</param>
    /// <param name="fakes">Row ranges [start, end) whose notes are fakes.</param>
    public static NoteData Read(string file, SimfileTag tag, int offset, int lanes, BeatTiming timing, IReadOnlyList<(long Start, long End)> fakes)
    {
        // At most one note per note character: the list is made once at its size.
        var data = new NoteData(NoteCharacters(tag.Value, offset)) { Lanes = lanes };
        var state = new Reading(file, data, timing, fakes);
        var text = tag.Value;
        var (line, column) = tag.At(offset);
        // Columns are counted from the index just before a line's first character: after a newline
        // at index 100, a row starting at 101 is in column 1. On the first line the tag's own
        // column sets that index.
        var lineStart = offset - column;
        // One list of rows serves every chart read on this thread.
        var rows = s_Rows ??= new List<Row>();
        rows.Clear();
        var measure = 0;
        var i = offset;
        // Runs one step past the end, where a comma is assumed, so the last measure is read
        // without a closing one. An empty measure still raises the measure number and so takes its
        // four beats.
        while (i <= text.Length && data.Error is null)
        {
            var c = i < text.Length ? text[i] : ',';
            if (c == ',')
            {
                state.Measure(text, measure++, rows);
                rows.Clear();
                i++;
            }
            else if (c == '\n')
            {
                line++;
                lineStart = i;
                i++;
            }
            else if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else
            {
                var start = i;
                // A row ends at white space or a comma, so several rows may stand on one text
                // line.
                while (i < text.Length && text[i] != ',' && !char.IsWhiteSpace(text[i]))
                {
                    i++;
                }

                rows.Add(new Row(start, i - start, line, start - lineStart));
            }
        }

        // After an error there is no chart, so open holds and summary warnings are left alone.
        if (data.Error is null)
        {
            state.Finish();
        }

        rows.Clear();
        // A huge measure would otherwise keep its memory tied to the thread; ordinary lists stay
        // for the next chart.
        if (rows.Capacity > 4096)
        {
            s_Rows = null;
        }

        return data;
    }

    private sealed class Reading(string file, NoteData data, BeatTiming timing, IReadOnlyList<(long Start, long End)> fakes)
    {
        // The fake ranges merged and in order, so a row's test is one search.
        private readonly (long Start, long End)[] m_Fakes = Merged(fakes);
        /// <summary>
        /// The running hold of each lane, null where there is none; it gets its length from the
        /// first row.
        /// </summary>
        private OpenHead?[] m_Open = Array.Empty<OpenHead?>();

        /// <summary>
        /// Warnings that Listing turned away, told as one number by Finish.
        /// </summary>
        private int m_Unlisted;

        // The key sound written after the note being read ("1[3]"), or -1.
        private int m_Sound = -1;
        private int m_Lifts;
        private int m_FirstLiftLine;
        /// <summary>
        /// One entry for each unknown character, with its count and the place of its first use;
        /// null until one is met.
        /// </summary>
        private Dictionary<char, (int Count, int Line, int Column)>? m_Unknown;

        public void Measure(string text, int measure, List<Row> rows)
        {
            for (var r = 0; r < rows.Count && data.Error is null; r++)
            {
                // Row 3 of 8 in measure 2 lies on beat 8 + 12/8 = 9.5. The 4.0 matters:
                // whole-number division would give 9. With no rows the loop does not run, so
                // nothing is divided by zero.
                var beat = (4.0 * measure) + (4.0 * r / rows.Count);
                ReadRow(text, rows[r], beat);
            }
        }

        public void Finish()
        {
            for (var lane = 0; lane < m_Open.Length; lane++)
            {
                if (m_Open[lane] is { } head)
                {
                    if (Listing())
                    {
                        Warn(head.Line, 0, $"the hold on lane {lane + 1} is never ended; it is played as a tap");
                    }
                    // The note is added whether or not its warning was listed; the limit concerns
                    // messages only.
                    if (!head.Fake)
                    {
                        data.Notes.Add(new ChartNote(lane, ClipKind.Tap, head.Start, head.Start, head.Sound));
                    }
                }
            }

            // The warnings from here on sum up many notes in one line and do not ask Listing, so
            // they appear even when the list is full.
            if (m_Lifts > 0)
            {
                Warn(m_FirstLiftLine, 0, $"lift notes ({m_Lifts}) are played as taps");
            }

            foreach (var (c, (count, line, column)) in m_Unknown ?? [])
            {
                Warn(line, column, $"unknown note '{c}' ({count} in the chart) is ignored");
            }

            if (m_Unlisted > 0)
            {
                Warn(0, 0, $"{m_Unlisted} more notes with warnings are not listed");
            }
        }

        private void ReadRow(string text, Row row, double beat)
        {
            var width = Width(text, row);
            if (data.Lanes == 0)
            {
                data.Lanes = width;
            }

            // Checked before any character is read as a note, since the lane numbers below index
            // the open holds by this width.
            if (width != data.Lanes)
            {
                var shown = row.Length <= 24 ? text.Substring(row.Start, row.Length) : string.Concat(text.AsSpan(row.Start, 24), "...");
                data.Error = new SongProblem(file, row.Line, row.Column, $"the row '{shown}' has {width} lanes, the chart {data.Lanes}");
                return;
            }

            // No running hold is lost here: once a row has lanes, later rows must have the same
            // number or they have already ended in the error above.
            if (m_Open.Length != width)
            {
                m_Open = new OpenHead?[width];
            }

            // Tested once, as the whole row shares one beat. A fake range wins over a warp, so a
            // note in both is counted as a fake.
            var fake = IsFake(BeatTiming.Row(beat));
            var warped = !fake && timing.Warped(beat);
            var lane = 0;
            for (var k = row.Start; k < row.Start + row.Length; k++)
            {
                var c = text[k];
                if (c is '[' or '{')
                {
                    // Lands on the closing bracket and the loop steps past it. Width walks the row
                    // in the same way, which keeps lane below the width; change both together.
                    k = SkipGroup(text, k, row.Start + row.Length);
                    continue;
                }

                // Set before Note, which reads the field. In "1[3]0" the tap gets sound 3, the
                // group is skipped on the next step and the 0 is lane 1.
                m_Sound = KeySound(text, k + 1, row.Start + row.Length);
                Note(c, lane, beat, fake, warped, row.Line, row.Column + (k - row.Start));
                lane++;
            }
        }

        private void Note(char c, int lane, double beat, bool fake, bool warped, int line, int column)
        {
            // Inside a warp a note is not played, like a fake, but it is counted apart.
            fake |= warped;

            switch (c)
            {
                case '0':
                case 'K':
                    break;
                case '1':
                case 'L':
                    // The counter goes up only for an 'L', and the test sees 0 just for the first,
                    // whose line is kept for the summary.
                    if (c == 'L' && m_Lifts++ == 0)
                    {
                        m_FirstLiftLine = line;
                    }

                    if (fake)
                    {
                        CountSkipped(warped);
                    }
                    else
                    {
                        var at = Due(beat, line, column);
                        data.Notes.Add(new ChartNote(lane, ClipKind.Tap, at, at, m_Sound));
                    }

                    break;
                case '2':
                case '4':
                    // A new head on a lane with a running hold ends the earlier one as a tap at
                    // its own start, so a lane has at most one open head.
                    if (m_Open[lane] is { } earlier)
                    {
                        if (Listing())
                        {
                            Warn(earlier.Line, 0, $"the hold on lane {lane + 1} is never ended; it is played as a tap");
                        }
                        if (!earlier.Fake)
                        {
                            data.Notes.Add(new ChartNote(lane, ClipKind.Tap, earlier.Start, earlier.Start, earlier.Sound));
                        }
                    }

                    // A skipped hold is counted here at its head and not again at its end.
                    if (fake)
                    {
                        CountSkipped(warped);
                    }

                    // A fake head is stored too, so that its end finds it and is not reported as
                    // stray. Its start of 0 is not read, because the uses of Start test Fake
                    // first.
                    m_Open[lane] = new OpenHead(c == '2' ? ClipKind.Hold : ClipKind.Counter, fake ? 0 : Due(beat, line, column), line, fake, m_Sound);
                    break;
                case '3':
                    if (m_Open[lane] is { } head)
                    {
                        m_Open[lane] = null;
                        // The head alone decides: an end inside a fake range or warp still closes
                        // a hold that is played, and the end of a fake one adds nothing.
                        if (!head.Fake)
                        {
                            var end = Due(beat, line, column);

                            // A hold whose end a warp brings back onto its start is a tap.
                            data.Notes.Add(end - head.Start < 0.001
                                ? new ChartNote(lane, ClipKind.Tap, head.Start, head.Start, head.Sound)
                                : new ChartNote(lane, head.Kind, head.Start, end, head.Sound));
                        }
                    }
                    else
                    {
                        if (Listing())
                        {
                            Warn(line, column, $"a hold end on lane {lane + 1} has no hold to end and is ignored");
                        }
                    }

                    break;
                case 'M':
                    data.Mines++;
                    break;
                case 'F':
                    data.Fakes++;
                    break;
                default:
                    // The default carries the present place and a count of 0, so the first use
                    // fixes the place and later ones only raise the count. The character still
                    // takes up its lane.
                    m_Unknown ??= new();
                    var (count, firstLine, firstColumn) = m_Unknown.GetValueOrDefault(c, (0, line, column));
                    m_Unknown[c] = (count + 1, firstLine, firstColumn);
                    break;
            }
        }

        private void CountSkipped(bool warped)
        {
            if (warped)
            {
                data.Warped++;
            }
            else
            {
                data.Fakes++;
            }
        }

        // When a note on the beat is due; a time beyond a day's song is the chart's error.
        private double Due(double beat, int line, int column)
        {
            var at = timing.Seconds(beat);
            // The rest of the row is read after an error, so the null test keeps the first one;
            // Measure stops before the next row.
            if (!ChartLimits.TimeOk(at) && data.Error is null)
            {
                data.Error = new SongProblem(file, line, column, ChartLimits.TimeProblem("the note", at));
            }

            return at;
        }

        /// <summary>
        /// Finds the first range that ends after the row, then asks whether it has begun. With the
        /// range 192 to 288, row 287 is a fake and row 288 is not.
        /// </summary>
        private bool IsFake(long row)
        {
            var lo = 0;
            var hi = m_Fakes.Length;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (m_Fakes[mid].End <= row)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            return lo < m_Fakes.Length && m_Fakes[lo].Start <= row;
        }

        /// <summary>
        /// Joins overlapping and touching ranges so that the ends rise with the starts, as the
        /// search in IsFake needs. Left apart, 0 to 96 and 48 to 60 would hide row 70: the search
        /// would pass the second range and miss the first.
        /// </summary>
        private static (long Start, long End)[] Merged(IReadOnlyList<(long Start, long End)> ranges)
        {
            if (ranges.Count == 0)
            {
                return Array.Empty<(long, long)>();
            }

            var merged = new List<(long Start, long End)>(ranges.Count);
            foreach (var range in ranges.OrderBy(r => r.Start))
            {
                if (merged.Count > 0 && range.Start <= merged[^1].End)
                {
                    // The larger end is kept because a range may lie wholly inside the one before
                    // it.
                    merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, range.End));
                }
                else
                {
                    merged.Add(range);
                }
            }

            return merged.ToArray();
        }

        // Whether another warning is to be worded; past the most a file lists, it is only counted.
        private bool Listing()
        {
            // HasWarnings comes first because reading Warnings would create the list. A false
            // answer also counts the warning as unlisted, so ask once for each; callers ask before
            // the message text is built.
            if (!data.HasWarnings || data.Warnings.Count < ChartLimits.MaxProblems)
            {
                return true;
            }

            m_Unlisted++;
            return false;
        }

        private void Warn(int line, int column, string message) =>
            data.Warnings.Add(new SongProblem(file, line, column, message, ProblemSeverity.Warning));
    }

    // The lanes of a row: one per character, key-sound indexes [..] and modifiers {..} not counted.
    private static int Width(string text, Row row)
    {
        // "1[3]00{x}1" has 4 lanes: the groups and their contents add none.
        var width = 0;
        var end = row.Start + row.Length;
        for (var k = row.Start; k < end; k++)
        {
            if (text[k] is '[' or '{')
            {
                k = SkipGroup(text, k, end);
            }
            else
            {
                width++;
            }
        }

        return width;
    }

    private static int NoteCharacters(string text, int offset)
    {
        // A '3' is left out because it completes a head already counted. Digits inside groups are
        // counted too, so the size may be more than needed.
        var span = text.AsSpan(Math.Min(offset, text.Length));
        return span.Count('1') + span.Count('2') + span.Count('4') + span.Count('L');
    }

    // The index in "[3]" at k, or -1 when none is written there.
    private static int KeySound(string text, int k, int end)
    {
        if (k >= end || text[k] != '[')
        {
            return -1;
        }

        // The search stops at the row's end. A missing bracket, an empty group, a sign, a space or
        // a number too large for an int all give -1, and the note is then read without a sound.
        var close = text.IndexOf(']', k, end - k);
        return close > k && int.TryParse(text.AsSpan(k + 1, close - k - 1), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : -1;
    }

    private static int SkipGroup(string text, int k, int end)
    {
        var close = text[k] == '[' ? ']' : '}';
        // Groups do not nest: the first closing character ends one. An unclosed group returns end,
        // so the rest of the row adds no lanes.
        while (k < end && text[k] != close)
        {
            k++;
        }

        return k;
    }
}
