using System.Globalization;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Desktop.Cli;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Records;

/// <summary>
/// The real program in a window: a play recorded with --record and kept in the data folder, the
/// replay played back headless to the same score, and the kept play listed in the song chooser.
/// </summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-replay-window-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_window_play_is_recorded_kept_and_listed_and_its_replay_scores_the_same_headless()
    {
        var environment = GameWindow.Environment(m_Folder, data: true);
        var record = Path.Combine(m_Folder, "window.replay");
        var end = Path.Combine(m_Folder, "end.png");

        using (var game = ProbeProcess.StartGame($"--autoplay --song 'Lazy River' --record '{record}' --end-screenshot '{end}'", TimeSpan.FromMinutes(3), environment))
        {
            Assert.True(game.WaitForExit() == 0, game.Describe());
        }

        var replay = ReplayFile.Read(record, out var problem);
        Assert.True(replay is not null, problem);
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(m_Folder, "cadvane", "replays")));
        Assert.Equal(File.ReadAllText(record), File.ReadAllText(kept));

        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CadvaneCommand.Run(new[] { "--headless", "--replay", record }, new DesktopGame(GameInstall.Install), output, error);
        Assert.True(code == 0, error.ToString());
        Assert.Contains(
            $"result: score={Math.Round(replay.Score).ToString("0", CultureInfo.InvariantCulture)} rank={replay.Rank} ",
            output.ToString(),
            StringComparison.Ordinal);

        // The game again, through its menus to the chooser, the song picked: its kept play is listed.
        var shelf = Path.Combine(m_Folder, "shelf.png");
        using (var game = ProbeProcess.StartGame($"--screenshot '{shelf}' --at 16", TimeSpan.FromMinutes(1), environment))
        {
            using (var mouse = Xdotool.On(game.WaitFor("display ")))
            {
                mouse.Send("search --sync --onlyvisible --name Cadvane windowfocus");
                GameWindow.ToChooser(mouse);
                GameWindow.Click(mouse, 2.5, 340, 258);   // the second song: Lazy River
            }

            // The screenshot is taken at 16 s; the program goes on until it is closed.
            game.WaitFor($"[info] Screenshot written to {shelf}.", inErrors: true);
            Assert.True(File.Exists(shelf), game.Describe());
        }

        var shot = Raylib.LoadImage(shelf);
        try
        {
            // The first replay button under the details (canvas (270 - 192, -332) from the centre): filled and captioned.
            Assert.True(GameWindow.Count(shot, 628, 812, 674, 710, c => c.B > c.R + 40 && c.B > 80) > 2_000, "no replay button under the song's details");
            Assert.True(GameWindow.Count(shot, 628, 812, 674, 710, c => c.R > 200 && c.G > 200 && c.B > 200) > 60, "the replay button has no caption");
            Assert.True(GameWindow.Count(shot, 820, 1004, 674, 710, c => c.B > c.R + 40 && c.B > 80) < 200, "a second replay button for one play");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }


}
