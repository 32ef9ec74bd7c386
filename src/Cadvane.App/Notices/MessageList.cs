using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Notices;

/// <summary>
/// The list of messages: one entry per kept message, newest first, each up to two lines of its
/// text; rebuilt when a message arrives while it is open. Opening it takes the notices away, as
/// the player is reading them here. Keys scroll it; the pointer's wheel does through the list itself.
/// </summary>
public sealed class MessageList : Component
{
    public const float EntryWidth = 1180;
    public const float EntryHeight = 56;
    public const float Spacing = 6;
    public const float VisibleHeight = 490;

    /// <summary>The characters on one line of an entry.</summary>
    public const int LineLength = 115;

    [Authored]
    public ScrollList? list;

    [Authored]
    public TextLabel? summary;

    private PlayerMessages? m_Messages;
    private int m_Version = -1;

    /// <summary>Back to the main menu.</summary>
    public void Back() => World.Scenes.Load(GameContent.MainMenuScene);

    /// <summary>A message in at most two lines of <see cref="LineLength"/>, broken at a space where one is near.</summary>
    public static (string First, string Second) Lines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= LineLength)
        {
            return (text, string.Empty);
        }

        var cut = text.LastIndexOf(' ', LineLength);
        if (cut < LineLength / 2)
        {
            cut = LineLength;
        }

        var rest = text[cut..].TrimStart();
        return (text[..cut].TrimEnd(), rest.Length <= LineLength ? rest : string.Concat(rest.AsSpan(0, LineLength - 1).TrimEnd(), "…"));
    }

    protected override void OnFirstFrame()
    {
        m_Messages = PlayerMessages.Of(World);
        m_Messages.Dismiss();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (m_Messages!.Version != m_Version)
        {
            m_Messages.Dismiss();
            Refresh();
        }

        if (!IsLive(list))
        {
            return;
        }

        var input = World.Input;
        var step = EntryHeight + Spacing;
        if (input.WentDown(Key.ArrowDown))
        {
            list.ScrollBy(step);
        }
        else if (input.WentDown(Key.ArrowUp))
        {
            list.ScrollBy(-step);
        }
        else if (input.WentDown(Key.PageDown))
        {
            list.ScrollBy(VisibleHeight - step);
        }
        else if (input.WentDown(Key.PageUp))
        {
            list.ScrollBy(step - VisibleHeight);
        }
        else if (input.WentDown(Key.End))
        {
            list.ScrollBy(float.MaxValue);
        }
        else if (input.WentDown(Key.Home))
        {
            list.ScrollBy(float.MinValue);
        }
    }

    private void Refresh()
    {
        m_Version = m_Messages!.Version;
        if (!IsLive(list))
        {
            return;
        }

        foreach (var child in list.Placement.Children.ToArray())
        {
            World.Destroy(child.Owner);
        }

        var messages = m_Messages.Messages();
        for (var i = messages.Length - 1; i >= 0; i--)
        {
            Entry(messages[i]);
        }

        if (IsLive(summary))
        {
            var dropped = m_Messages.Dropped;
            summary.Text = messages.Length == 0 ? "No messages."
                : dropped > 0 ? $"The latest {messages.Length} of {m_Messages.Total} messages; the older ones are in the log."
                : messages.Length == 1 ? "1 message." : $"{messages.Length} messages, newest first.";
        }

        list.Layout();
    }

    private void Entry(PlayerMessage message)
    {
        var colour = message.Level == LogLevel.Error ? NoticeArea.ErrorColour : NoticeArea.WarningColour;
        var box = Layout.Box(World, list!.Placement, "Message", Vector2.Zero, new Vector2(EntryWidth, EntryHeight), colour);
        var (first, second) = Lines(message.Text);
        if (second.Length == 0)
        {
            Layout.Label(World, box.Placement, "Line", Vector2.Zero, first, 18, Layout.TextColour, EntryWidth - 20);
            return;
        }

        Layout.Label(World, box.Placement, "Line 1", new Vector2(0, 12), first, 18, Layout.TextColour, EntryWidth - 20);
        Layout.Label(World, box.Placement, "Line 2", new Vector2(0, -12), second, 18, Layout.TextColour, EntryWidth - 20);
    }
}
