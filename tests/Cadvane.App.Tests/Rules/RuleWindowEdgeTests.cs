/*
 * Checks the timing windows and weights of the judgement rules against tables written out here.
 * For each rule set the main test builds score settings and tries offsets close to both sides of
 * every edge. Judged takes the same two steps as scoring does: the offset becomes a percentage of
 * the note's own window, and that is converted to the rule set's widest window.
 */
using Cadvane.App.Rules;
using Cadvane.Engine.Core;

namespace Cadvane.App.Tests.Rules;

public class RuleWindowEdgeTests
{
    // Just inside and just outside an edge, in milliseconds.
    private const double c_Margin = 0.05;

    // The windows as the peers publish them, in ms, tightest first; past the last is a miss.
    public static TheoryData<string, double[], string[]> Published => new()
    {
        { "osu-od0", new[] { 16.0, 64, 97, 127, 151 }, new[] { "MAX", "300", "200", "100", "50" } },
        { "osu-od8", new[] { 16.0, 40, 73, 103, 127 }, new[] { "MAX", "300", "200", "100", "50" } },
        { "osu-od10", new[] { 16.0, 34, 67, 97, 121 }, new[] { "MAX", "300", "200", "100", "50" } },
        { "itg", new[] { 21.5, 43, 102, 135, 180 }, new[] { "Fantastic", "Excellent", "Great", "Decent", "Way Off" } },
        { "j4", new[] { 22.5, 45, 90, 135, 180 }, new[] { "Marvelous", "Perfect", "Great", "Good", "Bad" } },
    };

    // The windows a note kind reports its offsets in: a tap's half clip, a hold's half crochet (120 and 150 BPM).
    private static readonly double[] s_Tolerances = { 0.25, 0.2, 0.5 };

    [Theory]
    [MemberData(nameof(Published))]
    public void Each_edge_judges_its_window_just_inside_and_the_next_just_outside_for_every_note_window(string name, double[] edges, string[] rows)
    {
        var (world, _) = TestWorld.Create();
        var rules = JudgementRules.Find(name)!;
        var settings = RuleScoring.Settings(world, rules);
        _ = settings.OrderedAccuracyTable;
        // The rules must list their windows in this same order, as the loop below pairs edges and
        // rows by index.
        Assert.Equal(edges, rules.Windows.Select(w => w.Ms));

        foreach (var tolerance in s_Tolerances)
        {
            for (var i = 0; i < edges.Length; i++)
            {
                // For "j4" the first edge is 22.5 ms: 22.45 is Marvelous and 22.55 is Perfect.
                // Past the last edge, at 180.05, no row is left and the result is Miss.
                Assert.Equal(rows[i], Judged(settings, rules, edges[i] - c_Margin, tolerance));
                Assert.Equal(i + 1 < rows.Length ? rows[i + 1] : "Miss", Judged(settings, rules, edges[i] + c_Margin, tolerance));
                // An offset exactly on the edge still belongs to its window, and early hits, which
                // are negative, count like late ones.
                Assert.Equal(rows[i], rules.Judge(-edges[i])?.Name);
            }

            Assert.Equal(rows[0], Judged(settings, rules, 0, tolerance));
        }
    }

    [Theory]
    [InlineData("standard", true)]
    [InlineData("", true)]
    [InlineData("OSU-OD8.5", false)]
    [InlineData("osu-od11", null)]
    [InlineData("sm5", null)]
    public void Names_find_their_rules_and_an_unknown_name_finds_none(string name, bool? own)
    {
        var rules = JudgementRules.Find(name);

        // An unknown name gives null rules and so a null here. An empty name means the game's own
        // rules, letter case is ignored, and half steps such as 8.5 are accepted.
        Assert.Equal(own, rules?.IsOwn);
    }

    [Fact]
    public void The_weights_are_the_published_ones_and_the_miss_row_comes_last()
    {
        var (world, _) = TestWorld.Create();
        var osu = RuleScoring.Settings(world, JudgementRules.Find("osu-od8")!);
        var itg = RuleScoring.Settings(world, JudgementRules.Find("itg")!);

        // Five windows plus the miss row make six weights, best first.
        Assert.Equal(new[] { 320f, 300, 200, 100, 50, 0 }, osu.OrderedAccuracyTable.Select(r => r.score));
        // Weights may fall below zero, so a bad hit or a miss under "itg" takes points away.
        Assert.Equal(new[] { 5f, 4, 2, 0, -6, -12 }, itg.OrderedAccuracyTable.Select(r => r.score));
        Assert.True(itg.OrderedAccuracyTable[^1].miss);
        Assert.Equal(320, osu.MaxNoteScore);
    }

    // As the score manager judges: the note's percentage of its own window, into the rule set's.
    private static string Judged(Cadvane.Rhythm.Scoring.ScoreSettings settings, JudgementRules rules, double ms, double tolerance)
    {
        // The tolerance is in seconds: 45 ms in a window of 0.25 s is 0.045 * 100 / 0.25 = 18
        // percent.
        var percentage = (float)(ms / 1000 * 100) / (float)tolerance;
        var converted = RuleScoring.PercentOfWidest(rules, percentage, tolerance);
        // Above 100 the offset lies outside the widest window, so it is a miss without a look at
        // the table.
        return converted <= 100 ? settings.GetNoteAccuracy(converted)!.name : "Miss";
    }
}
