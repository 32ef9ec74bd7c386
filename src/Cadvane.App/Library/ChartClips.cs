namespace Cadvane.App.Library;

/// <summary>
/// Turns a chart's notes, given at their moments in seconds, into clips on their lanes: a tap is a
/// clip centred on its moment, a hold is pressed at its start and released at its end with half a
/// beat (of the song's tempo) of lead-in and lead-out, a roll is a counter over the same span with
/// one press per beat of it (at least two). A lead-in or lead-out never reaches over the window of
/// the note before or after it on its lane: where the chart's tempo is so slow that one would, the
/// beats of holds are counted at that tempo doubled as often as it takes (<see cref="Bpm"/>).
/// </summary>
public sealed class ChartClips
{
    /// <summary>Half a tap clip: how early or late a tap can still be hit, in seconds.</summary>
    public const double TapHalfWindow = 0.2;

    // Doubling this often brings any tempo's half beat within a tap's window.
    private const int c_MaxDoublings = 24;

    // Made on a lane's first note: many charts leave lanes empty.
    private readonly List<Entry>?[] m_Lanes;
    private readonly float m_Bpm;
    private readonly double m_Beat;

    public ChartClips(int lanes, float bpm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        m_Lanes = new List<Entry>?[lanes];
        m_Bpm = bpm;
        Bpm = bpm;

        // The notes count beats in single precision from the song's tempo; so do their clips.
        m_Beat = 60f / bpm;
    }

    public int LaneCount => m_Lanes.Length;

    /// <summary>The tempo the clips of holds and counters were built with: the song's, or that doubled (see <see cref="Build"/>).</summary>
    public float Bpm { get; private set; }

    /// <summary>After <see cref="Build"/>: why <see cref="Bpm"/> is not the chart's own tempo, or null when it is.</summary>
    public string? TempoNote { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> notes on the lane, so adding them allocates nothing more.</summary>
    public void Reserve(int lane, int count)
    {
        if (count > 0)
        {
            Lane(lane).EnsureCapacity(count);
        }
    }

    /// <param name="sound">The index of the note's sound in the chart's sounds, or -1.</param>
    public void AddTap(int lane, double moment, int sound = -1) => Lane(lane).Add(new Entry(ClipKind.Tap, moment, moment, 0, sound));

    public void AddHold(int lane, double press, double release, int sound = -1) => Lane(lane).Add(new Entry(ClipKind.Hold, press, release, 0, sound));

    public void AddRoll(int lane, double start, double end, int sound = -1)
    {
        var presses = Math.Max(2, (int)Math.Round((end - start) / m_Beat) + 1);
        Lane(lane).Add(new Entry(ClipKind.Counter, start, end, presses, sound));
    }

    /// <summary>The lanes with their clips sorted by start (equal starts keep the order they were added in).</summary>
    public IReadOnlyList<IReadOnlyList<SongClip>> Build()
    {
        var bpm = HoldBpm();
        Bpm = bpm;
        TempoNote = bpm == m_Bpm ? null
            : FormattableString.Invariant($"at {m_Bpm:0.###} BPM half a beat before or after a hold would reach over the next note on its lane; the beats of holds are counted at {bpm:0.###} BPM");
        var half = (double)(30f / bpm);
        var lanes = new IReadOnlyList<SongClip>[m_Lanes.Length];
        for (var i = 0; i < lanes.Length; i++)
        {
            var entries = m_Lanes[i];
            var clips = entries is null ? Array.Empty<SongClip>() : new SongClip[entries.Count];
            var sorted = true;
            for (var k = 0; k < clips.Length; k++)
            {
                clips[k] = Clip(entries![k], half);
                sorted &= k == 0 || clips[k - 1].Start <= clips[k].Start;
            }

            // Most charts add their notes in order; the others are sorted, keeping equal starts as added.
            lanes[i] = sorted ? clips : clips.OrderBy(c => c.Start).ToArray();
        }

        return lanes;
    }

    /// <summary>
    /// The tempo that lasts longest between the first segment and <paramref name="end"/> seconds;
    /// ties go to the earlier one. 120 when there are no segments.
    /// </summary>
    public static float MainBpm(IReadOnlyList<TempoSegment> tempo, double end)
    {
        if (tempo.Count == 1)
        {
            return (float)tempo[0].Bpm;
        }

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

    private static SongClip Clip(Entry e, double half) => e.Kind switch
    {
        ClipKind.Tap => new SongClip(e.Press - TapHalfWindow, 2 * TapHalfWindow, ClipKind.Tap, 0, e.Sound),
        _ => new SongClip(e.Press - half, e.Release - e.Press + (2 * half), e.Kind, e.Presses, e.Sound),
    };

    // The song's tempo, doubled until no hold's half beat reaches past the window of its neighbours.
    private float HoldBpm()
    {
        var room = double.PositiveInfinity;
        foreach (var lane in m_Lanes)
        {
            if (lane is null || !lane.Exists(e => e.Kind != ClipKind.Tap))
            {
                continue;
            }

            var notes = IsSorted(lane) ? (IReadOnlyList<Entry>)lane : lane.OrderBy(e => e.Press).ToArray();
            for (var i = 0; i < notes.Count; i++)
            {
                if (notes[i].Kind == ClipKind.Tap)
                {
                    continue;
                }

                // Notes that overlap the hold itself are the chart's own fault: no tempo mends them.
                if (i > 0 && notes[i].Press - notes[i - 1].Release is var before and >= 0)
                {
                    room = Math.Min(room, before + TapHalfWindow);
                }

                if (i + 1 < notes.Count && notes[i + 1].Press - notes[i].Release is var after and >= 0)
                {
                    room = Math.Min(room, after + TapHalfWindow);
                }
            }
        }

        var bpm = m_Bpm;
        for (var n = 0; n < c_MaxDoublings && 30f / bpm > room && bpm * 2 <= ChartLimits.MaxBpm; n++)
        {
            bpm *= 2;
        }

        return bpm;
    }

    private List<Entry> Lane(int lane) => m_Lanes[lane] ??= new List<Entry>();

    private static bool IsSorted(List<Entry> lane)
    {
        for (var i = 1; i < lane.Count; i++)
        {
            if (lane[i - 1].Press > lane[i].Press)
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct Entry(ClipKind Kind, double Press, double Release, int Presses, int Sound);
}
