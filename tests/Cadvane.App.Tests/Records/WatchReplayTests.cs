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
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-watch-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_finished_play_is_kept_listed_under_its_song_next_time_and_watched_with_key_1_to_the_same_result()
    {
        PlayResult kept;
        using (var run = new Run(m_Folder))
        {
            var sloppy = new SloppyPlayer();
            run.PlayToEnd(BuiltInSongs.Easy, sloppy.BeforeUpdate);
            kept = Assert.Single(run.Records.Archive!.Recent(run.Hash(BuiltInSongs.Easy), 5));
            Assert.Empty(run.Problems);
        }

        Assert.True(File.Exists(kept.ReplayFile));
        Assert.StartsWith(Path.Combine(m_Folder, "replays"), kept.ReplayFile, StringComparison.Ordinal);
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

        again.World.Input.PressKey(Key.Digit1);
        again.Step();
        again.World.Input.ReleaseKey(Key.Digit1);
        var watched = again.ToEnd();

        Assert.Equal(kept.Score, watched.FullScore);
        Assert.Equal(kept.MaxChain, watched.MaxChain);
        Assert.Equal(kept.Counts.Select(c => c.Value), watched.NoteAccuracyIDCounts);
        Assert.Single(again.Records.Archive!.Recent(kept.SongHash, 5));
        Assert.Empty(again.Problems);
    }

    /// <summary>One run of the shipped game on a manual clock, keeping its plays in a data folder.</summary>
    private sealed class Run : IDisposable
    {
        private readonly ManualClock m_Clock = new();
        private Action<World>? m_Player;

        public Run(string folder)
        {
            World = new World(new WorldOptions { Clock = m_Clock });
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
            m_Player = player;
            SongLauncher.Play(Manager, SongLauncher.Find(Manager.Songs, song)!);
            ToEnd();
        }

        public void Select(string name)
        {
            var song = SongLauncher.Find(Manager.Songs, name)!;
            var entries = new List<SongButton>();
            World.CollectAll(entries);
            var entry = entries.Single(e => ReferenceEquals(e.Song, song));
            Assert.True(((Button)AuthoredFields.Get(entry, "m_Button")!).Click());
            Step();
        }

        public ScoreData ToEnd()
        {
            for (var i = 0; i < 200_000 && !(Manager.EndScorePanel?.Owner.IsActive ?? false); i++)
            {
                Step();
            }

            Assert.True(Manager.EndScorePanel!.Owner.IsActive);
            Step();
            return ScoreManager.Instance!.GetScoreData();
        }

        public void Step()
        {
            m_Clock.Advance(HeadlessPlay.UpdateStep);
            m_Player?.Invoke(World);
            Records.BeforeUpdate(World);
            World.RunFrame();
        }

        public void Dispose()
        {
            World.Quit();
            Records.Dispose();
        }
    }
}
