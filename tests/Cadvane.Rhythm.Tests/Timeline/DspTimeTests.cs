/*
 * Checks that DspTime.AdaptiveTime fills the gaps between audio buffers with unscaled frame time,
 * then returns to the audio clock once that moves.
 */
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class DspTimeTests
{
    [Fact]
    public void AdaptiveTimeAdvancesByTheUnscaledDeltaWhileTheAudioClockStandsStillThenSnaps()
    {
        var rig = new SongRig();
        rig.World.Time.TimeScale = 0; // the adaptive time ignores the time scale
        rig.Device.Advance(1);
        rig.Runner.Step(0.016);
        var audio = DspTime.Time;
        Assert.Equal(rig.World.Audio.DspTime, audio);
        Assert.Equal(audio, DspTime.AdaptiveTime);

        rig.Runner.Steps(3, 0.016);
        Assert.Equal(audio, DspTime.Time);
        Assert.Equal(audio + 0.048, DspTime.AdaptiveTime, 6);

        rig.Device.Advance(1); // 1/16 s later: the adaptive time steps back to it
        rig.Runner.Step(0.016);
        // Four frames of 0.016 s would give audio + 0.064; the exact match with 0.0625 shows that
        // the estimate is discarded.
        Assert.Equal(audio + SongRig.Buffer, DspTime.AdaptiveTime);
    }
}
