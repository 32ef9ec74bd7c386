using System.Numerics;
using Cadvane.App.Settings;
using Cadvane.App.Skins;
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
/// gets the player's keys for K lanes (read once per lane count; a stored set that cannot be used is
/// one warning and the defaults) and the keys hint names them. Before the first song the field shows
/// <see cref="defaultLaneCount"/> lanes. The player's field settings (scroll direction, hit line
/// position, lane width, lane cover) are read at each layout; every lane is dressed in the
/// current skin. Runs only at song starts: nothing per frame.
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

    /// <summary>The skin the lanes are dressed in and where the notes learn the lane width.</summary>
    [Authored]
    public FieldLooks? looks;

    /// <summary>The cover laid over the lanes when the player has one.</summary>
    [Authored]
    public Shape? cover;

    [Authored]
    public float laneLength = 11f;

    /// <summary>The world heights of the bottom and top of the view, and world units per reference pixel.</summary>
    [Authored]
    public float fieldBottom = -1.5f;

    [Authored]
    public float fieldTop = 10.5f;

    [Authored]
    public float unitsPerPixel = 1f / 60f;

    private readonly Key[]?[] m_Keys = new Key[]?[DefaultLaneKeys.MaxLanes + 1];
    private readonly string?[] m_Hints = new string?[DefaultLaneKeys.MaxLanes + 1];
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
        var field = FieldSettings.Read(World);
        var spacing = MathF.Min(laneSpacing, fieldWidth / count) * field.LaneWidthPercent / 100f;
        var edge = field.HitLinePixels * unitsPerPixel;
        var hitY = field.Upscroll ? fieldTop - edge : fieldBottom + edge;
        var back = field.Upscroll ? -Vector3.UnitY : Vector3.UnitY;
        var skin = IsLive(looks) ? looks.Skin : BuiltInSkins.Bars;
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
            if (lane.EndPoint is { } end && lane.StartPoint is { } start)
            {
                end.LocalPosition = new Vector3(0, hitY, 0);
                start.LocalPosition = new Vector3(0, hitY, 0) + (back * laneLength);
            }

            if (lane.TouchCollider3D is { } touch)
            {
                touch.Size = new Vector3(spacing, touch.Size.Y, touch.Size.Z);
                touch.Center = new Vector3(0, hitY, 0) + (back * ((laneLength / 2) - 1));
            }

            lane.Owner.Get<LaneLooks>()?.Dress(skin, i, count, spacing, back);
        }

        if (IsLive(looks))
        {
            looks.LaneWidth = spacing;
            looks.LaneCount = count;
        }

        LayCover(field, count * spacing, hitY, back);

        LaneCount = count;
        KeysFor(count);
        var keys = m_Keys[count]!;
        if (IsLive(trackInput))
        {
            trackInput.SetTrackKeys(keys);
        }

        if (IsLive(keysHint))
        {
            keysHint.Text = m_Hints[count]!;
        }
    }

    /// <summary>The cover over all shown lanes: from the start point down (sudden) or ending just before the hit line (hidden).</summary>
    private void LayCover(FieldSettings field, float width, float hitY, Vector3 back)
    {
        if (!IsLive(cover))
        {
            return;
        }

        cover.Owner.SetActiveSelf(field.Cover is FieldSettings.Sudden or FieldSettings.Hidden);
        var length = laneLength * field.CoverPercent / 100f;
        var from = field.Cover == FieldSettings.Sudden ? laneLength - length : 0.6f;
        cover.Size = new Vector2(width + 0.2f, length);
        cover.Owner.Placement.Position = new Vector3(0, hitY, 0) + (back * (from + (length / 2)));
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

    protected override void OnFirstFrame()
    {
        // A song already started before this first frame keeps its own lanes.
        if (!m_SongShown)
        {
            Show(defaultLaneCount);
        }
    }
}
