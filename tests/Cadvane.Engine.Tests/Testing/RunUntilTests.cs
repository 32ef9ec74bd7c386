using Xunit.Sdk;

namespace Cadvane.Engine.Tests.Testing;

/// <summary>A wait that never comes true fails at its deadline, naming what it waited for and when.</summary>
public sealed class RunUntilTests
{
    [Fact]
    public void A_condition_that_never_holds_fails_naming_itself_and_the_time()
    {
        var rig = new RealTimeRig(48000, 480);
        var shown = false;

        var failure = Assert.Throws<FailException>(() => rig.RunUntil(() => shown, 0.5));

        Assert.Contains("() => shown did not hold within 0.5 s", failure.Message, StringComparison.Ordinal);
        Assert.Contains("real time 0.50", failure.Message, StringComparison.Ordinal);
        Assert.Equal(50, rig.Device.ConsumedFrames / rig.Device.BufferFrames);
    }
}
