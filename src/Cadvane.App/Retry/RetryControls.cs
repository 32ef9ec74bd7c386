using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Retry;

/// <summary>The retry buttons (a corner of the pause menu, beside the end panel's), the hold-to-retry key and the chooser's memory of the last song.</summary>
internal static class RetryControls
{
    public static void Build(World world, RhythmGameManager game, Button pauseButton, GameScreens screens)
    {
        var retry = world.Create("Quick Retry").Add<QuickRetry>(r =>
        {
            r.game = game;
            r.pauseButton = pauseButton;
            r.pauseMenu = screens.PauseMenu;
        });
        world.Create("Last Played Song").Add<LastPlayedSong>(l => l.game = game);

        var fromPause = Layout.Button(world, screens.PauseMenu.Placement, "Retry", new Vector2(160, 140), "Retry", new Vector2(110, 44));
        fromPause.AddClickListener(retry.Retry);
        var fromEnd = Layout.Button(world, screens.EndPanel.Owner.Placement, "Retry", new Vector2(405, -250), "Retry `", new Vector2(150, 64));
        fromEnd.AddClickListener(retry.Retry);
    }
}
