/*
 * Binds one song-start event to the lanes, welcome panel, shell, title and end panel, so each
 * start sets them all together.
 */
using Cadvane.App.Shell;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Effects;

namespace Cadvane.App.Content.Parts;

/// <summary>Every song starts on its own lanes, with the meter in the middle and the end panel's cleared look.</summary>
internal sealed class SongStartPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        // Read while building, so ScreensPart must already have set scene.Screens.
        var screens = scene.Screens;
        // Switching the cleared pair on and the failed pair off keeps a failed look from carrying
        // over into the next play.
        scene.World.Create("Song Start").Add<SongEventReceiver>(r =>
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnSongStart")!)
                .Bind(scene.Layout, nameof(LaneLayout.ShowSongLanes))
                .Bind(screens.Welcome, nameof(SceneObject.Deactivate))
                .Bind(scene.Shell, nameof(MyGameManager.SetSliderInMiddle))
                .Bind(scene.Title, nameof(MyTextRestore.RestoreText))
                .Bind(screens.RetryCleared.Owner, nameof(SceneObject.Activate))
                .Bind(screens.RetryFailed.Owner, nameof(SceneObject.Deactivate))
                .Bind(screens.ClearedBadge, nameof(SceneObject.Activate))
                .Bind(screens.FailedBadge, nameof(SceneObject.Deactivate)));
    }
}
