using Cadvane.App.Rules;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Records;

/// <summary>The options a replay is played back with: its rate, rules, mods and lane seed, as a whole play.</summary>
public static class ReplayOptions
{
    public static PlayOptions Of(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var rules = JudgementRules.Find(replay.Rules);
        return new PlayOptions
        {
            Rate = (float)replay.Rate,
            Rules = rules is null || rules.IsOwn ? null : rules.Name,

            // The recorded keys play the song; a bot must not press them again.
            Mods = replay.Mods & ~PlayMods.Autoplay,
            Seed = replay.Seed,
        };
    }
}
