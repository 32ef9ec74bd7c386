using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Records;
using Cadvane.App.Tests.Records;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;

namespace Cadvane.App.Tests.Headless;

/// <summary>
/// The judgements of whole plays held against the ones recorded in Golden/: every built-in song
/// and a few charts of the shared corpus played by the bot, and replays of sloppy plays recorded
/// once, each note's offset compared bit for bit with its result line. Run with
/// CADVANE_GOLDEN=write to record them again (only when a change of judgement is meant).
/// </summary>
public sealed class JudgementGoldenTests
{
    // Corpus charts: the file under the corpus and the chart's index in it. Taps, holds, five to
    // eight lanes, long streams and short test charts.
    private static readonly (string File, int Chart)[] s_CorpusCharts =
    {
        ("osu/4K.osu", 0),
        ("osu/7K.osu", 0),
        ("osu/mania-0-01-sv.osu", 0),
        ("simfile/nekonabe.sm", 0),
        ("simfile/nekonabe.sm", 6),
        ("simfile/spin_cycle.ssc", 4),
        ("stepmania/test.sm", 3),
        ("stepmania/ScreenGameplaySyncMachine music.ssc", 1),
    };

    private static readonly (string Replay, string? Corpus, int Chart, string Song)[] s_Replays =
    {
        ("lazy-river.replay", null, 0, BuiltInSongs.Easy),
        ("spin-cycle.replay", "simfile/spin_cycle.ssc", 1, "Spin Cycle [dance-single Easy]"),
    };

    private static bool Writing => Environment.GetEnvironmentVariable("CADVANE_GOLDEN") == "write";

    [Fact]
    public void Every_song_and_the_corpus_charts_played_by_the_bot_are_judged_as_recorded()
    {
        var text = new StringBuilder();
        foreach (var song in new[] { DemoSong.Name, BuiltInSongs.Easy, BuiltInSongs.Hard })
        {
            text.Append(Played(song, w => GameInstall.Install(w), autoplay: true, driver: null));
        }

        foreach (var (file, chart) in s_CorpusCharts)
        {
            var definition = CorpusChart(file, chart);
            text.Append(Played(definition.Name, InstallWith(definition), autoplay: true, driver: null));
        }

        Compare("judgements.txt", text.ToString());
    }

    [Fact]
    public void Replays_recorded_before_play_back_to_the_same_judgements()
    {
        var text = new StringBuilder();
        foreach (var (file, corpus, chart, song) in s_Replays)
        {
            Action<World> install = corpus is null ? w => GameInstall.Install(w) : InstallWith(CorpusChart(corpus, chart));
            var path = Path.Combine(GoldenFolder(), file);
            if (Writing)
            {
                Record(song, install, path);
            }

            var replay = ReplayFile.Read(path, out var problem);
            Assert.True(replay is not null, problem);
            var driver = new ReplayDriver(replay, path);
            text.Append(Played(song, install, autoplay: false, driver.BeforeUpdate));
            Assert.True(driver.Matched, $"{file} was not played");
        }

        Compare("replays.txt", text.ToString());
    }

    private static string Played(string song, Action<World> install, bool autoplay, Action<World>? driver)
    {
        var transcript = new PlayTranscript();
        var play = new HeadlessPlay(install)
        {
            SongName = song,
            Autoplay = autoplay,
            BeforeUpdate = world =>
            {
                transcript.BeforeUpdate(world);
                driver?.Invoke(world);
            },
        };
        var result = play.Run();
        Assert.True(result is not null, $"{song}: {play.Error}");
        return $"# {song}\n{result.ResultLine()}\n{transcript.Text}";
    }

    private static void Record(string song, Action<World> install, string path)
    {
        var player = new SloppyPlayer();
        var recorder = new PlayRecorder();
        var result = new HeadlessPlay(install)
        {
            SongName = song,
            BeforeUpdate = world =>
            {
                player.BeforeUpdate(world);
                recorder.BeforeUpdate(world);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();
        Assert.NotNull(result);
        ReplayFile.Write(recorder.Last!.Replay, path);
    }

    private static void Compare(string file, string actual)
    {
        var path = Path.Combine(GoldenFolder(), file);
        if (Writing)
        {
            File.WriteAllText(path, actual);
        }

        Assert.True(File.Exists(path), $"{path} is missing (record it with CADVANE_GOLDEN=write)");
        var expected = File.ReadAllText(path).Split('\n');
        var lines = actual.Split('\n');
        for (var i = 0; i < Math.Min(expected.Length, lines.Length); i++)
        {
            Assert.True(expected[i] == lines[i], $"{file} line {i + 1}: expected '{expected[i]}', got '{lines[i]}'");
        }

        Assert.Equal(expected.Length, lines.Length);
    }

    // The shipped game with one corpus chart added, on silent audio as long as the chart (the corpus holds no audio).
    private static Action<World> InstallWith(SongDefinition chart) => world =>
    {
        var content = GameContent.Create(world);
        var frames = (int)((chart.Length + 1) * 48000);
        content.AddSong(SongAssets.Build(chart, content.Notes, AudioClip.FromSamples(chart.Name, new float[frames], 1, 48000)));
        GameContent.RegisterScenes(world, content);
    };

    private static SongDefinition CorpusChart(string file, int chart)
    {
        var path = RepoPaths.InSharedCorpus(file.Split('/'));
        var read = ChartFile.Read(path);
        Assert.True(read.Charts.Count > chart, $"{file} has no chart {chart}");
        return read.Charts[chart];
    }

    private static string GoldenFolder() => Path.Combine(RepoPaths.Root, "tests", "Cadvane.App.Tests", "Headless", "Golden");
}
