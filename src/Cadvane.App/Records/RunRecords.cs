using System.Runtime.CompilerServices;
using Cadvane.App.Online;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Records;

/// <summary>
/// What one run of the game does with replays: records every finished play (into the player's
/// archive, and to a file asked for on the command line), and plays one replay back. Its two
/// hooks go around each update; the replay's keys are pressed before the recorder looks.
/// </summary>
public sealed class RunRecords : IDisposable
{
    private static readonly ConditionalWeakTable<World, RunRecords> s_ByWorld = new();

    private readonly string? m_RecordPath;
    private bool m_Written;
    private readonly PlayRecorder m_Recorder = new();
    private GameLog? m_Log;
    private World? m_World;
    private bool m_OnlineWarned;
    private OnlineSession? m_Online;
    private string? m_ServerText;

    /// <param name="recordPath">Where to write the replay of each finished play; null for nowhere.</param>
    /// <param name="archive">The player's kept plays; null to keep none (a headless run).</param>
    /// <param name="replay">A replay to play back, with <paramref name="replaySource"/> naming its file; null for none.</param>
    public RunRecords(string? recordPath, PlayArchive? archive, Replay? replay, string? replaySource)
    {
        m_RecordPath = recordPath;
        Archive = archive;
        Replay = replay;
        Driver = replay is null ? null : new ReplayDriver(replay, replaySource ?? string.Empty);
        m_Recorder.PlayFinished += Keep;
    }

    public PlayArchive? Archive { get; }

    public Replay? Replay { get; }

    /// <summary>The driver playing <see cref="Replay"/> back; null without one.</summary>
    public ReplayDriver? Driver { get; }

    /// <summary>The driver of a replay the player chose to watch, until it is over.</summary>
    public ReplayDriver? Watching { get; private set; }

    /// <summary>The run's records in <paramref name="world"/>, so its screens can list and play replays; null when none were attached.</summary>
    public static RunRecords? Of(World world) => s_ByWorld.TryGetValue(world, out var records) ? records : null;

    /// <summary>Makes these the records of <paramref name="world"/>'s run.</summary>
    public void Attach(World world) => s_ByWorld.AddOrUpdate(world, this);

    /// <summary>Plays <paramref name="replay"/> back on the next song started (the caller starts it).</summary>
    public void Watch(Replay replay, string source) => Watching = new ReplayDriver(replay, source);

    public PlayRecorder Recorder => m_Recorder;

    /// <summary>The record file could not be written (the message is in the log).</summary>
    public bool RecordFailed { get; private set; }

    /// <summary>Reads a replay file; null with the one message naming it when it is refused.</summary>
    public static Replay? Load(string path, out string? problem) => ReplayFile.Read(path, out problem);

    /// <summary>For a play of a replay in a world of its own (settings in memory): the settings it was judged with.</summary>
    public void ApplySettings(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Replay is { } replay)
        {
            world.Settings.SetInt(GameSettings.AudioOffset.Key, replay.AudioOffsetMs);
        }
    }

    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Log ??= world.Log;
        m_World ??= world;
        FollowServer(world);

        // A play's end is seen before a watched replay is let go, so a watched play is never kept as the player's.
        m_Recorder.AfterUpdate(world);
        Driver?.BeforeUpdate(world);
        if (Watching is { } watching)
        {
            watching.BeforeUpdate(world);
            if (watching.Done || watching.Refused)
            {
                Watching = null;
            }
        }

        m_Recorder.BeforeUpdate(world);
    }

    public void AfterUpdate(World world) => m_Recorder.AfterUpdate(world);

    public void Dispose()
    {
        // Asked for a replay file and none came: say so rather than leave the file missing unexplained.
        if (m_RecordPath is not null && !m_Written && !RecordFailed)
        {
            m_Log?.Warning($"No replay was written to '{m_RecordPath}': no whole play was finished.");
        }

        m_Online?.Dispose();
        Archive?.Dispose();
    }

    /// <summary>The run's link to the score server (login, sending, leaderboards); null until a server is chosen and plays are kept.</summary>
    public OnlineSession? Online => m_Online;

    /// <summary>True for a play the score server may rank: one that keeps a best score (normal rate, no bot or no-fail) under rules it knows.</summary>
    public static bool ForRanking(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return replay.Rate == 1 && (replay.Mods & Cadvane.Rhythm.Timeline.PlayModNames.Unranked) == 0 && OnlineRuleSet.Of(replay.Rules) is not null;
    }

    // The session follows the chosen server: made when one is set, let go (token and all) when it changes.
    private void FollowServer(World world)
    {
        if (Archive is null)
        {
            return;
        }

        // The stored text is read as it is kept (no copy); it is parsed again only when it changes.
        var text = GameSettings.OnlineServer.Read(world.Settings);
        if (ReferenceEquals(text, m_ServerText))
        {
            m_Online?.Pump(world.Log);
            return;
        }

        m_ServerText = text;
        var server = OnlineSettings.Server(world.Settings);
        if (server == m_Online?.Server)
        {
            return;
        }

        m_Online?.Dispose();
        m_Online = server is null ? null : new OnlineSession(server, Path.Join(Archive.Folder, OnlineQueue.FileName));
    }

    // With a score server chosen, the player's play also waits in the online queue beside the results,
    // when it keeps a best score: other rates, the bot and no-fail are not sent for ranking.
    private void KeepForServer(FinishedPlay play)
    {
        if (Archive is null || m_World is not { } world || OnlineSettings.Server(world.Settings) is null || !ForRanking(play.Replay)
            || world.FindFirst<Cadvane.Rhythm.Timeline.RhythmDirector>()?.SongAsset is not { } song)
        {
            return;
        }

        var canonical = SongHash.Text(song);
        if (!string.Equals(SongHash.OfText(canonical), play.Replay.SongHash, StringComparison.Ordinal))
        {
            return;
        }

        var path = Path.Join(Archive.Folder, OnlineQueue.FileName);
        try
        {
            using (var queue = new OnlineQueue(path))
            {
                queue.Add(play, canonical);
            }

            m_Online?.Queued();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            if (!m_OnlineWarned)
            {
                m_OnlineWarned = true;
                world.Log.PlayerWarning($"The play could not be queued for the score server in '{path}': {e.Message}");
            }
        }
    }

    private void Keep(FinishedPlay play)
    {
        // A replay watched is not a new play of the player's.
        if (Driver is null && Watching is null)
        {
            Archive?.Keep(play);
            KeepForServer(play);
        }

        if (m_RecordPath is null)
        {
            return;
        }

        try
        {
            ReplayFile.Write(play.Replay, m_RecordPath);
            m_Written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RecordFailed = true;
            m_Log?.Error($"The replay could not be written to '{m_RecordPath}': {e.Message}");
        }
    }
}
