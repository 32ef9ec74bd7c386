using System.ComponentModel;
using System.Diagnostics;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Logging;

namespace Cadvane.Desktop.Tests.Platform;

public sealed class SystemBrowserOpenerTests
{
    [Fact]
    public void An_address_starts_the_opener_program_with_one_argument_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemBrowserOpener(new GameLog(), info => { started.Add(info); return true; });

        // Shell characters stay plain text in the one argument.
        Assert.True(opener.Open("https://cadvane.example/privacy?a=1&b=$(id);c=|x"));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // The address must travel in ArgumentList alone, where it needs no quoting and cannot
        // split into several arguments.
        Assert.Equal(string.Empty, info.Arguments);
        Assert.Equal("https://cadvane.example/privacy?a=1&b=$(id);c=%7Cx", Assert.Single(info.ArgumentList));
    }

    /// <summary>
    /// Text that is no address, two schemes other than web ones, and a word the opener program
    /// could read as an option.
    /// </summary>
    [Theory]
    [InlineData("Privacy link here")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void A_refused_address_starts_nothing_and_warns_once(string address)
    {
        var log = new GameLog();
        var started = 0;
        var opener = new SystemBrowserOpener(log, _ => { started++; return true; });

        Assert.False(opener.Open(address));

        Assert.Equal(0, started);
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_opener_program_is_one_error_not_a_crash()
    {
        var log = new GameLog();
        // Win32Exception is what Process.Start throws when the program cannot be found; Open must
        // turn it into false and a log line.
        var opener = new SystemBrowserOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://cadvane.example/"));

        Assert.Contains("could not be opened", Assert.Single(log.OfLevel(LogLevel.Error)).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void An_opener_that_ends_with_a_failure_tells_the_player_the_address(int exitCode, bool told)
    {
        var log = new GameLog();
        // Still unfinished when Open returns, so Open answers true before the exit code is known.
        var exit = new TaskCompletionSource<int>();
        var opener = SystemBrowserOpener.Watching(log, _ => exit.Task);

        Assert.True(opener.Open("https://cadvane.example/privacy"));
        exit.SetResult(exitCode);

        // The end is heard on another thread; the player is told on the game's, at a frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Only the failing case waits, as success has no line to wait for. RunFrame gets null, so
        // it must not need its argument here.
        while (told && !log.Lines.Any(l => l.ForPlayer) && DateTime.UtcNow < deadline)
        {
            opener.RunFrame(null!);
            Thread.Sleep(5);
        }

        // One more frame: with code 0 it gives a wrong message the chance to appear, and with code
        // 3 it shows that the line is not repeated.
        opener.RunFrame(null!);
        var lines = log.Lines.Where(l => l.ForPlayer).ToList();
        if (!told)
        {
            Assert.Empty(log.Lines);
            return;
        }

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("The link 'https://cadvane.example/privacy' could not be opened: 'xdg-open' ended with code 3; open the address in a browser yourself.", line.Message);
    }

    [Fact]
    public void A_missing_opener_program_tells_the_player_which_package_brings_it()
    {
        var log = new GameLog();
        var opener = SystemBrowserOpener.Watching(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://cadvane.example/privacy"));

        var line = Assert.Single(log.Lines);
        Assert.True(line.ForPlayer);
        Assert.StartsWith("The link 'https://cadvane.example/privacy' could not be opened", line.Message, StringComparison.Ordinal);
        Assert.Contains("xdg-utils", line.Message, StringComparison.Ordinal);
    }
}
