/*
 * Tests starting a song over from the pause menu, from the end panel and by holding a key, and the
 * chooser's selection after a scene reload. The constructor installs the game on a manual clock,
 * and Start waits for the manager and launches a song. Step then moves time on in small steps
 * while an autoplay driver hits the notes. Follow hooks into the note processor once it exists,
 * and the tests read m_Judged to see which note was judged first after a retry.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Retry;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Retry;

public sealed class QuickRetryTests : IDisposable
{
    /// <summary>
    /// One millisecond of clock time for each frame.
    /// </summary>
    private const double c_Step = 0.001;
    private readonly ManualClock m_Clock = new();
    private readonly World m_World;
    private readonly AutoplayDriver m_Bot = new();
    /// <summary>
    /// When each note was judged on the clock, and where its clip starts in the song. The list is
    /// not cleared on a retry, so tests remember its length beforehand.
    /// </summary>
    private readonly List<(double At, double ClipStart)> m_Judged = new();
    private RhythmDirector? m_Subscribed;

    public QuickRetryTests()
    {
        m_World = new World(new WorldOptions { Clock = m_Clock });
        m_World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
        GameInstall.Install(m_World);
        m_World.Scenes.Load("Game");
    }

    public void Dispose() => m_World.Quit();

    [Fact]
    public void Retry_from_the_pause_menu_starts_the_song_over_unpaused_and_judges_its_first_note_again()
    {
        var (game, song) = Start(BuiltInSongs.Easy, new PlayOptions { Mods = PlayMods.Mirror });
        // Gets past the opening notes, so that a song merely resumed would next judge a later note
        // than the first.
        Step(() => m_Judged.Count >= 3, 60);
        game.Pause();
        Step(0.1);

        var retry = m_World.FindFirst<QuickRetry>()!;
        var at = m_Clock.Now;
        // The count before the retry is also the index of the first judgement after it.
        var before = m_Judged.Count;
        retry.Retry();

        Assert.False(m_World.FindFirst<PauseKey>()!.pauseMenu!.IsActive);
        Assert.Equal(1f, m_World.Time.TimeScale);
        Assert.True(game.RhythmDirector.IsPlaying);
        Assert.Same(song, game.RhythmDirector.SongAsset);
        Assert.Equal(PlayMods.Mirror, game.RhythmDirector.CurrentOptions.Mods);
        Step(() => m_Judged.Count > before, 30);
        Assert.Equal(FirstNote(song), m_Judged[before].ClipStart, 6);
        // Allows one second beyond the first note's own start time, so the retry may not add a
        // long wait.
        Assert.True(m_Judged[before].At - at < FirstNote(song) + 1);
    }

    [Fact]
    public void Retry_from_the_end_panel_closes_it_and_plays_the_song_again_from_its_start()
    {
        var (game, song) = Start(BuiltInSongs.Easy, PlayOptions.Normal);
        Step(() => game.EndScorePanel!.Owner.IsActive, song.Duration + 30);
        var played = m_Judged.Count;

        FindRetry().Retry();

        Assert.False(game.EndScorePanel!.Owner.IsActive);
        Assert.True(game.RhythmDirector.IsPlaying);
        Step(() => m_Judged.Count > played, 30);
        Assert.Equal(FirstNote(song), m_Judged[played].ClipStart, 6);
    }

    [Fact]
    public void Holding_the_retry_key_half_a_second_retries_once_and_a_shorter_hold_does_not()
    {
        var (game, song) = Start(BuiltInSongs.Easy, PlayOptions.Normal);
        Step(() => m_Judged.Count >= 2, 60);
        var plays = 0;
        game.RhythmDirector.OnSongPlay += () => plays++;

        m_World.Input.PressKey(Key.Backquote);
        // Too short to count. After the release the second hold must start from zero, not add to
        // this one.
        Step(0.3);
        m_World.Input.ReleaseKey(Key.Backquote);
        Step(0.1);
        Assert.Equal(0, plays);

        m_World.Input.PressKey(Key.Backquote);
        Step(QuickRetry.HoldSeconds + 0.05);
        Assert.Equal(1, plays);
        // The key is still down here, so this shows that one long hold does not retry again and
        // again.
        Step(1.0);
        Assert.Equal(1, plays);
        Assert.Same(song, game.RhythmDirector.SongAsset);
    }

    [Fact]
    public void After_the_scene_is_loaded_again_the_chooser_shows_the_song_last_played()
    {
        var (game, song) = Start(BuiltInSongs.Hard, PlayOptions.Normal);
        // If the song were the first in the list, a chooser that just fell back to the first entry
        // would pass the test.
        Assert.NotSame(game.Songs[0], song);
        Step(0.5);

        m_World.FindFirst<MyGameManager>()!.RestartScene();
        Step(0.2);
        // Waits for a manager other than the old one, since the old one could still be found while
        // the scene is changing.
        Step(() => SongLauncher.ReadyManager(m_World) is { } again && !ReferenceEquals(again, game), 10);

        Assert.Same(song, m_World.FindFirst<SelectedSongPanel>()!.SelectedSong);
    }

    /// <summary>
    /// The earliest start over all lanes, because the first note may lie in any of them.
    /// </summary>
    private static double FirstNote(CadvaneAsset song) => song.RhythmClips.SelectMany(c => c).Min(c => c.Start);

    private QuickRetry FindRetry() => m_World.FindFirst<QuickRetry>()!;

    private (RhythmGameManager Game, CadvaneAsset Song) Start(string name, PlayOptions options)
    {
        Step(() => SongLauncher.ReadyManager(m_World) is not null, 10);
        var game = SongLauncher.ReadyManager(m_World)!;
        var song = SongLauncher.Find(game.Songs, name)!;
        // Options are set before Play, so the song starts with them.
        game.RhythmDirector.Options = options;
        SongLauncher.Play(game, song);
        return (game, song);
    }

    /// <summary>
    /// Lets time pass with nothing to wait for, so reaching the limit is no failure.
    /// </summary>
    private void Step(double seconds) => Step(() => false, seconds, mustHappen: false);

    /// <summary>
    /// The condition is checked before each frame, so one that already holds takes no time. The
    /// limit is in seconds of the manual clock, not real time.
    /// </summary>
    private void Step(Func<bool> until, double limit, bool mustHappen = true)
    {
        var end = m_Clock.Now + limit;
        while (!until() && m_Clock.Now < end)
        {
            m_Clock.Advance(c_Step);
            m_Bot.BeforeUpdate(m_World);
            m_World.RunFrame();
            Follow();
        }

        Assert.True(!mustHappen || until(), "the awaited state did not come in time");
    }

    /// <summary>
    /// Called after each frame because the director and its processor appear only once the scene is
    /// up. It subscribes once, as a second subscription would list each judgement twice; a director
    /// created later is not followed.
    /// </summary>
    private void Follow()
    {
        if (m_Subscribed is null && m_World.FindFirst<RhythmDirector>() is { RhythmProcessor: { } processor } director)
        {
            m_Subscribed = director;
            processor.OnNoteTriggerEvent += OnJudged;
        }
    }

    private void OnJudged(NoteTriggerEventData e) => m_Judged.Add((m_Clock.Now, e.Note.RhythmClipData.ClipStart));
}
