using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content;

/// <summary>
/// Writes the grade shown by a rank image as text over it (the grade icons are plain shapes), and
/// hides the image while it shows no grade. Only a change of icon writes anything.
/// </summary>
public sealed class RankLetter : Component
{
    [Authored]
    public Image? image;

    [Authored]
    public TextLabel? label;

    private Sprite? m_Shown;
    private bool m_Started;

    protected override void OnFrame()
    {
        if (!IsLive(image) || !IsLive(label))
        {
            return;
        }

        var sprite = image.Sprite;
        if (m_Started && ReferenceEquals(sprite, m_Shown))
        {
            return;
        }

        m_Started = true;
        m_Shown = sprite;
        label.Text = sprite?.Name ?? string.Empty;
        image.Colour = sprite is null ? Colour.Clear : Layout.AccentColour;
    }
}
