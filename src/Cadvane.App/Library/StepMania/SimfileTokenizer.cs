/*
 * Walks the text once from front to back and returns its tags in file order, repeats included.
 * Tokenize deals with what lies between tags and hands each '#' to ReadTag, which returns the
 * index where the scan goes on. Both keep the index, the line number and the line's start in step,
 * since the positions in warnings and in each SimfileTag come from them. Problems go into the
 * caller's list and never stop the scan; past ChartLimits.MaxProblems most are counted and summed
 * up at the end.
 */
using System.Text;

namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Splits a chart file into its tags. Tags may span lines; <c>//</c> starts a comment to the end of
/// the line; a tag left without its <c>;</c> ends at the next line that starts with <c>#</c>, or at
/// the end of the file, with a warning.
/// </summary>
internal static class SimfileTokenizer
{
    public static List<SimfileTag> Tokenize(string file, string text, List<SongProblem> problems)
    {
        // From here on '\n' is the one line break, so a lone '\r' counts as a line too and a
        // '\r\n' pair counts once.
        text = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        // The byte order mark is not white space to .NET and would be reported as stray text.
        // Starting lineStart after it keeps the first column at 1.
        var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var tags = new List<SimfileTag>();
        var value = new StringBuilder();
        var line = 1;
        var lineStart = start;
        var strayLine = 0;
        var strays = 0;
        var unlisted = 0;
        var i = start;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                line++;
                lineStart = ++i;
            }
            else if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (IsComment(text, i))
            {
                i = EndOfLine(text, i);
            }
            else if (c == '#')
            {
                i = ReadTag(file, text, i, ref line, ref lineStart, value, tags, problems, ref unlisted);
            }
            else
            {
                // One warning per line: in "x #A:1; y" the second stray text is on the line
                // already noted.
                if (strayLine != line)
                {
                    // Past the most a file lists, stray lines are only counted.
                    strayLine = line;
                    if (strays++ < ChartLimits.MaxProblems)
                    {
                        problems.Add(new SongProblem(file, line, i - lineStart + 1, "text outside a tag is ignored", ProblemSeverity.Warning));
                    }
                }

                // Stopping at '#' lets a tag that follows stray text on the same line still be
                // read.
                while (i < text.Length && text[i] != '\n' && text[i] != '#')
                {
                    i++;
                }
            }
        }

        if (strays > ChartLimits.MaxProblems)
        {
            problems.Add(new SongProblem(file, 0, 0, $"{strays - ChartLimits.MaxProblems} more lines of text outside tags are ignored", ProblemSeverity.Warning));
        }

        if (unlisted > 0)
        {
            problems.Add(new SongProblem(file, 0, 0, $"{unlisted} more tags with warnings are not listed", ProblemSeverity.Warning));
        }

        return tags;
    }

    /// <summary>
    /// Expects text[i] to be the '#', and returns the index of the first character it did not
    /// consume. The value builder is a scratch buffer shared by the calls.
    /// </summary>
    private static int ReadTag(
        string file, string text, int i, ref int line, ref int lineStart, StringBuilder value, List<SimfileTag> tags, List<SongProblem> problems,
        ref int unlisted)
    {
        // Decided once per tag, against a list that also holds the stray text warnings.
        var listing = problems.Count < ChartLimits.MaxProblems;
        var tagLine = line;
        var tagColumn = i - lineStart + 1;
        var nameStart = ++i;
        // A name ends with its line, so a '#' without a colon cannot swallow the tag below it.
        while (i < text.Length && text[i] != ':' && text[i] != ';' && text[i] != '\n')
        {
            i++;
        }

        var name = SimfileTags.Name(text.AsSpan(nameStart, i - nameStart));
        if (i >= text.Length || text[i] != ':')
        {
            if (listing)
            {
                problems.Add(new SongProblem(file, tagLine, tagColumn, $"tag #{name} has no ':' and is ignored", ProblemSeverity.Warning));
            }
            else
            {
                unlisted++;
            }

            // A line break is left for Tokenize, which counts the line.
            return i < text.Length && text[i] == ';' ? i + 1 : i;
        }

        i++;
        var valueLine = line;
        var valueColumn = i - lineStart + 1;
        value.Clear();

        // The value is cut from the text as it stands; only comments inside it make it a copy of its pieces.
        var piece = i;
        int end;
        while (true)
        {
            // Reported even past the limit, since it can happen just once: the scan is over.
            if (i >= text.Length)
            {
                problems.Add(new SongProblem(file, tagLine, tagColumn,
                    $"tag #{name} is not ended by ';' (it runs to the end of the file)", ProblemSeverity.Warning));
                end = i;
                break;
            }

            var c = text[i];
            if (c == ';')
            {
                end = i++;
                break;
            }

            if (IsComment(text, i))
            {
                // Keeps the text before the comment and resumes at the line break, which stays in
                // the value: "1//x", then "2;" gives "1", a line break and "2".
                value.Append(text, piece, i - piece);
                i = EndOfLine(text, i);
                piece = i;
                continue;
            }

            if (c == '\n')
            {
                if (NextLineStartsTag(text, i + 1))
                {
                    if (listing)
                    {
                        problems.Add(new SongProblem(file, tagLine, tagColumn,
                            $"tag #{name} is not ended by ';' (it ends before the tag on line {line + 1})", ProblemSeverity.Warning));
                    }
                    else
                    {
                        unlisted++;
                    }

                    // The break is neither consumed nor counted here; Tokenize does both.
                    end = i;
                    break;
                }

                line++;
                lineStart = i + 1;
            }

            i++;
        }

        // An empty builder also covers a comment that opens the value, because piece has already
        // moved past it.
        var whole = value.Length == 0 ? text.Substring(piece, end - piece) : value.Append(text, piece, end - piece).ToString();
        tags.Add(new SimfileTag(name, whole, valueLine, valueColumn));
        return i;
    }

    private static bool IsComment(string text, int i) => text[i] == '/' && i + 1 < text.Length && text[i + 1] == '/';

    private static int EndOfLine(string text, int i)
    {
        var end = text.IndexOf('\n', i);
        return end < 0 ? text.Length : end;
    }

    /// <summary>
    /// A '#' counts here when just spaces or tabs precede it; further along a line it stays part of
    /// the value.
    /// </summary>
    private static bool NextLineStartsTag(string text, int i)
    {
        while (i < text.Length && (text[i] == ' ' || text[i] == '\t'))
        {
            i++;
        }

        return i < text.Length && text[i] == '#';
    }
}
