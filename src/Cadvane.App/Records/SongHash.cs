using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Records;

/// <summary>
/// The identity of a chart: SHA-256 (lower-case hex) of its tempo and its notes in one canonical
/// text, so the same chart hashes the same whichever file format or reader it came from. Each lane
/// lists its notes sorted by start, duration, kind and count; times are in whole microseconds so
/// float noise from a reader does not change the hash.
/// </summary>
public static class SongHash
{
    public static string Of(CadvaneAsset song) => OfText(Text(song));

    /// <summary>The hash of a chart's canonical text (<see cref="Text"/>).</summary>
    public static string OfText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// The chart's canonical text, the one its hash is taken of: "bpm" and the tempo in millionths,
    /// then per lane "lane", its index and note count, and one line per note: start and duration in
    /// microseconds, the kind's name with its length before it, and the count.
    /// </summary>
    public static string Text(CadvaneAsset song)
    {
        ArgumentNullException.ThrowIfNull(song);

        // A song listed by its summary reads its notes first: the hash is of the notes.
        song.Prepare();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"bpm {Micro(song.Bpm)}\n");
        var lanes = song.RhythmClips;
        for (var lane = 0; lane < lanes.Count; lane++)
        {
            var notes = new List<(long Start, long Duration, string Kind, int Count)>();
            foreach (var clip in lanes[lane])
            {
                var content = clip.Content as RhythmClip;
                var kind = content?.BehaviourTemplate.NoteDefinition?.Name ?? string.Empty;
                notes.Add((Micro(clip.Start), Micro(clip.Duration), kind, content?.ClipParameters.IntParameter ?? 0));
            }

            notes.Sort(static (a, b) =>
            {
                var order = a.Start.CompareTo(b.Start);
                order = order != 0 ? order : a.Duration.CompareTo(b.Duration);
                order = order != 0 ? order : string.CompareOrdinal(a.Kind, b.Kind);
                return order != 0 ? order : a.Count.CompareTo(b.Count);
            });
            text.Append(CultureInfo.InvariantCulture, $"lane {lane} {notes.Count}\n");
            foreach (var (start, duration, kind, count) in notes)
            {
                text.Append(CultureInfo.InvariantCulture, $"{start} {duration} {kind.Length}:{kind} {count}\n");
            }
        }

        return text.ToString();
    }

    private static long Micro(double seconds) => double.IsFinite(seconds) ? (long)Math.Round(seconds * 1_000_000) : 0;
}
