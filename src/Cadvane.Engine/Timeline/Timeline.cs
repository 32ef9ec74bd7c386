using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>A timeline asset: output tracks in order, each with its clips and markers.</summary>
public class Timeline : EngineObject
{
    private readonly List<TimelineTrack> m_Tracks = new();

    public IReadOnlyList<TimelineTrack> Tracks => m_Tracks;

    /// <summary>Seconds from 0 to the latest clip end of any track (0 for an empty timeline).</summary>
    public virtual double Duration
    {
        get
        {
            var end = 0.0;
            for (var t = 0; t < m_Tracks.Count; t++)
            {
                var clips = m_Tracks[t].Clips;
                for (var c = 0; c < clips.Count; c++)
                {
                    end = Math.Max(end, clips[c].End);
                }
            }

            return end;
        }
    }

    /// <summary>Takes every track of <paramref name="other"/> in place of this timeline's own; <paramref name="other"/> is left empty.</summary>
    protected void TakeTracks(Timeline other)
    {
        ArgumentNullException.ThrowIfNull(other);
        m_Tracks.Clear();
        foreach (var track in other.m_Tracks)
        {
            track.Timeline = this;
            m_Tracks.Add(track);
        }

        other.m_Tracks.Clear();
    }

    /// <summary>Drops every track, so their clips can be collected.</summary>
    protected void ClearTracks() => m_Tracks.Clear();

    public T AddTrack<T>(T track)
        where T : TimelineTrack
    {
        track.Timeline = this;
        m_Tracks.Add(track);
        return track;
    }

    public T AddTrack<T>(string name)
        where T : TimelineTrack, new() => AddTrack(new T { Name = name });
}
