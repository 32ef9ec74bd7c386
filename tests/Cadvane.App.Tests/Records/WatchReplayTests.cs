/*
 * Tests the way of a play from being kept on disk to being watched again from the song chooser.
 * Each test drives one or more Run objects, which step a whole game on a manual clock over the
 * test's own data folder. A second Run on the same folder stands for the next start of the game,
 * so what it lists can only come from the files. Keys, the selected song and the end panel are
 * worked as in play, and the results are compared through the archive, the score data and the log.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Records;

public sealed class WatchReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases never see one another's plays.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-watch-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_finished_play_is_kept_listed_under_its_song_next_time_and_watched_with_key_1_to_the_same_result()
    {
        PlayResult kept;
        // The first run must be closed before the second opens the same folder; only kept is
        // carried over, to compare with.
        using (var run = new Run(m_Folder))
        {
            var sloppy = new SloppyPlayer();
            run.PlayToEnd(BuiltInSongs.Easy, sloppy.BeforeUpdate);
            kept = Assert.Single(run.Records.Archive!.Recent(run.Hash(BuiltInSongs.Easy), 5));
            Assert.Empty(run.Problems);
        }

        Assert.True(File.Exists(kept.ReplayFile));
        Assert.StartsWith(Path.Combine(m_Folder, "replays"), kept.ReplayFile, StringComparison.Ordinal);
        // At least one miss is wanted, so that the later comparison would fail if the song were
        // simply played well and not replayed.
        Assert.True(kept.Counts.Single(c => c.Key == "Miss").Value > 0);

        using var again = new Run(m_Folder);
        again.Select(BuiltInSongs.Easy);
        var shelf = again.World.FindFirst<ReplayShelf>()!;
        Assert.Equal(kept.ReplayFile, shelf.Files[0]);
        Assert.Null(shelf.Files[1]);
        Assert.True(shelf.Entries[0].Owner.IsActive);
        Assert.False(shelf.Entries[1].Owner.IsActive);
        var caption = shelf.Entries[0].Owner.Placement.Children[0].Owner.Get<TextLabel>()!.Text;
        Assert.StartsWith($"1: {Math.Round(kept.Score)} {kept.Rank} · ", caption, StringComparison.Ordinal);

        // The key has to be down while a frame runs, hence one step between press and release.
        again.World.Input.PressKey(Key.Digit1);
        again.Step();
        again.World.Input.ReleaseKey(Key.Digit1);
        var watched = again.ToEnd();

        Assert.Equal(kept.Score, watched.FullScore);
        Assert.Equal(kept.MaxChain, watched.MaxChain);
        Assert.Equal(kept.Counts.Select(c => c.Value), watched.NoteAccuracyIDCounts);
        // Still a single entry: watching a replay must not be kept as another play.
        Assert.Single(again.Records.Archive!.Recent(kept.SongHash, 5));
        Assert.Empty(again.Problems);
    }

    [Fact]
    public void A_replay_being_watched_is_marked_REPLAY_in_play_and_the_players_own_plays_are_not()
    {
        using (var run = new Run(m_Folder))
        {
            run.PlayToEnd(BuiltInSongs.Easy, new SloppyPlayer().BeforeUpdate);
        }

        using var again = new Run(m_Folder);
        var markers = again.World.FindFirst<Cadvane.App.Results.PlayMarkers>()!;
        again.Select(BuiltInSongs.Easy);
        again.World.Input.PressKey(Key.Digit1);
        again.Step();
        again.World.Input.ReleaseKey(Key.Digit1);
        // Steps on into the song, so that the marker is read during play and not in the chooser.
        for (var i = 0; i < 500; i++)
        {
            again.Step();
        }

        Assert.True(again.Manager.RhythmDirector.IsPlaying);
        Assert.Equal("REPLAY", markers.label!.Text);
        Assert.True(markers.plate!.IsActive);
        again.ToEnd();

        // The next play is the player's own again.
        again.PlayToEnd(BuiltInSongs.Easy, world =>
        {
            // The callback runs before each update, also before the song starts and after it ends,
            // so the text is only checked while the director is playing.
            if (again.Manager.RhythmDirector.IsPlaying)
            {
                Assert.DoesNotContain("REPLAY", markers.label.Text, StringComparison.Ordinal);
            }
        });
        Assert.Equal(string.Empty, markers.label.Text);
        Assert.False(markers.plate.IsActive); // no empty plate over a plain play
    }

    [Theory]
    [InlineData("{\"format\":[]}", "is refused: it is not a replay file")]
    [InlineData("time is a text", "is refused: it is corrupt: input 1 is not [seconds, key, 1 or 0]")]
    [InlineData("other chart", "was recorded on another chart than the one of \"Lazy River\"")]
    [InlineData("a lane more", "was recorded on 4 lanes, but \"Lazy River\" is played on 3")]
    [InlineData("missing", "cannot be read")]
    public void A_listed_replay_that_cannot_be_played_is_one_message_to_the_player_and_the_chooser_stays(string damage, string message)
    {
        using var run = new Run(m_Folder);
        var hash = run.Hash(BuiltInSongs.Easy);
        // Two of the cases are made here, with a foreign song hash or a fourth lane key; the
        // others damage the file after it is kept.
        var replay = new Replay
        {
            SongHash = damage == "other chart" ? new string('e', 64) : hash,
            SongName = BuiltInSongs.Easy,
            LaneKeys = damage == "a lane more" ? new[] { "F", "Space", "J", "K" } : new[] { "F", "Space", "J" },
            PlayedAt = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc),
            Inputs = new[] { new ReplayInput(1.5, 0, true), new ReplayInput(1.6, 0, false) },
        };
        // Keep writes the replay file, and the result it returns carries the path that the cases
        // below damage.
        var kept = run.Records.Archive!.Keep(new FinishedPlay(replay, new PlayResult { SongHash = hash, SongName = BuiltInSongs.Easy, PlayedAt = replay.PlayedAt }));
        var file = kept!.ReplayFile!;
        switch (damage)
        {
            case "missing": File.Delete(file); break;
            // Puts quotes round the first input's time, so the text stays valid JSON and only the
            // type is wrong. It relies on the file holding exactly "[[1.5,"; otherwise nothing is
            // replaced and the case fails.
            case "time is a text": File.WriteAllText(file, File.ReadAllText(file).Replace("[[1.5,", "[[\"1.5\",", StringComparison.Ordinal)); break;
            case "other chart" or "a lane more": break;
            // For the first case the damage string is itself the whole new content of the file.
            default: File.WriteAllText(file, damage); break;
        }

        run.Select(BuiltInSongs.Easy);
        Assert.Equal(file, run.World.FindFirst<ReplayShelf>()!.Files[0]);
        run.World.Input.PressKey(Key.Digit1);
        run.Step();
        run.World.Input.ReleaseKey(Key.Digit1);
        for (var i = 0; i < 100; i++)
        {
            run.Step();
        }

        // Assert.Single also fails on a second warning or error, so the player gets one message
        // and not one for each frame.
        var line = Assert.Single(run.World.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.True(line.ForPlayer);
        Assert.Contains(file, line.Message, StringComparison.Ordinal);
        Assert.Contains(message, line.Message, StringComparison.Ordinal);
        Assert.False(run.Manager.RhythmDirector.IsPlaying);
        Assert.Null(run.Records.Watching);

        // The game goes on: the song plays as the player's own.
        run.PlayToEnd(BuiltInSongs.Easy, _ => { });
        // Two plays: the one put in by Keep above and the one just finished.
        Assert.Equal(2, run.Records.Archive!.Recent(hash, 5).Count);
    }

    /// <summary>One run of the shipped game on a manual clock, keeping its plays in a data folder.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Shared by the world and the silent audio device, so game time and audio time advance
        /// together.
        /// </summary>
        private readonly ManualClock m_Clock = new();
        private Action<World>? m_Player;

        public Run(string folder)
        {
            World = new World(new WorldOptions { Clock = m_Clock });
            // Subscribed before the install and the scene load, so that their warnings and errors
            // are collected as well.
            World.Log.LineWritten += line =>
            {
                if (line.Level != LogLevel.Info)
                {
                    Problems.Add(line.Message);
                }
            };
            World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
            GameInstall.Install(World);
            Records = new RunRecords(null, new PlayArchive(folder, World.Log), null, null);
            Records.Attach(World);
            World.Scenes.Load("Game");
            // The scene needs some frames until its manager is ready; the limit keeps a failed
            // load from hanging the test.
            for (var i = 0; i < 10_000 && SongLauncher.ReadyManager(World) is null; i++)
            {
                Step();
            }

            Manager = SongLauncher.ReadyManager(World)!;
        }

        public World World { get; }

        public RunRecords Records { get; }

        public RhythmGameManager Manager { get; }

        public List<string> Problems { get; } = new();

        public string Hash(string song) => SongHash.Of(SongLauncher.Find(Manager.Songs, song)!);

        public void PlayToEnd(string song, Action<World> player)
        {
            // The callback stays set after the song has ended, so later steps call it too until
            // another play replaces it.
            m_Player = player;
            SongLauncher.Play(Manager, SongLauncher.Find(Manager.Songs, song)!);
            ToEnd();
        }

        /// <summary>
        /// Selects through the chooser's own button. The button is read by its field name, so
        /// renaming m_Button breaks this at run time and not at compile time. Exactly one active
        /// entry must show the song, or Single throws.
        /// </summary>
        public void Select(string name)
        {
            var song = SongLauncher.Find(Manager.Songs, name)!;
            var entries = new List<SongButton>();
            World.CollectAll(entries);
            var entry = entries.Single(e => e.Owner.IsActive && ReferenceEquals(e.Song, song));
            Assert.True(((Button)AuthoredFields.Get(entry, "m_Button")!).Click());
            Step();
        }

        /// <summary>
        /// Steps until the end panel is shown. A panel still open from an earlier play would end
        /// the loop at once, so the play must have closed it before this is called.
        /// </summary>
        public ScoreData ToEnd()
        {
            for (var i = 0; i < 200_000 && !(Manager.EndScorePanel?.Owner.IsActive ?? false); i++)
            {
                Step();
            }

            // Tells a finished song from a loop that ran out of steps.
            Assert.True(Manager.EndScorePanel!.Owner.IsActive);
            Step();
            return ScoreManager.Instance!.GetScoreData();
        }

        /// <summary>
        /// The order matters: time moves first, then the player sets its keys, then the records get
        /// their turn, and only then does the frame run with that input.
        /// </summary>
        public void Step()
        {
            m_Clock.Advance(HeadlessPlay.UpdateStep);
            m_Player?.Invoke(World);
            Records.BeforeUpdate(World);
            World.RunFrame();
        }

        public void Dispose()
        {
            // The world quits while the records are still open, and they are disposed after it.
            World.Quit();
            Records.Dispose();
        }
    }
}
