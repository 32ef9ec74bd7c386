using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>A picture shown by the desktop layer, tinted by its colour; no picture draws a plain shape.</summary>
public sealed class Image : Component
{
    [Authored]
    private Sprite? m_Sprite;

    [Authored]
    private Colour m_Colour = Colour.White;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    public Colour Colour
    {
        get => m_Colour;
        set => m_Colour = value;
    }
}
