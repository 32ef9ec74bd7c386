using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// A song whose audio file fails part of the way through (a WAV cut at half its samples): it plays
/// as far as its sound goes, ends there with one message to the player naming the file and the
/// fault, and keeps its result like any play; the next song plays whole.
/// </summary>
public sealed class CutShortAudioPlayTests
{
    [Fact]
    public void ASongWhoseAudioIsCutShortEndsWhereTheSoundStopsAndTheNextSongPlaysWhole()
    {
        using var tree = Songs();
        var rig = new ContentRig(tree.Options()) { Autoplay = true };
        rig.GoToGame();
        var manager = rig.Find<RhythmGameManager>();
        var end = manager.EndScorePanel!;
        var cut = (LibrarySong)manager.Songs.Single(s => s.FullName == "Cut");
        var good = manager.Songs.Single(s => s.FullName == "Good");

        rig.PlayOut(Array.IndexOf(manager.Songs, cut));

        Assert.False(manager.RhythmDirector.IsPlaying);
        Assert.Equal(2.0, cut.Duration, 3);
        Assert.Equal(2, rig.Judged.Count);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        Assert.Equal(2, rig.Find<ScoreManager>().GetMaxChain());
        var told = Assert.Single(rig.World.Log.Lines, l => l.ForPlayer);
        Assert.Equal(LogLevel.Warning, told.Level);
        Assert.Equal(
            $"'Cut' ended early at 2 s, where its audio stops: {tree.PathOf("cut/cut.chart")}: audio file 'cut.wav' could not be decoded past 2 s: "
            + "the file is truncated: the WAV header declares 64000 bytes of samples but only 32000 are present",
            told.Message);
        Assert.True(rig.World.Settings.HasKey(BestScoreKeeper.KeyOf(cut)));

        rig.Click("Next");
        rig.Run(0.1);
        Assert.False(end.Owner.IsActive);
        rig.PlayOut(Array.IndexOf(manager.Songs, good));

        Assert.Equal(3, rig.Judged.Count);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        Assert.Single(rig.World.Log.Lines, l => l.ForPlayer);
        Assert.True(rig.World.Settings.HasKey(BestScoreKeeper.KeyOf(good)));
    }

    [Fact]
    public void AHeadlessPlayOfTheCutSongGivesItsResultAsFarAsItWent()
    {
        using var tree = Songs();
        var options = tree.Options();
        var problems = new List<LogLine>();

        var result = new HeadlessPlay(world => GameInstall.Install(world, options))
        {
            SongName = "Cut",
            Autoplay = true,
            OnProblem = problems.Add,
        }.Run();

        Assert.NotNull(result);
        Assert.Equal((2, 4), (result.MaxChain, result.Notes));
        Assert.Equal(2.0, result.SongSeconds, 1);
        Assert.Contains(problems, p => p.Message.Contains("ended early at 2 s", StringComparison.Ordinal));
    }

    // "Cut": four taps over 4 s of chart, its 4 s WAV cut after 2 s; "Good": three taps over its whole 2 s.
    private static SongTree Songs()
    {
        var tree = new SongTree();
        tree.Chart("cut/cut.chart", "Cut", "cut.wav", "taps: 0.5 1.5 2.5 3.5");
        var whole = File.ReadAllBytes(tree.Wav("cut/cut.wav", seconds: 4));
        tree.WriteBytes("cut/cut.wav", whole[..(44 + 32000)]);
        tree.Chart("good/good.chart", "Good", "good.wav", "taps: 0.5 1 1.5");
        tree.Wav("good/good.wav", seconds: 2);
        return tree;
    }
}
