using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>A track that only holds tempo markers.</summary>
public class TempoTrack : TimelineTrack
{
}
