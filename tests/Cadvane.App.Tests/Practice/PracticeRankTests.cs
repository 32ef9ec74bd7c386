/*
 * Plays a section of a built-in song with the bot, with and without a loop end, and checks that
 * the percentage and rank are worked out from the section's notes and not the whole song's.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Practice;

public class PracticeRankTests
{
    [Theory]
    [InlineData(20.0, null)]
    [InlineData(20.0, 30.0)]
    public void A_perfect_practice_of_a_section_is_measured_against_that_sections_notes(double from, double? to)
    {
        // Holds the last reading taken while a ScoreManager exists; an update without one leaves
        // it as it was.
        float? percentage = null;
        var options = new PlayOptions { PracticeFrom = from, LoopTo = to };
        var result = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            Autoplay = true,
            Options = options,
            AfterUpdate = w => percentage = ScoreManager.Instance?.GetScorePercentage() ?? percentage,
        }.Run();

        Assert.NotNull(result);
        var judged = result.Rows.Sum(r => r.Value);
        // Fewer judged notes than the song has: otherwise 100% would prove nothing about sections.
        Assert.True(judged > 0 && judged < result.Notes, $"{judged} of {result.Notes} notes judged");
        Assert.Equal(judged, result.Count("Perfect"));
        Assert.Equal(100f, percentage!.Value, 3);
        Assert.Equal("SS", result.Rank);
        Assert.True(result.FullChain || result.MaxChain == judged);
    }
}
