/*
 * Plays the built-in songs with HeadlessPlay in the real game scene, once with the bot for perfect
 * results and once with nobody playing for a failure.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;

namespace Cadvane.App.Tests.Headless;

public class DemoSongHeadlessTests
{
    [Theory]
    [InlineData(null, DemoSong.Name)]
    [InlineData(BuiltInSongs.Easy, BuiltInSongs.Easy)]
    [InlineData(BuiltInSongs.Hard, BuiltInSongs.Hard)]
    public void The_bot_plays_each_built_in_song_perfectly_through_the_real_game_scene(string? asked, string played)
    {
        // With no song name given, the play falls back to the demo song, as the first data row
        // expects.
        var play = new HeadlessPlay() { SongName = asked, Autoplay = true };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.Equal(played, result.Song);
        Assert.False(result.Failed);
        Assert.True(result.Notes > 0);
        Assert.True(result.FullChain);
        Assert.Equal(result.Notes, result.Rows[0].Value);
        Assert.All(result.Rows.Skip(1), row => Assert.Equal(0, row.Value));
        var top = result.Rows[0].Key;
        // The expected line is built from the note count and the row names, so it holds for songs
        // of different length: 100 points a note, a full chain and zero in every row but the
        // first.
        Assert.Equal($"result: score={result.Notes * 100} rank=SS chain={result.Notes}/{result.Notes} {top}={result.Notes} " +
            string.Join(' ', result.Rows.Skip(1).Select(r => $"{r.Key}=0")) + " accuracy=100.00", result.ResultLine());
    }

    [Fact]
    public void Nobody_playing_the_demo_song_fails_it_on_misses_alone()
    {
        var result = new HeadlessPlay() { SongName = DemoSong.Name }.Run();

        Assert.NotNull(result);
        Assert.True(result.Failed);
        Assert.Equal(0, result.MaxChain);
        Assert.True(result.Count("Miss") > 0);
        // The sum over the rows equals the misses only if nothing was judged any other way.
        Assert.Equal(result.Count("Miss"), result.Rows.Sum(r => r.Value));
        Assert.True(result.SongSeconds < 64);
    }
}
