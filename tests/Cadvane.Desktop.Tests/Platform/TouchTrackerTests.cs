/*
 * Feeds a touch tracker whole polls (Begin, an Add for each finger down, then End, which writes
 * the touches into the world's input) and checks the phases.
 */
using System.Numerics;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Tests.Platform;

public sealed class TouchTrackerTests
{
    [Fact]
    public void A_finger_begins_moves_stays_and_ends_across_polls()
    {
        var world = new World();
        var tracker = new TouchTracker();
        var seen = new List<string>();

        void Poll(params (int Id, float X)[] points)
        {
            tracker.Begin();
            foreach (var (id, x) in points)
            {
                tracker.Add(id, new Vector2(x, 10));
            }

            tracker.End(world.Input);
            seen.Add(string.Join(",", world.Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
            world.RunFrame();
        }

        Poll((3, 100));
        Poll((3, 100), (5, 400));
        Poll((3, 120), (5, 400));
        Poll((5, 400));
        Poll();

        // Finger 3 moves from 100 to 120, then is missing: that poll lists it as Ended, after
        // finger 5, and the next no longer has it.
        Assert.Equal(
            new[] { "3:Began", "3:Stationary,5:Began", "3:Moved,5:Stationary", "5:Stationary,3:Ended", "5:Ended" },
            seen);
    }
}
