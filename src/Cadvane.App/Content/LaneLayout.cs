using System.Numerics;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// Fits the play field to the song: the scene holds the most lanes a song can have, and at each
/// song's start the first K (K = the song's rhythm tracks) are shown side by side centred on x 0,
/// narrower when many, the others hidden (so they are neither drawn nor touched); the track input
/// gets the player's keys and pad controls for K lanes (read once per lane count; a stored set that cannot be used is
/// one warning and the defaults) and the keys hint names them. Before the first song the field shows
/// <see cref="defaultLaneCount"/> lanes. Runs only at song starts: nothing per frame.
/// </summary>
public sealed class LaneLayout : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public RhythmStandardInput? trackInput;

    /// <summary>The line naming the lane keys.</summary>
    [Authored]
    public TextLabel? keysHint;

    /// <summary>The centre-to-centre distance of lanes while they fit in <see cref="fieldWidth"/>.</summary>
    [Authored]
    public float laneSpacing = 1.6f;

    /// <summary>The widest the lanes together may be, in world units; more lanes share it.</summary>
    [Authored]
    public float fieldWidth = 10f;

    [Authored]
    public int defaultLaneCount = 4;

    private readonly Key[]?[] m_Keys = new Key[]?[DefaultLaneKeys.MaxLanes + 1];
    private readonly string?[] m_Hints = new string?[DefaultLaneKeys.MaxLanes + 1];
    private readonly ControlId[]?[] m_Pads = new ControlId[]?[DefaultLaneKeys.MaxLanes + 1];
    private bool m_SongShown;

    /// <summary>Lanes shown now.</summary>
    public int LaneCount { get; private set; }

    /// <summary>Lanes shown for the song being played (bound to the song's start).</summary>
    public void ShowSongLanes()
    {
        var song = IsLive(director) ? director.SongAsset : null;
        if (song is null)
        {
            return;
        }

        m_SongShown = true;
        var count = song.RhythmTrackCount;
        if (count > DefaultLaneKeys.MaxLanes)
        {
            Log.Warning($"The song '{song.FullName ?? song.Name}' has {count} lanes; only the first {DefaultLaneKeys.MaxLanes} are played.", this);
        }

        Show(count);
    }

    /// <summary>Shows the first <paramref name="count"/> lanes (1 to the scene's lanes) and hides the rest.</summary>
    public void Show(int count)
    {
        var lanes = IsLive(director) ? director.TrackObjects : null;
        if (lanes is null || lanes.Length == 0)
        {
            return;
        }

        count = Math.Clamp(DefaultLaneKeys.Clamp(count), 1, lanes.Length);
        var spacing = MathF.Min(laneSpacing, fieldWidth / count);
        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i];
            if (!IsLive(lane))
            {
                continue;
            }

            var shown = i < count;
            lane.Owner.SetActiveSelf(shown);
            if (!shown)
            {
                continue;
            }

            var at = lane.Owner.Placement.Position;
            lane.Owner.Placement.Position = new Vector3((i - ((count - 1) * 0.5f)) * spacing, at.Y, at.Z);
            if (lane.TouchCollider3D is { } touch)
            {
                touch.Size = new Vector3(spacing, touch.Size.Y, touch.Size.Z);
            }
        }

        LaneCount = count;
        KeysFor(count);
        var keys = m_Keys[count]!;
        if (IsLive(trackInput))
        {
            trackInput.SetTrackKeys(keys);
            PadsFor(count);
            trackInput.SetTrackPads(m_Pads[count]!);
        }

        if (IsLive(keysHint))
        {
            keysHint.Text = m_Hints[count]!;
        }
    }

    /// <summary>The keys lanes are played with when <paramref name="count"/> are shown.</summary>
    public IReadOnlyList<Key> KeysFor(int count)
    {
        count = DefaultLaneKeys.Clamp(count);
        if (m_Keys[count] is { } known)
        {
            return known;
        }

        var keys = LaneBindings.Read(World.Settings, count, out var problem);
        if (problem is not null)
        {
            Log.Warning(problem, this);
        }

        m_Keys[count] = keys;
        m_Hints[count] = LaneBindings.Hint(keys);
        return keys;
    }

    /// <summary>The pad controls lanes are played with when <paramref name="count"/> are shown (none where a lane has none).</summary>
    public IReadOnlyList<ControlId> PadsFor(int count)
    {
        count = DefaultLaneKeys.Clamp(count);
        if (m_Pads[count] is { } known)
        {
            return known;
        }

        var pads = PadBindings.Read(World.Settings, count, out var problem);
        if (problem is not null)
        {
            Log.Warning(problem, this);
        }

        m_Pads[count] = pads;
        return pads;
    }

    protected override void OnFirstFrame()
    {
        // A song already started before this first frame keeps its own lanes.
        if (!m_SongShown)
        {
            Show(defaultLaneCount);
        }
    }
}
