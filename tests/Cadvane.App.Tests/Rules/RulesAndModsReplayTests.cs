/*
 * Tests that rules, mods and the random seed travel with a replay. The first test plays a song
 * headless with a sloppy player, writes the recorded replay to disk, reads it back and plays it in
 * a second game, where each judgement must come out the same. The other two parse replay text
 * directly: one without the newer fields, which must get defaults, and some with bad values, which
 * must be refused.
 */
using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.App.Rules;
using Cadvane.App.Tests.Records;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Rules;

public sealed class RulesAndModsReplayTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-rules-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_play_under_other_rules_with_mods_is_judged_by_them_and_its_replay_plays_back_to_the_same_result()
    {
        // Random lanes depend on the seed, so the replay can only match if the seed is kept along
        // with the mods.
        var options = new PlayOptions { Rules = "itg", Mods = PlayMods.Mirror | PlayMods.Random | PlayMods.Hidden, Seed = 11 };
        var player = new SloppyPlayer();
        var recorder = new PlayRecorder();
        var played = new JudgementLog();
        var result = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            Options = options,
            BeforeUpdate = world =>
            {
                // The recorder comes after the player, so the keys set for this update are already
                // in place when it looks.
                played.BeforeUpdate(world);
                player.BeforeUpdate(world);
                recorder.BeforeUpdate(world);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        Assert.NotNull(result);
        Assert.Equal(new[] { "Fantastic", "Excellent", "Great", "Decent", "Way Off", "Miss" }, result.Rows.Select(r => r.Key));
        // Several different judgements are needed, or equal results would say little about the
        // timing.
        Assert.True(result.Rows.Count(r => r.Value > 0) >= 3);
        Assert.Equal("Rules itg: best kept per rule set", result.Unranked);
        var finished = recorder.Last;
        Assert.NotNull(finished);
        Assert.Equal("itg", finished.Result.Rules);
        // Mods are kept as a comma-separated list of names.
        Assert.Equal("mirror,random,hidden", finished.Result.Mods);

        var path = Path.Combine(m_Folder, "play" + ReplayFile.Extension);
        ReplayFile.Write(finished.Replay, path);
        var replay = ReplayFile.Read(path, out var problem);
        // The problem text becomes the failure message if the file cannot be read.
        Assert.True(replay is not null, problem);
        Assert.Equal(("itg", options.Mods, 11), (replay.Rules, replay.Mods, replay.Seed));

        var driver = new ReplayDriver(replay, path);
        var watched = new JudgementLog();
        // This run takes its options from the replay that was read, not from the options above, so
        // anything lost in the file would show here.
        var again = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            Options = ReplayOptions.Of(replay),
            BeforeUpdate = world =>
            {
                watched.BeforeUpdate(world);
                driver.BeforeUpdate(world);
            },
        }.Run();

        Assert.NotNull(again);
        Assert.True(driver.Matched);
        // Compares the judgements one by one, since two different plays could still end on the
        // same totals.
        Assert.Equal(played.Judgements, watched.Judgements);
        Assert.Equal(result.ResultLine(), again.ResultLine());
    }

    [Fact]
    public void A_replay_from_before_rules_and_mods_reads_as_the_games_own_rules_and_no_mods()
    {
        // Has no rules, mods or seed, but is otherwise a complete replay with one key press and
        // its release.
        var old = """{"format":1,"song":"0000000000000000000000000000000000000000000000000000000000000000","name":"S","audioOffsetMs":0,"rate":1,"keys":"D F J K","inputs":[[1.0,0,1],[1.1,0,0]]}""";

        var replay = ReplayFile.Parse(Encoding.UTF8.GetBytes(old), "old.replay", out var problem);

        Assert.True(replay is not null, problem);
        Assert.Equal((JudgementRules.OwnName, PlayMods.None, 0), (replay.Rules, replay.Mods, replay.Seed));
        // Compares by value: an old replay must lead to the same options as a plain play.
        Assert.Equal(new PlayOptions(), ReplayOptions.Of(replay));
    }

    [Theory]
    [InlineData("\"rules\":\"sm9\"", "\"rules\" is not the name of judgement rules")]
    [InlineData("\"mods\":\"mirror,upside\"", "\"mods\" is not a list of mods")]
    [InlineData("\"seed\":1.5", "\"seed\" is not a whole number")]
    public void A_replay_naming_unknown_rules_or_mods_is_refused_with_the_reason(string field, string reason)
    {
        // The rest of the text is a plain replay with no inputs, so the spliced field is the one
        // thing to refuse.
        var text = "{\"format\":1,\"song\":\"" + new string('a', 64) + "\",\"name\":\"S\",\"audioOffsetMs\":0,\"rate\":1,\"keys\":\"D\"," + field + ",\"inputs\":[]}";

        // A refusal is a null result with the reason in problem, not an exception.
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(text), "x.replay", out var problem));
        Assert.Contains(reason, problem);
    }
}
