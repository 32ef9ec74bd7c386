/*
 * Turns the root element of a parsed replay file into a Replay, or into null and a reason.
 * ReplayFile.Parse calls Read once the bytes have passed its text checks and the JSON parser, and
 * wraps the reason in its own sentence, so reasons are clauses without a final full stop. Read
 * goes through the fields in a fixed order and returns at the first one that fails; the Replay is
 * built only after the last input has passed. Text and Input check the JSON kinds and hand back
 * plain values, while Read holds the ranges and the order of the inputs.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Cadvane.App.Content;
using Cadvane.App.Offsets;
using Cadvane.App.Rules;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Records;

/// <summary>
/// A replay file's JSON, field by field: each of the kind and in the range the game writes, the
/// inputs in time order on the replay's keys; else the first thing wrong, as a reason.
/// </summary>
internal static class ReplayFields
{
    // A recorded rate is measured from the song's timeline, so it may stray from its step by rounding.
    private const double RateSlack = 0.001;

    /// <summary>
    /// Lowercase only: ReplayMatch compares hashes ordinally, so an uppercase one could not equal
    /// its lowercase form.
    /// </summary>
    private static readonly SearchValues<char> s_HexDigits = SearchValues.Create("0123456789abcdef");

    public static Replay? Read(JsonElement root, out string reason)
    {
        // Serves the checks just below, and is still set on success, so the reason means something
        // only when null is returned. Kinds are tested before each TryGet number call, which
        // throws on an element of another kind.
        reason = "it is not a replay file";
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version))
        {
            return null;
        }

        // Tested before the other fields, so a newer file with a different shape is reported as
        // newer, not as corrupt.
        if (version > ReplayFile.Format)
        {
            reason = $"it was written by a newer version of the game (format {version}; this one reads up to {ReplayFile.Format})";
            return null;
        }

        if (version < 1)
        {
            return Corrupt($"its format {version} is no version of the game's", out reason);
        }

        if (!Text(root, "song", out var hash) || !IsHash(hash))
        {
            return Corrupt("\"song\" is not the hash of a chart", out reason);
        }

        if (!Text(root, "name", out var name))
        {
            return Corrupt("\"name\" is not the name of a song", out reason);
        }

        // Empty entries are dropped, so a blank text gives zero lanes and is accepted. The number
        // of names becomes the lane count the input slots are checked against; the names
        // themselves are not checked here.
        if (!Text(root, "keys", out var keyText)
            || keyText.Split(' ', StringSplitOptions.RemoveEmptyEntries) is not { Length: <= GameContent.MaxLanes } keys)
        {
            return Corrupt($"\"keys\" is not a list of up to {GameContent.MaxLanes} lane keys", out reason);
        }

        if (!root.TryGetProperty("audioOffsetMs", out var offsetValue) || offsetValue.ValueKind != JsonValueKind.Number
            || !offsetValue.TryGetInt32(out var offset) || offset is < -OffsetSettings.Limit or > OffsetSettings.Limit)
        {
            return Corrupt($"\"audioOffsetMs\" is not a whole number from {-OffsetSettings.Limit} to {OffsetSettings.Limit}", out reason);
        }

        // The range test is negated as a whole, so a value that compares false with everything is
        // refused too. A huge number read as infinity fails the upper bound.
        if (!root.TryGetProperty("rate", out var rateValue) || rateValue.ValueKind != JsonValueKind.Number
            || !rateValue.TryGetDouble(out var rate) || !(rate >= PlayOptions.MinRate - RateSlack && rate <= PlayOptions.MaxRate + RateSlack))
        {
            return Corrupt(string.Create(CultureInfo.InvariantCulture, $"\"rate\" is not a number from {PlayOptions.MinRate} to {PlayOptions.MaxRate}"), out reason);
        }

        // Rules, mods and seed came later: a replay without them was played under the game's own rules, plainly.
        var rules = JudgementRules.OwnName;
        // Only an absent field keeps the default; a JSON null is present and is refused. The name
        // stored is the one of the rules found, and the last null test merely lets the assignment
        // sit inside the condition.
        if (root.TryGetProperty("rules", out var rulesValue)
            && !(Text(rulesValue, out var named) && JudgementRules.Find(named) is { } found && (rules = found.Name) is not null))
        {
            return Corrupt("\"rules\" is not the name of judgement rules", out reason);
        }

        var mods = PlayMods.None;
        if (root.TryGetProperty("mods", out var modsValue) && !(Text(modsValue, out var modText) && PlayModNames.TryParse(modText, out mods, out _)))
        {
            return Corrupt("\"mods\" is not a list of mods", out reason);
        }

        var seed = 0;
        if (root.TryGetProperty("seed", out var seedValue) && !(seedValue.ValueKind == JsonValueKind.Number && seedValue.TryGetInt32(out seed)))
        {
            return Corrupt("\"seed\" is not a whole number", out reason);
        }

        var played = DateTime.UnixEpoch;
        // RoundtripKind keeps a UTC stamp in UTC. A stamp without a zone is taken as local time by
        // ToUniversalTime below.
        if (root.TryGetProperty("played", out var playedValue)
            && !(Text(playedValue, out var stamp) && DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out played)))
        {
            return Corrupt("\"played\" is not a date", out reason);
        }

        var points = 0f;
        // A number too large for a float, such as 1e39, is read as infinity, hence the finite
        // test.
        if (root.TryGetProperty("score", out var score)
            && !(score.ValueKind == JsonValueKind.Number && score.TryGetSingle(out points) && float.IsFinite(points)))
        {
            return Corrupt("\"score\" is not a number", out reason);
        }

        var rank = "-";
        if (root.TryGetProperty("rank", out var rankValue) && !Text(rankValue, out rank))
        {
            return Corrupt("\"rank\" is not a text", out reason);
        }

        // True and false are separate JSON kinds, so the kind alone carries the value; a missing
        // field counts as false.
        var failed = root.TryGetProperty("failed", out var failedValue) ? failedValue.ValueKind : JsonValueKind.False;
        if (failed is not (JsonValueKind.True or JsonValueKind.False))
        {
            return Corrupt("\"failed\" is not true or false", out reason);
        }

        if (!root.TryGetProperty("inputs", out var inputValues) || inputValues.ValueKind != JsonValueKind.Array)
        {
            return Corrupt("\"inputs\" is not a list", out reason);
        }

        var inputs = new List<ReplayInput>(inputValues.GetArrayLength());
        var last = 0.0;
        foreach (var item in inputValues.EnumerateArray())
        {
            // Counted from 1 for the messages; each earlier item was added, so the count is its
            // index.
            var number = inputs.Count + 1;
            if (!Input(item, out var input))
            {
                return Corrupt($"input {number} is not [seconds, key, 1 or 0]", out reason);
            }

            // With 4 lane keys, slots -4 to 3 pass and 4 is refused. ReplayDriver indexes its key
            // array by slot + 4 without a check of its own, so it depends on this.
            if (!input.IsValid(keys.Length) || input.Time > ReplayFile.MaxSeconds)
            {
                return Corrupt(string.Create(CultureInfo.InvariantCulture, $"input {number} has key {input.Slot} at {input.Time} s, out of range"), out reason);
            }

            // Equal times are allowed, as when two keys go down together. ReplayDriver stops at
            // the first input still to come and ReplayMatch looks only at the last one, so both
            // need this order.
            if (input.Time < last)
            {
                return Corrupt($"input {number} is earlier than the one before it", out reason);
            }

            last = input.Time;
            inputs.Add(input);
        }

        return new Replay
        {
            SongHash = hash,
            SongName = name,
            AudioOffsetMs = offset,
            Rate = rate,
            Rules = rules,
            Mods = mods,
            Seed = seed,
            LaneKeys = keys,
            PlayedAt = played.ToUniversalTime(),
            Score = points,
            Rank = rank,
            Failed = failed == JsonValueKind.True,
            Inputs = inputs,
        };
    }

    // One [time, slot, 1 down / 0 up] triple, each of the right kind.
    private static bool Input(JsonElement item, out ReplayInput input)
    {
        input = default;
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
        {
            return false;
        }

        // Indexing is possible only after the length check above. [1.5, 0, 1] becomes lane 0 down
        // at 1.5 s; a third value of 2 or true is refused. The slot's range is left to Read, which
        // knows the lane count.
        var time = item[0];
        var slot = item[1];
        var down = item[2];
        if (time.ValueKind != JsonValueKind.Number || slot.ValueKind != JsonValueKind.Number || down.ValueKind != JsonValueKind.Number
            || !time.TryGetDouble(out var seconds) || !slot.TryGetInt32(out var key) || !down.TryGetInt32(out var edge) || edge is not (0 or 1))
        {
            return false;
        }

        input = new ReplayInput(seconds, key, edge == 1);
        return true;
    }

    /// <summary>
    /// Returns null every time, so a check can set the reason and leave Read in one statement.
    /// </summary>
    private static Replay? Corrupt(string what, out string reason)
    {
        reason = $"it is corrupt: {what}";
        return null;
    }

    private static bool IsHash(string text) => text.Length == 64 && text.AsSpan().IndexOfAnyExcept(s_HexDigits) < 0;

    /// <summary>
    /// A missing field and one of another kind both give false; optional fields use the other
    /// overload, so that Read can tell the two apart.
    /// </summary>
    private static bool Text(JsonElement root, string name, out string text)
    {
        text = string.Empty;
        return root.TryGetProperty(name, out var value) && Text(value, out text);
    }

    private static bool Text(JsonElement value, out string text)
    {
        // GetString throws on an escaped half of a surrogate pair, which ReplayFile.Parse has
        // already refused through EscapesAreCharacters.
        text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
        return value.ValueKind == JsonValueKind.String;
    }
}
