/*
 * Checks how the text stored for a lane count becomes the keys played, and when a key is refused
 * during rebinding. The first two tests call LaneBindings directly and compare the keys, the
 * problem or the refusal it gives back. The last one builds a whole World, stores an unusable set
 * before the Game scene loads, and then reads the keys from LaneLayout and the warnings from the
 * log.
 */
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;
using Cadvane.Engine.Time;

namespace Cadvane.App.Tests.Settings;

public class LaneBindingsTests
{
    /// <summary>
    /// Case and runs of spaces do not matter, so "e  f j   k" reads as E F J K. A plain enum parse
    /// would take "3" as a number, so its row pins that digits are refused.
    /// </summary>
    [Theory]
    [InlineData(4, null, "D F J K", null)]
    [InlineData(4, "E F J K", "E F J K", null)]
    [InlineData(4, "e  f j   k", "E F J K", null)]
    [InlineData(1, "Semicolon", "Semicolon", null)]
    [InlineData(4, "D F J Q9", "D F J K", "'Q9' is not a key")]
    [InlineData(4, "3 F J K", "D F J K", "'3' is not a key")]
    [InlineData(4, "None F J K", "D F J K", "'None' is not a key")]
    [InlineData(4, "D F J", "D F J K", "3 keys for 4 lanes")]
    [InlineData(4, "D D J K", "D F J K", "D is given for lanes 1 and 2")]
    public void A_stored_set_is_used_when_it_can_be_and_otherwise_the_defaults_with_a_problem_naming_it(int lanes, string? stored, string expected, string? why)
    {
        var settings = new StoredSettings(null, new GameLog());
        if (stored is not null)
        {
            // The null row skips this, so the key is absent rather than stored as an empty text.
            settings.SetText(LaneBindings.StoredKey(lanes), stored);
        }

        var keys = LaneBindings.Read(settings, lanes, out var problem);

        Assert.Equal(expected, LaneBindings.Format(keys));
        if (why is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains($"\"KEYS_{lanes}\" holds \"{stored}\"", problem);
            Assert.Contains(why, problem);
        }
    }

    /// <summary>
    /// Lanes count from 0 here but from 1 in the reason. F sits at index 1, so lane 0 is told "lane
    /// 2", while lane 1 may be given the F it already has.
    /// </summary>
    [Theory]
    [InlineData(0, Key.F, "F is already lane 2")]
    [InlineData(1, Key.F, null)]
    [InlineData(0, Key.E, null)]
    [InlineData(0, Key.Escape, "Escape is the pause key")]
    [InlineData(2, Key.ArrowUp, "ArrowUp is a swipe key")]
    [InlineData(3, Key.F4, "F4 changes the scroll speed")]
    public void A_key_already_in_the_set_or_kept_by_the_game_is_refused_with_the_reason(int lane, Key key, string? refusal)
    {
        Assert.Equal(refusal, LaneBindings.Refusal(new[] { Key.D, Key.F, Key.J, Key.K }, lane, key));
    }

    [Fact]
    public void A_stored_set_that_cannot_be_used_plays_on_the_default_keys_with_one_warning_however_often_the_lanes_are_laid_out()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        var warnings = new List<string>();
        world.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Warning)
            {
                warnings.Add(line.Message);
            }
        };
        world.Settings.SetText("KEYS_3", "F F J");
        var content = App.Content.GameContent.Create(world);
        App.Content.GameContent.RegisterScenes(world, content);
        world.Scenes.Load(SceneNames.Game);
        world.RunFrame();
        var layout = world.FindFirst<App.Content.LaneLayout>()!;

        // Going back to three lanes lays the bad set out again; a warning on every layout would
        // make the Single below fail.
        layout.Show(3);
        layout.Show(4);
        layout.Show(3);

        Assert.Equal("F Space J", LaneBindings.Format(layout.KeysFor(3)));
        Assert.Single(warnings, w => w.Contains("\"KEYS_3\" holds \"F F J\""));
    }
}
