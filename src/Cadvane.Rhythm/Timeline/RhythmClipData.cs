using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Timeline;

/// <summary>The value record a note is initialised from: director, lane, clip start and real duration, parameters, clip.</summary>
public struct RhythmClipData
{
    private RhythmDirector? m_RhythmDirector;
    private int m_TrackID;
    private double m_ClipStart;
    private double m_RealDuration;
    private RhythmClipParameters? m_ClipParameters;
    private RhythmClip? m_RhythmClip;

    public RhythmClipData(RhythmClip rhythmClip, RhythmDirector rhythmDirector, int trackID, double clipStart, double realDuration)
    {
        m_RhythmClip = rhythmClip;
        m_RhythmDirector = rhythmDirector;
        m_TrackID = trackID;
        m_ClipStart = clipStart;
        m_RealDuration = realDuration;
        m_ClipParameters = rhythmClip.ClipParameters;
    }

    public readonly RhythmDirector? RhythmDirector => m_RhythmDirector;

    public readonly int TrackID => m_TrackID;

    public readonly double ClipStart => m_ClipStart;

    public readonly double RealDuration => m_RealDuration;

    public readonly RhythmClipParameters? ClipParameters => m_ClipParameters;

    public readonly RhythmClip? RhythmClip => m_RhythmClip;

    public readonly double ClipEnd => m_ClipStart + m_RealDuration;

    /// <summary>The lane of this clip: element TrackID of the director's lanes, or none when there is no such lane.</summary>
    public readonly TrackObject? TrackObject
    {
        get
        {
            var lanes = m_RhythmDirector?.TrackObjects;
            return lanes is not null && m_TrackID >= 0 && m_TrackID < lanes.Length ? lanes[m_TrackID] : null;
        }
    }
}
