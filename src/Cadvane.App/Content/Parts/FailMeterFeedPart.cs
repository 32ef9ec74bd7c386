using Cadvane.App.Shell;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Effects;

namespace Cadvane.App.Content.Parts;

/// <summary>The fail meter hears every lane's notes, once per note: one receiver for all lanes.</summary>
internal sealed class FailMeterFeedPart : IGameScenePart
{
    public void Build(GameSceneBuild scene) =>
        scene.World.Create("Fail Meter Feed").Add<TrackNoteEventReceiver>(r =>
        {
            AuthoredFields.Set(r, "m_TrackID", -1);
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggeredMiss")!).Bind(scene.Shell, nameof(MyGameManager.MyMissedMethod));
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggered")!).Bind(scene.Shell, nameof(MyGameManager.MyTriggerdMethod));
        });
}
