using System.Globalization;
using System.Text;

namespace Cadvane.App.Library.Search;

/// <summary>Text as search compares it: accents dropped, letters lower-cased, whatever the script.</summary>
public static class TextFold
{
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var decomposed = text.Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                folded.Append(char.ToLowerInvariant(c));
            }
        }

        // Letters that decompose to nothing simpler still meet their plain forms.
        return folded.Replace('ß', 's').Replace('ø', 'o').Replace('đ', 'd').Replace('ł', 'l').Replace('æ', 'a').ToString().Normalize(NormalizationForm.FormC);
    }
}
