using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// A tap song in the real window, drawn at the display rate, played by real X11 key presses sent
/// through the display's test extension at each note's ideal moment on the song's clock (the probe gives that clock's
/// origin on the system's monotonic clock every tenth of a second). Each judgement's offset, less
/// how late the press actually left, is the judgement error the player gets.
/// </summary>
public sealed class JudgementTimingTests
{
    private const int c_Notes = 48;
    private static readonly string[] s_Keys = { "d", "f", "j", "k" };

    private readonly ITestOutputHelper m_Output;

    public JudgementTimingTests(ITestOutputHelper output) => m_Output = output;

    [WindowFact]
    public void Presses_sent_at_the_notes_moments_are_judged_close_to_them()
    {
        Assert.True(ProbeProcess.OnPath("xdotool"), "xdotool is not installed (see .ci/desktop-deps)");
        var sound = SoundServer.EnsureRunning();
        using var probe = ProbeProcess.Start($"taps {c_Notes} 2.5 0.25{(sound ? string.Empty : " silent")}", TimeSpan.FromSeconds(90));
        var display = probe.WaitFor("display ");
        var ideals = probe.WaitFor("notes ").Split(' ').Skip(1).Select(Parse).ToArray();

        using (var focus = Xdotool.On(display))
        {
            focus.Send("search --sync --onlyvisible --name Cadvane windowfocus");
        }

        // Closed before the screen goes: the display library ends a process whose connection dies.
        var keyboard = XTestKeyboard.On(display);
        var codes = s_Keys.Select(keyboard.Code).ToArray();

        // A key the song does not use, first: the first event through a fresh connection is slow
        // to leave (the server sets the connection up), which is the sender's cost, not the game's.
        var spare = keyboard.Code("x");
        keyboard.Press(spare);
        keyboard.Release(spare);

        var lateness = new double[ideals.Length];
        var sent = new double[ideals.Length];
        for (var k = 0; k < ideals.Length; k++)
        {
            var target = Origin(probe) + ideals[k];
            while (Now() < target - 0.002)
            {
                Thread.Sleep(1);
            }

            target = Origin(probe) + ideals[k];
            while (Now() < target)
            {
                Thread.SpinWait(20);
            }

            sent[k] = Now();
            lateness[k] = sent[k] - target;
            keyboard.Press(codes[k % 4]);
            Thread.Sleep(30);
            keyboard.Release(codes[k % 4]);
        }

        keyboard.Dispose();

        Assert.True(probe.WaitForExit() == 0, probe.Describe());
        var judged = probe.Lines.Where(l => l.StartsWith("judged ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToArray();
        Assert.True(judged.Length == ideals.Length && judged.All(j => j[2] == "False"), probe.Describe());

        var errors = judged.Select((j, k) => Math.Abs(Parse(j[3]) - lateness[k])).Order().ToArray();
        var delivery = judged.Select((j, k) => Parse(j[4]) - sent[k]).Order().ToArray();
        var report = string.Create(CultureInfo.InvariantCulture,
            $"judgement error over {errors.Length} presses ({(sound ? "sound card" : "silent device")}): worst {errors[^1] * 1e3:F2} ms, p99 {P99(errors) * 1e3:F2} ms, median {errors[errors.Length / 2] * 1e3:F2} ms; " +
            $"press to judgement on the system clock: worst {delivery[^1] * 1e3:F2} ms, p99 {P99(delivery) * 1e3:F2} ms, median {delivery[delivery.Length / 2] * 1e3:F2} ms; " +
            $"{probe.Lines.Single(l => l.StartsWith("loop ", StringComparison.Ordinal))}; " +
            $"{probe.Lines.Single(l => l.StartsWith("sound ", StringComparison.Ordinal))}");
        m_Output.WriteLine(report);
        // Each press in order: its error and how long it took from the sender to the judgement, in ms.
        var presses = string.Join(' ', judged.Select((j, k) => string.Create(CultureInfo.InvariantCulture, $"{(Parse(j[3]) - lateness[k]) * 1e3:F2}/{(Parse(j[4]) - sent[k]) * 1e3:F2}")));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "cadvane-judgement-timing.txt"), report + "\npresses (error/delivery ms): " + presses + "\n");

        // Presses reach the game between draws: half of them within 3 ms (a loop that read input
        // only once per drawn frame would wait 8 ms on average), and each is judged at the moment it
        // reached the process, so half are judged within a millisecond. The worst case also holds
        // the sound server's starving on a busy machine (other test runs beside this one), which
        // moves the song clock itself, so its bound is loose.
        Assert.True(delivery[delivery.Length / 2] < 0.003 && errors[errors.Length / 2] < 0.001 && P99(errors) < 0.025, report);
    }

    private static double P99(double[] sorted) => sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static double Origin(ProbeProcess probe) => Parse(probe.WaitFor("origin ").Split(' ')[1]);
}
