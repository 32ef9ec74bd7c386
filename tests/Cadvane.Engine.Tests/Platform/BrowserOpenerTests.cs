/*
 * Checks which addresses the headless browser opener accepts, and that a fresh test world launches
 * nothing outside itself. The theory builds its own log and opener, makes one call, then compares
 * the return value, the list of opened addresses and the log, so the three must agree. The second
 * test goes through TestWorld instead and looks at the services the world was given by default.
 */
using Cadvane.Engine.Logging;
using Cadvane.Engine.Platform;

namespace Cadvane.Engine.Tests.Platform;

public sealed class BrowserOpenerTests
{
    [Theory]
    [InlineData("http://cadvane.example/privacy", true)]
    [InlineData("https://cadvane.example/privacy?lang=en#top", true)]
    [InlineData("HTTPS://CADVANE.EXAMPLE/", true)]
    [InlineData("https://cadvane.example:8443/p", true)]
    [InlineData("Privacy link here", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(" https://cadvane.example/", false)]
    [InlineData("https://cadvane.example/\n", false)]
    [InlineData("https://cadvane.example/a b", false)]
    [InlineData("privacy.html", false)]
    [InlineData("/privacy.html", false)]
    [InlineData("//cadvane.example/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@cadvane.example", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("ftp://cadvane.example/", false)]
    [InlineData("http:cadvane.example", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("http:\\\\cadvane.example", false)]
    public void Only_absolute_http_and_https_addresses_open(string? address, bool opens)
    {
        var log = new GameLog();
        var opener = new HeadlessBrowserOpener(log);

        Assert.Equal(opens, opener.Open(address));

        // A refused address must not be recorded either: the list holds one entry after an
        // accepted call and stays empty after a refused one.
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        var warnings = log.OfLevel(LogLevel.Warning).ToList();
        if (opens)
        {
            Assert.Empty(warnings);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("Would open", StringComparison.Ordinal));
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.Contains("was not opened", warning.Message, StringComparison.Ordinal);
            // Guards the row whose address ends in a line break: the refusal is logged, but the
            // break must not reach the message, so one warning stays one line.
            Assert.DoesNotContain('\n', warning.Message);
        }
    }

    [Fact]
    public void A_world_starts_with_an_opener_that_launches_nothing_and_no_adverts()
    {
        var world = TestWorld.Create().World;

        Assert.IsType<HeadlessBrowserOpener>(world.Browser);
        Assert.False(world.Advertising.IsInterstitialAvailable());
        Assert.False(world.Advertising.IsRewardedVideoAvailable());
    }
}
