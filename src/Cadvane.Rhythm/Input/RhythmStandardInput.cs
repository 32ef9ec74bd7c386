using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Physics;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Input;

/// <summary>
/// Turns keys, touches and the mouse into presses (0), releases (1) and swipes (2) on lanes and
/// hands each to the processor. Each lane has one record, rewritten for every input on it. The lane
/// under a touch or the pointer is found by a ray from the main camera against the lanes' touch
/// colliders; each finger remembers the lane it went down on, and a swipe is the movement from
/// where it went down. The mouse counts as finger <see cref="c_MouseTouchFingerID"/>.
/// Nothing here allocates per frame or per event; the finger maps grow only by new finger IDs.
///
/// Keys and pad controls are read from the snapshot's ordered edge list, so every edge reaches its
/// lane in the order it happened, judged at its own age: a press, release and press inside one
/// update are two presses. A lane may have a pad control beside its key; the lane goes down with
/// the first of them and up with the last. A swipe key going down swipes every lane held at that moment.
/// </summary>
public class RhythmStandardInput : Component
{
    public const int c_MouseTouchFingerID = -1;

    private const int c_Press = 0;
    private const int c_Release = 1;
    private const int c_Swipe = 2;
    private const int c_NoLane = -1;
    private const float c_CastDistance = 100f;

    [Authored]
    private RhythmProcessor? m_RhythmProcessor;

    /// <summary>One key per lane, element i for lane i; its length is the number of lanes served.</summary>
    [Authored]
    private Key[]? m_TrackKeyInput;

    /// <summary>A pad control per lane beside its key, element i for lane i; <see cref="ControlId.None"/> for none.</summary>
    [Authored]
    private ControlId[]? m_TrackPadInput;

    [Authored]
    private Key m_SwipeLeft = Key.ArrowLeft;

    [Authored]
    private Key m_SwipeRight = Key.ArrowRight;

    [Authored]
    private Key m_SwipeUp = Key.ArrowUp;

    [Authored]
    private Key m_SwipeDown = Key.ArrowDown;

    /// <summary>True: lanes are found through their 2D touch colliders; false: through their 3D ones.</summary>
    [Authored]
    private bool m_2DTouchCollider;

    [Authored]
    private LayerMask m_TouchInputMask;

    /// <summary>A movement is a swipe when its squared length in pixels is greater than this.</summary>
    [Authored]
    private float m_SwipeThreshold = 20f;

    /// <summary>True: a finger's movement is tested for a swipe only at its release.</summary>
    [Authored]
    private bool m_DetectSwipeOnlyAfterRelease;

    protected InputEventData[] m_TrackInputEventData = Array.Empty<InputEventData>();
    protected Camera? m_Camera;
    protected Dictionary<int, Vector2> m_TouchBeganPosition = new();
    protected Dictionary<int, Vector2> m_TouchEndedPosition = new();
    protected Dictionary<int, int> m_TouchToTrackMap = new();

    // How many of each lane's controls are down, as the edges read so far tell it.
    private int[] m_LaneHeld = Array.Empty<int>();

    private Warned m_Warned;

    [Flags]
    private enum Warned
    {
        None = 0,
        NoProcessor = 1,
        NoKeys = 2,
        LaneWithoutKey = 4,
        NoCamera = 8,
        NoLanes = 16,
    }

    public RhythmProcessor? RhythmProcessor => m_RhythmProcessor;

    /// <summary>The lane records, element i for lane i; the processor always receives these same objects.</summary>
    public IReadOnlyList<InputEventData> TrackInputEventData => m_TrackInputEventData;

    /// <summary>The lane keys, element i for lane i.</summary>
    public IReadOnlyList<Key> TrackKeyInput => m_TrackKeyInput ?? Array.Empty<Key>();

    /// <summary>
    /// True: keys are read as each key's state once per update, lanes in order (a press and a
    /// release of one update both at the age of the key's latest edge; pads unread), as plays were
    /// judged before edges were kept in order. For playing back replays recorded then; false by default.
    /// </summary>
    public bool ReadsKeyStatesPerUpdate { get; set; }

    /// <summary>The lane pad controls, element i for lane i (<see cref="ControlId.None"/> where a lane has none).</summary>
    public IReadOnlyList<ControlId> TrackPadInput => m_TrackPadInput ?? Array.Empty<ControlId>();

    /// <summary>Gives lane i the pad control <paramref name="pads"/>[i] beside its key (kept, not copied).</summary>
    public void SetTrackPads(ControlId[] pads)
    {
        ArgumentNullException.ThrowIfNull(pads);
        m_TrackPadInput = pads;
        Array.Clear(m_LaneHeld);
    }

    /// <summary>The lane (0 and up) that <paramref name="control"/> plays, or -1.</summary>
    public int LaneOf(ControlId control)
    {
        if (control.IsKey && m_TrackKeyInput is { } keys)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (keys[i] == control.Key)
                {
                    return i;
                }
            }
        }
        else if (control.IsPad && m_TrackPadInput is { } pads)
        {
            for (var i = 0; i < pads.Length; i++)
            {
                if (!pads[i].IsNone && pads[i].Matches(control))
                {
                    return i;
                }
            }
        }

        return c_NoLane;
    }

    /// <summary>The swipe a key gives: 1 left, 2 right, 3 up, 4 down, or 0 when it is no swipe key.</summary>
    public int SwipeOf(ControlId control)
    {
        if (!control.IsKey)
        {
            return 0;
        }

        var key = control.Key;
        return key == m_SwipeLeft ? 1 : key == m_SwipeRight ? 2 : key == m_SwipeUp ? 3 : key == m_SwipeDown ? 4 : 0;
    }

    /// <summary>
    /// Serves lanes 0 to keys.Length - 1 with <paramref name="keys"/> from now on (a song with another
    /// lane count). The array is kept, not copied. Lane records are never dropped, so the processor
    /// keeps receiving the same objects; lanes new to this component get theirs once, here.
    /// </summary>
    public void SetTrackKeys(Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        m_TrackKeyInput = keys;
        if (m_LaneHeld.Length < keys.Length)
        {
            m_LaneHeld = new int[keys.Length];
        }

        Array.Clear(m_LaneHeld);
        if (keys.Length <= m_TrackInputEventData.Length)
        {
            return;
        }

        var records = new InputEventData[keys.Length];
        m_TrackInputEventData.CopyTo(records, 0);
        for (var i = m_TrackInputEventData.Length; i < records.Length; i++)
        {
            records[i] = new InputEventData(i, -1);
        }

        m_TrackInputEventData = records;
    }

    protected override void OnCreated()
    {
        m_Camera = Camera.FindMain(World);
        var keys = m_TrackKeyInput ?? Array.Empty<Key>();
        m_TrackInputEventData = new InputEventData[keys.Length];
        m_LaneHeld = new int[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            m_TrackInputEventData[i] = new InputEventData(i, -1);
        }

        if (keys.Length == 0 && FirstTime(Warned.NoKeys))
        {
            Log.Warning($"The track input on '{Name}' has no lane keys; it serves no lane.", this);
        }

        if (!IsLive(m_RhythmProcessor))
        {
            WarnNoProcessor();
        }
    }

    protected override void OnFrame()
    {
        TickKeyInput();
        TickTouch();
        TickMouseClick();
    }

    protected override void OnFirstFrame()
    {
        // By now the processor has found its director; lanes beyond the keys have no record.
        var lanes = Lanes();
        if (lanes is not null && lanes.Length > m_TrackInputEventData.Length)
        {
            WarnLaneWithoutKey(lanes.Length);
        }
    }

    public virtual void TickKeyInput()
    {
        if (m_TrackKeyInput is null)
        {
            return;
        }

        if (ReadsKeyStatesPerUpdate)
        {
            TickKeyStates();
            return;
        }

        var input = World.Input;
        var count = Math.Min(Math.Min(m_TrackKeyInput.Length, m_LaneHeld.Length), m_TrackInputEventData.Length);
        var edges = input.Edges;
        for (var e = 0; e < edges.Length; e++)
        {
            var edge = edges[e];

            // Each edge is judged at the moment it happened, when the platform knows it.
            var lane = LaneOf(edge.Control);
            if (lane >= 0 && lane < count)
            {
                LaneEdge(input, lane, edge);
                continue;
            }

            var swipe = edge.Down ? SwipeOf(edge.Control) : 0;
            if (swipe == 0)
            {
                continue;
            }

            // A swipe on every lane held at this moment, in lane order.
            var direction = swipe switch
            {
                1 => -Vector2.UnitX,
                2 => Vector2.UnitX,
                3 => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            input.HandledAge = edge.Age;
            for (var i = 0; i < count; i++)
            {
                if (m_LaneHeld[i] > 0)
                {
                    TriggerInput(m_TrackInputEventData[i], c_Swipe, direction);
                }
            }

            input.HandledAge = 0;
        }
    }

    // Each key's state once per update, lanes in order; kept so that replays recorded before edges
    // were read in order play back to their own results.
    private void TickKeyStates()
    {
        var keys = m_TrackKeyInput!;
        var input = World.Input;
        var count = Math.Min(keys.Length, m_TrackInputEventData.Length);
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            var record = m_TrackInputEventData[i];
            if (input.WentDown(key))
            {
                Trigger(input, input.EdgeAge(key), record, c_Press, Vector2.Zero);
            }

            if (input.WentUp(key))
            {
                Trigger(input, input.EdgeAge(key), record, c_Release, Vector2.Zero);
            }

            if (input.IsHeld(key))
            {
                if (input.WentDown(m_SwipeDown))
                {
                    Trigger(input, input.EdgeAge(m_SwipeDown), record, c_Swipe, -Vector2.UnitY);
                }

                if (input.WentDown(m_SwipeUp))
                {
                    Trigger(input, input.EdgeAge(m_SwipeUp), record, c_Swipe, Vector2.UnitY);
                }

                if (input.WentDown(m_SwipeLeft))
                {
                    Trigger(input, input.EdgeAge(m_SwipeLeft), record, c_Swipe, -Vector2.UnitX);
                }

                if (input.WentDown(m_SwipeRight))
                {
                    Trigger(input, input.EdgeAge(m_SwipeRight), record, c_Swipe, Vector2.UnitX);
                }
            }
        }
    }

    private void Trigger(InputSnapshot input, double age, InputEventData record, int inputID, Vector2 direction)
    {
        input.HandledAge = age;
        if (inputID == c_Swipe)
        {
            TriggerInput(record, inputID, direction);
        }
        else
        {
            TriggerInput(record, inputID);
        }

        input.HandledAge = 0;
    }

    private void LaneEdge(InputSnapshot input, int lane, InputEdge edge)
    {
        var held = m_LaneHeld[lane];
        if (edge.Down)
        {
            m_LaneHeld[lane] = held + 1;
            if (held > 0)
            {
                return;
            }
        }
        else
        {
            // A release of a key pressed before this component counted it still releases the lane.
            m_LaneHeld[lane] = Math.Max(0, held - 1);
            if (held > 1)
            {
                return;
            }
        }

        input.HandledAge = edge.Age;
        TriggerInput(m_TrackInputEventData[lane], edge.Down ? c_Press : c_Release);
        input.HandledAge = 0;
    }

    public virtual void TickTouch()
    {
        var touches = World.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var finger = touch.FingerId;
            var phase = touch.Phase;
            var position = new Vector3(touch.Position, 0f);
            if (phase == TouchPhase.Began)
            {
                // A beginning touch is a new finger life. What an earlier touch with the reused ID
                // left behind (a cancelled touch keeps its lane) must neither swallow this press
                // nor measure this finger's swipes.
                ForgetFinger(finger);
            }

            var lane = LaneOf(finger);
            var previous = RecordOf(lane);
            if (previous is not null)
            {
                if (phase == TouchPhase.Moved)
                {
                    InputMoved(finger, previous, position);
                }
                else if (phase == TouchPhase.Ended)
                {
                    InputReleased(finger, previous, position);
                }
            }

            var record = GetTrackInputEventData(touch.Position);
            if (record is null || record.TrackID == lane)
            {
                continue;
            }

            switch (phase)
            {
                case TouchPhase.Began:
                    InputPressed(finger, record, position);
                    break;
                case TouchPhase.Moved:
                    InputMoved(finger, record, position);
                    break;
                case TouchPhase.Ended:
                    InputReleased(finger, record, position);
                    break;
            }
        }
    }

    protected virtual void InputPressed(int fingerID, InputEventData trackInputEventData, Vector3 inputPosition)
    {
        TriggerInput(trackInputEventData, c_Press);
        var point = new Vector2(inputPosition.X, inputPosition.Y);
        m_TouchBeganPosition[fingerID] = point;
        m_TouchEndedPosition[fingerID] = point;
        m_TouchToTrackMap[fingerID] = trackInputEventData.TrackID;
    }

    protected virtual void InputMoved(int fingerID, InputEventData previousTrackInputEventData, Vector3 inputPosition)
    {
        if (m_DetectSwipeOnlyAfterRelease)
        {
            return;
        }

        m_TouchEndedPosition[fingerID] = new Vector2(inputPosition.X, inputPosition.Y);
        CheckSwipe(previousTrackInputEventData, fingerID);
    }

    protected virtual void InputReleased(int fingerID, InputEventData previousTrackInputEventData, Vector3 inputPosition)
    {
        TriggerInput(previousTrackInputEventData, c_Release);
        m_TouchEndedPosition[fingerID] = new Vector2(inputPosition.X, inputPosition.Y);
        m_TouchToTrackMap[fingerID] = c_NoLane;
        CheckSwipe(previousTrackInputEventData, fingerID);
    }

    /// <summary>The record of the lane under a screen point (pixels, bottom-left origin, y up), or none.</summary>
    protected virtual InputEventData? GetTrackInputEventData(Vector2 inputPosition)
    {
        if (!IsLive(m_Camera))
        {
            // Taken again when missing: the camera may be created after this component.
            m_Camera = Camera.FindMain(World);
            if (m_Camera is null)
            {
                if (FirstTime(Warned.NoCamera))
                {
                    Log.Warning($"The track input on '{Name}' finds no main camera; touches and clicks reach no lane.", this);
                }

                return null;
            }
        }

        var ray = m_Camera.RayThroughScreen(inputPosition);
        Collider? hit;
        if (m_2DTouchCollider)
        {
            var origin = new Vector2(ray.Origin.X, ray.Origin.Y);
            var direction = new Vector2(ray.Direction.X, ray.Direction.Y);
            hit = World.Physics.Cast2D(origin, direction, c_CastDistance, m_TouchInputMask, out var hit2D) ? hit2D : null;
        }
        else
        {
            hit = World.Physics.Cast3D(ray, c_CastDistance, m_TouchInputMask, out var hit3D) ? hit3D : null;
        }

        return hit is null ? null : RecordOfCollider(hit);
    }

    protected virtual void TriggerInput(InputEventData trackInputEventData, int inputID, Vector2 direction)
    {
        trackInputEventData.InputID = inputID;
        trackInputEventData.Direction = direction;
        TriggerInput(trackInputEventData);
    }

    protected virtual void TriggerInput(InputEventData trackInputEventData, int inputID)
    {
        trackInputEventData.InputID = inputID;
        trackInputEventData.Direction = Vector2.Zero;
        TriggerInput(trackInputEventData);
    }

    protected virtual void TriggerInput(InputEventData trackInputEventData)
    {
        if (!IsLive(m_RhythmProcessor))
        {
            WarnNoProcessor();
            return;
        }

        m_RhythmProcessor.TriggerInput(trackInputEventData);
    }

    private void CheckSwipe(InputEventData trackInputEventData, int fingerId)
    {
        if (!m_TouchEndedPosition.TryGetValue(fingerId, out var ended)
            || !m_TouchBeganPosition.TryGetValue(fingerId, out var began))
        {
            return;
        }

        var delta = ended - began;
        if (delta.LengthSquared() > m_SwipeThreshold)
        {
            TriggerInput(trackInputEventData, c_Swipe, delta);
        }
    }

    private void TickMouseClick()
    {
        var input = World.Input;
        const int finger = c_MouseTouchFingerID;
        if (input.PrimaryWentDown)
        {
            var p = input.PointerPosition;
            var record = GetTrackInputEventData(p);
            if (record is null)
            {
                // A press outside every lane starts no finger life; an earlier press's start
                // point must not measure the swipes of this drag.
                ForgetFinger(finger);
                return;
            }

            InputPressed(finger, record, new Vector3(p, 0f));
        }

        if (!m_DetectSwipeOnlyAfterRelease && input.PrimaryHeld)
        {
            var p = input.PointerPosition;
            var position = new Vector3(p, 0f);
            var lane = LaneOf(finger);
            var previous = RecordOf(lane);
            if (previous is not null)
            {
                InputMoved(finger, previous, position);
            }

            var record = GetTrackInputEventData(p);
            if (record is null || record.TrackID == lane)
            {
                return;
            }

            InputMoved(finger, record, position);
        }

        if (input.PrimaryWentUp)
        {
            var p = input.PointerPosition;
            var position = new Vector3(p, 0f);
            var lane = LaneOf(finger);
            var previous = RecordOf(lane);
            if (previous is not null)
            {
                InputReleased(finger, previous, position);
            }

            var record = GetTrackInputEventData(p);
            if (record is not null && record.TrackID != lane)
            {
                InputReleased(finger, record, position);
            }
        }
    }

    private int LaneOf(int finger) => m_TouchToTrackMap.TryGetValue(finger, out var lane) ? lane : c_NoLane;

    private InputEventData? RecordOf(int lane) =>
        lane >= 0 && lane < m_TrackInputEventData.Length ? m_TrackInputEventData[lane] : null;

    private void ForgetFinger(int finger)
    {
        if (m_TouchToTrackMap.ContainsKey(finger))
        {
            m_TouchToTrackMap[finger] = c_NoLane;
        }

        m_TouchBeganPosition.Remove(finger);
    }

    private InputEventData? RecordOfCollider(Collider hit)
    {
        var lanes = Lanes();
        if (lanes is null)
        {
            // A missing processor is its own warning; a processor without lanes is another.
            if (!IsLive(m_RhythmProcessor))
            {
                WarnNoProcessor();
            }
            else if (FirstTime(Warned.NoLanes))
            {
                Log.Warning($"The track input on '{Name}' has no director lanes to search; touches and clicks reach no lane.", this);
            }

            return null;
        }

        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i];
            if (!IsLive(lane))
            {
                continue;
            }

            Collider? own = m_2DTouchCollider ? lane.TouchCollider2D : lane.TouchCollider3D;
            if (!ReferenceEquals(own, hit))
            {
                continue;
            }

            if (i >= m_TrackInputEventData.Length)
            {
                WarnLaneWithoutKey(lanes.Length);
                return null;
            }

            return m_TrackInputEventData[i];
        }

        return null;
    }

    private TrackObject[]? Lanes()
    {
        var processor = m_RhythmProcessor;
        if (!IsLive(processor))
        {
            return null;
        }

        var director = processor.RhythmDirector;
        return IsLive(director) ? director.TrackObjects : null;
    }

    private void WarnNoProcessor()
    {
        if (FirstTime(Warned.NoProcessor))
        {
            Log.Warning($"The track input on '{Name}' has no rhythm processor; its inputs are ignored.", this);
        }
    }

    private void WarnLaneWithoutKey(int laneCount)
    {
        // Without any keys the missing-keys warning already says it all.
        if (m_TrackInputEventData.Length > 0 && FirstTime(Warned.LaneWithoutKey))
        {
            var keys = m_TrackInputEventData.Length;
            Log.Warning($"The track input on '{Name}' has {keys} lane keys but the director has {laneCount} lanes; lanes from {keys} on get no input.", this);
        }
    }

    /// <summary>True the first time a cause comes up: each cause is warned about once, and no message is built after that.</summary>
    private bool FirstTime(Warned cause)
    {
        if ((m_Warned & cause) != 0)
        {
            return false;
        }

        m_Warned |= cause;
        return true;
    }
}
