using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// A note pressed when its start head reaches the lane's end point and released when its end head
/// does. The press pins the start head; the release hides the note and publishes one judgement
/// made from both. The clip carries half a crochet of lead-in and lead-out around the held span.
/// </summary>
public class HoldNote : Note
{
    [ThreadStatic]
    private static HashSet<string>? s_WarnedTemplates;

    /// <summary>True: a hold note that ends without a release judgement reports a miss.</summary>
    [Authored]
    protected bool isHoldMe;

    [Authored]
    protected Placement? m_StartNote;

    [Authored]
    protected Placement? m_EndNote;

    /// <summary>The line joining the heads, drawn in the coordinates of the heads' parent.</summary>
    [Authored]
    protected LineStrip? m_LineRenderer;

    [Authored]
    protected Colour m_ActiveLineColor = new(0, 1, 0, 1);

    protected bool m_Holding;
    protected Colour m_StartLineColor;
    protected double m_StartHoldTimeOffset;

    public bool Holding => m_Holding;

    public override void Initialize(RhythmClipData rhythmClipData)
    {
        base.Initialize(rhythmClipData);
        if (rhythmClipData.TrackObject is null)
        {
            return;
        }

        WarnAboutMissingParts();
        m_Holding = false;
        if (m_LineRenderer is not null)
        {
            m_LineRenderer.PointCount = 2;
            m_StartLineColor = m_LineRenderer.StartColour;
        }

        m_StartHoldTimeOffset = 0;
    }

    public override void Reset()
    {
        base.Reset();
        if (m_LineRenderer is not null)
        {
            m_LineRenderer.StartColour = m_StartLineColor;
        }
    }

    /// <summary>A press starts holding; a release while holding judges the note.</summary>
    public override void OnTriggerInput(InputEventData inputEventData)
    {
        SettlePlacement();
        var h = Director.HalfCrochet;
        if (inputEventData.Tap)
        {
            m_Holding = true;
            PinStartHead();
            m_StartHoldTimeOffset = CurrentTime - m_RhythmClipData.ClipStart - h;
        }

        if (m_Holding && inputEventData.Release)
        {
            Owner.Deactivate();
            m_IsTriggered = true;
            var releaseOffset = CurrentTime - m_RhythmClipData.ClipEnd + h;

            // The signed mean of the two offsets, so an early press and an equally late release cancel out.
            var mean = (float)((m_StartHoldTimeOffset + releaseOffset) * 0.5 * 100);
            var percentage = MathF.Abs(mean) / h;
            InvokeNoteTriggerEvent(inputEventData, releaseOffset, percentage);
            m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
        }

        // Pressed or released: its deadline and its end are not what they were.
        Wake();
    }

    public override void TimelineUpdate(double globalClipStartTime, double globalClipEndTime)
    {
        base.TimelineUpdate(globalClipStartTime, globalClipEndTime);
        if (!PlacementOwed)
        {
            UpdateLinePositions();
        }
    }

    protected override void ActivateNote()
    {
        base.ActivateNote();
        if (m_LineRenderer is not null)
        {
            m_LineRenderer.StartColour = m_ActiveLineColor;
        }
    }

    /// <summary>
    /// Leaves the lane; a note never judged by a release then reports a miss when it is set to. Off
    /// its lane it can no longer be judged, so it is hidden either way rather than left standing
    /// frozen (held past its end, or ended before the press deadline) until the pool takes it back.
    /// </summary>
    protected override void DeactivateNote()
    {
        base.DeactivateNote();
        if (World.IsPlaying && !m_IsTriggered)
        {
            Owner.Deactivate();
            if (isHoldMe)
            {
                InvokeNoteTriggerEventMiss();
            }
        }
    }

    /// <summary>Moves the heads (when looked at); a note not pressed by one crochet after its clip start is deactivated and hidden.</summary>
    protected override void HybridUpdate(double timeFromStart, double timeFromEnd)
    {
        var director = m_RhythmClipData.RhythmDirector;
        var playing = World.IsPlaying;
        if (director is null || (playing && m_ActiveState is ActiveState.Disabled or ActiveState.PostActive))
        {
            return;
        }

        PlaceLater(timeFromStart, timeFromEnd);
        if (!m_Holding && playing && timeFromStart > director.Crochet)
        {
            DeactivateNote();
            Owner.Deactivate();
        }
    }

    /// <summary>The start head (until pressed) and the end head on the lane, and the line between them.</summary>
    protected override void Place(double timeFromStart, double timeFromEnd)
    {
        var director = m_RhythmClipData.RhythmDirector;
        if (director is null)
        {
            return;
        }

        var h = director.HalfCrochet;
        if (!m_Holding && m_StartNote is not null)
        {
            m_StartNote.Position = GetNotePosition((float)(timeFromStart - h));
        }

        if (m_EndNote is not null)
        {
            m_EndNote.Position = GetNotePosition((float)(h + timeFromEnd));
        }

        UpdateLinePositions();
    }

    /// <summary>
    /// Quiet while its state holds, and, until pressed, before the press deadline one crochet after
    /// its clip start; a pre-active or post-active note does not move while playing.
    /// </summary>
    protected internal override double QuietUntil(out bool moves)
    {
        var director = m_RhythmClipData.RhythmDirector;
        moves = director is not null && !(World.IsPlaying && m_ActiveState is ActiveState.Disabled or ActiveState.PostActive);
        var quiet = QuietUntilByState();
        if (moves && !m_Holding)
        {
            quiet = Math.Min(quiet, m_RhythmClipData.ClipStart + director!.Crochet);
        }

        return quiet;
    }

    protected override void OnLateFrame()
    {
        // A placement owed draws the line itself when it is settled.
        if (!PlacementOwed)
        {
            UpdateLinePositions();
        }
    }

    protected Vector3 GetNotePosition(float deltaT) => LanePosition(deltaT);

    [ResetOnWorldStart]
    private static void ResetWarnings() => s_WarnedTemplates = null;

    private void PinStartHead()
    {
        var end = m_RhythmClipData.TrackObject?.EndPoint;
        if (m_StartNote is not null && end is not null)
        {
            m_StartNote.Position = end.Position;
        }
    }

    /// <summary>Line point 0 follows the start head, point 1 the end head, both in their parent's coordinates.</summary>
    private void UpdateLinePositions()
    {
        if (m_LineRenderer is null)
        {
            return;
        }

        if (m_LineRenderer.PointCount < 2)
        {
            m_LineRenderer.PointCount = 2;
        }

        if (m_StartNote is not null)
        {
            m_LineRenderer.SetPoint(0, m_StartNote.LocalPosition);
        }

        if (m_EndNote is not null)
        {
            m_LineRenderer.SetPoint(1, m_EndNote.LocalPosition);
        }
    }

    /// <summary>Missing heads or line are content faults: one warning per template, and that part is skipped.</summary>
    private void WarnAboutMissingParts()
    {
        if (m_StartNote is not null && m_EndNote is not null && m_LineRenderer is not null)
        {
            return;
        }

        if (!(s_WarnedTemplates ??= new HashSet<string>(StringComparer.Ordinal)).Add(Owner.Name))
        {
            return;
        }

        var missing = string.Join(
            ", ",
            new[] { m_StartNote is null ? "start head" : null, m_EndNote is null ? "end head" : null, m_LineRenderer is null ? "line" : null }
                .Where(part => part is not null));
        Log.Warning($"The hold note '{Owner.Name}' has no {missing}; it is still judged, but that part is not moved or drawn.", Owner);
    }
}
