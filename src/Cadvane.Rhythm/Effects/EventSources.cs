using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Effects;

/// <summary>What the receivers share: the director and its processor as their sources, and the lane filter.</summary>
internal static class EventSources
{
    /// <summary>The director registered with ID 0; the registry warns when there is none.</summary>
    public static RhythmDirector? Director() => Toolbox.Get<RhythmDirector>(0);

    /// <summary>The director's processor; a missing one is reported once, naming the receiver, which then forwards nothing.</summary>
    public static RhythmProcessor? Processor(Component receiver, RhythmDirector? director)
    {
        if (director is null)
        {
            return null;
        }

        var processor = director.RhythmProcessor;
        if (processor is null)
        {
            receiver.Log.Warning($"{receiver.Owner.Name}: the Rhythm Director has no Rhythm Processor; no note or input events reach this receiver.", receiver);
        }

        return processor;
    }

    /// <summary>The index of <paramref name="lane"/> among the director's lanes, else <paramref name="authored"/>.</summary>
    public static int LaneOf(TrackObject? lane, RhythmDirector? director, int authored)
    {
        var lanes = director?.TrackObjects;
        if (lane is null || lanes is null)
        {
            return authored;
        }

        for (var i = 0; i < lanes.Length; i++)
        {
            if (ReferenceEquals(lanes[i], lane))
            {
                return i;
            }
        }

        return authored;
    }

    public static bool PassesLane(int trackID, int eventTrackID) => trackID == -1 || trackID == eventTrackID;
}
