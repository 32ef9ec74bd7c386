/*
 * Checks that one AutoplayDriver can play the same song twice with the game scene loaded afresh in
 * between. Update advances the clock, lets the bot act and runs a frame, in that order, and
 * PlayToEnd loads the scene, waits for a ready manager, plays the song and returns its score,
 * longest chain and accuracy counts as text.
 */
using Cadvane.App.Headless;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Headless;

public class AutoplayDriverTests
{
    [Fact]
    public void The_bot_follows_the_game_scene_into_a_reload_and_plays_the_next_song_perfectly_too()
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock, RethrowFailures = true });
        world.Audio.UseDevice(new SilentAudioDevice(clock));
        TapGame.Install(world);
        var bot = new AutoplayDriver();
        void Update()
        {
            clock.Advance(HeadlessPlay.UpdateStep);
            bot.BeforeUpdate(world);
            world.RunFrame();
        }

        string PlayToEnd(string song)
        {
            // Loading on every call replaces the scene, so the bot must find the new manager by
            // itself.
            world.Scenes.Load("Game");
            RhythmGameManager? manager = null;
            while (manager is null)
            {
                Update();
                manager = SongLauncher.ReadyManager(world);
            }

            SongLauncher.Play(manager, SongLauncher.Find(manager.Songs, song)!);
            while (manager.RhythmDirector.IsPlaying)
            {
                Update();
            }

            var data = ScoreManager.Instance!.GetScoreData();
            return $"{data.FullScore} {data.MaxChain} {string.Join(',', data.NoteAccuracyIDCounts)}";
        }

        // Eight notes at 100 points each give 800, with a chain of 8 and all eight in the best
        // row.
        Assert.Equal("800 8 8,0,0,0", PlayToEnd("Eight Taps"));
        Assert.Equal("800 8 8,0,0,0", PlayToEnd("Eight Taps"));
        Assert.Equal(2, bot.SongsStarted);
    }
}
