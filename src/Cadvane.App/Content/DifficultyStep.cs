using Cadvane.App.Shell;
using Cadvane.Engine.Core;

namespace Cadvane.App.Content;

/// <summary>One arrow of the difficulty stepper: steps the menu's level by its authored amount.</summary>
public sealed class DifficultyStep : Component
{
    [Authored]
    public MyMainMenuManager? menu;

    [Authored]
    public int amount = 1;

    public void Step()
    {
        if (IsLive(menu))
        {
            menu.ChooseDifficulty(amount);
        }
    }
}
