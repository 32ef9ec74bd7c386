using Cadvane.App.Library;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// Builds a built-in song from its chart, through the same song definition a song file is read
/// into: taps and swipes are clips 0.2 s either side of their beat; holds carry half a beat of
/// lead-in and lead-out around their held beats; counters run from half a beat before their beat
/// to a beat and a half after it.
/// </summary>
internal static class ChartSong
{
    private const double c_TapHalf = 0.2;

    private static readonly ClipKind[] s_Swipes = { ClipKind.SwipeLeft, ClipKind.SwipeRight, ClipKind.SwipeUp, ClipKind.SwipeDown };

    public static CadvaneAsset Create(NoteKit notes, string name, string description, int difficulty, int laneCount, SongStyle style, IReadOnlyList<ChartNote> chart) =>
        SongAssets.Build(Definition(name, description, difficulty, laneCount, style.Bpm, chart), notes, SongSynth.Create(name, style, chart));

    /// <summary>The song's definition: its texts, tempo and clips; the audio is the game's own.</summary>
    public static SongDefinition Definition(string name, string description, int difficulty, int laneCount, float bpm, IReadOnlyList<ChartNote> chart)
    {
        var lanes = new List<SongClip>[laneCount];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = new List<SongClip>();
        }

        // Beats count in single precision, as the notes count them from the song's tempo.
        double beat = 60f / bpm;
        var half = beat / 2;
        foreach (var note in chart)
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
            Title = name,
            Artist = "Cadvane",
            Charter = "Cadvane",
            Description = description,
            Difficulty = difficulty,
            AudioFile = string.Empty,
            Bpm = bpm,
            Tempo = new[] { new TempoSegment(0, 0, bpm) },
            Lanes = lanes.Select(l => (IReadOnlyList<SongClip>)l.OrderBy(c => c.Start).ToArray()).ToArray(),
        };
    }
}
