using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;

namespace Cadvane.App.Shell;

/// <summary>
/// Sits on a welcome panel and hides it again each time it is shown: after 1 second once the
/// app has passed review (<see cref="GameSettings.PassedReview"/> is 1, read as 0 when absent), else after 3 seconds.
/// </summary>
public class MyWelcomeMenuDisable : Component
{
    protected override void OnActivated()
    {
        var time = World.Settings.GetInt(GameSettings.PassedReview.Key, 0) == 1 ? 1f : 3f;
        StartRoutine(DisableOnEnable(time));
    }

    private IEnumerator<Wait> DisableOnEnable(float time)
    {
        yield return Wait.ScaledSeconds(time);
        Owner.Deactivate();
    }
}
