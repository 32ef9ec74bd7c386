namespace Cadvane.Engine.Platform;

/// <summary>
/// The one check every browser opener makes: only an absolute http or https address, written
/// exactly (no surrounding or inner white space, no control characters), with a host, may open.
/// </summary>
public static class BrowserAddress
{
    /// <summary>Null when <paramref name="text"/> may be opened (with the address in <paramref name="address"/>), else why not.</summary>
    public static string? Check(string? text, out Uri? address)
    {
        address = null;
        if (string.IsNullOrEmpty(text))
        {
            return "it is empty";
        }

        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return "it holds white space or control characters";
            }
        }

        // Written out in full: no scheme-relative, backslashed or otherwise guessed forms.
        if (!text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return "it is not an absolute http or https address";
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return "it is not a well-formed http or https address";
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            return "it names no host";
        }

        address = uri;
        return null;
    }

    public static bool IsOpenable(string? text) => Check(text, out _) is null;

    /// <summary>The text as it may be quoted in a log line: control characters escaped, long texts cut.</summary>
    public static string Printable(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        const int c_Longest = 200;
        var cut = text.Length > c_Longest ? text[..c_Longest] : text;
        var printable = string.Create(cut.Length, cut, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
        return cut.Length < text.Length ? printable + "..." : printable;
    }
}
