using System.Globalization;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A piece of text shown by the desktop layer, with its colour, font size and font (the default one unless set). Numbers and other
/// formatted values are written into a buffer the label keeps (<see cref="SetFormatted{T}"/>), so
/// changing a score or a count allocates nothing; <see cref="Characters"/> reads the text without
/// making a string, and <see cref="Text"/> makes one only when it is asked for after a change.
/// </summary>
public sealed class TextLabel : Component
{
    [Authored]
    private string m_Text = string.Empty;

    [Authored]
    private Colour m_Colour = Colour.White;

    /// <summary>Font size in pixels.</summary>
    [Authored]
    private float m_FontSize = 36f;

    /// <summary>The font the text is drawn in; none for the default one.</summary>
    [Authored]
    private TextFont? m_Font;

    private char[] m_Chars = new char[32];
    private int m_Length;
    private bool m_InChars;

    /// <summary>The text; after a formatted change the string is made on first read.</summary>
    public string Text
    {
        get
        {
            if (m_InChars)
            {
                m_Text = new string(m_Chars, 0, m_Length);
                m_InChars = false;
            }

            return m_Text;
        }

        set
        {
            m_Text = value ?? string.Empty;
            m_InChars = false;
        }
    }

    /// <summary>The text as characters, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => m_InChars ? m_Chars.AsSpan(0, m_Length) : m_Text.AsSpan();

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

    public TextFont? Font
    {
        get => m_Font;
        set => m_Font = value;
    }

    /// <summary>Shows a number as decimal text (a leading minus for negatives, no padding), allocating nothing.</summary>
    public void SetNumber(int value) => SetFormatted(default, value, default, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="value"/> in <paramref name="format"/>
    /// for <paramref name="provider"/>. Allocates nothing once the buffer has grown to the longest text.
    /// </summary>
    public void SetFormatted<T>(ReadOnlySpan<char> prefix, T value, ReadOnlySpan<char> format, IFormatProvider? provider)
        where T : ISpanFormattable
    {
        while (true)
        {
            if (prefix.Length < m_Chars.Length && value.TryFormat(m_Chars.AsSpan(prefix.Length), out var written, format, provider))
            {
                prefix.CopyTo(m_Chars);
                m_Length = prefix.Length + written;
                m_InChars = true;
                return;
            }

            Array.Resize(ref m_Chars, (m_Chars.Length * 2) + prefix.Length);
        }
    }
}
