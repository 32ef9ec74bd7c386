/*
 * Leaves one part of the track input's setup out and checks that the input warns once, then
 * carries on with whatever still works. Each test builds an InputRig lacking that part and drives
 * it with keys, touches or the mouse. It then compares the events gathered by the rig and counts
 * the log lines for the expected warning.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class MissingSetupTests
{
    [Fact]
    public void ALaneWithoutKeyWarnsOnceAndTheOtherLanesStillWork()
    {
        // The key array ends at lane 2, so lane 3 has no key. Its touches below raise no event
        // either, while lane 1 still answers to touch and lane 2 to key J.
        var rig = new InputRig(keys: new[] { Key.D, Key.F, Key.J });

        rig.Touch(0, OnLane(3), TouchPhase.Began);
        rig.Touch(0, OnLane(3), TouchPhase.Ended);
        rig.Touch(1, OnLane(1), TouchPhase.Began);
        rig.Step(i => i.PressKey(Key.J));

        Assert.Equal(new[] { Press(1), Press(2) }, rig.Events);
        Assert.Equal(1, rig.Warnings("lane keys"));
    }

    [Theory]
    [InlineData("processor", "no rhythm processor")]
    [InlineData("key array", "no lane keys")]
    [InlineData("camera", "no main camera")]
    public void AMissingSettingIsWarnedAboutOnceAndInputGoesOnWithoutIt(string what, string warning)
    {
        var rig = what switch
        {
            "processor" => new InputRig(withProcessor: false),
            "key array" => new InputRig(author: c => AuthoredFields.Set(c, "m_TrackKeyInput", null)),
            _ => new InputRig(withCamera: false),
        };
        // Three rounds give a warning raised per frame or per press the chance to be counted more
        // than once.
        for (var n = 0; n < 3; n++)
        {
            rig.Step(i => i.PressKey(Key.D));
            rig.Touch(0, OnLane(1), TouchPhase.Began);
            rig.Touch(0, OnLane(1), TouchPhase.Ended);
            rig.Step(i =>
            {
                i.ReleaseKey(Key.D);
                i.MovePointer(OnLane(2));
                i.PressPrimary();
            });
            rig.Step(i => i.ReleasePrimary());
        }

        Assert.Equal(1, rig.Warnings(warning));
        // Counts warnings of any text, so a second, differently worded one also fails the test.
        Assert.Single(rig.World.Log.Lines, l => l.Level == LogLevel.Warning);
        if (what == "camera")
        {
            // Keys need no camera.
            Assert.Equal(new[] { Press(0), Release(0), Press(0), Release(0), Press(0), Release(0) }, rig.Events);
        }
        else
        {
            Assert.Empty(rig.Events);
        }
    }
}
