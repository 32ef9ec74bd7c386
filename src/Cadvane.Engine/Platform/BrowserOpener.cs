using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Platform;

/// <summary>
/// The shared half of every browser opener: the address check, and one warning for each address
/// refused, shown to the player. Derived openers only launch addresses that passed the check.
/// </summary>
public abstract class BrowserOpener : IBrowserOpener
{
    protected BrowserOpener(GameLog log)
    {
        Log = log;
    }

    protected GameLog Log { get; }

    public bool Open(string? address, object? context = null)
    {
        var problem = BrowserAddress.Check(address, out var uri);
        if (problem is not null)
        {
            Log.PlayerWarning($"The link '{BrowserAddress.Printable(address)}' was not opened: {problem}; only absolute http and https addresses open in the browser.", context);
            return false;
        }

        return Launch(uri!, context);
    }

    /// <summary>Opens an address that passed the check; true when it was handed on.</summary>
    protected abstract bool Launch(Uri address, object? context);
}
