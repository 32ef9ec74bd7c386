using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Notices;

/// <summary>
/// The list of messages: one entry per kept message, newest first, each up to four lines of its
/// text; rebuilt when a message arrives while it is open. Opening it takes the notices away, as
/// the player is reading them here. Keys scroll it; the pointer's wheel does through the list itself.
/// </summary>
public sealed class MessageList : Component
{
    public const float EntryWidth = 1180;
    public const float EntryHeight = 84;
    public const float Spacing = 6;
    public const float VisibleHeight = 500;

    /// <summary>The characters on one line of an entry.</summary>
    public const int LineLength = 130;

    /// <summary>The lines of an entry; a longer message is cut (the log has it whole).</summary>
    public const int MaxLines = 4;

    private const float c_FontSize = 16;
    private const float c_LineStep = 19;

    [Authored]
    public ScrollList? list;

    [Authored]
    public TextLabel? summary;

    private PlayerMessages? m_Messages;
    private int m_Version = -1;

    /// <summary>Back to the main menu.</summary>
    public void Back() => World.Scenes.Load(SceneNames.MainMenu);

    /// <summary>A message in at most <see cref="MaxLines"/> lines of <see cref="LineLength"/>, broken at a space where one is near.</summary>
    public static List<string> Lines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        var rest = text.Trim();
        while (rest.Length > LineLength && lines.Count < MaxLines - 1)
        {
            var cut = rest.LastIndexOf(' ', LineLength);
            if (cut < LineLength / 2)
            {
                cut = LineLength;
            }

            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }

        lines.Add(rest.Length <= LineLength ? rest : string.Concat(rest.AsSpan(0, LineLength - 1).TrimEnd(), "…"));
        return lines;
    }

    protected override void OnFirstFrame()
    {
        m_Messages = PlayerMessages.Of(World);
        m_Messages.Dismiss();
        Refresh();
        var count = m_Messages.Messages().Length;
        Log.Info(count == 1 ? "Messages list opened: 1 message." : $"Messages list opened: {count} messages.");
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
        if (PadMenu.KeyOrPad(input, Key.ArrowDown))
        {
            list.ScrollBy(step);
        }
        else if (PadMenu.KeyOrPad(input, Key.ArrowUp))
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
        var lines = Lines(message.Text);
        var top = (lines.Count - 1) * c_LineStep / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            Layout.Label(World, box.Placement, $"Line {i + 1}", new Vector2(0, top - (i * c_LineStep)), lines[i], c_FontSize, Layout.TextColour, EntryWidth - 20);
        }
    }
}
