using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;

namespace Cadvane.App.Tests.Records;

/// <summary>
/// Replays recorded by the game before key edges were judged in order (sloppy plays of the built-in
/// songs, each key's state read once per update), kept in Records/Golden with the result lines that
/// game printed for the plays.
/// </summary>
public sealed class OldReplayTests
{
    [Theory]
    [InlineData("lazy-river", BuiltInSongs.Easy, "result: score=4220 rank=C chain=11/67 Perfect=18 Great=24 Good=10 Bad=0 Miss=15 accuracy=62.99")]
    [InlineData("neon-rush", BuiltInSongs.Hard, "result: score=13410 rank=C chain=34/209 Perfect=51 Great=82 Good=35 Bad=0 Miss=41 accuracy=64.16")]
    public void A_replay_recorded_before_edges_were_kept_in_order_plays_back_to_its_own_result(string file, string song, string recorded)
    {
        var path = Path.Combine(RepoPaths.Root, "tests", "Cadvane.App.Tests", "Records", "Golden", file + ReplayFile.Extension);
        var replay = ReplayFile.Read(path, out var problem);
        Assert.True(replay is not null, problem);
        Assert.False(replay.OrderedEdges);

        var driver = new ReplayDriver(replay, path);
        var result = new HeadlessPlay { SongName = song, BeforeUpdate = driver.BeforeUpdate }.Run();

        Assert.True(driver.Matched);
        Assert.Equal(recorded, result!.ResultLine());
    }
}
