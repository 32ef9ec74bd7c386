using System.Globalization;
using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Records;
using Cadvane.Engine.Audio;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Server.Charts;

/// <summary>
/// A chart as the game uploads it: its canonical text, the very text its song hash is taken of.
/// The text is read strictly (it must be written back to itself, byte for byte), and a song the
/// game can play headless is built from it, with silent music lasting past its last note.
/// </summary>
public static class ChartText
{
    /// <summary>The longest canonical text taken.</summary>
    public const int MaxChars = 4 << 20;

    private const int MaxNotesPerLane = 100_000;
    // An hour: past any song, and bounds what one verification costs (the play, its silent music).
    private const long MaxMicros = 60L * 60 * 1_000_000;

    // The music is never heard: a thousand frames a second keep an hour of it at 14 MB.
    private const int SilenceRate = 1000;

    // Seconds of silent music past the last note, so the song ends as a played one does.
    private const double Tail = 2;

    private static readonly Dictionary<string, ClipKind> s_Kinds = new(StringComparer.Ordinal)
    {
        ["Tap"] = ClipKind.Tap,
        ["Swipe Left"] = ClipKind.SwipeLeft,
        ["Swipe Right"] = ClipKind.SwipeRight,
        ["Swipe Up"] = ClipKind.SwipeUp,
        ["Swipe Down"] = ClipKind.SwipeDown,
        ["Hold"] = ClipKind.Hold,
        ["Counter"] = ClipKind.Counter,
    };

    /// <summary>The chart in <paramref name="text"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static SongDefinition? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxChars)
        {
            problem = $"the chart is longer than {MaxChars} characters";
            return null;
        }

        if (!text.EndsWith('\n'))
        {
            problem = "the chart does not end with a line break";
            return null;
        }

        var lines = text.Split('\n');
        var at = 0;
        if (!Field(lines, ref at, "bpm ", out var bpmText) || !long.TryParse(bpmText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bpm) || bpm <= 0 || bpm > 10_000_000_000)
        {
            problem = "the chart does not start with its tempo";
            return null;
        }

        var lanes = new List<IReadOnlyList<SongClip>>();
        while (at < lines.Length - 1)
        {
            if (!Field(lines, ref at, "lane ", out var head) || head.Split(' ') is not [var index, var countText]
                || index != lanes.Count.ToString(CultureInfo.InvariantCulture)
                || !int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > MaxNotesPerLane)
            {
                problem = $"line {at} is not lane {lanes.Count}'s heading";
                return null;
            }

            if (lanes.Count == GameContent.MaxLanes)
            {
                problem = $"the chart has more than {GameContent.MaxLanes} lanes";
                return null;
            }

            var clips = new List<SongClip>(count);
            for (var i = 0; i < count; i++)
            {
                if (at >= lines.Length - 1 || Note(lines[at++]) is not { } clip)
                {
                    problem = $"line {at} is not a note";
                    return null;
                }

                clips.Add(clip);
            }

            lanes.Add(clips);
        }

        if (lanes.Count == 0)
        {
            problem = "the chart has no lanes";
            return null;
        }

        problem = null;
        return new SongDefinition
        {
            Title = "chart " + SongHash.OfText(text),
            AudioFile = string.Empty,
            Bpm = (float)(bpm / 1_000_000.0),
            Lanes = lanes,
        };
    }

    /// <summary>
    /// The playable song of a chart read by <see cref="Parse"/> with the world's note kinds, or null
    /// when it is not written the way the game writes it (its rebuilt text differs).
    /// </summary>
    public static CadvaneAsset? Build(string text, NoteKit notes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (Parse(text, out problem) is not { } chart)
        {
            return null;
        }

        var seconds = chart.Length + Tail;
        var music = AudioClip.FromSamples("silence", new float[(int)Math.Ceiling(seconds * SilenceRate)], 1, SilenceRate);
        var song = SongAssets.Build(chart, notes, music);
        if (!string.Equals(SongHash.Text(song), text, StringComparison.Ordinal))
        {
            problem = "the chart is not written in its canonical form";
            return null;
        }

        return song;
    }

    private static bool Field(string[] lines, ref int at, string prefix, out string rest)
    {
        rest = string.Empty;
        if (at >= lines.Length || !lines[at].StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        rest = lines[at++][prefix.Length..];
        return true;
    }

    private static SongClip? Note(string line)
    {
        // "start duration length:kind count"; the kind's name may hold spaces.
        var first = line.IndexOf(' ', StringComparison.Ordinal);
        var second = first < 0 ? -1 : line.IndexOf(' ', first + 1);
        var colon = second < 0 ? -1 : line.IndexOf(':', second + 1);
        var last = line.LastIndexOf(' ');
        if (colon < 0 || last <= colon
            || !long.TryParse(line.AsSpan(0, first), NumberStyles.None, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(line.AsSpan(first + 1, second - first - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var duration)
            || !int.TryParse(line.AsSpan(second + 1, colon - second - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var length)
            || length != last - colon - 1
            || !int.TryParse(line.AsSpan(last + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || start > MaxMicros || duration > MaxMicros - start
            || !s_Kinds.TryGetValue(line.Substring(colon + 1, length), out var kind))
        {
            return null;
        }

        return new SongClip(start / 1_000_000.0, duration / 1_000_000.0, kind, count);
    }
}
