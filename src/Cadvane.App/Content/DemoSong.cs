using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// The built-in song, so a fresh install plays at once: its audio is synthesised when it is made
/// and its chart uses every kind of note in time with the music. Taps and swipes are due at their
/// clip's middle, holds are pressed on their first beat and released on their last, counters are
/// rolled around their beat.
/// </summary>
public static class DemoSong
{
    public const string Name = "First Steps";

    // Tap and swipe clips: 0.2 s either side of the beat.
    private const double c_TapHalf = 0.2;

    public static CadvaneAsset Create(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var audio = DemoSongAudio.Create(Name, DemoChart.Notes);
        var song = new CadvaneAsset { Name = Name };
        AuthoredFields.Set(song, "m_Bpm", DemoSongAudio.Bpm);
        AuthoredFields.Set(song, "m_FullName", Name);
        AuthoredFields.Set(song, "m_Authour", "Cadvane");
        AuthoredFields.Set(song, "m_Description", "The built-in demo: taps, swipes, holds and counters.");
        AuthoredFields.Set(song, "m_Dificulty", 2);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, DemoSongAudio.Length);

        var lanes = new RhythmTrack[4];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        var beat = DemoSongAudio.Beat;
        var half = beat / 2;
        foreach (var note in DemoChart.Notes)
        {
            var at = note.Beat * beat;
            var lane = lanes[note.Lane];
            switch (note.Kind)
            {
                case ChartKind.Hold:
                    lane.AddClip(new RhythmClip(notes.Hold), at - half, (note.Extra * beat) + beat);
                    break;
                case ChartKind.Counter:
                    lane.AddClip(new RhythmClip(notes.Counter, new RhythmClipParameters((int)note.Extra)), at - half, 2 * beat);
                    break;
                case ChartKind.Swipe:
                    lane.AddClip(new RhythmClip(notes.Swipes[(int)note.Extra]), at - c_TapHalf, 2 * c_TapHalf);
                    break;
                default:
                    lane.AddClip(new RhythmClip(notes.Tap), at - c_TapHalf, 2 * c_TapHalf);
                    break;
            }
        }

        return song;
    }
}
