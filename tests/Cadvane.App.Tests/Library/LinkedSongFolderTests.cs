/*
 * Builds a songs folder holding one real song, adds one link chosen by the case, and installs the
 * game over it. The messages meant for the player and the number of songs offered are then
 * compared with the case's expectation. A second world installed without a library supplies the
 * count of built-in songs, so the expected totals are relative to it.
 */
using Cadvane.App.Headless;
using Cadvane.App.Tests.Notices;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// Links in a songs folder: a song folder that leads out of every songs folder is refused, one
/// that leads to nothing says its target is missing, each one message for the player naming the
/// link; a link to another song folder inside works like the folder itself.
/// </summary>
public sealed class LinkedSongFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no link is left over from another one.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-links-").FullName;

    /// <summary>
    /// The temporary paths differ per instance, so the messages carry placeholders that the test
    /// fills in; null means no message is expected.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "folder link out", "{songs}/linked: error: the song folder is a link to '{outside}', outside every songs folder; it was not read" },
        { "dangling folder link", "{songs}/gone: error: the song folder is a link whose target '{folder}/nowhere' is missing" },
        { "dangling chart link", "{songs}/half/lost.chart: error: refused: it is a link whose target '{folder}/nowhere.chart' is missing" },
        { "folder link inside", null },
    };

    /// <summary>
    /// Recursive deletion removes a link itself and does not follow it.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_linked_song_folder_must_lead_into_a_songs_folder(string kind, string? expected)
    {
        var songs = Path.Combine(m_Folder, "songs");
        var outside = Path.Combine(m_Folder, "outside");
        NoticeRig.GoodSong(Path.Combine(songs, "real"));
        // A valid song, so its refusal can only come from where it lies; reading it would raise
        // the count by one.
        NoticeRig.GoodSong(outside);
        switch (kind)
        {
            case "folder link out":
                Directory.CreateSymbolicLink(Path.Combine(songs, "linked"), outside);
                break;
            case "dangling folder link":
                // The target is never created; a symbolic link can be made without one.
                Directory.CreateSymbolicLink(Path.Combine(songs, "gone"), Path.Combine(m_Folder, "nowhere"));
                break;
            case "dangling chart link":
                NoticeRig.GoodSong(Path.Combine(songs, "half"));
                File.CreateSymbolicLink(Path.Combine(songs, "half", "lost.chart"), Path.Combine(m_Folder, "nowhere.chart"));
                break;
            default:
                // The same song is then reachable as both real and alias, and is offered twice.
                Directory.CreateSymbolicLink(Path.Combine(songs, "alias"), Path.Combine(songs, "real"));
                break;
        }

        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        var offered = GameInstall.Install(world, NoticeRig.Library(songs)).Count;
        world.Quit();

        var problems = world.Log.Lines.Where(l => l.ForPlayer).Select(l => l.Message).ToArray();
        var builtIn = new World(new WorldOptions { Clock = new ManualClock() });
        var shipped = GameInstall.Install(builtIn).Count;
        builtIn.Quit();
        if (expected is null)
        {
            Assert.Empty(problems);
            Assert.Equal(shipped + 2, offered);
            return;
        }

        Assert.Equal(expected.Replace("{songs}", songs).Replace("{outside}", outside).Replace("{folder}", m_Folder), Assert.Single(problems));
        // The real song always adds one. In the dangling chart case half/song.chart adds another,
        // since a refused chart must not cost its folder the good one.
        Assert.Equal(kind == "dangling chart link" ? shipped + 2 : shipped + 1, offered);
    }
}
