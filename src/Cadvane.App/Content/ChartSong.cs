using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// Builds a built-in song from its style and chart: the synthesised audio on one audio track and
/// one rhythm track per lane. Taps and swipes are clips 0.2 s either side of their beat; holds
/// carry half a beat of lead-in and lead-out around their held beats; counters run from half a beat
/// before their beat to a beat and a half after it.
/// </summary>
internal static class ChartSong
{
    private const double c_TapHalf = 0.2;

    public static CadvaneAsset Create(NoteKit notes, string name, string description, int difficulty, int laneCount, SongStyle style, IReadOnlyList<ChartNote> chart)
    {
        var audio = SongSynth.Create(name, style, chart);
        var song = new CadvaneAsset { Name = name };
        AuthoredFields.Set(song, "m_Bpm", style.Bpm);
        AuthoredFields.Set(song, "m_FullName", name);
        AuthoredFields.Set(song, "m_Authour", "Cadvane");
        AuthoredFields.Set(song, "m_Description", description);
        AuthoredFields.Set(song, "m_Dificulty", difficulty);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);

        var lanes = new RhythmTrack[laneCount];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        // Beats count in single precision, as the notes count them from the song's tempo.
        double beat = 60f / style.Bpm;
        var half = beat / 2;
        foreach (var note in chart)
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
