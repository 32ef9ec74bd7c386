using System.Text.Json;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Online;
using Cadvane.App.Records;
using Cadvane.Desktop.Tests.Platform;

namespace Cadvane.Desktop.Tests.Online;

/// <summary>
/// The real program in a window beside a real score server on its private cluster: a play of the
/// easy song is sent by the game's own online session and verified; then the chooser, on that song,
/// shows the server's board beside the local best.
/// </summary>
public sealed class OnlineBoardWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-online-window-").FullName;

    // The cluster's folder of its own: PostgreSQL's user must own it and reach it.
    private readonly string m_Cluster = Directory.CreateTempSubdirectory("cadvane-pg-window-").FullName;

    public void Dispose()
    {
        Directory.Delete(m_Folder, recursive: true);
        Directory.Delete(m_Cluster, recursive: true);
    }

    [WindowFact]
    public async Task The_chooser_shows_the_servers_board_for_the_selected_song()
    {
        using var server = ServerProcess.Start(m_Cluster);

        // A play of the easy song by the bot, recorded, queued and sent as the game sends it.
        var recorder = new PlayRecorder();
        var play = new HeadlessPlay { SongName = BuiltInSongs.Easy, Autoplay = true, BeforeUpdate = recorder.BeforeUpdate, AfterUpdate = recorder.AfterUpdate };
        Assert.NotNull(play.Run());
        var finished = recorder.Last!;
        var canonical = SongHash.Text(SongLauncher.Find(play.Songs, BuiltInSongs.Easy)!);
        var queuePath = Path.Combine(m_Folder, "sender", OnlineQueue.FileName);
        using (var queue = new OnlineQueue(queuePath))
        {
            queue.Add(finished, canonical);
        }

        using (var sender = new OnlineSession(server.Address, queuePath, TimeSpan.FromMilliseconds(200)))
        {
            sender.Register("window_ace", "correct horse");
            Assert.True(await sender.WaitDelivered(1, TimeSpan.FromSeconds(60)), $"the play was not sent ({sender.Status}): {server.Describe()}");
            var key = OnlineSession.BoardKey(finished.Replay.SongHash, OnlineRuleSet.Standard, finished.Replay.LaneKeys.Count);
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (sender.Board(key) is not { Top.Count: 1 })
            {
                Assert.True(DateTime.UtcNow < deadline, "the play was not ranked in time: " + server.Describe());
                await Task.Delay(100);
            }
        }

        var environment = GameWindow.Environment(m_Folder, data: true);
        var settings = Path.Combine(m_Folder, "cadvane", "settings.json");
        var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(settings))!;
        stored[Cadvane.App.Settings.GameSettings.OnlineServer.Key] = JsonSerializer.SerializeToElement(server.Address.ToString());
        File.WriteAllText(settings, JsonSerializer.Serialize(stored));

        using var game = ProbeProcess.StartGame(string.Empty, TimeSpan.FromMinutes(3), environment);
        var display = game.WaitFor("display ");
        using (var x = Xdotool.On(display))
        {
            x.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            GameWindow.ToChooser(x);
            game.WaitFor("[info] Selected '", inErrors: true);
            x.Send("type --delay 150 LAZY");
            game.WaitFor("[info] Search \"LAZY\"", inErrors: true);
            x.Send("key --delay 150 Down");
            game.WaitFor($"[info] Selected '{BuiltInSongs.Easy}", inErrors: true);
            var line = game.WaitFor($"[info] Online board of '{BuiltInSongs.Easy}'", inErrors: true);
            Assert.Contains("1 ranked, first window_ace", line, StringComparison.Ordinal);
            GameWindow.WaitForStill(x);

            // The board's column right of the local best: its names in white, its accuracies in the accent colour.
            using var shot = RootScreenshot.Take(display, Path.Combine(m_Folder, "chooser.png"));
            var accent = shot.Count(1185, 1250, 285, 315, c => c.R > 200 && c.G is > 150 and < 230 && c.B < 120);
            var names = shot.Count(1000, 1090, 285, 315, c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(accent > 20 && names > 20, $"the board's first row is not drawn (accent {accent}, white {names}): {game.Describe()}");
        }
    }
}
