/*
 * Checks how lane keys and swipe keys become input events. Each rig.Step writes key edges into one
 * frame's input and runs that frame, and InputRig notes what the processor receives. Events holds
 * values copied on arrival, while Records holds the record objects themselves, which the input
 * reuses for each lane. Keys stay held from one step to the next until they are released.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class KeyInputTests
{
    /// <summary>
    /// Holding no lane gives no swipe, and pressing lane 2 before lane 0 still swipes on 0 first,
    /// which is why the expected lanes are sorted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, Key.ArrowUp, 0f, 1f)]
    [InlineData(new[] { 2 }, Key.ArrowDown, 0f, -1f)]
    [InlineData(new[] { 2 }, Key.ArrowLeft, -1f, 0f)]
    [InlineData(new[] { 2 }, Key.ArrowRight, 1f, 0f)]
    [InlineData(new int[0], Key.ArrowUp, 0f, 1f)]
    [InlineData(new[] { 2, 0 }, Key.ArrowUp, 0f, 1f)]
    public void ASwipeKeySwipesOnEveryHeldLaneInLaneOrder(int[] held, Key swipeKey, float x, float y)
    {
        var rig = new InputRig();
        rig.Step(i =>
        {
            foreach (var lane in held)
            {
                i.PressKey(LaneKeys[lane]);
            }
        });
        // Drops the lane presses so that only the swipes are compared.
        rig.Events.Clear();

        rig.Step(i => i.PressKey(swipeKey));

        var expected = held.Order().Select(lane => Swipe(lane, x, y));
        Assert.Equal(expected, rig.Events);
    }

    [Fact]
    public void ALaneKeyPressesAndReleasesItsLaneAlwaysOnTheSameRecord()
    {
        var rig = new InputRig();
        rig.Step(i => i.PressKey(Key.F));
        rig.Step(i => i.PressKey(Key.ArrowDown));
        rig.Step(i => i.ReleaseKey(Key.F));
        rig.Step(i => i.PressKey(Key.F));

        Assert.Equal(new[] { Press(1), Swipe(1, 0, -1), Release(1), Press(1) }, rig.Events);
        Assert.All(rig.Records, r => Assert.Same(rig.Input.TrackInputEventData[1], r));
        // The record still carried the downward swipe until the last press reset its direction.
        // Events shows that swipe because it copied the values earlier.
        Assert.Equal(Vector2.Zero, rig.Input.TrackInputEventData[1].Direction);
        Assert.True(rig.Input.TrackInputEventData[1].Tap);
    }

    [Theory]
    [InlineData(false)] // edges in the order they happened
    [InlineData(true)] // each key's state once per frame: down, up, left, right
    public void SwipeKeysOfOneFrameSwipeInTheOrderPressedOrAsKeyStatesAndAuthoredSwipeKeysReplaceTheArrows(bool keyStates)
    {
        var rig = new InputRig(author: c => AuthoredFields.Set(c, "m_SwipeUp", Key.W));
        rig.Input.ReadsKeyStatesPerUpdate = keyStates;
        rig.Step(i => i.PressKey(Key.D));
        rig.Events.Clear();

        rig.Step(i =>
        {
            i.PressKey(Key.ArrowRight);
            i.PressKey(Key.ArrowUp); // no longer a swipe key
            i.PressKey(Key.W);
            i.PressKey(Key.ArrowLeft);
            i.PressKey(Key.ArrowDown);
        });

        // Read as key states, the swipes come in the fixed order down, up, left, right whatever
        // was pressed first. Read as edges, they keep the order of the presses, and ArrowUp gives
        // nothing in either case.
        var expected = keyStates
            ? new[] { Swipe(0, 0, -1), Swipe(0, 0, 1), Swipe(0, -1, 0), Swipe(0, 1, 0) }
            : new[] { Swipe(0, 1, 0), Swipe(0, 0, 1), Swipe(0, -1, 0), Swipe(0, 0, -1) };
        Assert.Equal(expected, rig.Events);
    }

    [Fact]
    public void NewLaneKeysPlayTheirLanesOnTheSameRecordsAndMoreKeysBringRecordsForTheNewLanes()
    {
        var rig = new InputRig(lanes: 6, keys: new[] { Key.D, Key.F, Key.J, Key.K });
        // Copies the references before the keys change, to show later that the same four objects
        // survive both changes.
        var records = rig.Input.TrackInputEventData.ToArray();

        rig.Input.SetTrackKeys(new[] { Key.J, Key.Space });
        rig.Step(i =>
        {
            i.PressKey(Key.D); // no longer a lane key
            i.PressKey(Key.Space);
        });
        // D is still held from the step before and now belongs to lane 2, but without a new edge
        // it presses nothing.
        rig.Input.SetTrackKeys(new[] { Key.A, Key.S, Key.D, Key.F, Key.G, Key.H });
        rig.Step(i =>
        {
            i.PressKey(Key.H);
            i.PressKey(Key.S);
        });

        // One frame's presses reach their lanes in the order they happened.
        Assert.Equal(new[] { Press(1), Press(5), Press(1) }, rig.Events);
        Assert.Equal(records, rig.Input.TrackInputEventData.Take(4));
        Assert.Same(records[1], rig.Records[0]);
        Assert.Equal(5, rig.Input.TrackInputEventData[5].TrackID);
        Assert.Equal(new[] { Key.A, Key.S, Key.D, Key.F, Key.G, Key.H }, rig.Input.TrackKeyInput);
    }
}
