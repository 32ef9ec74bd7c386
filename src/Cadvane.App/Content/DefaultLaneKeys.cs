using Cadvane.Engine.Input;

namespace Cadvane.App.Content;

/// <summary>
/// The keys that play a song of one to ten lanes, lane 0 first: home-row keys spreading out from
/// the middle, with Space for an odd middle lane. Each set is made once and shared; nobody changes it.
/// </summary>
internal static class DefaultLaneKeys
{
    /// <summary>The most lanes a song is played on.</summary>
    public const int MaxLanes = 10;

    private static readonly Key[][] s_Sets =
    {
        new[] { Key.Space },
        new[] { Key.F, Key.J },
        new[] { Key.F, Key.Space, Key.J },
        new[] { Key.D, Key.F, Key.J, Key.K },
        new[] { Key.D, Key.F, Key.Space, Key.J, Key.K },
        new[] { Key.S, Key.D, Key.F, Key.J, Key.K, Key.L },
        new[] { Key.S, Key.D, Key.F, Key.Space, Key.J, Key.K, Key.L },
        new[] { Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon },
        new[] { Key.A, Key.S, Key.D, Key.F, Key.Space, Key.J, Key.K, Key.L, Key.Semicolon },
        new[] { Key.A, Key.S, Key.D, Key.F, Key.V, Key.N, Key.J, Key.K, Key.L, Key.Semicolon },
    };

    private static readonly string[] s_Hints = s_Sets.Select(Hint).ToArray();

    /// <summary>A lane count the game plays: 1 to <see cref="MaxLanes"/>.</summary>
    public static int Clamp(int laneCount) => Math.Clamp(laneCount, 1, MaxLanes);

    /// <summary>The keys for <paramref name="laneCount"/> lanes (clamped to 1 to <see cref="MaxLanes"/>).</summary>
    public static Key[] For(int laneCount) => s_Sets[Clamp(laneCount) - 1];

    /// <summary>The on-screen line naming the keys for <paramref name="laneCount"/> lanes, e.g. "Lanes D F J K" or "Lane Space".</summary>
    public static string HintFor(int laneCount) => s_Hints[Clamp(laneCount) - 1];

    private static string Hint(Key[] keys) => (keys.Length == 1 ? "Lane " : "Lanes ") + string.Join(' ', keys.Select(KeyName));

    private static string KeyName(Key key) => key switch
    {
        Key.Semicolon => ";",
        _ => key.ToString(),
    };
}
