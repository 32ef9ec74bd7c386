using System.Collections.Concurrent;
using System.Diagnostics;
using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Headless;

/// <summary>
/// Plays every chart under a folder headless, many at once: each chart in a world of its own on a
/// thread of its own, by the bot, or by the replay beside it whose song is that chart. A play's
/// audio is silence as long as its chart (the judgements do not hear it), so nothing is decoded.
/// The results come back in the order the charts were found, whatever order the plays finish in,
/// and are the same as when the charts are played one at a time.
/// </summary>
public sealed class FolderPlays
{
    private const int c_SilenceRate = 1000;

    /// <summary>The most plays at once; the machine's processor count unless set.</summary>
    public int Parallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>Every chart under <paramref name="folder"/> (the folder and its song folders, as the library finds them), in that order.</summary>
    public static IReadOnlyList<FolderChart> Find(string folder, Action<SongProblem> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var options = new SongLibraryOptions { Folders = new[] { folder } };
        var found = new List<FolderChart>();
        foreach (var (songFolder, files) in SongRoots.SongFolders(options, report))
        {
            var replays = Replays(songFolder, report);
            foreach (var file in files)
            {
                var read = ChartFile.Read(file, options.Formats, options.ChartLimit);
                foreach (var problem in read.Problems.Where(p => p.IsError))
                {
                    report(problem);
                }

                foreach (var chart in read.Charts)
                {
                    var replay = replays.FirstOrDefault(r => string.Equals(r.Replay.SongName, chart.Name, StringComparison.OrdinalIgnoreCase));
                    found.Add(new FolderChart(Path.GetRelativePath(folder, file), chart, replay.Replay, replay.Path));
                }
            }
        }

        return found;
    }

    /// <summary>Plays the charts, at most <see cref="Parallelism"/> at once; one outcome per chart, in the charts' order.</summary>
    public IReadOnlyList<FolderPlayOutcome> Play(IReadOnlyList<FolderChart> charts)
    {
        ArgumentNullException.ThrowIfNull(charts);
        var outcomes = new FolderPlayOutcome[charts.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, charts.Count));
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(Parallelism, charts.Count)))
            .Select(_ => new Thread(() =>
            {
                while (queue.TryDequeue(out var i))
                {
                    outcomes[i] = PlayOne(charts[i]);
                }
            }, maxStackSize: 16 << 20))
            .ToArray();

        // Threads of their own: a world is the current one of the thread that made it, for its whole play.
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        return outcomes;
    }

    /// <summary>One chart played to its end in a fresh world on this thread.</summary>
    public static FolderPlayOutcome PlayOne(FolderChart chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var start = Stopwatch.GetTimestamp();
        var driver = chart.Replay is { } replay ? new ReplayDriver(replay, chart.ReplayPath!) : null;
        var problems = new List<string>();
        var play = new HeadlessPlay(world => Install(world, chart))
        {
            SongName = chart.Song.Name,
            Autoplay = driver is null,
            Options = driver is null ? default : default(PlayOptions) with { Rate = (float)chart.Replay!.Rate },
            BeforeUpdate = driver is null ? null : driver.BeforeUpdate,
            OnProblem = line => problems.Add(line.Message),
        };

        HeadlessResult? result;
        string? error;
        try
        {
            result = play.Run();
            error = play.Error;
        }
        catch (Exception ex)
        {
            // One chart's fault is that chart's outcome, never the others'.
            result = null;
            error = $"the play stopped: {ex.Message}";
        }

        if (result is not null && driver is { Matched: false })
        {
            error = $"the replay '{chart.ReplayPath}' was not played (it is of another version of the chart)";
            result = null;
        }

        return new FolderPlayOutcome(chart, result, error, problems, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    private static void Install(World world, FolderChart chart)
    {
        if (chart.Replay is { } replay)
        {
            world.Settings.SetInt(GameSettings.AudioOffset.Key, replay.AudioOffsetMs);
        }

        var content = GameContent.Create(world);
        var song = chart.Song;
        var frames = (int)Math.Ceiling((ChartSummary.LastMoment(song) + SongAssets.StartShift(song) + 1) * c_SilenceRate);
        var silence = AudioClip.OnDemand(song.Name, 1, c_SilenceRate, frames, () => new float[frames]);
        content.AddSong(SongAssets.Build(song, content.Notes, silence));
        GameContent.RegisterScenes(world, content);
    }

    private static List<(Replay Replay, string Path)> Replays(string folder, Action<SongProblem> report)
    {
        var replays = new List<(Replay, string)>();
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.OrdinalIgnoreCase).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report(new SongProblem(folder, 0, 0, $"the replays cannot be listed ({ex.Message})"));
            return replays;
        }

        foreach (var file in files)
        {
            if (ReplayFile.Read(file, out var problem) is { } replay)
            {
                replays.Add((replay, file));
            }
            else
            {
                report(new SongProblem(file, 0, 0, problem ?? "the replay cannot be read"));
            }
        }

        return replays;
    }
}
