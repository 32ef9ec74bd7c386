using Cadvane.App.Library;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// The built-in song, so a fresh install plays at once: its audio is synthesised when it is made
/// and its chart uses every kind of note in time with the music. Taps and swipes are due at their
/// clip's middle, holds are pressed on their first beat and released on their last, counters are
/// rolled around their beat. It is built like a song read from a file.
/// </summary>
public static class DemoSong
{
    public const string Name = "First Steps";

    // Tap and swipe clips: 0.2 s either side of the beat.
    private const double c_TapHalf = 0.2;

    private static readonly ClipKind[] s_Swipes = { ClipKind.SwipeLeft, ClipKind.SwipeRight, ClipKind.SwipeUp, ClipKind.SwipeDown };

    public static CadvaneAsset Create(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return SongAssets.Build(Definition(), notes, DemoSongAudio.Create(Name, DemoChart.Notes));
    }

    /// <summary>The demo's chart: four lanes at the music's tempo, no preview of its own (the list plays it from the start).</summary>
    public static SongDefinition Definition()
    {
        var lanes = new List<SongClip>[4];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = new List<SongClip>();
        }

        var beat = DemoSongAudio.Beat;
        var half = beat / 2;
        foreach (var note in DemoChart.Notes)
        {
            var at = note.Beat * beat;
            lanes[note.Lane].Add(note.Kind switch
            {
                ChartKind.Hold => new SongClip(at - half, (note.Extra * beat) + beat, ClipKind.Hold),
                ChartKind.Counter => new SongClip(at - half, 2 * beat, ClipKind.Counter, (int)note.Extra),
                ChartKind.Swipe => new SongClip(at - c_TapHalf, 2 * c_TapHalf, s_Swipes[(int)note.Extra]),
                _ => new SongClip(at - c_TapHalf, 2 * c_TapHalf, ClipKind.Tap),
            });
        }

        return new SongDefinition
        {
            Title = Name,
            Artist = "Cadvane",
            Charter = "Cadvane",
            Description = "The built-in demo: taps, swipes, holds and counters.",
            Difficulty = 2,
            AudioFile = string.Empty,
            Bpm = DemoSongAudio.Bpm,
            Tempo = new[] { new TempoSegment(0, 0, DemoSongAudio.Bpm) },
            Lanes = lanes.Select(l => (IReadOnlyList<SongClip>)l.OrderBy(c => c.Start).ToArray()).ToArray(),
        };
    }
}
