using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Bench;

/// <summary>The plainest note kind: it only travels its lane.</summary>
internal sealed class BenchNote : Note
{
    public override void OnTriggerInput(InputEventData inputEventData)
    {
    }

    protected override void HybridUpdate(double timeFromStart, double timeFromEnd) =>
        Placement.Position = LanePosition((float)timeFromStart);
}
