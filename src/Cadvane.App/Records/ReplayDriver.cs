using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Records;

/// <summary>
/// Plays a replay back: before every update it presses and releases, through the input snapshot,
/// the recorded keys whose song time has come, each with its age, so the track input judges it at
/// its recorded song time. Lanes are pressed with the scene's own keys for that lane. A replay
/// recorded before edges were judged in order is judged as it was then (each key's state once per
/// update), so it plays back to its own result. A song the
/// replay does not match (<see cref="ReplayMatch"/>) is refused with one error the player sees, and
/// nothing is pressed.
/// Allocates nothing between song starts.
/// </summary>
public sealed class ReplayDriver
{
    private readonly Replay m_Replay;
    private readonly string m_Source;
    private readonly Action m_OnSongPlay;
    private readonly Key[] m_Keys;
    private RhythmDirector? m_Director;
    private RhythmStandardInput? m_Input;
    private bool m_SongStarted;
    private bool m_Active;
    private int m_Next;

    /// <param name="source">Where the replay came from, for messages (its file).</param>
    public ReplayDriver(Replay replay, string source)
    {
        m_Replay = replay ?? throw new ArgumentNullException(nameof(replay));
        m_Source = source ?? string.Empty;
        m_OnSongPlay = () => m_SongStarted = true;
        m_Keys = new Key[replay.LaneKeys.Count - ReplayInput.SwipeDown];
    }

    /// <summary>True once a song matching the replay started and its inputs are being played.</summary>
    public bool Matched { get; private set; }

    /// <summary>True once a started song was refused because its chart is not the replay's.</summary>
    public bool Refused { get; private set; }

    /// <summary>True once the matched song has stopped playing: the replay is over.</summary>
    public bool Done { get; private set; }

    /// <summary>Call before each update, after the input was polled.</summary>
    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!EngineObject.IsLive(m_Director))
        {
            Follow(world.FindFirst<RhythmDirector>());
        }

        if (m_Director is not { } director)
        {
            return;
        }

        if (m_SongStarted)
        {
            m_SongStarted = false;
            Begin(world, director);
        }

        if (m_Active && !director.IsPlaying)
        {
            m_Active = false;
            Done = true;
            JudgeAsRecorded(false);
        }

        var player = director.TimelinePlayer;
        if (!m_Active || player is null || player.State != TimelinePlayState.Playing)
        {
            return;
        }

        var inputs = m_Replay.Inputs;
        var live = player.LiveTime;
        var rate = -1.0;
        while (m_Next < inputs.Count && inputs[m_Next].Time <= live)
        {
            var input = inputs[m_Next++];
            var key = m_Keys[input.Slot - ReplayInput.SwipeDown];
            if (rate < 0)
            {
                rate = PlayerRate.Of(player);
            }

            var age = (live - input.Time) / rate;
            if (input.Down)
            {
                world.Input.PressKey(key, age);
            }
            else
            {
                world.Input.ReleaseKey(key, age);
            }
        }
    }

    private void Follow(RhythmDirector? director)
    {
        m_Director = director;
        m_Active = false;
        m_SongStarted = false;
        if (director is null)
        {
            return;
        }

        director.OnSongPlay += m_OnSongPlay;
        m_SongStarted = director.IsPlaying;
    }

    private void Begin(World world, RhythmDirector director)
    {
        if (Matched)
        {
            // A replay plays once; a song started after it is the player's own.
            m_Active = false;
            Done = true;
            JudgeAsRecorded(false);
            return;
        }

        m_Active = false;
        m_Next = 0;
        if (director.SongAsset is not { } song)
        {
            return;
        }

        // On the lanes the scene's track input serves (without one, nothing is pressed on a lane anyway).
        m_Input = world.FindFirst<RhythmStandardInput>();
        if (ReplayMatch.Problem(m_Replay, song, m_Input?.TrackKeyInput.Count ?? m_Replay.LaneKeys.Count, m_Source) is { } problem)
        {
            Refused = true;
            world.Log.PlayerError(problem);
            return;
        }

        // Judged with the offset it was recorded with, whatever the player has stored since.
        director.AudioOffset = m_Replay.AudioOffsetMs / 1000.0;
        for (var slot = ReplayInput.SwipeDown; slot < m_Replay.LaneKeys.Count; slot++)
        {
            m_Keys[slot - ReplayInput.SwipeDown] = m_Input is null ? Key.None : TrackKeys.Of(m_Input, slot);
        }

        Matched = true;
        m_Active = true;
        JudgeAsRecorded(true);
    }

    // A replay recorded before edges were judged in order is judged as it was then.
    private void JudgeAsRecorded(bool playing)
    {
        if (EngineObject.IsLive(m_Input))
        {
            m_Input.ReadsKeyStatesPerUpdate = playing && !m_Replay.OrderedEdges;
        }
    }
}
