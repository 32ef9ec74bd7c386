/*
 * Starts the separate draw probe under a virtual screen with two font files, one usable and one
 * without glyphs, and judges the result from the lines the probe prints. The test builds both
 * files in its own folder; RunProbe starts the process, waits for it and returns its trimmed
 * output lines.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Cadvane.Desktop.Tests.Platform;
using Cadvane.Testing;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>
/// A skin's font in a real window: a font file is loaded and its texts drawn in it; one that passes
/// the skin's check but the window library cannot load is one message to the player, and its texts
/// are drawn in the default font.
/// </summary>
public sealed class SkinFontWindowTests : IDisposable
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-fonts-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_skin_font_is_drawn_in_and_one_that_does_not_load_falls_back_to_the_default_with_one_message()
    {
        ProbeProcess.RequireProgram("xvfb-run", "xvfb");
        var good = Path.Combine(m_Folder, "Face.ttf");
        File.Copy(Path.Combine(RepoPaths.Root, "assets", "fonts", "LiberationSans-Bold.ttf"), good);

        // A font's header and one table inside the file, but no glyphs.
        var broken = Path.Combine(m_Folder, "Empty.ttf");
        // 12 bytes of header, 16 for one table record and 16 for the table's data: 44 in all.
        var bytes = new byte[12 + 16 + 16];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 1);
        "abcd"u8.CopyTo(bytes.AsSpan(12));
        // The record places the table at 28, right after header and record (12 + 16), with length
        // 16. It ends at 44, exactly the file's end, so the table's bounds are valid.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 8), 28);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 12), 16);
        File.WriteAllBytes(broken, bytes);

        var lines = RunProbe(good, broken);
        // Only the first three words of each font line are compared; anything after them is
        // ignored. Each font is expected on two lines, in the order the files were passed.
        Assert.Equal(new[] { "font 0 own", "font 0 own", "font 1 default", "font 1 default" }, lines.Where(l => l.StartsWith("font ", StringComparison.Ordinal)).Select(l => string.Join(' ', l.Split(' ').Take(3))));
        // Although the broken font shows up on two lines, the player must be told only once.
        var message = Assert.Single(lines, l => l.StartsWith("message ", StringComparison.Ordinal));
        Assert.Equal($"message player The font '{broken}' could not be loaded; its texts are drawn in the default font.", message);
    }

    private static string[] RunProbe(params string[] fonts)
    {
        // Finds the probe by swapping the project name in this test's own output path, so both
        // projects must be built with the same configuration and framework.
        var probe = AppContext.BaseDirectory.Replace("Cadvane.Desktop.Tests", "Cadvane.Desktop.DrawProbe", StringComparison.Ordinal);
        var dll = Path.Combine(probe, "Cadvane.Desktop.DrawProbe.dll");
        Assert.True(File.Exists(dll), $"the probe is not built at {dll}");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet", dll, "fonts" }.Concat(fonts))
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left unread, its pipe could
        // fill and block the probe until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_Timeout))
        {
            // xvfb-run is only the wrapper; the probe runs as its child, so the whole tree has to
            // be killed.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the probe did not finish within {s_Timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the probe exited {process.ExitCode}: {stderr.Result}");
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
