using Cadvane.Engine.Core;
using Raylib_cs;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Runs a world in a window: opens it ("Cadvane", resizable), plays into the sound card (or keeps
/// the silent device), and loops poll input, update, draw, present until the window closes or
/// the options say to quit; then the application-quit moment runs.
///
/// Updates (input read, then the world's frame) run at up to 1,000 per second between draws, so an
/// input is judged within about a millisecond of reaching the window, while drawing keeps the
/// display rate. The window polls its events at the end of every present; between presents the
/// loop polls them itself before each update, so it never waits a whole frame without polling.
/// The world should run on a real-time clock (a stopwatch), as it is read once per update.
/// Game pads the window sees are a device of the world's input (<see cref="RaylibPads"/>), read at
/// each update after the keys.
/// </summary>
public static class DesktopHost
{
    public const string Title = "Cadvane";

    public static int Run(World world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var display = new DisplayControl(options);
        Raylib.SetConfigFlags(DisplayControl.Flags(world));
        var (width, height) = display.OpeningSize(world);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened (is there a display?).");
            world.Quit();
            return 1;
        }

        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var sound = options.UseSoundDevice ? OpenSound(world) : null;
        try
        {
            display.Opened(world);
            Loop(world, options, display);
        }
        finally
        {
            display.Remember(world);
            world.Quit();
            sound?.Dispose();

            // A drawer's textures and fonts live in the window: they go before it does.
            (options.Drawer as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static RaylibAudioDevice? OpenSound(World world)
    {
        var device = RaylibAudioDevice.TryOpen();
        if (device is null)
        {
            world.Log.Info("No sound device opened; the game plays on without sound.");
            return null;
        }

        world.Audio.UseDevice(device);
        return device;
    }

    private static void Loop(World world, DesktopOptions options, DisplayControl display)
    {
        using var stamps = KeyArrivalStamps.TryStart(Title);
        var input = new RaylibInput(stamps);
        var pads = new RaylibPads();
        world.Input.AddDevice(pads);
        try
        {
            Run(world, options, input, display);
        }
        finally
        {
            world.Input.RemoveDevice(pads);
        }
    }

    private static void Run(World world, DesktopOptions options, RaylibInput input, DisplayControl display)
    {
        var clock = world.Clock;
        var start = clock.Now;
        var pacer = new FramePacer(display.DrawRate, start);
        display.DrawRateChanged = false;
        var screenshotPending = !string.IsNullOrEmpty(options.ScreenshotPath);
        var polled = false;

        while (world.IsPlaying)
        {
            if (!polled)
            {
                Raylib.PollInputEvents();
            }

            polled = false;
            if (Raylib.WindowShouldClose())
            {
                return;
            }

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            input.Read(world.Input, height);
            display.Keys(world);
            options.Drawer?.Pointer(world, input.WindowPointer, world.Input.PrimaryWentDown, world.Input.PrimaryHeld, world.Input.PrimaryWentUp, input.Wheel, width, height);
            options.BeforeUpdate?.Invoke(world);
            world.RunFrame();
            if (options.ShouldQuit?.Invoke(world) == true)
            {
                return;
            }

            var now = clock.Now;
            if (pacer.DrawDue(now))
            {
                display.Apply(world);
                if (display.DrawRateChanged)
                {
                    pacer = new FramePacer(display.DrawRate, now);
                    display.DrawRateChanged = false;
                }

                width = Raylib.GetScreenWidth();
                height = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                options.Drawer?.Draw(world, width, height);
                display.DrawOverlay(now);
                if (screenshotPending && now - start >= options.ScreenshotAtSeconds)
                {
                    screenshotPending = false;
                    Screenshot(world, options.ScreenshotPath!);
                }

                if (options.ScreenshotRequest?.Invoke(world) is { Length: > 0 } requested)
                {
                    Screenshot(world, requested);
                }

                // Presents and polls the window's events.
                Raylib.EndDrawing();
                polled = true;
            }

            // A millisecond's sleep (a little more, as the system wakes us) between updates.
            if (pacer.RestBefore(clock.Now) > 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    private static void Screenshot(World world, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Shapes wait in the batch until the present; flush them so the picture holds them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written)
        {
            world.Log.Info($"Screenshot written to {path}.");
        }
        else
        {
            world.Log.Error($"{path}: the screenshot could not be written.");
        }
    }
}
