/*
 * Records plays with PlayRecorder, feeds the replays back through ReplayDriver in a fresh headless
 * play, and compares the two results. In every play the recorder or driver is called from the
 * update hooks of HeadlessPlay. One play is sloppy and goes through a file, one fails part of the
 * way, and one replay belongs to another chart and must be refused. The comparisons are exact, so
 * a play has to give the same result whenever its inputs are the same.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Records;

public sealed class ReplayPlaybackTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-replay-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_sloppy_play_recorded_and_played_back_is_judged_note_for_note_the_same()
    {
        var player = new SloppyPlayer();
        var recorder = new PlayRecorder();
        var played = new JudgementLog();
        // Played with a stored audio offset; watched later with none stored.
        var result = new HeadlessPlay(world =>
        {
            world.Settings.SetInt("AUDIO_OFFSET_MS", 25);
            GameInstall.Install(world);
        })
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = world =>
            {
                // The recorder comes after the player, so the keys the player changes for this
                // update are already set when it looks.
                played.BeforeUpdate(world);
                player.BeforeUpdate(world);
                recorder.BeforeUpdate(world);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        Assert.NotNull(result);
        var finished = recorder.Last;
        Assert.NotNull(finished);
        // These checks are about the play and not the replay: it needs misses, hits to both sides
        // of the note and at least three different rows. A play of nothing but perfect hits would
        // come out the same even if the replay lost its fine timing.
        Assert.Contains(played.Judgements, j => j.Row == "Miss");
        Assert.Contains(played.Judgements, j => j.Row != "Miss" && j.Offset < -0.01);
        Assert.Contains(played.Judgements, j => j.Row != "Miss" && j.Offset > 0.01);
        Assert.True(played.Judgements.Select(j => j.Row).Distinct().Count() >= 3);
        Assert.Equal(result.Score, finished.Result.Score);
        Assert.Equal(result.Failed, finished.Result.Failed);
        Assert.Equal(result.Rows, finished.Result.Counts);
        Assert.True(finished.Result.MeanOffsetMs is > -70 and < 70 and not 0);
        Assert.True(finished.Result.SpreadOffsetMs > 10);
        // The stored offset travels in the replay. The second play has none in its settings, so it
        // depends on this value to judge the same.
        Assert.Equal(25, finished.Replay.AudioOffsetMs);

        var path = Path.Combine(m_Folder, "play" + ReplayFile.Extension);
        ReplayFile.Write(finished.Replay, path);
        var replay = ReplayFile.Read(path, out var problem);
        Assert.True(replay is not null, problem);

        var driver = new ReplayDriver(replay, path);
        var watched = new JudgementLog();
        var again = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = world =>
            {
                watched.BeforeUpdate(world);
                driver.BeforeUpdate(world);
            },
        }.Run();

        Assert.NotNull(again);
        Assert.True(driver.Matched);
        // Compares lane, start, row and offset of each judgement in order, with no tolerance;
        // equal totals alone could hide two differences that cancel out.
        Assert.Equal(played.Judgements, watched.Judgements);
        Assert.Equal(result.ResultLine(), again.ResultLine());
    }

    [Fact]
    public void A_failed_play_is_kept_marked_failed_and_plays_back_to_the_same_failure()
    {
        // Only the first fifteen seconds played, then nothing: the fail meter runs out.
        var player = new SloppyPlayer();
        var recorder = new PlayRecorder();
        var result = new HeadlessPlay
        {
            SongName = DemoSong.Name,
            BeforeUpdate = world =>
            {
                // Before there is a timeline player the time is null, and null < 15 is false, so
                // the player starts only once the song's time can be read. The recorder runs at
                // every update all the same, or the failure would be missing from the replay.
                if (world.FindFirst<Cadvane.Rhythm.Timeline.RhythmDirector>()?.TimelinePlayer?.LiveTime < 15)
                {
                    player.BeforeUpdate(world);
                }

                recorder.BeforeUpdate(world);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        Assert.NotNull(result);
        Assert.True(result.Failed);
        var finished = recorder.Last!;
        Assert.True(finished.Result.Failed && finished.Replay.Failed);
        Assert.NotEmpty(finished.Replay.Inputs);

        // The replay is handed over in memory; the path only gives it a name, and no such file is
        // written here.
        var driver = new ReplayDriver(finished.Replay, "failed.replay");
        var again = new HeadlessPlay { SongName = DemoSong.Name, BeforeUpdate = driver.BeforeUpdate }.Run();

        Assert.NotNull(again);
        Assert.True(again.Failed);
        Assert.Equal(result.ResultLine(), again.ResultLine());
        // The failure has to come at the same moment, not just at some point in the song.
        Assert.Equal(result.SongSeconds, again.SongSeconds);
    }

    [Fact]
    public void A_replay_of_a_changed_chart_is_refused_and_presses_nothing()
    {
        var recorder = new PlayRecorder();
        new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            Autoplay = true,
            BeforeUpdate = recorder.BeforeUpdate,
            AfterUpdate = recorder.AfterUpdate,
        }.Run();
        var made = recorder.Last!.Replay;
        // The same song name, keys and inputs under another hash, so the hash alone tells the
        // driver that the chart is not the recorded one.
        var other = new Replay
        {
            SongHash = new string('0', 64),
            SongName = made.SongName,
            LaneKeys = made.LaneKeys,
            Inputs = made.Inputs,
        };

        var problems = new List<LogLine>();
        var driver = new ReplayDriver(other, "old.replay");
        var result = new HeadlessPlay { SongName = BuiltInSongs.Easy, BeforeUpdate = driver.BeforeUpdate, OnProblem = problems.Add }.Run();

        // The refusal doesn't stop the game: the song still runs to a result, but without a single
        // hit in a chain.
        Assert.NotNull(result);
        Assert.True(driver.Refused);
        Assert.False(driver.Matched);
        Assert.Equal(0, result.MaxChain);
        // Other problems may be reported during the play; exactly one of them names the replay.
        var refusal = Assert.Single(problems, p => p.Message.Contains("old.replay", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, refusal.Level);
    }
}
