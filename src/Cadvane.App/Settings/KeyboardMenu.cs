using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// Keyboard focus for a panel of buttons: Up/Down (and Tab, Shift+Tab) move the focus over the
/// active entries, shown by the focused entry's colour; Enter clicks it; Left/Right step it (for
/// entries that change a value, and the optional stepper buttons); Escape clicks <see cref="escapeButton"/>; a pad's direction pad, A and B do the same (<see cref="PadMenu"/>). Input is ignored on the
/// frame the menu becomes active or is resumed, so the key that opened it does not act on it too.
/// </summary>
public sealed class KeyboardMenu : Component
{
    public static readonly Colour DefaultFocusColour = new(0.92f, 0.48f, 0.12f);

    [Authored]
    public Button[] entries = Array.Empty<Button>();

    /// <summary>Clicked by Escape; none to leave Escape alone.</summary>
    [Authored]
    public Button? escapeButton;

    /// <summary>Clicked by Left and Right whatever has the focus (a stepper beside the entries); none by default.</summary>
    [Authored]
    public Button? leftButton;

    [Authored]
    public Button? rightButton;

    [Authored]
    public Colour focusColour = DefaultFocusColour;

    private Colour[] m_Colours = Array.Empty<Colour>();
    private int m_QuietFrame = -1;
    private bool m_Suspended;

    /// <summary>Raised by Left (-1) and Right (+1) with the focused entry.</summary>
    public event Action<Button, int>? Stepped;

    /// <summary>The index of the focused entry in <see cref="entries"/>.</summary>
    public int FocusIndex { get; private set; }

    public Button? Focused => FocusIndex < entries.Length ? entries[FocusIndex] : null;

    /// <summary>While suspended (for example while a key is being captured) the menu reads no keys.</summary>
    public bool Suspended
    {
        get => m_Suspended;
        set
        {
            if (m_Suspended && !value)
            {
                m_QuietFrame = World.Time.FrameCount;
            }

            m_Suspended = value;
        }
    }

    /// <summary>Moves the focus to <paramref name="entry"/>, when it is one of the entries.</summary>
    public void Focus(Button entry)
    {
        var index = Array.IndexOf(entries, entry);
        if (index >= 0)
        {
            FocusIndex = index;
            ShowFocus();
        }
    }

    /// <summary>Puts the focus on an active entry again (after entries were shown or hidden) and shows it.</summary>
    public void ShowFocus()
    {
        Remember();
        if (Focused is { } focused && !(IsLive(focused) && focused.Owner.IsActive))
        {
            Select(1);
        }

        for (var i = 0; i < entries.Length; i++)
        {
            if (IsLive(entries[i]) && entries[i].Owner.Get<Image>() is { } image)
            {
                image.Colour = i == FocusIndex ? focusColour : m_Colours[i];
            }
        }
    }

    protected override void OnActivated() => m_QuietFrame = World.Time.FrameCount;

    protected override void OnFirstFrame() => ShowFocus();

    protected override void OnFrame()
    {
        if (m_Suspended || m_QuietFrame == World.Time.FrameCount || entries.Length == 0)
        {
            return;
        }

        var input = World.Input;
        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (PadMenu.KeyOrPad(input, Key.ArrowDown) || (input.WentDown(Key.Tab) && !shift))
        {
            Move(1);
        }
        else if (PadMenu.KeyOrPad(input, Key.ArrowUp) || (input.WentDown(Key.Tab) && shift))
        {
            Move(-1);
        }
        else if (PadMenu.KeyOrPad(input, Key.ArrowLeft) || PadMenu.KeyOrPad(input, Key.ArrowRight))
        {
            var left = PadMenu.KeyOrPad(input, Key.ArrowLeft);
            if ((left ? leftButton : rightButton) is { } stepper && IsLive(stepper))
            {
                stepper.Click();
            }

            if (Focused is { } focused && IsLive(focused))
            {
                Stepped?.Invoke(focused, left ? -1 : 1);
            }
        }
        else if (PadMenu.KeyOrPad(input, Key.Enter) || input.WentDown(Key.KeypadEnter))
        {
            Focused?.Click();
        }
        else if (PadMenu.KeyOrPad(input, Key.Escape) && IsLive(escapeButton))
        {
            escapeButton.Click();
        }
    }

    private void Move(int direction)
    {
        Select(direction);
        ShowFocus();
    }

    // Steps to the next active entry in the direction, wrapping around; stays put when none is active.
    private void Select(int direction)
    {
        for (var step = 1; step <= entries.Length; step++)
        {
            var index = (((FocusIndex + (direction * step)) % entries.Length) + entries.Length) % entries.Length;
            if (IsLive(entries[index]) && entries[index].Owner.IsActive)
            {
                FocusIndex = index;
                return;
            }
        }
    }

    // Each entry's own colour, taken once, to give back when the focus leaves it.
    private void Remember()
    {
        if (m_Colours.Length == entries.Length)
        {
            return;
        }

        m_Colours = new Colour[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            m_Colours[i] = IsLive(entries[i]) && entries[i].Owner.Get<Image>() is { } image ? image.Colour : Colour.White;
        }
    }
}
