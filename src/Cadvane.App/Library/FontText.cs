namespace Cadvane.App.Library;

/// <summary>What the game's font can draw: Latin, Greek and Cyrillic letters, with the usual punctuation and symbols.</summary>
public static class FontText
{
    /// <summary>
    /// True once the window draws with a font for the scripts the game's font lacks (kana, CJK and
    /// the like): songs then show their titles in their original script. Off headless.
    /// </summary>
    public static bool OtherScripts { get; set; }

    /// <summary>The title to show: the original-script one when it can be drawn and there is one, else <paramref name="title"/>.</summary>
    public static string Shown(string title, string? native) =>
        OtherScripts && !string.IsNullOrWhiteSpace(native) ? native : title;

    public static bool Draws(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            // Below the Armenian block, or general punctuation, currency and letter-like symbols.
            if (c >= '\u0530' && !(c >= '\u2000' && c <= '\u214F'))
            {
                return false;
            }
        }

        return true;
    }
}
