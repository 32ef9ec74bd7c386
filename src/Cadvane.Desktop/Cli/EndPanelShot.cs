using Cadvane.Engine.Core;
using Cadvane.Rhythm.UI;

namespace Cadvane.Desktop.Cli;

/// <summary>
/// Takes one screenshot once a song's end panel has been up for a moment (so its texts and pop-ups
/// have settled), then asks the window to close.
/// </summary>
internal sealed class EndPanelShot
{
    // Real seconds the end panel shows before the picture is taken.
    private const double c_Settle = 1.5;

    private readonly string m_Path;
    private double m_OpenedAt = double.NaN;
    private bool m_Taken;

    public EndPanelShot(string path)
    {
        m_Path = path;
    }

    public string? Request(World world)
    {
        if (m_Taken)
        {
            return null;
        }

        if (world.FindFirst<EndScorePanel>() is null)
        {
            m_OpenedAt = double.NaN;
            return null;
        }

        var now = world.Time.RealTimeSinceStartup;
        if (double.IsNaN(m_OpenedAt))
        {
            m_OpenedAt = now;
        }

        if (now - m_OpenedAt < c_Settle)
        {
            return null;
        }

        m_Taken = true;
        return m_Path;
    }

    public bool Done(World world) => m_Taken;
}
