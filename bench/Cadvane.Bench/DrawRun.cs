using System.Diagnostics;
using Cadvane.Desktop.Drawing;
using Cadvane.Engine.Visuals;
using Raylib_cs;

namespace Cadvane.Bench;

/// <summary>
/// "draw": the game scene of <see cref="DrawScene"/> (ten lanes, thirty notes a second, the default
/// skin) drawn into a real 1920x1080 window, a frame after every 16 updates (60 draws a second of
/// song). Per frame, the managed side of drawing (the notes' places settled, every visual read,
/// ordered and recorded into the renderer's draw list), timed apart from the list's submission to
/// the window library and from the present, and the bytes it allocated. Prints p50, p99 and
/// the worst of each. Without a display it runs itself again under xvfb-run (a virtual screen of
/// 1920x1080). "--frames N" sets the measured frames (2,400), after 300 to warm up. Exit code 1
/// when the p99 is over 2 ms or a measured frame allocated.
/// </summary>
internal static class DrawRun
{
    private const int c_Width = 1920;
    private const int c_Height = 1080;
    private const int c_UpdatesPerDraw = 16;
    private const int c_Warm = 300;
    private const string c_Inside = "CADVANE_BENCH_IN_XVFB";

    public static int Run(string[] args)
    {
        var frames = 2400;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                frames = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"draw: unknown option '{args[i]}' (options: --frames N)");
                return 2;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(c_Inside) is null)
        {
            return InVirtualScreen(args);
        }

        var scene = new DrawScene();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(c_Width, c_Height, "Cadvane draw bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("draw: no window could be opened");
            return 3;
        }

        Raylib.SetTargetFPS(0);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var renderer = new WorldRenderer();
        var draw = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        var commands = 0;
        var bytes = new long[frames];
        var shapes = new List<Shape>();
        var mostShapes = 0;
        for (var f = -c_Warm; f < frames && scene.Playing; f++)
        {
            for (var u = 0; u < c_UpdatesPerDraw; u++)
            {
                scene.Update();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            renderer.Record(scene.World, width, height);
            var recorded = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            renderer.Submit();
            var submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var shown = Stopwatch.GetTimestamp();
            if (f >= 0)
            {
                draw[f] = Stopwatch.GetElapsedTime(start, recorded).TotalMilliseconds;
                submit[f] = Stopwatch.GetElapsedTime(recorded, submitted).TotalMilliseconds;
                present[f] = Stopwatch.GetElapsedTime(submitted, shown).TotalMilliseconds;
                bytes[f] = allocated;
                commands = Math.Max(commands, renderer.Commands);
                if (f % 120 == 0)
                {
                    mostShapes = Math.Max(mostShapes, Active(scene, shapes));
                }
            }
        }

        var measured = scene.Playing ? frames : 0;

        // Textures and fonts belong to the window: they go before it closes.
        renderer.Dispose();
        Raylib.CloseWindow();
        if (measured == 0)
        {
            Console.Error.WriteLine("draw: the song ended before the frames were measured");
            return 3;
        }

        Console.WriteLine($"{DrawScene.Lanes} lanes, {DrawScene.NotesPerSecond:0} notes/s, default skin, {width}x{height}, {frames} frames after {c_Warm} warm-up, "
            + $"{c_UpdatesPerDraw} updates a frame; up to {mostShapes} shapes active, {commands} draw commands a frame");
        Console.WriteLine($"managed draw (notes placed, visuals read into the draw list): {Figures(draw)}");
        Console.WriteLine($"submit (the window library's batching and GL calls):         {Figures(submit)}");
        Console.WriteLine($"present (EndDrawing: the rest of the GL work, the swap):      {Figures(present)}");
        Array.Sort(bytes);
        Console.WriteLine($"bytes allocated per frame by the managed draw: p50 {bytes[frames / 2]}, max {bytes[^1]}, total {bytes.Sum()}");
        var p99 = Percentile(draw, 0.99);
        var ok = p99 <= 2.0 && bytes[^1] == 0;
        Console.WriteLine(ok ? "PASS: p99 <= 2 ms, nothing allocated" : $"FAIL: p99 {p99:0.000} ms (target <= 2), most bytes in a frame {bytes[^1]} (target 0)");
        return ok ? 0 : 1;
    }

    private static int Active(DrawScene scene, List<Shape> shapes)
    {
        scene.World.CollectAll(shapes);
        return shapes.Count;
    }

    private static string Figures(double[] ms) =>
        $"p50 {Percentile(ms, 0.5):0.000} ms, p99 {Percentile(ms, 0.99):0.000} ms, max {ms.Max():0.000} ms";

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Runs this bench again inside a virtual screen of the window's size.</summary>
    private static int InVirtualScreen(string[] args)
    {
        var program = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", $"-screen 0 {c_Width}x{c_Height}x24 -nolisten tcp", program })
        {
            start.ArgumentList.Add(arg);
        }

        // Run as a .dll through dotnet, or as its own program.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            start.ArgumentList.Add(typeof(DrawRun).Assembly.Location);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[c_Inside] = "1";
        Console.WriteLine("draw: no display; running under xvfb-run (Mesa's software GL) at 1920x1080");
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"draw: no display and xvfb-run could not be started ({e.Message}); install xvfb or run with a display");
            return 3;
        }
    }
}
