using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>A timeline asset: output tracks in order, each with its clips and markers.</summary>
public class Timeline : EngineObject
{
    private readonly List<TimelineTrack> m_Tracks = new();

    public IReadOnlyList<TimelineTrack> Tracks => m_Tracks;

    /// <summary>Seconds from 0 to the latest clip end of any track (0 for an empty timeline).</summary>
    public double Duration
    {
        get
        {
            var end = 0.0;
            foreach (var track in m_Tracks)
            {
                foreach (var clip in track.Clips)
                {
                    end = Math.Max(end, clip.End);
                }
            }

            return end;
        }
    }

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
