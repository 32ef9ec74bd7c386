/*
 * Drives the song chooser through a ContentRig with keys and button clicks, then plays the song
 * out. The choices are checked in the texts of the panel's row, in the PlayOptions value behind
 * them, and in what the end panel and the stored best score show afterwards. Tap sends one key and
 * Texts reads the row back.
 */
using Cadvane.App.Practice;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Practice;

public class PlayOptionsPanelTests
{
    [Fact]
    public void In_the_chooser_the_keys_and_buttons_set_rate_and_practice_and_the_end_panel_says_no_best_score()
    {
        var rig = new ContentRig();
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var list = chooser.Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[0].Owner.Get<Button>()!.Click());
        rig.Run(0.1);
        var panel = rig.Find<PlayOptionsPanel>();
        Assert.Equal(("Rate 1x", "Practice off"), Texts(rig));

        // Each step: keys pressed in the chooser, and what its row reads after them.
        var steps = new (Key[] Keys, string Rate, string Practice)[]
        {
            (new[] { Key.RightBracket, Key.RightBracket, Key.LeftBracket }, "Rate 1.05x", "Practice off"),
            (new[] { Key.P }, "Rate 1.05x", "Practice 0:00"),
            (new[] { Key.Period, Key.Period }, "Rate 1.05x", "Practice 0:10"),
            (new[] { Key.L }, "Rate 1.05x", "Loop 0:10-0:20"),
            (new[] { Key.L, Key.Comma }, "Rate 1.05x", "Practice 0:05"),
            (Enumerable.Repeat(Key.LeftBracket, 30).ToArray(), "Rate 0.5x", "Practice 0:05"),
            (Enumerable.Repeat(Key.RightBracket, 40).ToArray(), "Rate 2x", "Practice 0:05"),
        };
        // The steps build on each other, so their order matters. A bracket key moves the rate by
        // 0.05: thirty down from 1.05 would pass zero but stop at 0.5, and forty up from there
        // would give 2.5 but stop at 2.
        foreach (var (keys, rate, practice) in steps)
        {
            foreach (var key in keys)
            {
                Tap(rig, key);
            }

            Assert.Equal((rate, practice), Texts(rig));
        }

        rig.Click("Slower");
        rig.Run(0.01);
        Assert.Equal(new PlayOptions { Rate = 1.95f, PracticeFrom = 5 }, panel.Options);
        Assert.Equal(("Rate 1.95x", "Practice 0:05"), Texts(rig));

        // Read before the play, so a best score that was there already can't be mistaken for one
        // kept by the practice.
        var best = rig.Demo.HighScore?.FullScore ?? 0;
        rig.PlayOut();

        var end = rig.Find<RhythmGameManager>().EndScorePanel!;
        var note = end.Owner.Placement.Children.Single(c => c.Owner.Name == "No Best Score").Owner;
        Assert.True(note.IsActive);
        Assert.Equal("Practice: no best score", note.Get<TextLabel>()!.Text);
        Assert.Equal(best, rig.Demo.HighScore?.FullScore ?? 0);
        var stored = rig.World.Settings.HasKey(BestScoreKeeper.KeyOf(rig.Demo)) ? BestScoreKeeper.Parse(rig.World.Settings.GetText(BestScoreKeeper.KeyOf(rig.Demo))) : null;
        Assert.Equal(best, stored?.FullScore ?? 0);
    }

    /// <summary>
    /// The release gets a tick of its own, so a step that repeats one key gives separate presses
    /// and not one long hold.
    /// </summary>
    private static void Tap(ContentRig rig, Key key)
    {
        rig.World.Input.PressKey(key);
        rig.Tick();
        rig.World.Input.ReleaseKey(key);
        rig.Tick();
    }

    /// <summary>
    /// The rate label sits on the "Rate" item itself, the practice label on the first child of
    /// "Practice".
    /// </summary>
    private static (string Rate, string Practice) Texts(ContentRig rig)
    {
        var row = rig.Find<PlayOptionsPanel>().Owner.Placement;
        var rate = row.Children.Single(c => c.Owner.Name == "Rate").Owner.Get<TextLabel>()!.Text;
        var practice = row.Children.Single(c => c.Owner.Name == "Practice").Children[0].Owner.Get<TextLabel>()!.Text;
        return (rate, practice);
    }
}
