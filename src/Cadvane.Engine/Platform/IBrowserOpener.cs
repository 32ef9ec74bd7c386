namespace Cadvane.Engine.Platform;

/// <summary>Opens a web address in the system browser.</summary>
public interface IBrowserOpener
{
    /// <summary>
    /// Opens <paramref name="address"/> when it is an absolute http or https address; anything else
    /// is refused with one warning. True when the address was handed on to be opened.
    /// </summary>
    bool Open(string? address, object? context = null);
}
