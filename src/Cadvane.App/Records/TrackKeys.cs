using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Rhythm.Input;

namespace Cadvane.App.Records;

/// <summary>The keys the game scene's track input serves: its lane keys and its four swipe keys.</summary>
internal static class TrackKeys
{
    /// <summary>The key of a replay slot (lane index or swipe slot), or <see cref="Key.None"/>.</summary>
    public static Key Of(RhythmStandardInput input, int slot)
    {
        var lanes = input.TrackKeyInput;
        if (slot >= 0)
        {
            return slot < lanes.Count ? lanes[slot] : Key.None;
        }

        return slot switch
        {
            ReplayInput.SwipeLeft => Swipe(input, "m_SwipeLeft"),
            ReplayInput.SwipeRight => Swipe(input, "m_SwipeRight"),
            ReplayInput.SwipeUp => Swipe(input, "m_SwipeUp"),
            ReplayInput.SwipeDown => Swipe(input, "m_SwipeDown"),
            _ => Key.None,
        };
    }

    private static Key Swipe(RhythmStandardInput input, string field) =>
        AuthoredFields.Get(input, field) is Key key ? key : Key.None;
}
