using System.Globalization;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>A piece of text shown by the desktop layer, with its colour and font size.</summary>
public sealed class TextLabel : Component
{
    private const int c_CachedMin = -100;
    private const int c_CachedMax = 1000;

    // Decimal texts of the numbers a game shows most, made once on first use and shared.
    private static readonly string?[] s_Numbers = new string?[c_CachedMax - c_CachedMin + 1];

    [Authored]
    private string m_Text = string.Empty;

    [Authored]
    private Colour m_Colour = Colour.White;

    /// <summary>Font size in pixels.</summary>
    [Authored]
    private float m_FontSize = 36f;

    private int m_ShownNumber;
    private string? m_ShownNumberText;

    public string Text
    {
        get => m_Text;
        set => m_Text = value ?? string.Empty;
    }

    public Colour Colour
    {
        get => m_Colour;
        set => m_Colour = value;
    }

    public float FontSize
    {
        get => m_FontSize;
        set => m_FontSize = value;
    }

    /// <summary>
    /// Shows a number as decimal text (a leading minus for negatives, no padding). Numbers from
    /// -100 to 1000, and showing the same number again, allocate nothing.
    /// </summary>
    public void SetNumber(int value)
    {
        if (m_ShownNumberText is not null && m_ShownNumber == value && ReferenceEquals(m_Text, m_ShownNumberText))
        {
            return;
        }

        m_Text = m_ShownNumberText = TextOf(value);
        m_ShownNumber = value;
    }

    /// <summary>The decimal text of a number, shared for the cached range.</summary>
    public static string TextOf(int value)
    {
        if (value is < c_CachedMin or > c_CachedMax)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        ref var slot = ref s_Numbers[value - c_CachedMin];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
