namespace Cadvane.App.Library;

/// <summary>
/// Turns a chart's notes, given at their moments in seconds, into clips on their lanes: a tap is a
/// clip centred on its moment, a hold is pressed at its start and released at its end with half a
/// beat (of the song's tempo) of lead-in and lead-out, a roll is a counter over the same span with
/// one press per beat of it (at least two).
/// </summary>
public sealed class ChartClips
{
    /// <summary>Half a tap clip: how early or late a tap can still be hit, in seconds.</summary>
    public const double TapHalfWindow = 0.2;

    private readonly List<SongClip>[] m_Lanes;
    private readonly double m_HalfBeat;
    private readonly double m_Beat;

    public ChartClips(int lanes, float bpm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        m_Lanes = new List<SongClip>[lanes];
        for (var i = 0; i < lanes; i++)
        {
            m_Lanes[i] = new List<SongClip>();
        }

        // The notes count beats in single precision from the song's tempo; so do their clips.
        m_HalfBeat = 30f / bpm;
        m_Beat = 60f / bpm;
    }

    public int LaneCount => m_Lanes.Length;

    public void AddTap(int lane, double moment) =>
        m_Lanes[lane].Add(new SongClip(moment - TapHalfWindow, 2 * TapHalfWindow, ClipKind.Tap));

    public void AddHold(int lane, double press, double release) =>
        m_Lanes[lane].Add(new SongClip(press - m_HalfBeat, release - press + (2 * m_HalfBeat), ClipKind.Hold));

    public void AddRoll(int lane, double start, double end)
    {
        var presses = Math.Max(2, (int)Math.Round((end - start) / m_Beat) + 1);
        m_Lanes[lane].Add(new SongClip(start - m_HalfBeat, end - start + (2 * m_HalfBeat), ClipKind.Counter, presses));
    }

    /// <summary>The lanes with their clips sorted by start (equal starts keep the order they were added in).</summary>
    public IReadOnlyList<IReadOnlyList<SongClip>> Build() =>
        m_Lanes.Select(l => (IReadOnlyList<SongClip>)l.OrderBy(c => c.Start).ToArray()).ToArray();

    /// <summary>
    /// The tempo that lasts longest between the first segment and <paramref name="end"/> seconds;
    /// ties go to the earlier one. 120 when there are no segments.
    /// </summary>
    public static float MainBpm(IReadOnlyList<TempoSegment> tempo, double end)
    {
        var spans = new Dictionary<double, double>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var until = i + 1 < tempo.Count ? tempo[i + 1].Start : Math.Max(end, tempo[i].Start);
            spans[tempo[i].Bpm] = spans.GetValueOrDefault(tempo[i].Bpm) + Math.Max(0, until - tempo[i].Start);
        }

        var best = 120.0;
        var longest = -1.0;
        foreach (var segment in tempo)
        {
            if (spans[segment.Bpm] > longest)
            {
                longest = spans[segment.Bpm];
                best = segment.Bpm;
            }
        }

        return (float)best;
    }
}
