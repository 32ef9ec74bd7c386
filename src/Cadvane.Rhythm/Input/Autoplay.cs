using System.Numerics;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Input;

/// <summary>
/// Plays a song by keys, perfectly: from the song's clips it writes the key presses and releases
/// that hit every note at its ideal moment (a tap's middle, a swipe's middle with its lane key held
/// and the nearest arrow pressed, a hold's two heads, a counter's presses spread over its first
/// half), and hands them to the input snapshot as the song time reaches them. A key the player
/// already holds when the bot would press it stays the player's: the bot neither presses it nor,
/// later, lets it go. Nothing allocates once the script is made.
/// </summary>
public sealed class Autoplay
{
    // A key goes up in the update after it went down.
    private const double c_Tap = 1e-4;
    private const double c_SwipeLead = 0.05;

    private readonly KeyAction[] m_Actions;

    // The keys the bot holds down in the snapshot by its own presses.
    private readonly bool[] m_Holding;
    private int m_Next;

    /// <param name="laneKeys">Key i plays lane i; notes on other lanes are left alone.</param>
    /// <param name="swipeKeys">The swipe keys in the order left, right, up, down.</param>
    public Autoplay(CadvaneAsset song, IReadOnlyList<Key> laneKeys, IReadOnlyList<Key>? swipeKeys = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(laneKeys);
        var arrows = swipeKeys ?? new[] { Key.ArrowLeft, Key.ArrowRight, Key.ArrowUp, Key.ArrowDown };
        var actions = new List<KeyAction>();
        foreach (var lane in song.RhythmClips)
        {
            foreach (var clip in lane)
            {
                Script(clip, song.HalfCrochet, laneKeys, arrows, actions);
            }
        }

        m_Actions = actions.OrderBy(a => a.Time).ToArray();
        m_Holding = new bool[m_Actions.Length == 0 ? 1 : m_Actions.Max(a => (int)a.Key) + 1];
    }

    /// <summary>Every press and release of the song, in time order.</summary>
    public IReadOnlyList<KeyAction> Actions => m_Actions;

    /// <summary>True once every action has been handed over.</summary>
    public bool Done => m_Next >= m_Actions.Length;

    /// <summary>Writes the actions due by <paramref name="songTime"/> into the snapshot, for the next frame to read.</summary>
    public void Apply(InputSnapshot input, double songTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        while (m_Next < m_Actions.Length && m_Actions[m_Next].Time <= songTime + 1e-9)
        {
            var action = m_Actions[m_Next++];
            var key = (int)action.Key;
            if (action.Down)
            {
                if (!input.IsHeld(action.Key))
                {
                    input.PressKey(action.Key);
                    m_Holding[key] = true;
                }
            }
            else if (m_Holding[key])
            {
                input.ReleaseKey(action.Key);
                m_Holding[key] = false;
            }
        }
    }

    /// <summary>Starts the script over, for the song's next play.</summary>
    public void Rewind()
    {
        m_Next = 0;
        Array.Clear(m_Holding);
    }

    private static void Script(TrackClip clip, double halfCrochet, IReadOnlyList<Key> laneKeys, IReadOnlyList<Key> arrows, List<KeyAction> into)
    {
        if (clip.Content is not RhythmClip rhythmClip || clip.Track is not RhythmTrack track || track.ID < 0 || track.ID >= laneKeys.Count)
        {
            return;
        }

        var data = rhythmClip.RhythmClipData;
        var (start, length) = data.RhythmDirector is null ? (clip.Start, clip.Duration) : (data.ClipStart, data.RealDuration);

        // The lane the note plays on, after any mirror or shuffle of the play.
        var lane = data.RhythmDirector is null ? track.ID : data.TrackID;
        if (lane < 0 || lane >= laneKeys.Count)
        {
            return;
        }

        var key = laneKeys[lane];
        var note = rhythmClip.BehaviourTemplate.NoteDefinition?.NoteTemplate?.Get<Note>();
        switch (note)
        {
            case HoldNote:
                Press(into, key, start + halfCrochet, start + length - halfCrochet);
                break;
            case CounterNote:
                var count = Math.Max(1, rhythmClip.ClipParameters.IntParameter);
                for (var i = 1; i <= count; i++)
                {
                    var at = start + (length * 0.5 * i / (count + 1));
                    Press(into, key, at, at + c_Tap);
                }

                break;
            case SwipeNote swipe:
                var middle = start + (length / 2);
                Press(into, key, middle - c_SwipeLead, middle + c_SwipeLead);
                Press(into, Arrow(swipe.SwipeDirection, arrows), middle, middle + c_Tap);
                break;
            default:
                var ideal = start + (length / 2);
                Press(into, key, ideal, ideal + c_Tap);
                break;
        }
    }

    private static void Press(List<KeyAction> into, Key key, double down, double up)
    {
        into.Add(new KeyAction(down, key, true));
        into.Add(new KeyAction(up, key, false));
    }

    // The arrow closest in direction to the swipe asked for (up for a note that takes any direction).
    private static Key Arrow(Vector2 direction, IReadOnlyList<Key> arrows)
    {
        if (direction == Vector2.Zero)
        {
            return arrows[2];
        }

        Span<Vector2> ways = stackalloc Vector2[] { new(-1, 0), new(1, 0), new(0, 1), new(0, -1) };
        var best = 0;
        for (var i = 1; i < ways.Length; i++)
        {
            if (Vector2.Dot(ways[i], direction) > Vector2.Dot(ways[best], direction))
            {
                best = i;
            }
        }

        return arrows[best];
    }
}
