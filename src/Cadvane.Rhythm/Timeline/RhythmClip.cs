using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>The content of one note's clip: its behaviour template (with the note definition), parameters and run-time data.</summary>
public class RhythmClip : ClipContent
{
    [Authored]
    private RhythmBehaviour m_BehaviourTemplate = new();

    [Authored]
    private RhythmClipParameters m_ClipParameters = new();

    [Authored]
    private int m_Sound = -1;

    private RhythmClipData m_RhythmClipData;

    public RhythmClip()
    {
    }

    public RhythmClip(NoteDefinition? definition, RhythmClipParameters? parameters = null, int sound = -1)
    {
        m_BehaviourTemplate = new RhythmBehaviour(definition);
        m_ClipParameters = parameters ?? new RhythmClipParameters();
        m_Sound = sound;
    }

    /// <summary>The clip's run-time data; writing it tells the clip's track, whose mixer then looks at its clips again.</summary>
    public RhythmClipData RhythmClipData
    {
        get => m_RhythmClipData;
        set
        {
            m_RhythmClipData = value;
            Track?.TouchClipData();
        }
    }

    /// <summary>The rhythm track that holds this clip, known once the track has built its mixer.</summary>
    public RhythmTrack? Track { get; internal set; }

    public RhythmBehaviour BehaviourTemplate => m_BehaviourTemplate;

    public RhythmClipParameters ClipParameters => m_ClipParameters;

    /// <summary>The index of the note's own sound among its song's sounds (a chart's hit sample or key sound), or -1.</summary>
    public int Sound => m_Sound;

    /// <summary>Duplicating a clip copies nothing beyond what the authoring copy already did.</summary>
    public virtual void Copy(RhythmClip? otherClip)
    {
    }

    /// <summary>Points the template at this clip, then gives the node a member-wise copy of it.</summary>
    public override NodeBehaviour CreateBehaviour(TimelineGraph graph, SceneObject playerOwner, TrackClip clip)
    {
        m_BehaviourTemplate.RhythmClip = this;
        return m_BehaviourTemplate.CloneForNode();
    }
}
