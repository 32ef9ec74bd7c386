/*
 * Runs the easy song on autoplay with RunRecords hooked before and after each update, then looks
 * on disk for the online queue's file. The server address is stored before the game is installed,
 * and rate and rule set come in through the play options. A queued play is read back through a
 * second OnlineQueue and compared with the result of the run.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Online;
using Cadvane.App.Records;
using Cadvane.App.Settings;

namespace Cadvane.App.Tests.Online;

public sealed class OnlineQueueInPlayTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-online-play-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// A play waits only with a usable address and normal speed: no address, unreadable text and a
    /// rate of 1.5 leave nothing, while naming a rule set still queues one.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, null, 0)]
    [InlineData("not an address", 1f, null, 0)]
    [InlineData("http://127.0.0.1:5080", 1f, null, 1)]
    [InlineData("http://127.0.0.1:5080", 1.5f, null, 0)]
    [InlineData("http://127.0.0.1:5080", 1f, "j4", 1)]
    [InlineData("http://127.0.0.1:5080", 1f, "osu-od8", 1)]
    public void A_finished_play_that_keeps_a_best_score_waits_for_the_score_server_only_when_one_is_set(string? server, float rate, string? rules, int waiting)
    {
        // A folder of its own keeps one case's queue file from being found by another.
        var data = Path.Combine(m_Folder, Guid.NewGuid().ToString("N"));
        using var records = new RunRecords(null, new PlayArchive(data, new Cadvane.Engine.Logging.GameLog()), null, null);
        var result = new HeadlessPlay(world =>
        {
            if (server is not null)
            {
                world.Settings.SetText(GameSettings.OnlineServer.Key, server);
            }

            GameInstall.Install(world);
        })
        {
            SongName = BuiltInSongs.Easy,
            Autoplay = true,
            BeforeUpdate = records.BeforeUpdate,
            AfterUpdate = records.AfterUpdate,
            Options = new Cadvane.Rhythm.Timeline.PlayOptions { Rate = rate, Rules = rules },
        }.Run();

        Assert.NotNull(result);
        var path = Path.Combine(data, OnlineQueue.FileName);
        // With nothing to send the file must not exist at all; an empty one would fail here.
        Assert.Equal(waiting == 1, File.Exists(path));
        if (waiting == 1)
        {
            using var queue = new OnlineQueue(path);
            var play = Assert.Single(queue.Waiting());
            // The chart's id must be the hash of the very text sent with it, so the two cannot
            // come from different songs.
            Assert.Equal(SongHash.OfText(play.Canonical), play.Chart);
            Assert.Contains($"\"score\":{result.Score}", play.Submission, StringComparison.Ordinal);
            // No chosen rule set is sent as the standard one by name, not left out.
            Assert.Contains($"\"ruleSet\":\"{rules ?? OnlineRuleSet.Standard}\"", play.Submission, StringComparison.Ordinal);
        }
    }
}
