using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Records;
using Cadvane.Desktop.Drawing;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// The game the command line runs: in a window on the real clock, with the player's stored
/// settings and the system browser (the content installs the local adverts), starting at "Startup" (or at "Game" with
/// the asked song started from its chooser); or headless, through <see cref="HeadlessPlay"/>. The songs are the
/// built-in ones, then the user's songs folder, then the folders given: loaded in the background behind the
/// start-up scene's progress bar, or at once when a song is asked for by name.
/// </summary>
public sealed class DesktopGame : ICadvaneGame
{
    public const int NoResult = 3;

    private readonly Func<World, SongLibraryOptions, IReadOnlyList<CadvaneAsset>> m_InstallGame;
    private readonly Func<SongLibraryOptions, IReadOnlyList<string>>? m_SongNames;

    /// <param name="installGame">Makes the game's content in a world with the song library, registers its scenes and returns its songs.</param>
    /// <param name="songNames">
    /// The names of the songs <paramref name="installGame"/> offers, from their charts alone (the shipped game's:
    /// <see cref="SongCatalog.Names"/>); none: the game is built to list them.
    /// </param>
    public DesktopGame(Func<World, SongLibraryOptions, IReadOnlyList<CadvaneAsset>> installGame, Func<SongLibraryOptions, IReadOnlyList<string>>? songNames = null)
    {
        m_InstallGame = installGame ?? throw new ArgumentNullException(nameof(installGame));
        m_SongNames = songNames;
    }

    public IReadOnlyList<string> SongProblems { get; private set; } = Array.Empty<string>();

    /// <summary>The shipped game: its content, and its song names read from the charts without building it.</summary>
    public static DesktopGame Shipped()
    {
        DesktopGame? game = null;
        game = new DesktopGame(GameInstall.Install, options =>
        {
            var problems = new List<string>();
            var names = SongCatalog.Names(options, p => problems.Add(p.ToString()));
            game!.SongProblems = problems;
            return names;
        });
        return game;
    }

    public IReadOnlyList<string> SongNames(CliRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (m_SongNames is not null)
        {
            return m_SongNames(Library(request, inBackground: false));
        }

        // A world of its own, in memory: listing the songs touches no stored settings.
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var problems = new List<string>();
        void Note(LogLine line)
        {
            if (line.Level is LogLevel.Warning or LogLevel.Error)
            {
                problems.Add(line.Message);
            }
        }

        world.Log.LineWritten += Note;
        try
        {
            return m_InstallGame(world, Library(request, inBackground: false)).Select(SongLauncher.DisplayName).ToArray();
        }
        finally
        {
            world.Log.LineWritten -= Note;
            SongProblems = problems;
            world.Quit();
        }
    }

    public int RunWindow(CliRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var world = new World(new WorldOptions { Clock = new StopwatchClock(), SettingsFolder = StoredSettings.DefaultFolder() });
        // The settings were read as the world was made: what that wrote comes first.
        foreach (var line in world.Log.Lines)
        {
            WriteToConsole(line);
        }

        world.Log.LineWritten += WriteToConsole;
        var browser = new SystemBrowserOpener(world.Log);
        world.Browser = browser;
        world.AddSystem(FramePhase.AfterRoutines, browser);

        // Replays: every finished play is kept in the player's data folder; --record and --replay as asked.
        Replay? replay = null;
        if (request.ReplayPath is { } replayPath && (replay = RunRecords.Load(replayPath, out var problem)) is null)
        {
            Console.Error.WriteLine(problem);
            return CadvaneCommand.BadReplay;
        }

        using var records = new RunRecords(request.RecordPath, DataFolder.User() is { } data ? new PlayArchive(data, world.Log, DataFolder.UserState()) : null, replay, request.ReplayPath);
        records.Attach(world);
        var wanted = request.Song ?? replay?.SongName;

        // Titles show in their original script when the system has a font for it.
        FontText.OtherScripts = WideGlyphs.FindSystemFont() is not null;

        // A song asked for by name must be there before the game scene opens.
        var songs = m_InstallGame(world, Library(request, inBackground: wanted is null));

        // A replay that cannot be played on its song is refused before the window opens, as a file that cannot be read.
        var found = wanted is { } name ? SongLauncher.Find(songs, name) : null;
        if (replay is not null && (found is null ? ReplayMatch.UnknownSong(replay, request.ReplayPath!) : ReplayMatch.Problem(replay, found, request.ReplayPath!)) is { } refused)
        {
            Console.Error.WriteLine(refused);
            world.Quit();
            return CadvaneCommand.BadReplay;
        }

        using var renderer = new WorldRenderer();
        var options = new DesktopOptions { Drawer = renderer };
        if (request.ScreenshotPath is { } path)
        {
            options.ScreenshotPath = path;
            options.ScreenshotAtSeconds = request.ScreenshotAt;
        }

        Action<World>? beforeUpdate = null;
        if (found is { } song)
        {
            beforeUpdate += new SongStart(song, ReplayOptions(request, replay)).BeforeUpdate;
            world.Scenes.Load(SceneNames.Game);
        }
        else if (request.Scene is { } sceneName)
        {
            // A scene asked for by name; one the game does not have is a usage error.
            if (world.Scenes.IndexOf(sceneName.Trim()) < 0)
            {
                Console.Error.WriteLine($"Unknown scene \"{sceneName}\".");
                world.Quit();
                return CadvaneCommand.UsageError;
            }

            world.Scenes.Load(sceneName.Trim());
        }
        else
        {
            world.Scenes.Load(SceneNames.Startup);
        }

        // The bot plays every song with --autoplay, and any play whose mods ask for it.
        beforeUpdate += new AutoplayDriver { OnlyWithMod = !request.Autoplay }.BeforeUpdate;

        beforeUpdate += records.BeforeUpdate;

        options.BeforeUpdate = beforeUpdate;
        if (request.EndScreenshotPath is { } endShot)
        {
            var end = new EndPanelShot(endShot);
            options.ScreenshotRequest = end.Request;
            options.ShouldQuit = end.Done;
        }

        return DesktopHost.Run(world, options);
    }

    public int RunHeadless(CliRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Replays: --record writes this play's replay, --replay plays one back with the settings it was judged with.
        Replay? replay = null;
        if (request.ReplayPath is { } replayPath && (replay = RunRecords.Load(replayPath, out var problem)) is null)
        {
            error.WriteLine(problem);
            return CadvaneCommand.BadReplay;
        }

        using var records = new RunRecords(request.RecordPath, archive: null, replay, request.ReplayPath);
        var play = new HeadlessPlay(world =>
        {
            records.ApplySettings(world);
            m_InstallGame(world, Library(request, inBackground: false));
        })
        {
            SongName = request.Song ?? replay?.SongName,
            Autoplay = request.Autoplay,
            Options = ReplayOptions(request, replay),
            OnProblem = line => error.WriteLine(Format(line)),
            BeforeUpdate = records.BeforeUpdate,
            AfterUpdate = records.AfterUpdate,
        };

        var result = play.Run();

        // A replay of another chart, or of a song the game does not have: its one line is printed.
        if (records.Driver is { Refused: true })
        {
            return CadvaneCommand.BadReplay;
        }

        if (result is null && replay is not null && request.Song is null && play.Songs.Count > 0 && SongLauncher.Find(play.Songs, replay.SongName) is null)
        {
            error.WriteLine(ReplayMatch.UnknownSong(replay, request.ReplayPath!));
            return CadvaneCommand.BadReplay;
        }

        if (result is null)
        {
            error.WriteLine($"No result: {play.Error}");
            return NoResult;
        }

        if (records.Driver is { Matched: false } || records.RecordFailed)
        {
            error.WriteLine(records.RecordFailed ? $"No replay: '{request.RecordPath}' could not be written." : "No result: the replay was not played.");
            return NoResult;
        }

        foreach (var line in result.Report())
        {
            output.WriteLine(line);
        }

        return CadvaneCommand.Ok;
    }

    // A replay plays at the rate, rules and mods it was recorded with, whatever the command line asks.
    private static PlayOptions ReplayOptions(CliRequest request, Replay? replay)
    {
        if (replay is null)
        {
            return request.PlayOptions;
        }

        var recorded = Cadvane.App.Records.ReplayOptions.Of(replay);
        return request.PlayOptions with { Rate = recorded.Rate, Rules = recorded.Rules, Mods = recorded.Mods, Seed = recorded.Seed };
    }

    private static SongLibraryOptions Library(CliRequest request, bool inBackground) => new()
    {
        Folders = request.SongFolders,
        ReadUserFolder = true,
        InBackground = inBackground,
    };

    private static void WriteToConsole(LogLine line) => Console.Error.WriteLine(Format(line));

    private static string Format(LogLine line) => $"[{line.Level.ToString().ToLowerInvariant()}] {line.Message}";

    /// <summary>Starts one song as soon as the game scene's chooser is open, then stands aside.</summary>
    private sealed class SongStart
    {
        private readonly CadvaneAsset m_Song;
        private readonly PlayOptions m_Options;
        private bool m_Started;

        public SongStart(CadvaneAsset song, PlayOptions options)
        {
            m_Song = song;
            m_Options = options;
        }

        public void BeforeUpdate(World world)
        {
            if (m_Started || SongLauncher.ReadyManager(world) is not { } manager)
            {
                return;
            }

            m_Started = true;
            manager.RhythmDirector.Options = m_Options;
            SongLauncher.Play(manager, m_Song);
        }
    }
}
