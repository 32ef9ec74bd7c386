/*
 * Measures what loading a song library in the background costs the main thread. Run writes a
 * temporary library with Make, then starts a SongLibraryLoader that is given Read for the .bench
 * charts and Build for turning a song into an asset. It calls Pump once per simulated frame until
 * the loader is finished, timing each call on its own. The sorted times give the printed figures,
 * and the temporary folder is deleted however the run ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Timeline;
using Cadvane.Testing;

namespace Cadvane.Bench;

/// <summary>
/// "library": loads a made-up library (in a temporary folder) in the background the way the
/// start-up scene does, and prints how long the whole load took and how long the main thread
/// spent per frame taking the songs in (the longest frame is what the player could notice).
/// "--songs N" (200) song folders of two charts each, "--seconds S" (30) of 44.1 kHz stereo WAV
/// per song, "--notes N" (1000) taps per chart.
/// </summary>
internal static class LibraryRun
{
    public static int Run(string[] args)
    {
        var songs = Option(args, "--songs", 200);
        var seconds = Option(args, "--seconds", 30);
        var notes = Option(args, "--notes", 1000);
        // The GUID gives each run its own folder, so the recursive delete at the end cannot take
        // another run's files.
        var root = Path.Combine(Path.GetTempPath(), "cadvane-bench-library-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"{songs} song folders, 2 charts of {notes} taps each, {seconds} s of 44.1 kHz stereo WAV each");
            Make(root, songs, seconds, notes);
            var world = new World(new WorldOptions { Clock = new ManualClock() });
            var content = GameContent.Create(world);
            var loader = new SongLibraryLoader(content, new SongLibraryOptions
            {
                Folders = new[] { root },
                Environment = _ => null,
                Formats = new SongFormats().Add(".bench", Read),
                InBackground = true,
            }, Build);

            // Taken before Start, so the wall time covers the whole load, including the sleeps
            // between frames; the frame times below cover Pump alone.
            var start = Stopwatch.GetTimestamp();
            loader.Start();
            var frames = 0;
            var longest = 0.0;
            var total = 0.0;
            var times = new List<double>();
            while (!loader.IsFinished)
            {
                var frame = Stopwatch.GetTimestamp();
                // These counters are for the whole process, so a long frame can be told apart as a
                // garbage collection pause, even one brought on by loading on other threads.
                var gcs = GC.CollectionCount(0);
                var pause = GC.GetTotalPauseDuration();
                loader.Pump(world.Log, SongLibraryProgress.SongsPerFrame);
                var spent = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
                // The time is already taken here, so printing does not lengthen the frame it
                // reports.
                if (spent > 5)
                {
                    Console.WriteLine($"  frame {frames}: {spent:0.0} ms, {GC.CollectionCount(0) - gcs} collections pausing {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms");
                }

                longest = Math.Max(longest, spent);
                total += spent;
                times.Add(spent);
                frames++;

                // About a 1 kHz update, as on the desktop.
                Thread.Sleep(1);
            }

            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Console.WriteLine($"loaded {loader.Loaded} songs ({loader.WithProblems} with problems) in {wall:0.000} s over {frames} frames");
            // Ascending order is what the percentile index and the second longest rely on: with
            // 1,000 frames the index is 990, leaving nine longer ones.
            times.Sort();
            Console.WriteLine($"main thread: {total:0.0} ms in all, longest frame {longest:0.000} ms, mean {total / frames:0.0000} ms, "
                + $"99th percentile {times[(int)(times.Count * 0.99)]:0.000} ms, 2nd longest {times[^2]:0.000} ms");
            world.Quit();
            // Each folder holds two charts and each chart counts as a song, so 200 folders must
            // give 400.
            return loader.Loaded == 2 * songs ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // A missing, unreadable, zero or negative value silently gives the fallback: "--songs 0"
        // loads 200. Only the first occurrence of the name is looked at.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }

    private static void Make(string root, int songs, int seconds, int notes)
    {
        // Built once and written to every folder, since only the loading is to be measured.
        var wav = Wav(seconds);
        for (var i = 0; i < songs; i++)
        {
            var folder = Path.Combine(root, $"song {i:000}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "audio.wav"), wav);
            // The two lines must match what Read expects: title, then tap count. The bracketed
            // suffix keeps the two titles of a folder apart.
            File.WriteAllText(Path.Combine(folder, "easy.bench"), $"Song {i} [Easy]\n{notes}\n");
            File.WriteAllText(Path.Combine(folder, "hard.bench"), $"Song {i} [Hard]\n{notes}\n");
        }
    }

    // A chart of this bench: its name on the first line, its number of taps (4 a second on four lanes) on the second.
    private static SongReadResult Read(string path, string text)
    {
        var lines = text.Split('\n');
        var clips = new ChartClips(4, 120);
        var count = int.Parse(lines[1], CultureInfo.InvariantCulture);
        for (var i = 0; i < count; i++)
        {
            // Tap 0 falls on lane 0 at 1 s and tap 5 on lane 1 at 2.25 s. The default 1,000 taps
            // run to 250.75 s, whatever the length of the audio.
            clips.AddTap(i % 4, 1 + (i * 0.25));
        }

        // The folder comes from the chart's own path, because audio.wav lies beside it.
        var song = new SongDefinition { Title = lines[0], AudioFile = "audio.wav", Folder = Path.GetDirectoryName(path)!, SourceFile = path, Lanes = clips.Build() };
        return new SongReadResult(path, new[] { song }, Array.Empty<SongProblem>());
    }

    private static CadvaneAsset Build(SongDefinition song, NoteKit notes, AudioClip? audio)
    {
        var asset = new CadvaneAsset { Name = song.Name };
        // Fields are set by name in a string, so the compiler does not catch a renamed field here.
        AuthoredFields.Set(asset, "m_FullName", song.Name);
        AuthoredFields.Set(asset, "m_AudioClip", audio);
        // A song without audio gets no music track, but its lanes are still built.
        if (audio is not null)
        {
            asset.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        }

        for (var i = 0; i < song.LaneCount; i++)
        {
            var lane = asset.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
            foreach (var clip in song.Lanes[i])
            {
                // Only start and duration are taken from the clip; every note becomes a tap, which
                // is all that Read produces.
                lane.AddClip(new RhythmClip(notes.Tap), clip.Start, clip.Duration);
            }
        }

        return asset;
    }

    private static byte[] Wav(int seconds) => TestWav.Tone(44100, seconds * 44100, 0.05, 3000, channels: 2);
}
