using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;
using Cadvane.Testing;

namespace Cadvane.App.Tests.Records;

/// <summary>
/// A human-like player for tests: the perfect key script of the song, shifted by a few tens of
/// milliseconds early or late in turns of two seconds, with every fifth turn not played at all.
/// Presses are given with their age, as the desktop stamps them. Given a pad, the player plays
/// through it: lane i on <c>lanePads[i]</c>, the swipe keys through the same device so one order holds.
/// </summary>
internal sealed class SloppyPlayer
{
    private readonly FakePad? m_Pad;
    private readonly IReadOnlyList<PadControl>? m_LanePads;
    private IReadOnlyList<Key> m_LaneKeys = Array.Empty<Key>();

    public SloppyPlayer(FakePad? pad = null, IReadOnlyList<PadControl>? lanePads = null)
    {
        m_Pad = pad;
        m_LanePads = lanePads;
    }

    private static readonly double[] s_Shifts = { -0.045, 0.03, double.NaN, 0.07, -0.02 };
    private KeyAction[]? m_Actions;
    private int m_Next;

    public void BeforeUpdate(World world)
    {
        var director = world.FindFirst<RhythmDirector>();
        var player = director?.TimelinePlayer;
        if (director is null || !director.IsPlaying || player is null || player.State != TimelinePlayState.Playing)
        {
            return;
        }

        m_Actions ??= Script(world, director.SongAsset!);
        var live = player.LiveTime;
        while (m_Next < m_Actions.Length && m_Actions[m_Next].Time <= live)
        {
            var action = m_Actions[m_Next++];
            var age = Math.Min(live - action.Time, 0.2);
            if (m_Pad is { } pad)
            {
                var lane = IndexOf(m_LaneKeys, action.Key);
                var control = lane >= 0 && m_LanePads is { } pads ? pad[pads[lane]] : ControlId.Of(action.Key);
                pad.Queue(control, action.Down, age);
            }
            else if (action.Down)
            {
                world.Input.PressKey(action.Key, age);
            }
            else
            {
                world.Input.ReleaseKey(action.Key, age);
            }
        }
    }

    private static int IndexOf(IReadOnlyList<Key> keys, Key key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return i;
            }
        }

        return -1;
    }

    private KeyAction[] Script(World world, CadvaneAsset song)
    {
        var input = world.FindFirst<RhythmStandardInput>()!;
        m_LaneKeys = input.TrackKeyInput.ToArray();
        var swipes = new[] { Key.ArrowLeft, Key.ArrowRight, Key.ArrowUp, Key.ArrowDown };
        var perfect = new Autoplay(song, input.TrackKeyInput, swipes).Actions;
        return perfect
            .Select(a => (Action: a, Shift: s_Shifts[(int)(a.Time / 2) % s_Shifts.Length]))
            .Where(a => !double.IsNaN(a.Shift))
            .Select(a => a.Action with { Time = Math.Max(0, a.Action.Time + a.Shift) })
            .OrderBy(a => a.Time)
            .ToArray();
    }
}
