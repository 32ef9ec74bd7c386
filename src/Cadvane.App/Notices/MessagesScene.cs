using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Notices;

/// <summary>
/// The "Messages" scene, opened from the main menu: every message the player was shown, newest
/// first, in a list that scrolls by the wheel or the keys (Up/Down, Page Up/Down, Home/End);
/// Enter or Esc goes back to the main menu.
/// </summary>
public static class MessagesScene
{
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = Layout.Canvas(world);
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour);
        Layout.Label(world, canvas, "Title", new Vector2(0, 310), "MESSAGES", 48, Layout.AccentColour, 600);
        var summary = Layout.Label(world, canvas, "Summary", new Vector2(0, 262), string.Empty, 20, Layout.DimTextColour, 1100);

        // A list sits at its first entry's centre; its visible area runs down from that entry's top.
        var list = Layout.Group(world, canvas, "Message List", new Vector2(0, 240 - (MessageList.EntryHeight / 2)));
        list.Add<ScreenRect>(r => r.Size = new Vector2(MessageList.EntryWidth, MessageList.VisibleHeight));
        var scroll = list.Add<ScrollList>(s =>
        {
            AuthoredFields.Set(s, "m_ItemHeight", MessageList.EntryHeight);
            AuthoredFields.Set(s, "m_Spacing", MessageList.Spacing);
            AuthoredFields.Set(s, "m_VisibleHeight", MessageList.VisibleHeight);
        });

        var back = Layout.Button(world, canvas, "Back", new Vector2(0, -312), "Back", new Vector2(220, 52), new Colour(0.3f, 0.3f, 0.38f));
        Layout.Label(world, canvas, "Help", new Vector2(400, -312), "Up/Down scroll · Esc back", 18, Layout.DimTextColour, 380);
        var messages = list.Add<MessageList>(m =>
        {
            m.list = scroll;
            m.summary = summary;
        });
        back.OnClick.Bind(messages, nameof(MessageList.Back));
        canvas.Owner.Add<KeyboardMenu>(m => (m.entries, m.escapeButton) = (new[] { back }, back));
    }
}
