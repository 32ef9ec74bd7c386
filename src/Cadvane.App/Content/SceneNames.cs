namespace Cadvane.App.Content;

/// <summary>
/// The name of every scene the game registers, each declared once; scenes are loaded by these
/// names (and "--scene" takes them on the command line). Build indexes follow this order.
/// </summary>
public static class SceneNames
{
    /// <summary>Build index 0: where the game starts.</summary>
    public const string Startup = "Startup";

    /// <summary>Build index 1: the main menu and the song chooser.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>Build index 2: a song being played.</summary>
    public const string Game = "Game";

    /// <summary>Build index 3: timing offsets, reached from the settings menu.</summary>
    public const string Calibration = "Calibration";

    /// <summary>Build index 4: the settings menu, key bindings and the field's look.</summary>
    public const string Settings = "Settings";

    /// <summary>Build index 5: the messages the player was shown.</summary>
    public const string Messages = "Messages";
}
