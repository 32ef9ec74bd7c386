using System.Globalization;
using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// Makes a playable song from a chart definition, the way authored content is made: the song's
/// texts, tempo, difficulty, preview and best record, a "Music" audio track with the audio, and
/// one rhythm track per lane with a clip per note. Clips that would start before the song does
/// (a note in its first 0.2 s) move the whole song, audio included, that much later. A chart
/// whose audio could not be loaded gets a song without music or preview, which is listed but
/// not played.
/// </summary>
public static class SongAssets
{
    /// <summary>Seconds of audio the preview holds when the chart gives no preview length; the chooser repeats the start of it.</summary>
    public const double DefaultPreviewLength = 20;

    public static CadvaneAsset Build(SongDefinition song, NoteKit notes, AudioClip? audio)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(notes);
        var asset = new CadvaneAsset { Name = song.Name };
        AuthoredFields.Set(asset, "m_Bpm", song.Bpm);
        AuthoredFields.Set(asset, "m_FullName", song.Name);
        AuthoredFields.Set(asset, "m_Authour", song.Artist);
        AuthoredFields.Set(asset, "m_Description", song.Description);
        AuthoredFields.Set(asset, "m_Dificulty", song.Difficulty);
        AuthoredFields.Set(asset, "m_AudioClip", audio is null ? null : Preview(song, audio));
        // A record of its own: the running game initialises and replaces the song's record.
        AuthoredFields.Set(asset, "m_HighScore", song.Best is { } best ? ScoreData.FromStored(best.NoteAccuracyIDHistogram.ToArray(), best.FullScore, best.MaxChain) : null);

        var shift = StartShift(song);
        if (song.Scroll.Count > 0 || song.Speeds.Count > 0)
        {
            asset.ScrollMap = new ScrollMap(song.Scroll.Select(c => (c.Start + shift, c.Factor)), song.Speeds.Select(c => (c.Start + shift, c.Ratio, c.Ramp)));
        }

        if (audio is not null)
        {
            WarnOfNotesPastTheAudio(song, audio);
            asset.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), shift, audio.Length);
        }

        for (var i = 0; i < song.Lanes.Count; i++)
        {
            var lane = asset.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
            foreach (var clip in song.Lanes[i])
            {
                lane.AddClip(Clip(clip, notes), clip.Start + shift, clip.Duration);
            }
        }

        return asset;
    }

    // Notes due after the music has ended still play, in silence; a chart author wants to know.
    private static void WarnOfNotesPastTheAudio(SongDefinition song, AudioClip audio)
    {
        var late = song.Lanes.SelectMany(l => l).Count(c => ChartSummary.Due(c, song.Bpm) > audio.Length + 0.001);
        if (late > 0 && World.HasCurrent)
        {
            World.Current.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"{(song.SourceFile.Length > 0 ? song.SourceFile + ": " : string.Empty)}{late} note{(late == 1 ? string.Empty : "s")} of '{song.Name}' {(late == 1 ? "comes" : "come")} after its audio ends ({audio.Length:0.###} s), the last at {ChartSummary.LastMoment(song):0.###} s; they play in silence."));
        }
    }

    /// <summary>How much later than the audio's own time the song's timeline runs: enough that no clip starts before 0.</summary>
    public static double StartShift(SongDefinition song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var first = 0.0;
        foreach (var lane in song.Lanes)
        {
            foreach (var clip in lane)
            {
                first = Math.Min(first, clip.Start);
            }
        }

        return -first;
    }

    private static RhythmClip Clip(SongClip clip, NoteKit notes) => clip.Kind switch
    {
        ClipKind.SwipeLeft => new RhythmClip(notes.Swipes[0], null, clip.Sound),
        ClipKind.SwipeRight => new RhythmClip(notes.Swipes[1], null, clip.Sound),
        ClipKind.SwipeUp => new RhythmClip(notes.Swipes[2], null, clip.Sound),
        ClipKind.SwipeDown => new RhythmClip(notes.Swipes[3], null, clip.Sound),
        ClipKind.Hold => new RhythmClip(notes.Hold, null, clip.Sound),
        ClipKind.Counter => new RhythmClip(notes.Counter, new RhythmClipParameters(clip.Count), clip.Sound),
        _ => new RhythmClip(notes.Tap, null, clip.Sound),
    };

    /// <summary>
    /// The clip the song list previews, from its first sample: the audio itself when the chart asks
    /// for no preview, else a copy of the stretch from the preview's start.
    /// </summary>
    private static AudioClip Preview(SongDefinition song, AudioClip audio)
    {
        if (song.PreviewStart <= 0 && song.PreviewLength <= 0)
        {
            return audio;
        }

        if (song.PreviewStart >= audio.Length)
        {
            if (World.HasCurrent)
            {
                World.Current.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"{(song.SourceFile.Length > 0 ? song.SourceFile + ": " : string.Empty)}the preview of '{song.Name}' starts at {song.PreviewStart} s, past the end of its audio ({audio.Length:0.###} s); the preview plays from the start."));
            }

            return audio;
        }

        var length = song.PreviewLength > 0 ? song.PreviewLength : DefaultPreviewLength;
        var first = Math.Min(audio.FrameCount - 1, (long)Math.Floor(song.PreviewStart * audio.SampleRate));
        var frames = Math.Min(audio.FrameCount - first, (long)Math.Round(length * audio.SampleRate));
        var samples = audio.Samples.Slice((int)(first * audio.Channels), (int)(frames * audio.Channels)).ToArray();
        return AudioClip.FromSamples(audio.Name + " (preview)", samples, audio.Channels, audio.SampleRate);
    }
}
