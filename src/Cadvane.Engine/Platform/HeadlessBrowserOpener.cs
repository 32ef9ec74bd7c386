using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Platform;

/// <summary>The opener of a world without a desktop: it notes and logs what it would open and launches nothing.</summary>
public sealed class HeadlessBrowserOpener : BrowserOpener
{
    private readonly List<Uri> m_Opened = new();

    public HeadlessBrowserOpener(GameLog log)
        : base(log)
    {
    }

    /// <summary>Every address that would have opened, in order.</summary>
    public IReadOnlyList<Uri> Opened => m_Opened;

    protected override bool Launch(Uri address, object? context)
    {
        m_Opened.Add(address);
        Log.Info($"Would open '{address.AbsoluteUri}' in the browser (no desktop).", context);
        return true;
    }
}
