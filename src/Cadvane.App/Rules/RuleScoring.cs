using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Rules;

/// <summary>
/// Judging under a rule set of millisecond windows. A note reports its offset in percent of its
/// kind's window (half its clip for taps and swipes, half a crochet for holds); that is turned
/// back into milliseconds and then into percent of the rule set's widest window, the units its
/// score settings' thresholds are in. A counter note's percentage counts presses left, not time,
/// and is read directly in those units.
/// </summary>
public static class RuleScoring
{
    /// <summary>The note kind's window in seconds either side of its moment; null for a kind not judged by time.</summary>
    public static double? ToleranceSeconds(Note note)
    {
        ArgumentNullException.ThrowIfNull(note);
        return note switch
        {
            CounterNote => null,
            HoldNote => note.RhythmClipData.RhythmDirector?.HalfCrochet,
            _ => note.RhythmClipData.RealDuration * 0.5,
        };
    }

    /// <summary>Milliseconds off of a judgement given in percent of a window of <paramref name="toleranceSeconds"/>.</summary>
    public static double Milliseconds(float offsetPercentage, double toleranceSeconds) => offsetPercentage * toleranceSeconds * 10;

    /// <summary>
    /// The percentage the rule set's settings judge: of its widest window. Over 100 is past every
    /// window, a miss under the rule set.
    /// </summary>
    public static float PercentOfWidest(JudgementRules rules, float offsetPercentage, double? toleranceSeconds)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.IsOwn || toleranceSeconds is not { } tolerance)
        {
            return offsetPercentage;
        }

        return (float)(Milliseconds(offsetPercentage, tolerance) * 100 / rules.WidestMs);
    }

    /// <summary>The rule set as score settings: its windows in percent of the widest, a miss row, the game's grades.</summary>
    public static ScoreSettings Settings(World world, JudgementRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.IsOwn)
        {
            return ScoreTables.Create(world);
        }

        var rows = rules.Windows.Select(w => (w.Name, (float)(w.Ms * 100 / rules.WidestMs), w.Score, w.BreakChain)).ToList();
        return ScoreTables.Create(world, rules.Title, rows, rules.MissScore);
    }
}
