using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Shell;

/// <summary>
/// Keeps a label's authored text and writes it back on request, so that content can undo a
/// text written at run time (the game-over title) from an authored event such as a song's start.
/// </summary>
public class MyTextRestore : Component
{
    [Authored]
    public TextLabel? label;

    private string m_AuthoredText = string.Empty;

    public void RestoreText()
    {
        if (label is not null)
        {
            label.Text = m_AuthoredText;
        }
    }

    protected override void OnCreated() => m_AuthoredText = label?.Text ?? string.Empty;
}
