using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>A point in time on a track.</summary>
public class TrackMarker : EngineObject
{
    public double Time { get; set; }
}
