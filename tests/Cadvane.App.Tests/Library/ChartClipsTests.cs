using Cadvane.App.Library;
using Cadvane.App.Library.StepMania;

namespace Cadvane.App.Tests.Library;

public class ChartClipsTests
{
    [Fact]
    public void At_20_bpm_a_hold_between_taps_counts_its_beats_at_a_doubled_tempo_and_keeps_its_lane_in_order()
    {
        // One lane at 20 BPM (3 s a beat): a tap, a hold 0.75 s later lasting 0.75 s, a tap 0.75 s after it.
        var result = StepManiaReader.Read("songs/slow.sm",
            "#TITLE:Slow;\n#MUSIC:s.ogg;\n#BPMS:0=20;\n#NOTES:dance-single::Hard:1::\n1000\n2000\n3000\n1000\n" + string.Concat(Enumerable.Repeat("0000\n", 12)) + ";");
        var chart = Assert.Single(result.Charts);
        Assert.Equal(40f, chart.Bpm);
        Assert.Contains(chart.Warnings, w => w.Message.Contains("counted at 40 BPM", StringComparison.Ordinal));
        Assert.Equal(new[] { 0.0, 0.75, 2.25 }, Moments(chart.Lanes[0], chart.Bpm).Select(m => Math.Round(m, 6)));
        AssertInOrder(chart);

        // At the chart's own tempo the half beat is 1.5 s and the hold would come before the first tap.
        var own = new ChartClips(1, 20);
        own.AddTap(0, 0);
        own.AddHold(0, 10, 12);
        Assert.Equal(20f, (own.Build(), own.Bpm).Bpm);
        Assert.Null(own.TempoNote);
    }

    [Fact]
    public void Every_corpus_chart_keeps_its_notes_in_order_on_every_lane()
    {
        var corpus = Path.Combine(Corpus.Folder, "osu");
        var files = Directory.GetFiles(Corpus.Folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".tsv", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(files);
        Assert.True(Directory.Exists(corpus));
        foreach (var file in files)
        {
            foreach (var chart in ChartFile.Read(file).Charts)
            {
                AssertInOrder(chart);
            }
        }
    }

    // Clips in start order are notes in the order they are due, and no hold's lead reaches over a neighbour's window.
    private static void AssertInOrder(SongDefinition chart)
    {
        foreach (var lane in chart.Lanes)
        {
            var moments = Moments(lane, chart.Bpm).ToArray();
            Assert.Equal(moments.Order(), moments);
            for (var i = 0; i < lane.Count; i++)
            {
                if (lane[i].Kind != ClipKind.Tap && i > 0 && lane[i - 1].Kind == ClipKind.Tap)
                {
                    Assert.True(lane[i].Start >= lane[i - 1].Start - 1e-9, $"{chart.Name}: a hold reaches over the tap before it");
                }

                if (lane[i].Kind != ClipKind.Tap && i + 1 < lane.Count && lane[i + 1].Kind == ClipKind.Tap)
                {
                    Assert.True(lane[i].End <= lane[i + 1].End + 1e-9, $"{chart.Name}: a hold reaches over the tap after it");
                }
            }
        }
    }

    // When each clip's note is first due: a tap's middle, a hold's press.
    private static IEnumerable<double> Moments(IEnumerable<SongClip> lane, float bpm) =>
        lane.Select(c => c.Kind == ClipKind.Tap ? c.Start + (c.Duration / 2) : c.Start + (30f / bpm));
}
