/*
 * Holds the audio offset in one of two modes, told apart by m_Typing. While idle, the menu's
 * Stepped event nudges the stored value; while typing, OnFrame gathers digits and a sign into a
 * draft that reaches the settings only when Choose is called again. Both routes end in Store,
 * which refreshes m_Ms, and Show then redraws the caption from whichever mode is current.
 */
using System.Globalization;
using Cadvane.App.Offsets;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The settings' audio offset entry: Left / Right change it by 1 ms; Enter (or a click) starts
/// typing a number of milliseconds (digits, "-" for early, Backspace), and Enter again keeps it,
/// held within ±<see cref="OffsetSettings.Limit"/> ms. It is stored at once.
/// </summary>
public sealed class AudioOffsetEntry : Component
{
    private const int MaxDigits = 3;

    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public Button? entry;

    [Authored]
    public TextLabel? caption;

    private int m_Ms;
    private bool m_Typing;
    private bool m_Negative;
    /// <summary>
    /// Counts digits entered apart from their value, so a typed 0 differs from nothing typed: the
    /// first stores 0, the second leaves the offset as it was.
    /// </summary>
    private int m_Digits;
    private int m_Typed;

    public int Ms => m_Ms;

    public bool Typing => m_Typing;

    /// <summary>Enter or a click: starts typing, or keeps what was typed.</summary>
    public void Choose()
    {
        if (!m_Typing)
        {
            m_Typing = true;
            m_Negative = false;
            m_Digits = 0;
            m_Typed = 0;
        }
        else
        {
            m_Typing = false;
            if (m_Digits > 0)
            {
                Store(m_Negative ? -m_Typed : m_Typed);
            }
        }

        Show();
    }

    protected override void OnCreated()
    {
        if (IsLive(menu))
        {
            menu.Stepped += OnStepped;
        }
    }

    protected override void OnFirstFrame()
    {
        m_Ms = OffsetSettings.AudioMs(World.Settings, World.Log);
        Show();
    }

    protected override void OnDestroyed()
    {
        if (IsLive(menu))
        {
            menu.Stepped -= OnStepped;
        }
    }

    protected override void OnFrame()
    {
        if (!m_Typing)
        {
            return;
        }

        var input = World.Input;
        var changed = false;
        for (var digit = 0; digit <= 9; digit++)
        {
            // Digits shift in from the right, so 4 then 2 gives 4, then 42. A fourth digit is
            // ignored.
            if ((input.WentDown(Key.Digit0 + digit) || input.WentDown(Key.Keypad0 + digit)) && m_Digits < MaxDigits)
            {
                m_Typed = (m_Typed * 10) + digit;
                m_Digits++;
                changed = true;
            }
        }

        // Minus flips the sign at any point in the typing, and a second press takes it back.
        if (input.WentDown(Key.Minus) || input.WentDown(Key.KeypadMinus))
        {
            m_Negative = !m_Negative;
            changed = true;
        }

        // Integer division drops the last digit: 42 becomes 4, then 0 with no digits left.
        if (input.WentDown(Key.Backspace) && m_Digits > 0)
        {
            m_Typed /= 10;
            m_Digits--;
            changed = true;
        }

        if (changed)
        {
            Show();
        }
    }

    private void OnStepped(Button stepped, int direction)
    {
        // Steps are ignored while typing, so the stored value can't change under an unfinished
        // draft.
        if (stepped == entry && !m_Typing)
        {
            Store(m_Ms + direction);
            Show();
        }
    }

    private void Store(int ms)
    {
        OffsetSettings.Store(World.Settings, GameSettings.AudioOffset, ms);
        // Read back rather than copied from the argument, so the caption shows the value the
        // settings give.
        m_Ms = OffsetSettings.AudioMs(World.Settings, World.Log);
    }

    private void Show()
    {
        if (!IsLive(caption))
        {
            return;
        }

        caption.Text = m_Typing
            ? string.Create(CultureInfo.InvariantCulture, $"Audio offset: {(m_Negative ? "-" : string.Empty)}{(m_Digits > 0 ? m_Typed.ToString(CultureInfo.InvariantCulture) : string.Empty)}_ ms (Enter keeps)")
            : string.Create(CultureInfo.InvariantCulture, $"Audio offset: < {m_Ms:+0;-0;0} ms >");
    }
}
