/*
 * Checks how closely the song clock follows the audio when the device takes sound one buffer at a
 * time. A PacedSongRig plays songs made from a list of ideal moments, and each Tick moves it on by
 * the given seconds. The tests tick until the player leaves the Playing state, then read the
 * judgements gathered in rig.Judged. An offset far from zero means the song time was off when a
 * press was judged. Other tests compare the player's time with the heard time or the audio clock
 * after a stall, a pause and an hour of play.
 */
using Cadvane.Engine.Timeline;
using Xunit.Abstractions;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class SongClockPlayTests
{
    private readonly ITestOutputHelper m_Output;

    public SongClockPlayTests(ITestOutputHelper output)
    {
        m_Output = output;
    }

    /// <summary>
    /// 48 notes whose ideal moments fall at every phase of a buffer (they step by 250.3 ms, so the
    /// phase within a 21.3 ms buffer moves on by 1 ms each note), on four lanes in turn.
    /// </summary>
    private static double[] Ideals(double from, int count) =>
        Enumerable.Range(0, count).Select(k => Math.Round(from + (k * 0.2503), 3)).ToArray();

    [Theory]
    [InlineData(256)]
    [InlineData(1024)]
    [InlineData(2048)]
    public void PressesAtTheIdealMomentsAreJudgedWithinAMillisecondWhereverTheyFallInABuffer(int bufferFrames)
    {
        var rig = new PacedSongRig(bufferFrames);
        var ideals = Ideals(1.0, 48);
        // The last ideal moment is 1 + 47 × 0.2503 = 12.764, so all 48 notes are due before 14.
        var song = rig.Song(ideals, 14);

        // Two songs in a row: the second must be judged as well as the first.
        for (var play = 0; play < 2; play++)
        {
            rig.Play(song);
            while (rig.Player.State == TimelinePlayState.Playing)
            {
                rig.Tick(0.001);
            }

            // The same count is expected after the second play, so this holds only if Judged
            // starts empty with each play.
            Assert.Equal(ideals.Length, rig.Judged.Count);
            Assert.DoesNotContain(rig.Judged, j => j.Miss);
            var worst = rig.Judged.Max(j => Math.Abs(j.Offset));
            m_Output.WriteLine($"{bufferFrames}-frame buffers, play {play + 1}: worst offset {worst * 1000:0.000} ms");
            Assert.True(worst <= 0.001, $"worst offset {worst * 1000:0.000} ms");
        }
    }

    /// <summary>
    /// With an update only every 8 ms, an unstamped press may be judged up to 7.5 ms off, while one
    /// that carries its age must be within 0.2 ms.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0075)]
    [InlineData(true, 0.0002)]
    public void PressesFoundOnlyEveryEightMillisecondsAreJudgedAtTheirMomentWhenTheyCarryTheirAge(bool stamped, double bound)
    {
        var rig = new PacedSongRig(1024) { StampPresses = stamped };
        var ideals = Ideals(1.0, 48);
        rig.Play(rig.Song(ideals, 14));
        while (rig.Player.State == TimelinePlayState.Playing)
        {
            rig.Tick(0.008);
        }

        Assert.Equal(ideals.Length, rig.Judged.Count(j => !j.Miss));
        var worst = rig.Judged.Max(j => Math.Abs(j.Offset));
        Assert.True(worst <= bound, $"worst offset {worst * 1000:0.000} ms");
        // The lower bound keeps the unstamped case honest: if its worst offset were also tiny, the
        // stamped case would prove nothing about ages.
        Assert.True(stamped || worst > 0.004, "an unstamped press found late is judged late");
    }

    [Fact]
    public void SongTimeNeverRunsBackAcrossAStallAndAPauseAndPressesAfterThemStillLand()
    {
        var rig = new PacedSongRig(1024);
        var early = Ideals(1.0, 8);
        var late = Ideals(6.0, 24);
        rig.Play(rig.Song(early.Concat(late).ToArray(), 14));

        var previous = 0.0;
        // Runs in 1 ms ticks and checks the song time after each one. The variable previous lives
        // outside the function, so the check also spans the joins between calls, where the stall
        // and the pause begin and end.
        void Run(double seconds)
        {
            for (var i = 0; i < Math.Round(seconds * 1000); i++)
            {
                rig.Tick(0.001);
                var live = rig.Player.LiveTime;
                Assert.True(live >= previous, $"song time ran back from {previous} to {live}");
                Assert.True(rig.Player.Time <= live);
                previous = live;
            }
        }

        Run(3.0);
        rig.Stall(true); // the device takes nothing for 100 ms, then plays on from where it was
        Run(0.1);
        rig.Stall(false);
        Run(1.0);
        rig.Pause();
        var paused = rig.Player.LiveTime;
        Run(5.0);
        // The 5 s run above must not move the time at all, so the comparison is exact.
        Assert.Equal(paused, rig.Player.LiveTime);
        rig.Resume();
        while (rig.Player.State == TimelinePlayState.Playing)
        {
            Run(0.001);
        }

        Assert.Equal(early.Length + late.Length, rig.Judged.Count);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        // The eight early notes end at 2.752 s, before the stall, and the late ones start at 6 s,
        // after the resume. Skipping the first eight judgements leaves just those made after both
        // breaks.
        var worst = rig.Judged.Skip(early.Length).Max(j => Math.Abs(j.Offset));
        m_Output.WriteLine($"after the stall and the pause: worst offset {worst * 1000:0.000} ms");
        Assert.True(worst <= 0.001, $"worst offset {worst * 1000:0.000} ms");
    }

    [Fact]
    public void ADeviceThatCatchesUpAfterAStallMovesTheSongOnAndThePlayReportsItOnce()
    {
        var rig = new PacedSongRig(1024);
        // The first note is due at 4 s, well past the 2 s of play and the 0.1 s stall below, so
        // every press tests the clock after its jump.
        rig.Play(rig.Song(Ideals(4.0, 8), 7));
        for (var i = 0; i < 2000; i++)
        {
            rig.Tick(0.001);
        }

        rig.Stall(true, catchUp: true);
        for (var i = 0; i < 100; i++)
        {
            rig.Tick(0.001);
        }

        rig.Stall(false);
        rig.Tick(0.001);

        // Where in its last buffer the device is after a burst is unknown: the song lands within one.
        Assert.InRange(rig.Player.Time - rig.Heard, -(1024.0 / PacedSongRig.Rate) - 0.001, 0.001);
        while (rig.Player.State == TimelinePlayState.Playing)
        {
            rig.Tick(0.001);
        }

        Assert.Equal(8, rig.Judged.Count(j => !j.Miss && Math.Abs(j.Offset) <= 0.001));
        // Assert.Single fails on no report as well as on a second one.
        var report = Assert.Single(rig.World.Log.Lines, l => l.Message.StartsWith("Song clock for 'Paced Song'", StringComparison.Ordinal));
        Assert.Contains("jumped ahead 1 time(s)", report.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AfterAnHourOfSongTheSongTimeAndTheAudioClockAgreeWithinAMillisecond()
    {
        var rig = new PacedSongRig(1024);

        // Start and end right as the device takes a buffer, when the audio clock is fresh.
        rig.TickToNextBuffer();
        // No notes are needed, and 3700 leaves the song still playing when the heard time reaches
        // 3600.
        rig.Play(rig.Song(Array.Empty<double>(), 3700));
        var start = rig.World.Audio.DspTime;
        while (rig.Heard < 3600)
        {
            rig.Tick(0.001);
        }

        // Between buffers the audio clock stands still, and a reading up to 21.3 ms old would
        // swamp the 1 ms tolerance.
        rig.TickToNextBuffer();

        var audio = rig.World.Audio.DspTime - start;
        m_Output.WriteLine($"after an hour: song time {rig.Player.Time:0.000000} s, audio clock {audio:0.000000} s");
        Assert.InRange(rig.Player.Time - audio, -0.001, 0.001);
    }
}
