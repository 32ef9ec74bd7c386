using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>A kind of note: the template copied to make it and how its clips' durations follow the tempo.</summary>
public class NoteDefinition : EngineObject
{
    [Authored]
    private SceneObject? m_NoteTemplate;

    [Authored]
    private ClipDurationType m_ClipDuration = ClipDurationType.Free;

    [Authored]
    private float m_ScaledCrochetValue = 1.2f;

    public SceneObject? NoteTemplate => m_NoteTemplate;

    public ClipDurationType ClipDuration => m_ClipDuration;

    /// <summary>Sets the duration of <paramref name="clip"/> from the BPM of the director in the clip's data.</summary>
    public virtual void SetClipDuration(RhythmClip rhythmClip, TrackClip clip)
    {
        var director = rhythmClip.RhythmClipData.RhythmDirector;
        if (director is null)
        {
            return;
        }

        var bpm = director.Bpm;
        float duration;
        switch (m_ClipDuration)
        {
            case ClipDurationType.Crochet:
                duration = 60f / bpm;
                break;
            case ClipDurationType.HalfCrochet:
                duration = 30f / bpm;
                break;
            case ClipDurationType.QuarterCrochet:
                duration = 15f / bpm;
                break;
            case ClipDurationType.ScaledCrochet:
                duration = m_ScaledCrochetValue * (60f / bpm);
                break;
            default:
                return;
        }

        clip.Duration = duration;
    }
}
