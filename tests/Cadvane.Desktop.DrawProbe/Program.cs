using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Drawing;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Time;
using Raylib_cs;

namespace Cadvane.Desktop.DrawProbe;

/// <summary>
/// Draws the probe scene into a real window, saves one PNG and prints where things should be,
/// one "name x y" line each in window pixels, for the test that inspects the picture.
/// Usage: DrawProbe OUTPUT.png [WIDTH HEIGHT], or DrawProbe OUTPUT.png field SKIN for the game
/// scene in a built-in skin at a judgement with a lane key held, or DrawProbe fonts FILE... for
/// which font each file's texts are drawn in ("font N own" or "font N default"); DrawProbe
/// OUTPUT.png glyphs TEXT and DrawProbe FOLDER textures for what the renderer loads (see <see cref="AssetProbe"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[1] == "field")
        {
            return Field(args[0], args[2]);
        }

        if (args.Length >= 2 && args[0] == "fonts")
        {
            return Fonts(args[1..]);
        }

        if (args.Length == 3 && args[1] == "glyphs")
        {
            return AssetProbe.Glyphs(args[0], args[2]);
        }

        if (args.Length == 2 && args[1] == "textures")
        {
            return AssetProbe.Textures(args[0]);
        }

        if (args.Length is not (1 or 3))
        {
            Console.Error.WriteLine("usage: Cadvane.Desktop.DrawProbe OUTPUT.png [WIDTH HEIGHT] | OUTPUT.png field SKIN");
            return 2;
        }

        var width = args.Length == 3 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1280;
        var height = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 720;
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var scene = new ProbeScene(world);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Cadvane draw probe");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("probe: no window could be opened");
            return 3;
        }

        var renderer = new WorldRenderer();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var mapping = new CanvasMapping(new Vector2(1280, 720), w, h);
        var buttonAt = mapping.ToWindow(new Vector2(560, 300));

        // Hover the button, so its hover look shows.
        renderer.Pointer(world, buttonAt, false, false, false, 0f, w, h);
        Raylib_cs.Image shot = default;
        for (var frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(world, w, h);
            if (frame == 2)
            {
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
            }

            Raylib.EndDrawing();
        }

        var ok = Raylib.ExportImage(shot, args[0]);
        var hovered = scene.Button.IsHovered;
        Raylib.UnloadImage(shot);

        // Steady state: drawing and the pointer (moving over the widgets) allocate nothing. The
        // first round warms up (first calls, the runtime's own one-off work); the second is measured.
        var allocated = 0L;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 150; frame++)
            {
                var pointer = new Vector2(frame * 10 % w, frame * 6 % h);
                renderer.Pointer(world, pointer, frame % 20 == 0, frame % 20 < 5, frame % 20 == 5, frame % 30 == 0 ? 1f : 0f, w, h);
                Raylib.BeginDrawing();
                renderer.Draw(world, w, h);
                Raylib.EndDrawing();
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Report("size", new Vector2(w, h));
        Report("lane0", Project(scene, new Vector3(0, 0, -5f), h));
        Report("lane3", Project(scene, new Vector3(3 * ProbeScene.LaneSpacing, 0, -5f), h));
        Report("hit0", Project(scene, scene.Lanes[0].EndPoint!.Position, h));
        Report("tap", Project(scene, scene.Tap.Position, h));
        Report("hold", Project(scene, scene.HoldStart.Position, h));
        Report("counter", Project(scene, scene.Counter.Position, h));
        Report("score", mapping.ToWindow(new Vector2(-470, 290)));
        Report("sliderfill", mapping.ToWindow(new Vector2(-470 - 80, 195)));
        Report("sliderempty", mapping.ToWindow(new Vector2(-470 + 110, 195)));
        Report("button", mapping.ToWindow(new Vector2(560 - 45, 300 + 20)));
        Report("hovered", new Vector2(hovered ? 1 : 0, 0));
        Report("listshown", mapping.ToWindow(new Vector2(470 + 120, 120)));
        Report("listclipped", mapping.ToWindow(new Vector2(470 + 120, 120 - 240)));
        Report("allocated", new Vector2(allocated, 0));
        Report("warnings", new Vector2(world.Log.OfLevel(LogLevel.Warning).Count(), 0));
        foreach (var line in world.Log.Lines)
        {
            Console.Error.WriteLine(line.Message);
        }

        // Textures belong to the window: they go before it closes.
        renderer.Dispose();
        Raylib.CloseWindow();
        return ok ? 0 : 4;
    }

    /// <summary>The game scene at its first lit lane with lane 1's key held, drawn, saved and measured.</summary>
    private static int Field(string png, string skin)
    {
        var probe = new FieldProbe(skin);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Cadvane field probe");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("probe: no window could be opened");
            return 3;
        }

        var renderer = new WorldRenderer();
        var ok = false;
        var allocated = 0L;
        for (var frame = 0; frame < 303; frame++)
        {
            if (frame == 153)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }

            Raylib.BeginDrawing();
            renderer.Draw(probe.World, 1280, 720);
            if (frame == 2)
            {
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(shot, png);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        for (var i = 0; i < probe.Lanes.Length; i++)
        {
            var s = probe.Camera.ProjectToScreen(probe.Lanes[i]);
            Report($"hit{i}", new Vector2(s.X, 720 - s.Y));
        }

        Report("litlane", new Vector2(probe.LitLane, 0));
        Report("allocated", new Vector2(allocated, 0));
        foreach (var line in probe.World.Log.Lines)
        {
            Console.Error.WriteLine(line.Message);
        }

        renderer.Dispose();
        Raylib.CloseWindow();
        return ok ? 0 : 4;
    }

    /// <summary>Each font file as a text names it, twice: whether its own font or the default is drawn, and the messages given.</summary>
    private static int Fonts(string[] files)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "Cadvane font probe");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("probe: no window could be opened");
            return 3;
        }

        var log = new GameLog();
        var fonts = new DrawingFonts();
        fonts.EnsureLoaded(log);
        for (var i = 0; i < files.Length; i++)
        {
            for (var round = 0; round < 2; round++)
            {
                var font = fonts.For(new Cadvane.Engine.Visuals.TextFont($"font {i}", files[i]), log);
                var width = font.Measure("Cadvane", 40).X;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"font {i} {(ReferenceEquals(font, fonts.Default) ? "default" : "own")} {width:0}"));
            }
        }

        foreach (var line in log.Lines)
        {
            Console.WriteLine($"message {(line.ForPlayer ? "player" : "log")} {line.Message}");
        }

        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static Vector2 Project(ProbeScene scene, Vector3 point, int height)
    {
        var s = scene.Camera.ProjectToScreen(point);
        return new Vector2(s.X, height - s.Y);
    }

    private static void Report(string name, Vector2 at) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {at.X:0} {at.Y:0}"));
}
