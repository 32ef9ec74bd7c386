using Cadvane.App.HitError;
using Cadvane.App.Settings;

namespace Cadvane.App.Tests.HitError;

/// <summary>A player's presses early and late by known amounts, and misses: the figures, the bar and the end panel's graph.</summary>
public sealed class HitErrorPlayTests
{
    private static readonly (int Lane, double Ideal)[] s_Notes = { (0, 2.0), (1, 2.5), (2, 3.0), (3, 3.5), (0, 4.0), (1, 5.0), (2, 6.0) };

    /// <summary>The first five notes' presses in ms from their moments; the last two are left to be missed.</summary>
    private static readonly double[] s_OffsetsMs = { -30, 12, -8, 70, -130 };

    [Fact]
    public void EarlyAndLatePressesGiveTheHandWorkedMeanSpreadAndCountsOnTheBarAndTheGraph()
    {
        var play = new HitErrorPlay(s_Notes);
        for (var i = 0; i < s_OffsetsMs.Length; i++)
        {
            play.Press(s_Notes[i].Lane, s_Notes[i].Ideal + (s_OffsetsMs[i] / 1000));
        }

        play.Start();
        play.PlayTo(3.9);

        // Ticks at offset / 200 ms of the strip's half width, late to the right.
        var bar = play.Bar;
        var shown = bar.ticks.Where(t => t.Colour.A > 0).Select(t => t.Placement.LocalPosition.X).ToArray();
        var expected = s_OffsetsMs.Select(ms => (float)(ms / 200 * HitErrorScreens.BarHalfWidth)).ToArray();
        Assert.Equal(expected, shown, (a, b) => Math.Abs(a - b) < 1.5f);
        Assert.True(bar.strip!.IsActive);

        // Two seconds on, the first three have faded; the last two still show.
        play.PlayTo(5.1);
        Assert.Equal(2, bar.ticks.Count(t => t.Colour.A > 0));

        play.PlayToEnd();
        var summary = play.Recorder.Summarise();

        // By hand: mean (-30 + 12 - 8 + 70 - 130) / 5 = -17.2 ms; deviations -12.8, 29.2, 9.2, 87.2,
        // -112.8, squares summing to 21,428.8, over 5 = 4,285.76, root 65.47 ms. Each press lands in
        // the first 1 ms update at or after its moment, so each offset may be up to 1 ms later.
        Assert.Equal(5, summary.Timed);
        Assert.InRange(summary.MeanMs, -17.2, -16.2);
        Assert.InRange(summary.StandardDeviationMs, Math.Sqrt(4285.76) - 1, Math.Sqrt(4285.76) + 1);

        // 15 % Great, 6 % and 4 % Perfect, 35 % Good, 65 % Bad (of the 200 ms window); two misses.
        Assert.Equal(new[] { 2, 1, 1, 1, 2 }, summary.Counts);

        var graph = play.Graph;
        Assert.True(graph.Owner.IsActive);
        var points = graph.Points;
        Assert.Equal(5, points.Count);
        var half = (HitErrorScreens.GraphSize.Y - graph.pointSize) / 2;
        Assert.Equal(s_OffsetsMs.Select(ms => (float)(ms / 200 * half)), points.Select(p => p.Placement.LocalPosition.Y), (a, b) => Math.Abs(a - b) < 1f);
        Assert.Equal(points.Select(p => p.Placement.LocalPosition.X).Order(), points.Select(p => p.Placement.LocalPosition.X));
        Assert.Equal(2, graph.Misses.Count);
        Assert.Equal($"Mean {summary.MeanMs:+0.0;-0.0;0.0} ms", graph.meanLabel!.Text);
        Assert.StartsWith("SD 6", graph.spreadLabel!.Text, StringComparison.Ordinal);
        Assert.Equal("±200 ms", graph.rangeLabel!.Text);
    }

    [Fact]
    public void TheNextPlayStartsAFreshRecordAndTheGraphShowsOnlyIt()
    {
        // Only the first note played: the misses may fill the fail meter first, which ends the play too.
        var play = new HitErrorPlay(s_Notes);
        play.Press(0, 2.0 + 0.05);
        play.Start();
        play.PlayToEnd();
        Assert.Equal(1, play.Recorder.Summarise().Timed);
        Assert.Single(play.Graph.Points);

        play.Manager.EndScorePanel!.Next();
        for (var i = 1; i < s_Notes.Length; i++)
        {
            play.Press(s_Notes[i].Lane, s_Notes[i].Ideal - 0.02);
        }

        play.Start();
        play.PlayToEnd();

        var summary = play.Recorder.Summarise();
        Assert.Equal(s_Notes.Length - 1, summary.Timed);
        Assert.Equal(s_Notes.Length, summary.Counts.Sum());
        Assert.InRange(summary.MeanMs, -20, -19);
        Assert.Equal(s_Notes.Length - 1, play.Graph.Points.Count);
        Assert.Single(play.Graph.Misses);
    }

    /// <summary>The bot's perfect play of taps, swipes, a hold and a counter: every note counted, all but the counter timed, at 0.</summary>
    [Fact]
    public void EveryKindIsCountedAndAllButTheCounterAreTimedAtZeroWhenPlayedPerfectly()
    {
        var play = new HitErrorPlay(w => Content.LaneSongs.Install(w, 4), Content.LaneSongs.Name(4)) { Bot = true };
        play.Start();
        play.PlayToEnd();

        var summary = play.Recorder.Summarise();
        var notes = Content.LaneSongs.Notes(4);
        Assert.Equal(notes - 1, summary.Timed);
        Assert.Equal(new[] { notes, 0, 0, 0, 0 }, summary.Counts);
        Assert.InRange(summary.MeanMs, -1, 1);
        Assert.InRange(summary.StandardDeviationMs, 0, 1);
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(5, true, true)]
    public void TheStoredSettingShowsOrHidesTheBarAtTheSongStart(int? stored, bool shown, bool warned)
    {
        var play = new HitErrorPlay(s_Notes);
        if (stored is { } value)
        {
            play.World.Settings.SetInt(GameSettings.HitErrorBar.Key, value);
        }

        play.Start();

        Assert.Equal(shown, play.Bar.strip!.IsActive);
        var warnings = play.World.Log.Lines.Where(l => l.Message.Contains(GameSettings.HitErrorBar.Key, StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.Equal(warned ? new[] { "The setting HIT_ERROR_BAR is 5; it takes 0 (hidden) or 1 (shown), so the hit-error bar is shown." } : Array.Empty<string>(), warnings);
    }
}
