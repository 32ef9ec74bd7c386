using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Tests.Support;

/// <summary>A minimal note kind: places itself on its lane by the time since its clip start and records what reaches it.</summary>
internal sealed class ProbeNote : Note
{
    public readonly List<string> Journal = new();

    public int Inputs;

    public double LastTimeFromStart = double.NaN;

    public override void OnTriggerInput(InputEventData inputEventData)
    {
        Inputs++;
        Journal.Add("input");
    }

    public override void OnClipStart()
    {
        Journal.Add("clipStart");
        base.OnClipStart();
    }

    public override void OnClipStop()
    {
        Journal.Add("clipStop");
        base.OnClipStop();
    }

    /// <summary>Judges the note as a hit with the given numbers, the way a kind does.</summary>
    public void Judge(double difference, float percentage) => InvokeNoteTriggerEvent(null, difference, percentage);

    public void Miss() => InvokeNoteTriggerEventMiss();

    protected override void HybridUpdate(double timeFromStart, double timeFromEnd)
    {
        LastTimeFromStart = timeFromStart;
        Placement.Position = LanePosition((float)timeFromStart);
    }
}
