namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// The notes a play measures itself against: every note of the song, or for practice those of
/// the section played: not over before the practice point, and when it loops, starting before the
/// loop goes back.
/// </summary>
public static class PracticeSection
{
    public static int Notes(CadvaneAsset song, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!options.IsPractice)
        {
            return song.RhythmClipCount;
        }

        var from = options.SkipNotesBefore;
        var to = options.Loops ? options.LoopTo!.Value : double.PositiveInfinity;
        var count = 0;
        foreach (var track in song.RhythmClips)
        {
            foreach (var clip in track)
            {
                var data = (clip.Content as RhythmClip)?.RhythmClipData;
                var (start, length) = data is { RhythmDirector: not null } d ? (d.ClipStart, d.RealDuration) : (clip.Start, clip.Duration);
                if (start + length > from && start < to)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
