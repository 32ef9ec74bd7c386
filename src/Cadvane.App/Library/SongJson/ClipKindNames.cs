/*
 * Maps clip kinds to the words that stand for them in a song file and back, with one table behind
 * both directions and behind the list shown in messages.
 */
namespace Cadvane.App.Library.SongJson;

/// <summary>The names clip kinds have in a song file.</summary>
internal static class ClipKindNames
{
    /// <summary>
    /// Must stay above All: static initialisers run in textual order, and All joins this table
    /// once.
    /// </summary>
    private static readonly (ClipKind Kind, string Name)[] s_Names =
    {
        (ClipKind.Tap, "tap"),
        (ClipKind.SwipeLeft, "swipe-left"),
        (ClipKind.SwipeRight, "swipe-right"),
        (ClipKind.SwipeUp, "swipe-up"),
        (ClipKind.SwipeDown, "swipe-down"),
        (ClipKind.Hold, "hold"),
        (ClipKind.Counter, "counter"),
    };

    /// <summary>Every name, in order.</summary>
    public static IEnumerable<string> Names => s_Names.Select(n => n.Name);

    /// <summary>Every name, for messages: "tap, swipe-left, ...".</summary>
    public static string All { get; } = string.Join(", ", s_Names.Select(n => n.Name));

    /// <summary>
    /// Scans the table and throws for a value without a row, so a new kind needs one there.
    /// </summary>
    public static string NameOf(ClipKind kind)
    {
        foreach (var (k, name) in s_Names)
        {
            if (k == kind)
            {
                return name;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a clip kind.");
    }

    /// <summary>
    /// Case counts, so "Tap" is refused; on false, kind holds the default and says nothing about
    /// the text.
    /// </summary>
    public static bool TryParse(string name, out ClipKind kind)
    {
        foreach (var (k, n) in s_Names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }

        kind = default;
        return false;
    }
}
