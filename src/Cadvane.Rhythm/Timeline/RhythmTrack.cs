using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>The track of one lane; its clips are the lane's notes.</summary>
public class RhythmTrack : TimelineTrack
{
    [Authored]
    private int m_ID;

    private RhythmDirector? m_RhythmDirector;

    public RhythmTrack()
    {
    }

    public RhythmTrack(int id)
    {
        m_ID = id;
    }

    public int ID => m_ID;

    /// <summary>Changes whenever the data of one of the track's clips is written: a cheap test of whether anything moved.</summary>
    public int ClipDataVersion { get; private set; }

    internal void TouchClipData() => ClipDataVersion++;

    /// <summary>Fills every clip's data from the director on the player's object, then lets the note definitions set durations.</summary>
    public override MixerNode BuildMixer(TimelineGraph graph, SceneObject playerOwner, int inputCount)
    {
        var mixer = new MixerNode(graph, this, inputCount, new RhythmMixerBehaviour());
        if (!IsLive(m_RhythmDirector))
        {
            m_RhythmDirector = playerOwner.Get<RhythmDirector>();
            if (!IsLive(m_RhythmDirector))
            {
                playerOwner.World.Log.Error("The Rhythm Director is missing from the Rhythm Track Binding.");
                return mixer;
            }
        }

        m_RhythmDirector.RefreshBpm();
        var lanes = m_RhythmDirector.TrackObjects;
        foreach (var clip in Clips)
        {
            if (clip.Content is not RhythmClip rhythmClip)
            {
                continue;
            }

            rhythmClip.Track = this;

            var lane = m_RhythmDirector.LaneOf(m_ID);
            if (lanes is not null && lanes.Length > 0 && lane < lanes.Length)
            {
                rhythmClip.RhythmClipData = new RhythmClipData(rhythmClip, m_RhythmDirector, lane, clip.Start, clip.Duration);
                SetClipDuration(rhythmClip, clip);
            }
            else
            {
                playerOwner.World.Log.Error("The Rhythm Director is Missing a Track Data for index: " + m_ID);
            }
        }

        return mixer;
    }

    protected virtual void SetClipDuration(RhythmClip? rhythmClip, TrackClip? clip)
    {
        var definition = rhythmClip?.BehaviourTemplate?.NoteDefinition;
        if (clip is not null && IsLive(definition))
        {
            definition.SetClipDuration(rhythmClip!, clip);
        }
    }
}
