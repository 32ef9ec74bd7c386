using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Drawing;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Raylib_cs;

namespace Cadvane.Desktop.DrawProbe;

/// <summary>
/// Probes of what the renderer loads into the window: "glyphs" draws a title in a script the shipped
/// font lacks, once with the system font for it (top half) and once without (bottom half), and
/// saves the picture; "textures" draws many pictures one a frame under a small texture budget and
/// prints what is held, what was unloaded and the colour of the first picture drawn again.
/// </summary>
internal static class AssetProbe
{
    public static int Glyphs(string png, string text)
    {
        if (!Open())
        {
            return 3;
        }

        var log = new GameLog();
        var wide = new DrawingFont();
        var shipped = new DrawingFont(findWide: () => null);
        var list = new DrawList();
        var ok = false;
        for (var frame = 0; frame < 3; frame++)
        {
            // The characters met in one frame are rasterised before the next.
            wide.EnsureLoaded(log);
            shipped.EnsureLoaded(log);
            list.Clear();
            wide.Draw(list, text, new Vector2(40, 100), 96, Color.White);
            shipped.Draw(list, text, new Vector2(40, 460), 96, Color.White);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            list.Submit();
            if (frame == 2)
            {
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(shot, png);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
        }

        Console.WriteLine($"file {wide.Wide.FontFile ?? "none"}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"glyphs {wide.Wide.GlyphCount} {shipped.Wide.GlyphCount}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"width {wide.Measure(text, 96).X:0} {shipped.Measure(text, 96).X:0}"));
        foreach (var line in log.Lines)
        {
            Console.Error.WriteLine(line.Message);
        }

        // Fonts belong to the window: they go before it closes.
        wide.Dispose();
        shipped.Dispose();
        Raylib.CloseWindow();
        return ok ? 0 : 4;
    }

    public static int Textures(string folder)
    {
        if (!Open())
        {
            return 3;
        }

        const int pictures = 12;
        for (var i = 0; i < pictures; i++)
        {
            var image = Raylib.GenImageColor(32, 32, new Color(20 * i, 200, 50, 255));
            Raylib.ExportImage(image, Path.Combine(folder, $"p{i}.png"));
            Raylib.UnloadImage(image);
        }

        var log = new GameLog();
        var textures = new SpriteTextures(folder, maxTextures: 4);
        var sprites = Enumerable.Range(0, pictures).Select(i => new Sprite($"p{i}", $"p{i}.png")).ToArray();
        var held = 0;
        for (var i = 0; i <= pictures; i++)
        {
            // One picture a frame, the first one again at the end.
            textures.NextFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (textures.TryGet(sprites[i % pictures], log, out var texture))
            {
                Raylib.DrawTexture(texture, 0, 0, Color.White);
            }

            Rlgl.DrawRenderBatchActive();
            if (i == pictures)
            {
                var shot = Raylib.LoadImageFromScreen();
                var c = Raylib.GetImageColor(shot, 16, 16);
                Raylib.UnloadImage(shot);
                Console.WriteLine($"redrawn {c.R} {c.G} {c.B}");
            }

            Raylib.EndDrawing();
            held = Math.Max(held, textures.Count);
        }

        Console.WriteLine($"held {held} {textures.Count}");
        Console.WriteLine($"unloaded {textures.Unloaded}");
        foreach (var line in log.Lines)
        {
            Console.Error.WriteLine(line.Message);
        }

        textures.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Cadvane asset probe");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("probe: no window could be opened");
            return false;
        }

        return true;
    }
}
