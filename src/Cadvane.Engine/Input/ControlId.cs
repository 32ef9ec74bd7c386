using System.Diagnostics.CodeAnalysis;

namespace Cadvane.Engine.Input;

/// <summary>
/// One thing the player can press: a keyboard key, or a control of one pad. Its text form is the
/// key's name ("J") or "Pad" with the pad's number from 1 and the control ("Pad1.South"), and
/// "Pad.South" for that control on whichever pad (used by bindings, never by an edge).
/// </summary>
public readonly record struct ControlId
{
    /// <summary>The pad index that stands for any pad in a binding.</summary>
    public const int AnyPad = 0xff;

    private const int c_PadFlag = 1 << 16;

    private readonly int m_Code;

    private ControlId(int code) => m_Code = code;

    public static ControlId None => default;

    public bool IsNone => m_Code == 0;

    public bool IsKey => m_Code > 0 && m_Code < c_PadFlag;

    public bool IsPad => (m_Code & c_PadFlag) != 0;

    /// <summary>The key, or <see cref="Input.Key.None"/> for a pad control.</summary>
    public Key Key => IsKey ? (Key)m_Code : Key.None;

    /// <summary>The pad's index from 0, or <see cref="AnyPad"/>; -1 for a key.</summary>
    public int Pad => IsPad ? (m_Code >> 8) & 0xff : -1;

    public PadControl Control => (PadControl)(m_Code & 0xff);

    public static ControlId Of(Key key) => key == Key.None ? None : new ControlId((int)key);

    public static ControlId OfPad(int pad, PadControl control)
    {
        if (pad is < 0 or > AnyPad)
        {
            throw new ArgumentOutOfRangeException(nameof(pad));
        }

        return new ControlId(c_PadFlag | (pad << 8) | (int)control);
    }

    public static implicit operator ControlId(Key key) => Of(key);

    /// <summary>True when this (a binding) is pressed by <paramref name="edge"/>'s control: the same, or the same pad control on any pad.</summary>
    public bool Matches(ControlId edge) =>
        this == edge || (IsPad && Pad == AnyPad && edge.IsPad && Control == edge.Control);

    /// <summary>The same control on any pad.</summary>
    public ControlId OnAnyPad => IsPad ? OfPad(AnyPad, Control) : this;

    public override string ToString()
    {
        if (IsKey)
        {
            return Key.ToString();
        }

        if (!IsPad)
        {
            return "None";
        }

        return Pad == AnyPad ? $"Pad.{Control}" : $"Pad{Pad + 1}.{Control}";
    }

    /// <summary>Reads the text form: a key name, "PadN.Control" (N from 1) or "Pad.Control"; names only, not numbers.</summary>
    public static bool TryParse(string? text, out ControlId control)
    {
        control = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        if (text.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) && text.IndexOf('.') is var dot and > 2)
        {
            var number = text.AsSpan(3, dot - 3);
            var name = text[(dot + 1)..];
            int pad;
            if (number.IsEmpty)
            {
                pad = AnyPad;
            }
            else if (number.Length == 1 && number[0] is >= '1' and <= '9')
            {
                pad = number[0] - '1';
            }
            else
            {
                return false;
            }

            if (!IsName(name) || !Enum.TryParse<PadControl>(name, ignoreCase: true, out var padControl) || !Enum.IsDefined(padControl))
            {
                return false;
            }

            control = OfPad(pad, padControl);
            return true;
        }

        if (!IsName(text) || !Enum.TryParse<Key>(text, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
        {
            return false;
        }

        control = Of(key);
        return true;
    }

    // A number would otherwise read as the value with that code.
    private static bool IsName([NotNullWhen(true)] string? text) =>
        !string.IsNullOrEmpty(text) && !char.IsAsciiDigit(text[0]) && text[0] != '-' && text[0] != '+';
}
