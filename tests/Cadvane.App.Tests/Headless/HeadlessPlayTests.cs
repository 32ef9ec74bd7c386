/*
 * Runs HeadlessPlay on the small TapGame and checks its result line, and the error it gives when
 * there is nothing to play. Run returns null when it cannot play, and Error then holds the reason.
 */
using Cadvane.App.Headless;

namespace Cadvane.App.Tests.Headless;

public class HeadlessPlayTests
{
    [Fact]
    public void The_bot_plays_every_tap_perfectly_on_the_scene_keys_and_the_result_line_says_so()
    {
        // The name is given in lower case on purpose: the song is called "Eight Taps", and the
        // lookup must ignore case.
        var play = new HeadlessPlay(TapGame.Install) { SongName = "eight taps", Autoplay = true };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.False(result.Failed);
        Assert.Equal(8, result.Count("Perfect"));
        Assert.Equal("result: score=800 rank=S chain=8/8 Perfect=8 Good=0 Bad=0 Miss=0 accuracy=100.00", result.ResultLine());
        // The result line closes the report, so a reader of the output can take the last line.
        Assert.Equal(result.ResultLine(), result.Report().Last());
    }

    [Fact]
    public void Nobody_pressing_misses_every_note()
    {
        var result = new HeadlessPlay(TapGame.Install) { SongName = "Eight Taps" }.Run();

        Assert.NotNull(result);
        Assert.Equal("result: score=0 rank=C chain=0/8 Perfect=0 Good=0 Bad=0 Miss=8 accuracy=0.00", result.ResultLine());
    }

    [Theory]
    [InlineData("No Such Song", "the game has no song named \"No Such Song\".")]
    public void An_unknown_song_gives_no_result_and_says_why(string name, string error)
    {
        var play = new HeadlessPlay(TapGame.Install) { SongName = name, Autoplay = true };

        Assert.Null(play.Run());
        Assert.Equal(error, play.Error);
        // The song list is filled even when the name is not found, so a caller can offer the names
        // that exist.
        Assert.Equal(new[] { "Eight Taps", "Long Road" }, play.Songs.Select(SongLauncher.DisplayName));
    }

    [Fact]
    public void A_game_without_a_game_scene_gives_no_result()
    {
        // The install action registers nothing, so the world has no scene to load.
        var play = new HeadlessPlay(_ => { });

        Assert.Null(play.Run());
        Assert.Equal("the game has no scene named \"Game\".", play.Error);
    }
}
