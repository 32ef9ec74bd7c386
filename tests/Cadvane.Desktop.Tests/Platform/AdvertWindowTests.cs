using System.Globalization;
using System.Text;
using Cadvane.Testing;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// The real program on a first start, in a window: through the main menu to the chooser, the
/// consent dialog answered over it, then five plays in a row of a short song of the player's, each
/// started from the chooser and left by the end panel's next button, the bot playing. Screenshots polled all the while show the lanes
/// clear in every play, and every advert that opens whole over the chooser and gone once closed.
/// The window is at its reference size, so the game canvas's (x, y) from the centre, y up, is at
/// (640 + x, 360 - y); the adverts' canvas is 1920 × 1080, two thirds of that.
/// </summary>
public sealed class AdvertWindowTests : IDisposable
{
    private const int Plays = 5;
    private const string SongTitle = "Short Break";
    private static readonly TimeSpan s_Poll = TimeSpan.FromMilliseconds(150);

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-adverts-").FullName;
    private ProbeProcess m_Game = null!;
    private Xdotool m_Mouse = null!;
    private string m_Display = string.Empty;
    private int m_Shots;
    private int m_AdvertsChecked;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void FivePlaysInARowThroughTheMenusKeepTheLanesClearAndEveryAdvertOpensWholeOverTheChooserAndCloses()
    {
        // A first start: no settings, so the consent dialog asks; the short song lies in the player's songs folder.
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder, ["XDG_DATA_HOME"] = m_Folder };
        WriteShortSong(Path.Combine(m_Folder, "cadvane", "songs", "short-break"));

        using var game = m_Game = ProbeProcess.StartGame("--autoplay", TimeSpan.FromMinutes(4), environment);
        m_Display = game.WaitFor("display ");
        using var mouse = m_Mouse = Xdotool.On(m_Display);
        mouse.Send("search --sync --onlyvisible --name Cadvane windowfocus");

        // The main menu's panels, each waited for until its fade has cleared: Start, Play, Free Play, Choose a Song.
        WaitForShot("the title panel", s => ButtonAt(s, 640, 460) && !ButtonAt(s, 640, 360));
        Click(640, 460);
        WaitForShot("the menu panel", s => ButtonAt(s, 640, 360) && Coloured(s, 640, 540, IsQuitRed));
        Click(640, 360);
        WaitForShot("the difficulty panel", s => ButtonAt(s, 640, 480) && Coloured(s, 640, 570, IsBackGrey));
        Click(640, 480);
        WaitForShot("the free-play panel", s => ButtonAt(s, 640, 440) && Coloured(s, 640, 540, IsBackGrey));
        Click(640, 440);

        // The consent dialog opens over the chooser, whole: heading, yes and no.
        WaitForShot("the consent dialog over the chooser", s => Green(s, 380, 560, 400, 440) > 3_000 && Bright(s, 440, 840, 220, 260) > 150);
        Click(470, 420);
        WaitForShot("the chooser after the consent was answered", ChooserUp);
        Click(340, 422); // the fourth song in the list, after the three built-in ones

        for (var play = 1; play <= Plays; play++)
        {
            AwaitChooserClear();
            Click(910, 600); // Play
            var playShots = 0;
            while (Count("Play of '") < play)
            {
                if (AdvertOpened())
                {
                    // It opened over the chooser before the click came through: close it and press Play again.
                    CheckAndCloseAdvert();
                    AwaitChooserClear();
                    Click(910, 600);
                    continue;
                }

                using var shot = Shot();
                if (ChooserUp(shot) || EndPanelUp(shot))
                {
                    continue;
                }

                // Neither menu up: a song in play, its lanes and hit line clear of anything over them.
                Assert.True(Bright(shot, 440, 840, 620, 640) > 300, $"play {play}: the hit line is covered (shot {m_Shots}).\n{game.Describe()}");
                Assert.True(shot.Count(440, 840, 100, 600, c => c.B > c.R + 15 && (c.R + c.G + c.B) / 3 > 25) > 20_000, $"play {play}: the lanes are covered (shot {m_Shots}).\n{game.Describe()}");
                playShots++;
            }

            Assert.True(playShots > 0, $"play {play}: no screenshot fell in the play.\n{game.Describe()}");
            Assert.Contains($"Play of '{SongTitle}' ended", game.Errors.Last(l => l.Contains("Play of '", StringComparison.Ordinal)), StringComparison.Ordinal);
            WaitForShot($"the end panel of play {play}", EndPanelUp);
            Click(800, 672); // Next Song, at the end panel's foot
        }

        AwaitChooserClear();
        Assert.True(m_AdvertsChecked > 0, "no advert opened in five plays.\n" + game.Describe());
        Assert.Equal(Count("Advert shown: "), Count("Advert closed: "));
        Assert.Equal(0, Count("put off until the next menu"));
    }

    /// <summary>The chooser up with nothing over it, twice in a row; an advert that opens meanwhile is checked and closed first.</summary>
    private void AwaitChooserClear()
    {
        var clear = 0;
        while (clear < 2)
        {
            if (AdvertOpened())
            {
                CheckAndCloseAdvert();
                clear = 0;
                continue;
            }

            using var shot = WaitForShot("the chooser", s => ChooserUp(s) || AdvertOpened());
            clear = ChooserUp(shot) ? clear + 1 : 0;
        }
    }

    private bool AdvertOpened() => Count("Advert shown: ") > m_AdvertsChecked;

    /// <summary>The advert is whole (its backdrop over the screen, title, line and close button), closes by its button, and leaves the chooser clear.</summary>
    private void CheckAndCloseAdvert()
    {
        m_AdvertsChecked++;
        using (WaitForShot($"advert {m_AdvertsChecked} whole", s =>
                   Dark(s, 0, 1280, 0, 60) > 70_000 && Dark(s, 0, 1280, 660, 720) > 70_000
                   && Bright(s, 200, 1080, 225, 285) > 200 && Bright(s, 100, 1180, 360, 390) > 100
                   && s.Count(530, 750, 482, 532, c => (c.R + c.G + c.B) / 3 is > 45 and < 200) > 4_000))
        {
        }

        var closed = Count("Advert closed: ") + 1;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (Count("Advert closed: ") < closed)
        {
            // The close button takes a click once its three seconds are up.
            Assert.True(DateTime.UtcNow < deadline, $"advert {m_AdvertsChecked} did not close.\n{m_Game.Describe()}");
            Click(640, 507);
            Thread.Sleep(s_Poll * 2);
        }

        using (WaitForShot($"the chooser clear after advert {m_AdvertsChecked}", ChooserUp))
        {
        }
    }

    private RootScreenshot WaitForShot(string what, Func<RootScreenshot, bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            var shot = Shot();
            if (condition(shot))
            {
                return shot;
            }

            shot.Dispose();
            Assert.True(DateTime.UtcNow < deadline, $"No screenshot showed {what} in 30 s (last: shot {m_Shots}).\n{m_Game.Describe()}");
            Thread.Sleep(s_Poll);
        }
    }

    private RootScreenshot Shot()
    {
        Assert.True(DateTime.UtcNow < m_Game.Deadline, "out of time.\n" + m_Game.Describe());
        return RootScreenshot.Take(m_Display, Path.Combine(m_Folder, $"shot-{++m_Shots % 4}.png"));
    }

    // Held for a moment as a finger does (the window polls the button), then the pointer leaves so nothing stays hovered.
    private void Click(int x, int y) => m_Mouse.Send($"mousemove {x} {y} mousedown 1 sleep 0.08 mouseup 1 sleep 0.1 mousemove 2 2");

    private int Count(string text) => m_Game.Errors.Count(l => l.Contains(text, StringComparison.Ordinal));

    // The chooser: its blue song entries on the left, nothing over them.
    private static bool ChooserUp(RootScreenshot s) => s.Count(110, 430, 100, 400, IsButtonBlue) > 15_000;

    // The end panel: its clear (or failed) badge at the top.
    private static bool EndPanelUp(RootScreenshot s) => Green(s, 540, 740, 140, 170) > 2_500 || s.Count(540, 740, 140, 170, IsQuitRed) > 2_500;

    /// <summary>A menu button (blue, or orange with the keyboard's focus) centred on (x, y).</summary>
    private static bool ButtonAt(RootScreenshot s, int x, int y) => Coloured(s, x, y, c => IsButtonBlue(c) || IsFocusOrange(c));

    // A band across the top of a button centred on (x, y), above its caption.
    private static bool Coloured(RootScreenshot s, int x, int y, Func<Color, bool> match) => s.Count(x - 90, x + 90, y - 26, y - 18, match) > 900;

    private static bool IsButtonBlue(Color c) => c.B > 160 && c.R < 70 && c.G is > 70 and < 115;

    private static bool IsFocusOrange(Color c) => c.R > 215 && c.G is > 100 and < 145 && c.B < 60;

    private static bool IsQuitRed(Color c) => c.R > 100 && c.R > c.G + 40 && c.R > c.B + 30;

    private static bool IsBackGrey(Color c) => c.R is > 60 and < 100 && Math.Abs(c.R - c.G) < 8 && c.B > c.R + 10;

    private static int Green(RootScreenshot s, int x0, int x1, int y0, int y1) => s.Count(x0, x1, y0, y1, c => c.G > 130 && c.G > c.R + 50 && c.G > c.B + 30);

    private static int Bright(RootScreenshot s, int x0, int x1, int y0, int y1) => s.Count(x0, x1, y0, y1, c => (c.R + c.G + c.B) / 3 > 200);

    private static int Dark(RootScreenshot s, int x0, int x1, int y0, int y1) => s.Count(x0, x1, y0, y1, c => (c.R + c.G + c.B) / 3 < 30);

    /// <summary>A song folder: ten seconds of a quiet tone and a four-lane chart of taps every half second.</summary>
    private static void WriteShortSong(string folder)
    {
        Directory.CreateDirectory(folder);
        const int rate = 22050;
        var samples = new short[rate * 10];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(2000 * Math.Sin(2 * Math.PI * 220 * i / rate));
        }

        TestWav.Write(Path.Combine(folder, "short-break.wav"), TestWav.Pcm16(rate, 1, samples.Length, (frame, _) => samples[frame]));

        var lanes = new StringBuilder();
        for (var lane = 0; lane < 4; lane++)
        {
            var clips = Enumerable.Range(0, 16).Where(i => i % 4 == lane)
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"{{ \"start\": {1.3 + (i * 0.5):0.0}, \"duration\": 0.4, \"kind\": \"tap\" }}"));
            lanes.Append(lane == 0 ? string.Empty : ",\n").Append("    { \"clips\": [").Append(string.Join(", ", clips)).Append("] }");
        }

        File.WriteAllText(Path.Combine(folder, "song.json"), $$"""
            { "format": 1, "title": "{{SongTitle}}", "audio": "short-break.wav", "bpm": 120, "lanes": [
            {{lanes}}
            ] }
            """);
    }
}
