/*
 * Builds one table of code and key pairs once and answers lookups in both directions by scanning
 * it from the start. The input poll turns queued presses into keys with ToKey, then walks Pairs to
 * find releases; the key stamps walk Pairs too, to find X key codes. A key therefore needs an
 * entry here before the window can press it.
 */
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Platform;

/// <summary>The window library's key codes (the desktop's usual keyboard codes) and the engine keys they stand for.</summary>
internal static class KeyMap
{
    private static readonly (int Code, Key Key)[] s_Pairs = Build();

    /// <summary>Every mapped pair; the input source walks it on each poll.</summary>
    public static ReadOnlySpan<(int Code, Key Key)> Pairs => s_Pairs;

    public static Key ToKey(int code)
    {
        foreach (var (c, k) in s_Pairs)
        {
            if (c == code)
            {
                return k;
            }
        }

        // A code without a pair gives Key.None instead of throwing.
        return Key.None;
    }

    public static int ToCode(Key key)
    {
        foreach (var (c, k) in s_Pairs)
        {
            if (k == key)
            {
                return c;
            }
        }

        // No pair uses code 0, so it can only mean that the key is unmapped.
        return 0;
    }

    private static (int, Key)[] Build()
    {
        var pairs = new List<(int, Key)>();
        // Needs the engine's letter keys to be numbered consecutively: i = 25 pairs code 90 with
        // Key.A + 25.
        for (var i = 0; i < 26; i++)
        {
            pairs.Add((65 + i, Key.A + i));
        }

        // Fills two runs at once: i = 7 adds codes 55 and 327.
        for (var i = 0; i < 10; i++)
        {
            pairs.Add((48 + i, Key.Digit0 + i));
            pairs.Add((320 + i, Key.Keypad0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((290 + i, Key.F1 + i));
        }

        // Keep codes and keys unique across the table, since both lookups return the first match.
        pairs.AddRange(new (int, Key)[]
        {
            (262, Key.ArrowRight), (263, Key.ArrowLeft), (264, Key.ArrowDown), (265, Key.ArrowUp),
            (32, Key.Space), (257, Key.Enter), (256, Key.Escape), (258, Key.Tab), (259, Key.Backspace),
            (261, Key.Delete), (260, Key.Insert), (268, Key.Home), (269, Key.End), (266, Key.PageUp), (267, Key.PageDown),
            (340, Key.LeftShift), (344, Key.RightShift), (341, Key.LeftControl), (345, Key.RightControl),
            (342, Key.LeftAlt), (346, Key.RightAlt),
            (45, Key.Minus), (61, Key.Equals), (91, Key.LeftBracket), (93, Key.RightBracket), (92, Key.Backslash),
            (59, Key.Semicolon), (39, Key.Apostrophe), (44, Key.Comma), (46, Key.Period), (47, Key.Slash), (96, Key.Backquote),
            (335, Key.KeypadEnter), (334, Key.KeypadPlus), (333, Key.KeypadMinus), (332, Key.KeypadMultiply),
            (331, Key.KeypadDivide), (330, Key.KeypadPeriod),
        });
        return pairs.ToArray();
    }
}
