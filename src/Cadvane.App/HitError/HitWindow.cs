using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.HitError;

/// <summary>
/// How early or late a note can be hit, and which judgements are timing errors. A tap or swipe
/// can be hit half its clip either side of its middle; a hold's release half a beat either side
/// of its end. Counter results and a swipe failed by its direction carry no timing, and neither
/// does a hold let go far from its end.
/// </summary>
public static class HitWindow
{
    /// <summary>The window used when a song has no tap of any length.</summary>
    public const double DefaultSeconds = 0.2;

    /// <summary>The widest tap or swipe window of <paramref name="song"/> in seconds: the range the hit-error views show.</summary>
    public static double Of(CadvaneAsset? song)
    {
        var widest = 0.0;
        var lanes = song?.RhythmClips;
        for (var lane = 0; lanes is not null && lane < lanes.Count; lane++)
        {
            var clips = lanes[lane];
            for (var i = 0; i < clips.Count; i++)
            {
                var clip = clips[i];
                if (clip.Content is RhythmClip rhythm && rhythm.BehaviourTemplate.NoteDefinition?.NoteTemplate?.Get<TapNote>() is not null)
                {
                    widest = Math.Max(widest, clip.Duration / 2);
                }
            }
        }

        return widest > 0 ? widest : DefaultSeconds;
    }

    /// <summary>True when the judgement's offset is a timing error: a hit of a tap, swipe or hold within twice its window.</summary>
    public static bool IsTimed(NoteTriggerEventData judgement)
    {
        ArgumentNullException.ThrowIfNull(judgement);
        if (judgement.Miss)
        {
            return false;
        }

        double window;
        switch (judgement.Note)
        {
            case TapNote tap:
                window = tap.RhythmClipData.RealDuration / 2;
                break;
            case HoldNote hold:
                window = hold.RhythmClipData.RhythmDirector?.HalfCrochet ?? 0;
                break;
            default:
                return false;
        }

        // Strictly inside twice the window: a wrong-direction swipe reports exactly the clip's length.
        return window > 0 && Math.Abs(judgement.DspTimeDifference) < 2 * window;
    }
}
