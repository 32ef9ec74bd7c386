/*
 * Parse makes one parser per text, and ReadLines cuts that text into lines and hands each to
 * ReadLine. ReadLine sends a line to the header check, to EnterSection or to the reader of the
 * current section, so m_Section carries the state from one line to the next. m_Line and m_Indent
 * must be set before a reader runs, because Error and Warning take their positions from them. Only
 * a failed header stops the reading; other problems are added to the caller's list, and whatever
 * was read stays in m_Map for the caller to check as a whole.
 */
using System.Globalization;

namespace Cadvane.App.Library.Osu;

/// <summary>
/// Reads a beatmap file line by line into an <see cref="OsuBeatmap"/>: the header, then sections
/// of "Key: value" lines or of comma-separated points and objects. Every problem goes into the
/// given list with its line and column; a bad line is reported and left out, and reading goes on.
/// </summary>
internal sealed partial class OsuFileParser
{
    private const string c_Header = "osu file format v";

    private readonly string m_Path;
    /// <summary>
    /// The caller's own list. Listing compares its whole count with the limit, so errors use up
    /// room for warnings too.
    /// </summary>
    private readonly List<SongProblem> m_Problems;
    private readonly OsuBeatmap m_Map = new();
    private OsuSection m_Section = OsuSection.None;
    /// <summary>
    /// Set by the first line that is neither blank nor a comment, even when that line fails as a
    /// header.
    /// </summary>
    private bool m_HeaderSeen;
    private int m_Line;

    // Warnings past the most a file lists: counted, not worded.
    private int m_Unlisted;

    // Characters cut from the start of the current line, so columns point into the line as written.
    private int m_Indent;

    private OsuFileParser(string path, List<SongProblem> problems)
    {
        m_Path = path;
        m_Problems = problems;
    }

    /// <summary>The beatmap, or null when the file has no valid header (one error says so).</summary>
    public static OsuBeatmap? Parse(string path, string text, List<SongProblem> problems)
    {
        var parser = new OsuFileParser(path, problems);
        return parser.ReadLines(text) ? parser.m_Map : null;
    }

    private bool ReadLines(string text)
    {
        var rest = text.AsSpan();
        // TrimStart does not count the byte order mark as white space, so left in place it would
        // make the header comparison fail.
        if (!rest.IsEmpty && rest[0] == '\uFEFF')
        {
            rest = rest[1..];
        }

        while (true)
        {
            m_Line++;
            // A lone '\r' or '\n' ends a line as well. Empty text, or text after a final line
            // break, still passes through once as an empty line, which ReadLine accepts.
            var end = rest.IndexOfAny('\r', '\n');
            var line = end < 0 ? rest : rest[..end];
            if (!ReadLine(line))
            {
                return false;
            }

            if (end < 0)
            {
                break;
            }

            var next = end + 1;
            // "\r\n" is one break; taken as two it would add an empty line and push the reported
            // line numbers too high.
            if (rest[end] == '\r' && next < rest.Length && rest[next] == '\n')
            {
                next++;
            }

            rest = rest[next..];
        }

        // Reached without a header only when the text held nothing but blank and comment lines,
        // since a bad header has already returned above.
        if (!m_HeaderSeen)
        {
            m_Problems.Add(new SongProblem(m_Path, 1, 0, "empty file: no 'osu file format vN' header"));
        }

        if (m_Unlisted > 0)
        {
            m_Problems.Add(SongProblem.Warning(m_Path, 0, $"{m_Unlisted} more lines with warnings are not listed"));
        }

        return m_HeaderSeen;
    }

    private bool ReadLine(ReadOnlySpan<char> raw)
    {
        var line = raw.TrimStart();
        // Measured before the end is trimmed, so that trailing spaces are not counted as indent.
        m_Indent = raw.Length - line.Length;
        line = line.TrimEnd();
        if (line.IsEmpty || line.StartsWith("//", StringComparison.Ordinal))
        {
            return true;
        }

        // Comes before the section test, so a file that opens with "[General]" is reported as
        // lacking its header.
        if (!m_HeaderSeen)
        {
            return ReadHeader(line);
        }

        // A lone "[" fails the second test, so the slice always has both brackets to remove; "[]"
        // gives an empty name, which is an unknown section.
        if (line[0] == '[' && line[^1] == ']')
        {
            EnterSection(line[1..^1]);
            return true;
        }

        // Skipped has no case here, so lines of such a section are dropped without a warning.
        switch (m_Section)
        {
            case OsuSection.General:
            case OsuSection.Metadata:
            case OsuSection.Difficulty:
                ReadKeyValue(line);
                break;
            case OsuSection.TimingPoints:
                ReadTimingPoint(line);
                break;
            case OsuSection.HitObjects:
                ReadHitObject(line);
                break;
            case OsuSection.Events:
                ReadEvent(line);
                break;
            case OsuSection.None:
                if (Listing())
                {
                    Warning("ignored: a line before any section");
                }

                break;
        }

        return true;
    }

    private bool ReadHeader(ReadOnlySpan<char> line)
    {
        m_HeaderSeen = true;
        if (!line.StartsWith(c_Header, StringComparison.Ordinal))
        {
            Error(1, $"missing header: the file must start with 'osu file format vN', not '{Shown(line)}'");
            return false;
        }

        var version = line[c_Header.Length..];
        // NumberStyles.None admits digits only, so "v14" gives 14 while "v-1", "v 14" and "v14 x"
        // are errors.
        if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
        {
            Error(c_Header.Length + 1, $"bad header: '{Shown(version)}' is not a format version");
            return false;
        }

        m_Map.FormatVersion = v;
        return true;
    }

    private void EnterSection(ReadOnlySpan<char> name)
    {
        // Names match by exact case, so "[general]" is unknown and its lines are skipped. A
        // section may appear again: reading resumes, and the line noted below becomes that of the
        // later header.
        m_Section = name switch
        {
            "General" => OsuSection.General,
            "Metadata" => OsuSection.Metadata,
            "Difficulty" => OsuSection.Difficulty,
            "TimingPoints" => OsuSection.TimingPoints,
            "HitObjects" => OsuSection.HitObjects,
            "Events" => OsuSection.Events,
            "Editor" or "Colours" => OsuSection.Skipped,
            _ => SkipUnknown(name),
        };

        switch (m_Section)
        {
            case OsuSection.General:
                m_Map.GeneralLine = m_Line;
                break;
            case OsuSection.Difficulty:
                m_Map.DifficultyLine = m_Line;
                break;
            case OsuSection.TimingPoints:
                m_Map.TimingPointsLine = m_Line;
                break;
            case OsuSection.HitObjects:
                m_Map.HitObjectsLine = m_Line;
                break;
        }
    }

    private OsuSection SkipUnknown(ReadOnlySpan<char> name)
    {
        if (Listing())
        {
            Warning($"unknown section [{Shown(name)}] skipped");
        }

        return OsuSection.Skipped;
    }

    private void ReadKeyValue(ReadOnlySpan<char> line)
    {
        // Only the first colon separates, so "Title: A: B" keeps "A: B" as its value.
        var colon = line.IndexOf(':');
        if (colon < 0)
        {
            if (Listing())
            {
                Warning($"ignored: '{Shown(line)}' is not a 'Key: value' line");
            }

            return;
        }

        var key = line[..colon].TrimEnd();
        var after = line[(colon + 1)..];
        var value = after.TrimStart();
        // The 1-based column of the value in the trimmed line: for "Mode: x" the colon is at index
        // 4 and one space follows, giving 4 + 2 + 1 = 7.
        var column = colon + 2 + (after.Length - value.Length);
        switch (m_Section)
        {
            case OsuSection.General:
                ReadGeneral(key, value, column);
                break;
            case OsuSection.Metadata:
                ReadMetadata(key, value);
                break;
            default:
                ReadDifficulty(key, value, column);
                break;
        }
    }

    private void ReadGeneral(ReadOnlySpan<char> key, ReadOnlySpan<char> value, int column)
    {
        switch (key)
        {
            case "AudioFilename":
                m_Map.AudioFile = value.ToString();
                m_Map.AudioFileLine = m_Line;
                break;
            // Number runs inside the guard: a bad value is reported there, no case is taken and
            // the default of -1 stays.
            case "PreviewTime" when Number(value, column, "PreviewTime", out var preview):
                m_Map.PreviewTime = preview;
                break;
            case "SampleSet":
                // Of the notes and timing points that name none: 1 normal, 2 soft, 3 drum ("None" and anything else is normal).
                m_Map.SampleSet = value switch { "Soft" => 2, "Drum" => 3, _ => 1 };
                break;
            case "Mode":
                // Noted before the value is parsed, because OsuManiaReader looks for the error on
                // this line when Mode is null.
                m_Map.ModeLine = m_Line;
                m_Map.Mode = Integer(value, column, "Mode", out var mode) ? mode : null;
                break;
        }
    }

    private void ReadMetadata(ReadOnlySpan<char> key, ReadOnlySpan<char> value)
    {
        // Null rather than empty lets the fallbacks in OsuManiaReader work: an empty Title gives
        // way to TitleUnicode, then to the file's name.
        var text = value.IsEmpty ? null : value.ToString();
        switch (key)
        {
            case "Title":
                m_Map.Title = text;
                break;
            case "TitleUnicode":
                m_Map.TitleUnicode = text;
                break;
            case "Artist":
                m_Map.Artist = text;
                break;
            case "ArtistUnicode":
                m_Map.ArtistUnicode = text;
                break;
            case "Creator":
                m_Map.Creator = text;
                break;
            case "Source":
                m_Map.Source = text;
                break;
            case "Tags":
                m_Map.Tags = text;
                break;
            case "Version":
                m_Map.Version = text;
                break;
        }
    }

    // Of the events only the background picture is kept: "0,0,\"bg.jpg\",0,0" (or "Background,0,...").
    private void ReadEvent(ReadOnlySpan<char> line)
    {
        // The first picture found is kept.
        if (m_Map.Background is not null)
        {
            return;
        }

        var comma = line.IndexOf(',');
        if (comma < 0 || line[..comma].Trim() is not ("0" or "Background"))
        {
            return;
        }

        // Skips the second field, then cuts the name at the next comma: 0,0,"bg.jpg",0,0 leaves
        // "bg.jpg" with its quotes, which the trims remove along with spaces outside and inside
        // them.
        var rest = line[(comma + 1)..];
        var second = rest.IndexOf(',');
        if (second < 0)
        {
            return;
        }

        var name = rest[(second + 1)..];
        var end = name.IndexOf(',');
        name = (end < 0 ? name : name[..end]).Trim().Trim('"').Trim();
        // An empty name leaves Background null, so a later event can still supply one.
        if (!name.IsEmpty)
        {
            m_Map.Background = name.ToString();
        }
    }

    private void ReadDifficulty(ReadOnlySpan<char> key, ReadOnlySpan<char> value, int column)
    {
        switch (key)
        {
            case "CircleSize" when Number(value, column, "CircleSize", out var keys):
                // Stored unchecked; KeyCount in OsuManiaReader demands a whole number from 1 to
                // MaxKeys.
                m_Map.CircleSize = keys;
                m_Map.CircleSizeLine = m_Line;
                // Includes the indent because KeyCount builds its problem directly, without Error,
                // which would have added it.
                m_Map.CircleSizeColumn = m_Indent + column;
                break;
            case "OverallDifficulty" when Number(value, column, "OverallDifficulty", out var od):
                // May lie outside 0 to 10 here; the chart's difficulty is clamped and rounded when
                // built, so 7.5 becomes 8 and 12 becomes 10.
                m_Map.OverallDifficulty = od;
                break;
            case "SliderMultiplier" when Number(value, column, "SliderMultiplier", out var multiplier):
                // AddSliders divides by this value, so zero must not get through; a rejected one
                // is a warning and does not cost the chart.
                if (multiplier is > 0 and <= 100)
                {
                    m_Map.SliderMultiplier = multiplier;
                }
                else
                {
                    Warning($"SliderMultiplier {multiplier.ToString(CultureInfo.InvariantCulture)} is outside 0 to 100; 1.4 is used");
                }

                break;
        }
    }
}
