using System.Globalization;
using Cadvane.Desktop.Tests.Platform;

namespace Cadvane.Desktop.Tests.Retry;

/// <summary>
/// The real program in a window, the bot at the keys: Escape and the pause menu's Retry, then at the
/// song's end the end panel's Retry, each start the song over at once: its first note is judged
/// again within 2 s of when the song reaches it.
/// </summary>
public sealed class RetryWindowTests : IDisposable
{
    private const string c_Judged = "[info] Retry: the first judgement came ";

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-retry-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void Retry_from_the_pause_menu_and_from_the_end_panel_judges_the_first_note_again_at_once()
    {
        using var game = ProbeProcess.StartGame("--autoplay --song 'First Steps'", TimeSpan.FromMinutes(3), GameWindow.Environment(m_Folder));
        using var x = Xdotool.On(game.WaitFor("display "));
        x.Send("search --sync --onlyvisible --name Cadvane windowfocus");

        // In play (the pause button is up): pause, then the menu's Retry in its top-right corner.
        GameWindow.WaitForButton(x, 1220, 50);
        x.Send("keydown Escape sleep 0.08 keyup Escape");
        x.Sync();
        GameWindow.Click(x, 800, 220);
        var fromPause = Judged(game, 1);
        Assert.True(fromPause.After - fromPause.Moment < 2, $"the first note came {fromPause.After:0.000} s after the retry from the pause menu, for a note at {fromPause.Moment:0.000} s\n{game.Describe()}");

        // The song played to its end panel: its Retry, right of Next Song.
        game.WaitFor("[info] Play of 'First Steps' ended", inErrors: true);
        GameWindow.Click(x, 1045, 610);
        var fromEnd = Judged(game, 2);
        Assert.True(fromEnd.After - fromEnd.Moment < 2, $"the first note came {fromEnd.After:0.000} s after the retry from the end panel, for a note at {fromEnd.Moment:0.000} s\n{game.Describe()}");
        Assert.Equal(fromPause.Moment, fromEnd.Moment, 3);
    }

    // The nth "first judgement after a retry" line: seconds after the retry, and the note's second in the song.
    private static (double After, double Moment) Judged(ProbeProcess game, int nth)
    {
        game.WaitUntil(() => game.Errors.Count(l => l.StartsWith(c_Judged, StringComparison.Ordinal)) >= nth, $"retry {nth}'s first judgement");
        var line = game.Errors.Where(l => l.StartsWith(c_Judged, StringComparison.Ordinal)).ElementAt(nth - 1);
        var words = line[c_Judged.Length..].Split(' ');
        var at = Array.IndexOf(words, "at");
        return (double.Parse(words[0], CultureInfo.InvariantCulture), double.Parse(words[at + 1], CultureInfo.InvariantCulture));
    }
}
