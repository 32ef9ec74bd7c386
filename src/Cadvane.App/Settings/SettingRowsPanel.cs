using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// A settings screen of <see cref="SettingRow"/>s (sound and display): Left/Right step the focused
/// row, Enter steps it round, Back (or Esc) returns to the screen that opened it.
/// </summary>
public sealed class SettingRowsPanel : Component
{
    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public SceneObject? returnTo;

    public void Open()
    {
        if (IsLive(returnTo))
        {
            returnTo.Deactivate();
        }

        Owner.Activate();
    }

    public void Close()
    {
        Owner.Deactivate();
        if (IsLive(returnTo))
        {
            returnTo.Activate();
        }
    }

    protected override void OnCreated()
    {
        if (IsLive(menu))
        {
            menu.Stepped += OnStepped;
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(menu))
        {
            menu.Stepped -= OnStepped;
        }
    }

    private static void OnStepped(Button entry, int direction) => entry.Owner.Get<SettingRow>()?.Step(direction);
}
