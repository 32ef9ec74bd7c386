using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Scoring;

/// <summary>
/// The score tables of the examples: Perfect (to 10 %, 100 points), Good (to 40 %, 50), Bad (to 80 %,
/// 10, breaks the chain) and Miss (0, breaks the chain), authored out of order as Miss, Good, Perfect,
/// Bad; grades C, B and A above 0, 50 and 90 %.
/// </summary>
internal static class ScoringKit
{
    public static NoteAccuracy Row(string name, float threshold, float score, bool breakChain = false, bool miss = false, SceneObject? pop = null) =>
        new() { name = name, percentageTheshold = threshold, score = score, breakChain = breakChain, miss = miss, popTemplate = pop, icon = new Sprite(name) };

    public static ScoreRank Rank(string name, float threshold) => new() { name = name, percentageTheshold = threshold, icon = new Sprite(name) };

    public static ScoreSettings Settings(Func<string, SceneObject?>? pops = null) => Settings(
        new[]
        {
            Row("Miss", 0, 0, breakChain: true, miss: true, pop: pops?.Invoke("Miss")),
            Row("Good", 40, 50, pop: pops?.Invoke("Good")),
            Row("Perfect", 10, 100, pop: pops?.Invoke("Perfect")),
            Row("Bad", 80, 10, breakChain: true, pop: pops?.Invoke("Bad")),
        },
        new[] { Rank("A", 90), Rank("C", 0), Rank("B", 50) });

    public static ScoreSettings Settings(NoteAccuracy[] accuracy, ScoreRank[] ranks)
    {
        var settings = new ScoreSettings { Name = "Score Settings" };
        AuthoredFields.Set(settings, "m_AccuracyTable", accuracy);
        AuthoredFields.Set(settings, "m_RankTable", ranks);
        return settings;
    }

    /// <summary>A song of <paramref name="notes"/> probe notes on <paramref name="rig"/>, one a second from 1 s, lanes in turn.</summary>
    public static CadvaneAsset SongOf(SongRig rig, int notes) =>
        rig.Song(120, Enumerable.Range(0, notes).Select(i => (i % 4, 1.0 + i, 0.5)).ToArray());

    public static string[] Names(IEnumerable<NoteAccuracy> rows) => rows.Select(r => r.name).ToArray();
}
