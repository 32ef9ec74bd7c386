using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// Fits the play field to the song: the scene holds the most lanes a song can have, and at each
/// song's start the first K (K = the song's rhythm tracks) are shown side by side centred on x 0,
/// narrower when many, the others hidden (so they are neither drawn nor touched); the track input
/// gets the keys for K lanes and the keys hint names them. Before the first song the field shows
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
        if (IsLive(trackInput))
        {
            trackInput.SetTrackKeys(DefaultLaneKeys.For(count));
        }

        if (IsLive(keysHint))
        {
            keysHint.Text = DefaultLaneKeys.HintFor(count);
        }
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
