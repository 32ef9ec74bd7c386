using System.Diagnostics;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// Damaged replays read as the game reads them: each file written to disk and read back, then, when
/// read, matched against its song and given to a replay driver; the first few matching files that
/// differ from the real ones are played through as a headless play of the replay. Counts what was
/// refused where, and every exception that got out or message that was not one line naming the file.
/// Case n of a seed is always the same file.
/// </summary>
internal sealed class ReplayFuzz
{
    private const int KeptFailures = 10;

    private readonly IReadOnlyList<byte[]> m_Seeds;
    private readonly IReadOnlyList<CadvaneAsset> m_Songs;
    private readonly string m_Folder;

    /// <param name="seeds">Real replay files, as written.</param>
    /// <param name="songs">The songs they may be played on.</param>
    /// <param name="folder">Where the damaged files are written.</param>
    public ReplayFuzz(IReadOnlyList<byte[]> seeds, IReadOnlyList<CadvaneAsset> songs, string folder)
    {
        m_Seeds = seeds;
        m_Songs = songs;
        m_Folder = folder;
    }

    /// <summary>Real replays of the built-in songs: each played through by the bot, at 1x and at 1.5x.</summary>
    public static (List<byte[]> Seeds, IReadOnlyList<CadvaneAsset> Songs) Record(string folder, IReadOnlyList<string>? only = null)
    {
        var seeds = new List<byte[]>();
        IReadOnlyList<CadvaneAsset> songs = Array.Empty<CadvaneAsset>();
        var names = only ?? BuiltInSongs.Definitions().Select(d => d.Title).ToArray();
        foreach (var name in names)
        {
            foreach (var rate in new[] { 1f, 1.5f })
            {
                var recorder = new PlayRecorder();
                var play = new HeadlessPlay
                {
                    SongName = name,
                    Autoplay = true,
                    Options = new PlayOptions { Rate = rate },
                    BeforeUpdate = recorder.BeforeUpdate,
                    AfterUpdate = recorder.AfterUpdate,
                };
                if (play.Run() is null || recorder.Last is not { } finished)
                {
                    throw new InvalidOperationException($"The play of \"{name}\" at {rate}x did not finish: {play.Error}");
                }

                songs = play.Songs;
                var path = Path.Combine(folder, $"seed-{seeds.Count}{ReplayFile.Extension}");
                ReplayFile.Write(finished.Replay, path);
                seeds.Add(File.ReadAllBytes(path));
            }
        }

        return (seeds, songs);
    }

    public Tally Run(int seed, int count, int plays)
    {
        var tally = new Tally { Cases = count };
        var mutator = new ReplayMutator(m_Seeds);
        var path = Path.Combine(m_Folder, "damaged" + ReplayFile.Extension);
        var watch = Stopwatch.StartNew();
        for (var n = 0; n < count; n++)
        {
            var random = new Random(HashCode.Combine(seed, n));
            var bytes = mutator.Mutate(random);
            File.WriteAllBytes(path, bytes);
            try
            {
                var replay = ReplayFile.Read(path, out var problem);
                if (replay is null)
                {
                    tally.ReadRefused++;
                    Check(tally, n, problem, path);
                    continue;
                }

                Check(tally, n, problem is null ? null : "a problem with a replay read", path, expectNone: true);
                _ = new ReplayDriver(replay, path);
                var song = SongLauncher.Find(m_Songs, replay.SongName);
                var refused = song is null ? ReplayMatch.UnknownSong(replay, path) : ReplayMatch.Problem(replay, song, path);
                if (refused is not null)
                {
                    tally.MatchRefused++;
                    Check(tally, n, refused, path);
                    continue;
                }

                tally.Accepted++;
                if (tally.Played < plays && !bytes.AsSpan().SequenceEqual(m_Seeds[mutator.LastSeed]))
                {
                    tally.Played++;
                    Play(replay, path);
                }
            }
            catch (Exception e)
            {
                tally.Unhandled++;
                Keep(tally, $"case {n}: {e.GetType().Name}: {e.Message}");
            }
        }

        tally.Elapsed = watch.Elapsed;
        return tally;
    }

    // As the command line plays a replay: its settings, its driver, at its rate.
    private static void Play(Replay replay, string path)
    {
        using var records = new RunRecords(null, archive: null, replay, path);
        new HeadlessPlay(world =>
        {
            records.ApplySettings(world);
            GameInstall.Install(world);
        })
        {
            SongName = replay.SongName,
            Options = new PlayOptions { Rate = (float)replay.Rate },
            BeforeUpdate = records.BeforeUpdate,
            AfterUpdate = records.AfterUpdate,
        }.Run();
    }

    private static void Check(Tally tally, int n, string? problem, string path, bool expectNone = false)
    {
        if (problem is not null && !expectNone)
        {
            var kind = System.Text.RegularExpressions.Regex.Replace(problem.Replace(path, "F", StringComparison.Ordinal), "[0-9]+", "N");
            tally.Reasons[kind] = tally.Reasons.GetValueOrDefault(kind) + 1;
        }

        if (expectNone ? problem is not null : problem is null || !problem.Contains(path, StringComparison.Ordinal) || problem.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            tally.BadMessages++;
            Keep(tally, $"case {n}: message {(problem is null ? "missing" : $"\"{problem}\"")}");
        }
    }

    private static void Keep(Tally tally, string failure)
    {
        if (tally.Failures.Count < KeptFailures)
        {
            tally.Failures.Add(failure);
        }
    }

    /// <summary>What one run of the fuzz found.</summary>
    public sealed class Tally
    {
        public int Cases { get; init; }

        /// <summary>Refused when read (damaged, of the wrong shape, too large...).</summary>
        public int ReadRefused { get; set; }

        /// <summary>Read, then refused for its song (another chart, another lane count, keys past the end, no such song).</summary>
        public int MatchRefused { get; set; }

        /// <summary>Read and matched: a replay that plays (a number changed within its range, say).</summary>
        public int Accepted { get; set; }

        public int Played { get; set; }

        public int Unhandled { get; set; }

        public int BadMessages { get; set; }

        public List<string> Failures { get; } = new();

        /// <summary>How often each refusal was given, numbers and the file's name left out.</summary>
        public Dictionary<string, int> Reasons { get; } = new();

        public TimeSpan Elapsed { get; set; }

        public override string ToString() =>
            $"{Cases} damaged replays in {Elapsed.TotalSeconds:0.0} s: {ReadRefused} refused when read, {MatchRefused} refused for their song, "
            + $"{Accepted} accepted ({Played} played through); {Unhandled} unhandled exceptions, {BadMessages} messages not one line naming the file";
    }
}
