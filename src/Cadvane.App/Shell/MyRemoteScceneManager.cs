using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;

namespace Cadvane.App.Shell;

/// <summary>
/// The start-up scene's router: after a short pause it reads the stored review flag (<see cref="GameSettings.PassedReview"/>)
/// and loads the passed scene, or the in-review scene while the flag reads 0.
/// </summary>
public class MyRemoteScceneManager : Component
{
    /// <summary>The value read from the review flag (1 when absent).</summary>
    public int passed;

    [Authored]
    public string inReviewScene = SceneNames.MainMenu;

    [Authored]
    public string passedScene = SceneNames.MainMenu;

    protected override void OnFirstFrame() => StartRoutine(GoToScene());

    private IEnumerator<Wait> GoToScene()
    {
        yield return Wait.ScaledSeconds(2);
        passed = GameSettings.PassedReview.ReadStored(World.Settings);
        yield return Wait.ScaledSeconds(0.3);
        World.Scenes.Load(passed != 0 ? passedScene : inReviewScene);
    }
}
