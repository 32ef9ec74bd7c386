using System.Diagnostics;
using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Headless;

/// <summary>
/// Plays one song with no window and no sound card: a fresh world on a manual clock, a silent
/// device paced by that clock, the game scene loaded and the song started from its chooser, then
/// updates of one millisecond each, as fast as the machine runs them, until the song ends or the
/// play fails. Settings live in memory only, so a play neither reads nor changes the player's
/// stored records and every play of a song starts from the same state.
/// </summary>
public sealed class HeadlessPlay
{
    /// <summary>Seconds per update: a 1,000 Hz update, as on the desktop.</summary>
    public const double UpdateStep = 0.001;

    /// <summary>Seconds the game scene gets to open its song chooser.</summary>
    public const double ReadySeconds = 10;

    /// <summary>Seconds past the song's length after which a play that has not ended is stopped.</summary>
    public const double OverrunSeconds = 30;

    private readonly Action<World> m_InstallGame;

    /// <summary>A headless play of the game as shipped.</summary>
    public HeadlessPlay()
        : this(world => GameInstall.Install(world))
    {
    }

    /// <param name="installGame">Makes the game's content in a fresh world and registers its scenes, "Game" among them.</param>
    public HeadlessPlay(Action<World> installGame)
    {
        m_InstallGame = installGame ?? throw new ArgumentNullException(nameof(installGame));
    }

    /// <summary>The song to play, by full name; null for the first song offered.</summary>
    public string? SongName { get; init; }

    /// <summary>True: the bot plays; false: nobody presses anything.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Called before each update after the bot's keys (a replay's driver, a recorder); null for none.</summary>
    public Action<World>? BeforeUpdate { get; init; }

    /// <summary>Called after each update (a recorder sees the play's end there); null for none.</summary>
    public Action<World>? AfterUpdate { get; init; }

    /// <summary>The play's rate and practice points (the plain play unless set).</summary>
    public PlayOptions Options { get; init; }

    /// <summary>For a looping practice: how many times the section is played before the play ends.</summary>
    public int LoopPasses { get; init; } = 1;

    /// <summary>Called with each warning or error the game logs during a play.</summary>
    public Action<LogLine>? OnProblem { get; init; }

    /// <summary>Called with the world once the play is over, before it is shut down (to look at what the player sees).</summary>
    public Action<World>? OnFinished { get; init; }

    /// <summary>Why the last play gave no result (no such song, a scene without a game manager...); null after a result.</summary>
    public string? Error { get; private set; }

    /// <summary>The songs the game scene offered in the last play.</summary>
    public IReadOnlyList<CadvaneAsset> Songs { get; private set; } = Array.Empty<CadvaneAsset>();

    /// <summary>Plays the song once and returns its result, or null with <see cref="Error"/> set.</summary>
    public HeadlessResult? Run()
    {
        Error = null;
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock });
        if (OnProblem is { } onProblem)
        {
            world.Log.LineWritten += line =>
            {
                if (line.Level != LogLevel.Info)
                {
                    onProblem(line);
                }
            };
        }

        try
        {
            var result = Play(world, clock);
            OnFinished?.Invoke(world);
            return result;
        }
        finally
        {
            world.Quit();
        }
    }

    private HeadlessResult? Play(World world, ManualClock clock)
    {
        world.Audio.UseDevice(new SilentAudioDevice(clock));
        m_InstallGame(world);
        if (!world.Scenes.Load(SceneNames.Game))
        {
            return Fail("the game has no scene named \"Game\".");
        }

        var bot = Autoplay || (Options.Mods & PlayMods.Autoplay) != 0 ? new AutoplayDriver() : null;
        var updates = 0;
        RhythmGameManager? manager = null;
        while (manager is null && updates * UpdateStep < ReadySeconds)
        {
            Update(world, clock, bot, ref updates);
            manager = SongLauncher.ReadyManager(world);
        }

        if (manager is null)
        {
            return Fail("the game scene did not open its song chooser.");
        }

        Songs = manager.Songs;
        var song = SongName is null ? (Songs.Count > 0 ? Songs[0] : null) : SongLauncher.Find(Songs, SongName);
        if (song is null)
        {
            return Fail(SongName is null ? "the game offers no songs." : $"the game has no song named \"{SongName}\".");
        }

        var director = manager.RhythmDirector;
        director.Options = Options;

        // Nobody stops a headless loop: it ends, as the player would, after its passes.
        director.LoopPassLimit = Math.Max(1, LoopPasses);
        SongLauncher.Play(manager, song);
        if (!director.IsPlaying || !ReferenceEquals(director.SongAsset, song))
        {
            return Fail($"the song \"{SongLauncher.DisplayName(song)}\" did not start.");
        }

        var start = clock.Now;
        var wallStart = Stopwatch.GetTimestamp();

        // The options as the song took them (a practice point past its end starts at its beginning).
        var options = director.CurrentOptions;
        var limit = (options.Loops
            ? Math.Max(1, LoopPasses) * (options.LoopTo!.Value - options.StartTime)
            : song.Duration - options.StartTime) / options.Rate + OverrunSeconds;
        var end = manager.EndScorePanel;
        while (director.IsPlaying && !(end is not null && end.Owner.IsActive) && clock.Now - start < limit)
        {
            Update(world, clock, bot, ref updates);
        }

        if (director.IsPlaying && !(end is not null && end.Owner.IsActive))
        {
            return Fail($"the song \"{SongLauncher.DisplayName(song)}\" had not ended {OverrunSeconds} s after its length.");
        }

        return Result(song, failed: director.IsPlaying, clock.Now - start, updates, Stopwatch.GetElapsedTime(wallStart).TotalSeconds, director.CurrentOptions.UnrankedNote);
    }

    private void Update(World world, ManualClock clock, AutoplayDriver? bot, ref int updates)
    {
        clock.Advance(UpdateStep);
        bot?.BeforeUpdate(world);
        BeforeUpdate?.Invoke(world);
        world.RunFrame();
        AfterUpdate?.Invoke(world);
        updates++;
    }

    private static HeadlessResult Result(CadvaneAsset song, bool failed, double seconds, int updates, double wallSeconds, string unranked)
    {
        var scores = ScoreManager.Instance;
        var settings = scores?.ScoreSettings;
        var data = scores?.GetScoreData() ?? new ScoreData();
        var rows = new List<KeyValuePair<string, int>>();
        if (settings is not null)
        {
            var table = settings.OrderedAccuracyTable;
            for (var i = 0; i < table.Count; i++)
            {
                rows.Add(new(table[i].name, i < data.NoteAccuracyIDCounts.Count ? data.NoteAccuracyIDCounts[i] : 0));
            }
        }

        return new HeadlessResult(
            SongLauncher.DisplayName(song),
            data.FullScore,
            data.Rank?.name ?? "-",
            data.MaxChain,
            song.RhythmClipCount,
            rows,
            failed,
            seconds,
            updates,
            wallSeconds)
        {
            Unranked = unranked,
            Accuracy = settings is null ? 0 : PlayAccuracy.Percent(data.NoteAccuracyIDCounts, settings),
        };
    }

    private HeadlessResult? Fail(string reason)
    {
        Error = reason;
        return null;
    }
}
