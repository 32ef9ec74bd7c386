using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>Marks a beat kind (on beat, off beat, ...) at a point of the song.</summary>
public class TempoMarker : TrackMarker
{
    [Authored]
    private int m_ID;

    public int ID
    {
        get => m_ID;
        set => m_ID = value;
    }

    /// <summary>Takes the ID of the marker this one was duplicated from.</summary>
    public virtual void Copy(TempoMarker? clonedFrom)
    {
        if (IsLive(clonedFrom))
        {
            ID = clonedFrom.ID;
        }
    }
}
