namespace Cadvane.App.Library;

/// <summary>What the game's font can draw: Latin, Greek and Cyrillic letters, with the usual punctuation and symbols.</summary>
public static class FontText
{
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
