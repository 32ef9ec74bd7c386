/*
 * Decides whether a replay bears out the result claimed for it. Verify first turns away, before
 * any world is made, a replay whose chart hash, rate or rules do not fit the submission. It then
 * runs a HeadlessPlay steered by a ReplayDriver, whose callbacks hand problems back through
 * captured variables, and Compare holds the outcome against the claim. Each mismatch comes back as
 * a rejection with its reason; null arguments and exceptions out of the engine are thrown to the
 * caller.
 */
using System.Globalization;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.App.Rules;
using Cadvane.Rhythm.Timeline;
using Cadvane.Server.Charts;

namespace Cadvane.Server.Plays;

/// <summary>
/// Plays a submitted replay headless on the chart's own canonical text, with the game's content,
/// the rule set it was submitted under and the replay's rate, mods, lane seed and audio offset, and
/// compares the result with the claimed one field by field. Each play has a world of its own on its
/// thread, so any number verify at once and reach the same verdicts as one at a time.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// The caller must pass the canonical text that belongs to chartHash: the hash is compared with
    /// the replay's, not computed from the text.
    /// </summary>
    public static Verdict Verify(string chartHash, string canonical, Replay replay, PlayClaim claim, string ruleSet = RuleSets.Standard)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(claim);
        if (!string.Equals(replay.SongHash, chartHash, StringComparison.Ordinal))
        {
            return Verdict.Reject("the replay was recorded on another chart than the one submitted");
        }

        // NaN compares false with both limits and would pass the range test alone, hence the
        // finite test in front.
        if (!double.IsFinite(replay.Rate) || replay.Rate < PlayOptions.MinRate || replay.Rate > PlayOptions.MaxRate)
        {
            return Verdict.Reject("the replay's rate is not one the game plays at");
        }

        // Both names are resolved to rules and those compared by Name, since a rule set's name
        // need not be the text the replay carries. A rule set that is not known ends here too.
        if (RuleSets.Rules(ruleSet) is not { } rules || JudgementRules.Find(replay.Rules)?.Name != rules.Name)
        {
            return Verdict.Reject($"the replay was played under the rules \"{replay.Rules}\", not the rule set \"{ruleSet}\"");
        }

        var options = ReplayOptions.Of(replay);
        // Both are filled by the callbacks below, so they mean something only once Run has
        // returned.
        string? buildProblem = null;
        string? refusal = null;
        var driver = new ReplayDriver(replay, "submission");
        var play = new HeadlessPlay(world =>
        {
            world.Settings.SetInt(Cadvane.App.Settings.GameSettings.AudioOffset.Key, replay.AudioOffsetMs);
            var content = GameContent.Create(world);
            // A chart that does not build adds no song, and its reason leaves through
            // buildProblem.
            if (ChartText.Build(canonical, content.Notes, out buildProblem) is { } song)
            {
                content.AddSong(song);
            }

            GameContent.RegisterScenes(world, content);
        })
        {
            SongName = "chart " + chartHash,
            BeforeUpdate = driver.BeforeUpdate,
            Options = options,
            OnProblem = line =>
            {
                if (line.Level == Cadvane.Engine.Logging.LogLevel.Error)
                {
                    // The first error is kept; later ones do not replace it.
                    refusal ??= line.Message;
                }
            },
        };
        var result = play.Run();
        // The build problem is left to the next check, so that the reason names the chart and not
        // the missing result that follows from it.
        if (buildProblem is null && result is null)
        {
            return Verdict.Reject($"the replay could not be played: {play.Error}");
        }

        if (buildProblem is not null)
        {
            return Verdict.Reject($"the chart cannot be played: {buildProblem}");
        }

        // A result is not enough: the driver must also have accepted the replay and matched it to
        // the play.
        if (driver.Refused || !driver.Matched)
        {
            return Verdict.Reject(refusal ?? "the replay did not play on its chart");
        }

        // Here result cannot be null, as the two checks above leave only that case. A failed play
        // whose claim agrees is accepted but not ranked.
        return Compare(result!, claim) is { } difference
            ? Verdict.Reject($"the replay does not reproduce the submitted result: {difference}")
            : new Verdict(true, null, options.KeepsBest && !result!.Failed, result!.Accuracy);
    }

    /// <summary>
    /// Returns the first difference found, or null when the claim agrees in full.
    /// </summary>
    private static string? Compare(HeadlessResult result, PlayClaim claim)
    {
        // The bits must be identical, with no tolerance: a score off by the last bit is a
        // difference.
        if (BitConverter.SingleToInt32Bits(result.Score) != BitConverter.SingleToInt32Bits(claim.Score))
        {
            return string.Create(CultureInfo.InvariantCulture, $"score {claim.Score} submitted, {result.Score} replayed");
        }

        if (!string.Equals(result.Rank, claim.Rank, StringComparison.Ordinal))
        {
            return $"rank {claim.Rank} submitted, {result.Rank} replayed";
        }

        if (result.MaxChain != claim.MaxChain)
        {
            return string.Create(CultureInfo.InvariantCulture, $"max chain {claim.MaxChain} submitted, {result.MaxChain} replayed");
        }

        if (result.Failed != claim.Failed)
        {
            return result.Failed ? "submitted as passed, replayed as failed" : "submitted as failed, replayed as passed";
        }

        // Missing counts stand for an empty table. The size test catches extra names in the claim,
        // which the loop over the replayed rows would not look at.
        var counts = claim.Counts ?? [];
        if (counts.Count != result.Rows.Count)
        {
            return "the judgement counts name other judgements";
        }

        foreach (var (row, count) in result.Rows)
        {
            if (!counts.TryGetValue(row, out var claimed) || claimed != count)
            {
                // A row the claim lacks is reported as 0 submitted.
                return string.Create(CultureInfo.InvariantCulture, $"{row} {(counts.TryGetValue(row, out var c) ? c : 0)} submitted, {count} replayed");
            }
        }

        return null;
    }
}
