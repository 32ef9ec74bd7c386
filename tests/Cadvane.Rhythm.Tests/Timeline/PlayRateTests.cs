/*
 * Checks the play rate in PlayOptions from both ends: how it drives the timeline of a SongRig, and
 * how the value is snapped, limited and reported as ranked or not.
 */
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class PlayRateTests
{
    [Fact]
    public void AtARateTheSongRunsThatMuchFasterAndAPauseResumesAtTheSameRate()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 5, 1));
        rig.Director.Options = new PlayOptions { Rate = 1.5f };
        rig.Director.PlaySong(song);
        // 16 buffers of 1/16 s are 1 s of audio, so the song stands at 1.5 s.
        rig.PlayBuffers(16);
        var audio = 16 * SongRig.Buffer;
        Assert.Equal(1.5 * audio, rig.Player.Time, 6);

        rig.Director.Pause();
        rig.PlayBuffers(8);
        Assert.Equal(1.5 * audio, rig.Player.Time, 6);
        rig.Player.Pause();
        // The two pauses overlap and are lifted one by one; the rate must survive both, giving 3 s
        // of song after 2 s of played audio.
        rig.Director.UnPause();
        rig.Player.Resume();
        rig.PlayBuffers(16);
        Assert.Equal(3 * audio, rig.Player.Time, 6);
        Assert.Equal(1.5, rig.Player.Graph!.GetRoot(0).Speed);
    }

    /// <summary>
    /// 0.1 and 9 stop at the limits 0.5 and 2, NaN falls back to 1, and 1.01 snaps to 1 and so
    /// stays ranked.
    /// </summary>
    public static TheoryData<float, float, string> Rates => new()
    {
        { 1.5f, 1.5f, "Rate 1.5x: no best score" },
        { 1.234f, 1.25f, "Rate 1.25x: no best score" },
        { 0.1f, 0.5f, "Rate 0.5x: no best score" },
        { 9f, 2f, "Rate 2x: no best score" },
        { float.NaN, 1f, "" },
        { 1.01f, 1f, "" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void RatesSnapToStepsWithinTheirRangeAndOnlyThePlainPlayIsRanked(float asked, float rate, string note)
    {
        var options = new PlayOptions { Rate = asked };

        Assert.Equal(rate, options.Rate, 5);
        Assert.Equal(note.Length == 0, options.IsRanked);
        Assert.Equal(note, options.UnrankedNote);
        // The practice note takes the place of any rate note.
        Assert.Equal("Practice: no best score", (options with { PracticeFrom = 3 }).UnrankedNote);
        Assert.True(default(PlayOptions).IsRanked);
    }
}
