/*
 * Builds a made-up StepMania library under one temporary root and times several uses of it in a
 * fixed order. Run drives it all: Make writes the songs, the first Scan starts with no index file,
 * and the second Scan, the WarmGame calls and Chooser rely on the index that scan leaves behind.
 * Each of these steps builds its own World and quits it, so they share just the files on disk and
 * the process, whose peak memory carries over from step to step. LongSong keeps its song in a
 * separate folder, outside the library. Times come from Stopwatch, since the worlds run on a
 * ManualClock that doesn't follow real time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.UI;
using Cadvane.Testing;

namespace Cadvane.Bench;

/// <summary>
/// "collection": a player's whole collection, made up in a temporary folder: "--charts N" (10000)
/// StepMania charts in "--folders N" (3000) song folders under packs of 100, each folder with a
/// short WAV. Prints: the cold scan in the background (when the chooser could open, when the scan
/// ended, the longest main-thread frame taking songs in); the warm start from the index (charts
/// read, time to list them all); the memory held with every chart listed and one song ready to
/// play; and, in the game scene's chooser at that size, a keystroke of search and a change of
/// order (time to the list updated) and the bytes allocated per frame when nothing changes.
/// </summary>
internal static class CollectionRun
{
    public static int Run(string[] args)
    {
        var charts = Option(args, "--charts", 10_000);
        // Capped at the chart count so that each folder gets at least one chart: "--charts 50"
        // alone gives 50 folders, not 3000.
        var folders = Math.Min(Option(args, "--folders", 3_000), charts);
        // The random part of the name gives each run a root of its own, so the first scan can't
        // find an index left by an earlier run.
        var root = Path.Combine(Path.GetTempPath(), "cadvane-bench-collection-" + Guid.NewGuid().ToString("N"));
        try
        {
            var songs = Path.Combine(root, "songs");
            var index = Path.Combine(root, "library.db");
            var made = Stopwatch.StartNew();
            Make(songs, charts, folders);
            Console.WriteLine($"{charts} charts in {folders} song folders, made in {made.Elapsed.TotalSeconds:0.0} s");
            // Environment answers null to each lookup, so the library rests on the folder named
            // here and not on the settings of the machine running the bench.
            var options = new SongLibraryOptions { Folders = new[] { songs }, Environment = _ => null, IndexFile = index, InBackground = true };

            // The order matters: both calls take the same options, and the second is warm only
            // because the first has been through the same folders with the same index file.
            var cold = Scan(options, "cold scan");
            var warm = Scan(options, "warm start");
            // Reported here but not acted on until the return, so the remaining measurements still
            // run and print.
            if (warm.Read != 0)
            {
                Console.WriteLine($"warm start read {warm.Read} charts; it should read none");
            }

            WarmGame(options, "warm start in the game");

            // Again, the code now compiled: with no songs (what the scenes cost alone), then with the library.
            var none = Path.Combine(root, "none");
            Directory.CreateDirectory(none);
            // An empty folder and an index file of its own keep the large library out of this run;
            // subtracting its times from those of the next line leaves what the library itself
            // costs.
            WarmGame(new SongLibraryOptions { Folders = new[] { none }, Environment = _ => null, IndexFile = Path.Combine(root, "none.db"), InBackground = true }, "again with no songs");
            WarmGame(options, "again with the library");
            // The same folders and index, but with InBackground left at its default instead of
            // switched on.
            Chooser(new SongLibraryOptions { Folders = options.Folders, Environment = options.Environment, IndexFile = options.IndexFile });
            LongSong(root);
            // Timings and memory are printed and never fail the run. Exit code 0 needs each chart
            // listed by both scans and no file read by the second.
            return cold.Listed == charts && warm.Listed == charts && warm.Read == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Plays the part of the main thread: it pumps the loader until the scan ends, then weighs the
    /// heap. Returns the number of library charts found in the content and the number of files the
    /// loader read.
    /// </summary>
    private static (int Listed, int Read) Scan(SongLibraryOptions options, string what)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var content = GameContent.Create(world);
        var loader = new SongLibraryLoader(content, options, SongAssets.Build);
        var start = Stopwatch.GetTimestamp();
        loader.Start();
        double? listed = null;
        var longest = 0.0;
        var longestGcs = 0;
        // Only Pump is timed as a frame; the one-millisecond sleep at the end of each turn leaves
        // the background scan time to work and isn't counted in the longest frame.
        while (!loader.IsFinished)
        {
            var frame = Stopwatch.GetTimestamp();
            // Generation 0 is counted because a collection of a higher generation raises its count
            // too, so the difference covers them all, including those set off by the scan's own
            // thread.
            var gcs = GC.CollectionCount(0);
            loader.Pump(world.Log, SongLibraryProgress.SongsPerFrame);
            var spent = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
            if (spent > longest)
            {
                longest = spent;
                longestGcs = GC.CollectionCount(0) - gcs;
            }

            // Taken the first time the loader says it is listed, which can be well before it is
            // finished. It stays null, and prints as nothing, if no turn of the loop saw it.
            if (listed is null && loader.IsListed)
            {
                listed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            Thread.Sleep(1);
        }

        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: chooser could open after {listed:0.000} s; {loader.Loaded} charts listed, {loader.FilesRead} files read, all in {wall:0.000} s; longest main-thread frame {longest:0.00} ms ({longestGcs} collections in it)"));
        var read = loader.FilesRead;
        // Songs that aren't LibrarySongs, or whose entry has an empty File, are left out, so the
        // length can be compared with the number of charts made.
        var library = content.Songs.OfType<LibrarySong>().Where(s => s.Entry.File.Length > 0).ToArray();
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they held; without this, leftovers of the scan would count
        // as memory held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = GC.GetTotalMemory(forceFullCollection: true);
        // Needs at least one listed chart. The song stays reachable through the content, so what
        // Ready loaded is still counted in the next reading.
        library[library.Length / 2].Ready();
        var ready = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"  managed memory with {library.Length} charts listed: {held / (1 << 20)} MiB; with one song ready to play: {ready / (1 << 20)} MiB; process peak {Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MiB");
        world.Quit();
        return (library.Length, read);
    }

    // The game started as the player starts it with the index warm: the start-up scene takes the songs in, then the game scene's
    // chooser lists them; every frame on the main thread is timed until the chooser shows them all and the scan is done.
    private static void WarmGame(SongLibraryOptions options, string what)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var runner = new HeadlessRunner(world);
        var content = GameInstall.Content(world, options);
        world.Scenes.Load(SceneNames.Startup);
        var frames = new List<(double Ms, string Scene, int Gcs)>();
        SongChooserPanel? chooser = null;
        var start = Stopwatch.GetTimestamp();
        // Gives up after 60 seconds of real time. The lines below are then printed with whatever
        // the chooser holds, and the exit code isn't affected.
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 60)
        {
            Thread.Sleep(1);
            // Nobody is there to press a button in the menu, so the game scene is loaded as soon
            // as the start-up scene has handed over.
            if (world.Scenes.Active.Name == SceneNames.MainMenu)
            {
                world.Scenes.Load(SceneNames.Game);
            }

            var gcs = GC.CollectionCount(0);
            var t = Stopwatch.GetTimestamp();
            runner.Step(1.0 / 60);
            // The scene name is read after the step, so a frame that changes scene is booked to
            // the scene it ended in.
            frames.Add((Stopwatch.GetElapsedTime(t).TotalMilliseconds, world.Scenes.Active.Name, GC.CollectionCount(0) - gcs));
            chooser ??= world.Scenes.Active.Name == SceneNames.Game ? world.FindFirst<SongChooserPanel>() : null;
            // All three are needed: before the scan is finished the song count can still grow, and
            // a chooser that matches it for the moment would end the loop too early.
            if (chooser is not null && content.Library is { IsFinished: true } && chooser.Buttons.Count >= content.Songs.Count)
            {
                break;
            }
        }

        // The first frame of each scene builds it; the frames after are the library's taking in and the list filling.
        var firsts = frames.Select((f, i) => (f, i)).Where(x => x.i == 0 || frames[x.i - 1].Scene != x.f.Scene).ToArray();
        // The complement of the line above. For frames in Startup, Startup, Game, Game, the first
        // and third go to the firsts and the second and fourth come here.
        var rest = frames.Where((f, i) => i > 0 && frames[i - 1].Scene == f.Scene).ToArray();
        var longest = rest.MaxBy(f => f.Ms);
        // DefaultIfEmpty supplies a zero frame, so this prints 0.00 instead of throwing when each
        // frame had a collection in it.
        var quiet = rest.Where(f => f.Gcs == 0).DefaultIfEmpty().Max(f => f.Ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: chooser listing {chooser?.Buttons.Count} songs {Stopwatch.GetElapsedTime(start).TotalSeconds:0.000} s after start-up, {frames.Count} frames; first frame of each scene (building it): {string.Join(", ", firsts.Select(x => $"{x.f.Scene} {x.f.Ms:0.0} ms"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the other frames: longest {longest.Ms:0.00} ms (in {longest.Scene}, {longest.Gcs} collections), longest without a collection {quiet:0.00} ms; {rest.Count(f => f.Ms > 8)} of {rest.Length} over 8 ms ({rest.Count(f => f.Ms > 8 && f.Gcs > 0)} of them with a collection)"));
        world.Quit();
    }

    // The game scene's chooser with every chart listed: a keystroke of search, a change of order, an idle frame.
    private static void Chooser(SongLibraryOptions options)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var runner = new HeadlessRunner(world);
        var start = Stopwatch.GetTimestamp();
        GameInstall.Content(world, options);
        world.Scenes.Load(SceneNames.Game);
        SongBrowser? browser = null;
        // At most 200 steps for the browser to exist and its owner to be active; the later uses of
        // browser assume that this succeeded.
        for (var i = 0; i < 200 && (browser is null || !browser.Owner.IsActive); i++)
        {
            runner.Step(1.0 / 60);
            browser = world.FindFirst<SongBrowser>();
        }

        // The list is made a few songs a frame: measured once it holds them all.
        var chooser = world.FindFirst<SongChooserPanel>()!;
        for (var i = 0; i < 2000 && chooser.IsFilling; i++)
        {
            runner.Step(1.0 / 60);
        }

        for (var i = 0; i < 10; i++)
        {
            runner.Step(1.0 / 60);
        }
        Console.WriteLine($"game scene with the chooser listing {chooser.Buttons.Count} songs after {Stopwatch.GetElapsedTime(start).TotalSeconds:0.000} s (headless, index warm)");
        var keys = new List<double>();
        // Typed as a player would: growing letter by letter, one step back from "song 123" to
        // "song 12", then two filters by field. SetQuery is timed with no frame stepped, so the
        // figure holds just the work done inside the call.
        foreach (var query in new[] { "s", "so", "son", "song", "song 1", "song 12", "song 123", "song 12", "keys=7", "stars>3", string.Empty })
        {
            var t = Stopwatch.GetTimestamp();
            browser!.SetQuery(query);
            keys.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        var sorts = new List<double>();
        foreach (var sort in Enum.GetValues<App.Library.Search.SongSort>())
        {
            var t = Stopwatch.GetTimestamp();
            browser!.SetSort(sort);
            sorts.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        // The loop above ends on whichever order the enum lists last. This sets a known one, and
        // the 30 frames after it let the list settle before idle frames are measured.
        browser!.SetSort(App.Library.Search.SongSort.Found);
        for (var i = 0; i < 30; i++)
        {
            runner.Step(1.0 / 60);
        }

        // Counts this thread's allocations only, so work on other threads doesn't show in the
        // bytes per idle frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var idle = Stopwatch.GetTimestamp();
        const int frames = 120;
        for (var i = 0; i < frames; i++)
        {
            runner.Step(1.0 / 60);
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search keystroke: mean {keys.Average():0.00} ms, longest {keys.Max():0.00} ms; change of order: mean {sorts.Average():0.00} ms, longest {sorts.Max():0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle chooser frame: {Stopwatch.GetElapsedTime(idle).TotalMilliseconds / frames:0.00} ms, {perFrame:0} B allocated per frame; process peak {Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MiB"));

        // One of the library's songs chosen and played for ten seconds, with every chart still listed.
        chooser.Select(chooser.Buttons.Count / 2);
        var panel = world.FindFirst<SelectedSongPanel>()!;
        // No frames are stepped while waiting, so loading has to go forward off this thread. The
        // step that follows lets the scene see the loaded song before Play is clicked.
        while (panel.SelectedSong!.IsLoading)
        {
            Thread.Sleep(1);
        }

        runner.Step(1.0 / 60);
        ((Engine.Visuals.Button)AuthoredFields.Get(browser, "m_PlayButton")!).Click();
        var director = world.FindFirst<RhythmGameManager>()!.RhythmDirector;
        // 600 steps of 1/60 s. The fastest chart Make writes has 64 beats at 219 BPM, about 17.5
        // s, so its notes outlast this.
        for (var i = 0; i < 600; i++)
        {
            runner.Step(1.0 / 60);
        }

        Console.WriteLine($"'{director.SongAsset?.FullName}' {(director.IsPlaying ? "playing" : "not playing")} with {chooser.Buttons.Count} songs listed: managed {GC.GetTotalMemory(forceFullCollection: true) / (1 << 20)} MiB, process now {Process.GetCurrentProcess().WorkingSet64 / (1 << 20)} MiB, peak {Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MiB");
        world.Quit();
    }

    // A five-minute song of 44.1 kHz stereo: from choosing it to its preview ready, and from Play to its start.
    private static void LongSong(string root)
    {
        var folder = Path.Combine(root, "long", "Long Song");
        Directory.CreateDirectory(folder);
        // 300 s × 44100 frames × 2 channels × 2 bytes is about 53 MB of samples, enough for
        // decoding time to show.
        File.WriteAllBytes(Path.Combine(folder, "audio.wav"), Wav(44100, 2, 300));
        File.WriteAllText(Path.Combine(folder, "song.sm"), TestCharts.StepMania("Long Song", "audio.wav", difficulty: "Hard", meter: 5));
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var content = GameContent.Create(world);
        new SongLibraryLoader(content, new SongLibraryOptions { Folders = new[] { Path.Combine(root, "long") }, Environment = _ => null }, SongAssets.Build).LoadNow(world.Log);
        var song = content.Songs.OfType<LibrarySong>().Single(s => s.Entry.File.Length > 0);
        var start = Stopwatch.GetTimestamp();
        song.Prepare();
        var chosen = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Ends at the preview or at the end of loading, whichever comes first, so a song that
        // never gets a preview clip doesn't hang the bench.
        while (song.IsLoading && song.PreviewClip is null)
        {
            Thread.Sleep(1);
        }

        // The preview plays from the opening as soon as it is decoded; the rest follows.
        var preview = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        while (song.IsLoading)
        {
            Thread.Sleep(1);
        }

        var whole = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Drops what the first pass loaded, so that the second timing starts over. Prepare and
        // Ready then run back to back, with no wait between them, as when Play is pressed right
        // after choosing.
        song.Release();
        start = Stopwatch.GetTimestamp();
        song.Prepare();
        var ready = song.Ready();
        var play = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"5-minute song: chosen in {chosen:0.0} ms (its chart read), preview ready {preview:0} ms after it was chosen (all its audio {whole:0} ms); Play pressed at once, playable after {play:0} ms ({(ready ? "ready" : "refused")}, {song.AudioClip?.Length:0} s of audio)"));
        world.Quit();
    }

    /// <summary>
    /// Reads the number after the first occurrence of name. A missing name, a name with nothing
    /// after it, text that isn't a whole number, zero and negatives all give the fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }

    private static void Make(string root, int charts, int folders)
    {
        var wav = Wav();
        // A fixed seed, so runs with the same options write the same charts and their figures can
        // be compared.
        var random = new Random(17);
        string[] names = { "Beginner", "Easy", "Medium", "Hard", "Challenge" };
        for (var f = 0; f < folders; f++)
        {
            // Folder 250 becomes "Pack 02/Song 0250".
            var folder = Path.Combine(root, $"Pack {f / 100:00}", $"Song {f:0000}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "audio.wav"), wav);
            // Spreads the remainder over the first folders so the total is exact: 10000 charts in
            // 3000 folders is 3 each with 1000 over, so 1000 folders get 4 and 2000 get 3.
            var count = (charts / folders) + (f < charts % folders ? 1 : 0);
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"#TITLE:Song {f:0000};\n#ARTIST:Artist {random.Next(500)};\n#CREDIT:Charter {random.Next(80)};\n#MUSIC:audio.wav;\n#OFFSET:0;\n#BPMS:0.000={100 + random.Next(120)}.000;\n");
            for (var c = 0; c < count; c++)
            {
                // The first five charts of a folder are four-lane singles, later ones eight-lane
                // doubles that go through the difficulty names again: c = 6 is a double, Easy,
                // meter 13.
                text.Append(CultureInfo.InvariantCulture, $"#NOTES:\n     dance-{(c < 5 ? "single" : "double")}:\n     :\n     {names[c % 5]}:\n     {1 + (c * 2)}:\n     0,0,0,0,0:\n");
                var lanes = c < 5 ? 4 : 8;
                for (var measure = 0; measure < 16; measure++)
                {
                    for (var row = 0; row < 16; row++)
                    {
                        var line = new char[lanes];
                        Array.Fill(line, '0');
                        // Harder charts are denser: a row has a note 2 times in 16 for c = 0 and
                        // 14 in 16 for c = 4. From c = 5 the limit is 17, so each row has one.
                        if (random.Next(16) < 2 + (c * 3))
                        {
                            line[random.Next(lanes)] = '1';
                        }

                        text.Append(line).Append('\n');
                    }

                    // Commas separate measures and the semicolon closes the chart; a comma after
                    // the last measure would run on into the next #NOTES.
                    text.Append(measure == 15 ? ";\n" : ",\n");
                }
            }

            File.WriteAllText(Path.Combine(folder, "song.sm"), text.ToString());
        }
    }

    /// <summary>
    /// One second of 8 kHz mono, about 16 KB, because it is written to each folder: 3000 copies
    /// still come to only some 48 MB.
    /// </summary>
    private static byte[] Wav() => Wav(8000, 1, 1);

    // Channels interleaved: sample n of the file (across channels) is sin(n × 0.05).
    private static byte[] Wav(int rate, short channels, int seconds) =>
        TestWav.Pcm16(rate, channels, rate * seconds, (frame, channel) => (short)(Math.Sin(((frame * channels) + channel) * 0.05) * 3000));
}
