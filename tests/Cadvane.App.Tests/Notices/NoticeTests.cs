/*
 * Drives the message system through NoticeRig, which builds a world over given settings or songs,
 * loads scenes, clicks buttons and runs frames. A message reaches the world through bad data at
 * load, a direct log call or a failed link, and is then read back as notice text, as a drawn box
 * or as an entry of the Messages scene. Time advances only when a test runs the rig, so the order
 * of loads, clicks and runs decides which notices are still up. AssertClear holds the geometry
 * check that the layout test repeats on one panel after another.
 */
using Cadvane.App.Content;
using Cadvane.App.Notices;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Platform;

namespace Cadvane.App.Tests.Notices;

/// <summary>What the player is shown of the messages meant for them: notices, and the list from the main menu.</summary>
public sealed class NoticeTests
{
    [Fact]
    public void Corrupt_settings_are_a_notice_in_the_menu_that_fades_and_an_entry_in_the_list()
    {
        // The object is cut off after its comma, so the parse fails and the message about falling
        // back to defaults is raised while the rig starts.
        using var rig = new NoticeRig(settings: "{ \"DIFFY\": 2,");
        rig.Load(SceneNames.MainMenu);

        // The folder path makes the full message longer than a notice may be. The notice therefore
        // keeps the start of the message and ends in the pointer to the list, while the list
        // further down must still hold the tail that was cut.
        var notice = Assert.Single(rig.Notices());
        Assert.StartsWith($"Stored settings '{Path.Combine(rig.Folder, "settings.json")}' could not be read", notice, StringComparison.Ordinal);
        Assert.True(notice.Length <= NoticeArea.MaxTextLength && notice.EndsWith("… — see Messages", StringComparison.Ordinal), notice);

        // Stops halfway through the fade, where alpha should be near 0.5. The wide range leaves
        // room for the frames already spent in loading, and a further whole fade time then takes
        // the notice past its end.
        rig.Run(PlayerMessages.ShowSeconds - PlayerMessages.FadeSeconds / 2);
        var fading = Assert.Single(rig.ShownBoxes()).Colour.A;
        Assert.InRange(fading, 0.2f, 0.8f);
        rig.Run(PlayerMessages.FadeSeconds);
        Assert.Empty(rig.Notices());

        // The list from the menu panel: the whole message, then Escape back.
        rig.Click("Start");
        // The menu gets 2.5 seconds after a click to bring in the next panel before one of its
        // buttons is looked for.
        rig.Run(2.5);
        rig.Click("Messages");
        rig.RunUntil(() => rig.Scene == SceneNames.Messages);
        rig.Run(0.1);
        var entry = Assert.Single(rig.Entries());
        Assert.Contains("could not be read", entry, StringComparison.Ordinal);
        Assert.Contains("using defaults, and it was kept as", entry, StringComparison.Ordinal);

        rig.World.Input.PressKey(Key.Escape);
        rig.Run(NoticeRig.Frame);
        rig.World.Input.ReleaseKey(Key.Escape);
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu);
    }

    [Fact]
    public void Many_skipped_charts_are_one_notice_and_a_bounded_list()
    {
        const int c_Broken = 250;
        using var rig = new NoticeRig(songs: root =>
        {
            // One readable song sits beside the broken ones, so the count in the notice has to be
            // of the skipped charts and not of all the folders.
            NoticeRig.GoodSong(Path.Combine(root, "good"));
            for (var i = 0; i < c_Broken; i++)
            {
                Directory.CreateDirectory(Path.Combine(root, $"broken {i:000}"));
                File.WriteAllText(Path.Combine(root, $"broken {i:000}", "song.chart"), "error: the chart is broken\n");
            }
        });
        rig.Load(SceneNames.MainMenu);

        Assert.Equal(new[] { $"{c_Broken} charts were skipped — see Messages" }, rig.Notices());

        // Unrelated messages past the notices' room become one that counts them.
        for (var i = 0; i < 5; i++)
        {
            // These go in after the charts' messages, so they are the newest and must head the
            // list, with "Message 4" first.
            rig.World.Log.PlayerWarning($"Message {i}");
        }

        rig.Run(NoticeRig.Frame);
        Assert.Equal(new[] { $"{c_Broken} charts were skipped — see Messages", "5 more messages — see Messages" }, rig.Notices());

        rig.Load(SceneNames.Messages);
        rig.Run(0.1);
        var entries = rig.Entries();
        // 250 charts and 5 warnings make 255 messages, of which only the newest MaxKept stay. The
        // last entry is still a chart error, so the cap drops the oldest messages and not a whole
        // kind of them.
        Assert.Equal(PlayerMessages.MaxKept, entries.Length);
        Assert.Equal("Message 4", entries[0]);
        Assert.EndsWith("song.chart:1:1: error: the chart is broken", entries[^1], StringComparison.Ordinal);
        Assert.Equal($"The latest {PlayerMessages.MaxKept} of {c_Broken + 5} messages; the older ones are in the log.", rig.World.FindFirst<MessageList>()!.summary!.Text);

        // The keys scroll the list: an entry, to the end, back to the top.
        var list = rig.World.FindFirst<Cadvane.Engine.Visuals.ScrollList>()!;
        // The three steps build on each other: one entry down from the top, then to the last full
        // view, then back to 0. The release gets a frame of its own so that the next key arrives
        // as a new press.
        foreach (var (key, offset) in new[] { (Key.ArrowDown, MessageList.EntryHeight + MessageList.Spacing), (Key.End, list.ContentHeight - MessageList.VisibleHeight), (Key.Home, 0f) })
        {
            rig.World.Input.PressKey(key);
            rig.Run(NoticeRig.Frame);
            rig.World.Input.ReleaseKey(key);
            rig.Run(NoticeRig.Frame);
            Assert.Equal(offset, list.ScrollOffset, 3);
        }

        // Read in the list, the notices are gone.
        rig.Load(SceneNames.MainMenu);
        // Loading the Messages scene is what clears the notices; no run here is long enough to be
        // relied on for fading them.
        Assert.Empty(rig.Notices());
    }

    [Fact]
    public void A_link_that_did_not_open_is_a_notice_under_the_consent_dialog_and_none_shows_in_play()
    {
        using var rig = new NoticeRig();
        // The opener is swapped before the Game scene loads, so the dialog's link goes to the
        // failing one and no real browser starts.
        rig.World.Browser = new FailingOpener(rig.World.Log);
        rig.Load(SceneNames.Game);
        rig.Run(0.1);

        rig.Click("Learn More");
        rig.Run(NoticeRig.Frame);
        var notice = Assert.Single(rig.Notices());
        Assert.Equal($"The link '{GameContent.PrivacyLink}' could not be opened: no opener.", notice);

        // Once the dialog is gone the lanes have the screen: a notice waits for a screen with room.
        rig.Click("Yes");
        rig.Run(NoticeRig.Frame);
        rig.World.Log.PlayerWarning("Arrived in play");
        // Twice the showing time passes in play, yet Shown must stay 0: a notice's time runs only
        // while it is on screen, which is why it can still appear in the main menu afterwards.
        rig.Run(PlayerMessages.ShowSeconds * 2);
        Assert.Empty(rig.Notices());
        Assert.Contains(PlayerMessages.Of(rig.World).Notices(), n => n.Text == "Arrived in play" && n.Shown == 0);

        rig.Load(SceneNames.MainMenu);
        Assert.Contains("Arrived in play", rig.Notices());
    }

    [Fact]
    public void At_1280_by_720_notices_cover_no_other_widget_of_any_menu_panel_or_the_consent_dialog()
    {
        using var rig = new NoticeRig();
        rig.Load(SceneNames.MainMenu);
        // The empty string ends the walk: the panel reached through "Free Play" is checked too,
        // but nothing is clicked on it.
        foreach (var button in new[] { "Start", "Play", "Free Play", string.Empty })
        {
            AssertClear(rig, $"the main menu before '{button}'");
            if (button.Length > 0)
            {
                rig.Click(button);
                rig.Run(2.5);
            }
        }

        rig.Load(SceneNames.Game);
        rig.Run(0.1);
        AssertClear(rig, "the consent dialog");
    }

    // Two notices, a long one among them; every notice box against every other element drawn with it
    // (over a dialog, the dialog's own).
    private static void AssertClear(NoticeRig rig, string where)
    {
        rig.World.Log.PlayerWarning(new string('W', 300));
        rig.World.Log.PlayerError("A second message");
        rig.Run(NoticeRig.Frame);
        var boxes = rig.ShownBoxes();
        // Each call logs two more messages, yet exactly two boxes are expected every time, so a
        // change to how many notices fit at once shows up here first.
        Assert.Equal(2, boxes.Length);
        var rects = new List<Cadvane.Engine.Visuals.ScreenRect>();
        rig.World.CollectAll(rects);
        foreach (var box in boxes)
        {
            var (centre, size) = NoticeRig.Rect(box.Owner);
            // Positions are measured from the middle of the screen, so half of 1280 by 720 is the
            // limit. A box 300 wide centred at 500 would reach 650 and fail.
            Assert.True(Math.Abs(centre.X) + (size.X / 2) <= 640 && Math.Abs(centre.Y) + (size.Y / 2) <= 360, $"a notice leaves the screen in {where}");
            var dialog = NoticeRig.Ancestors(box.Owner).FirstOrDefault(a => a.Name == "Consent Dialog");
            foreach (var other in rects)
            {
                var obj = other.Owner;
                var (c, s) = NoticeRig.Rect(obj);
                var screenFilling = s.X >= 1280 && s.Y >= 720;
                // A box's own parts and its containers overlap it by nature, so they are left out
                // along with backgrounds that fill the screen.
                var related = obj == box.Owner || NoticeRig.Ancestors(obj).Contains(box.Owner) || NoticeRig.Ancestors(box.Owner).Contains(obj);
                var behindDialog = dialog is not null && !NoticeRig.Ancestors(obj).Contains(dialog);
                if (screenFilling || related || behindDialog)
                {
                    continue;
                }

                // Two rectangles overlap when their centres are closer than half their summed
                // sizes on both axes. Widths of 100 and 60 with centres 80 apart only touch, and
                // the strict comparison lets that pass.
                var overlap = Math.Abs(c.X - centre.X) < (s.X + size.X) / 2 && Math.Abs(c.Y - centre.Y) < (s.Y + size.Y) / 2;
                Assert.False(overlap, $"a notice covers '{obj.Name}' in {where}");
            }
        }
    }

    private sealed class FailingOpener : BrowserOpener
    {
        public FailingOpener(GameLog log)
            : base(log)
        {
        }

        /// <summary>
        /// Logs the failure as a player message and returns false, so the notice text under test
        /// comes from here and not from the platform.
        /// </summary>
        protected override bool Launch(Uri address, object? context)
        {
            Log.PlayerError($"The link '{address.AbsoluteUri}' could not be opened: no opener.", context);
            return false;
        }
    }
}
