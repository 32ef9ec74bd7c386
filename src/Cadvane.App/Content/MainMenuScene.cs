/*
 * Assembles the menu's object tree in one pass of Build, which keeps no state of its own. The
 * panels and the fade are made first, then handed to one MyMainMenuManager, and only then are
 * button clicks bound to it, because each binding needs its target to exist. Moves between panels
 * go through that manager, while Quit and the song button go to MenuActions, which quits or loads
 * the game scene. Keyboard menus come last, as they refer to the finished buttons.
 */
using System.Numerics;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content;

/// <summary>
/// The main menu: a title panel, the menu (play, settings, quit, messages), the difficulty panel (a stepper with
/// Easy, Normal and Hard indicators) and the free-play panel that starts the game scene; panels
/// switch behind a full-screen fade while the menu music loops.
/// </summary>
internal static class MainMenuScene
{
    /// <summary>
    /// The position is the difficulty level: Build makes one indicator per name, in this order, and
    /// Level picks its colour by the same index.
    /// </summary>
    public static readonly string[] DifficultyNames = { "Easy", "Normal", "Hard" };

    public static void Build(World world, GameContent content)
    {
        var music = world.Create("Menu Music").Add<AudioSource>(a =>
        {
            // These fields are set by name in a string, so the compiler won't notice if
            // AudioSource renames one.
            AuthoredFields.Set(a, "m_Clip", content.MenuMusic);
            AuthoredFields.Set(a, "m_Loop", true);
            AuthoredFields.Set(a, "m_Volume", 0.6f);
        });
        var actions = world.Create("Menu Actions").Add<MenuActions>();

        var canvas = Layout.Canvas(world);
        canvas.Owner.Add<Ads.MenuScreen>(); // the game's adverts may show over the main menu
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), new Colour(0.05f, 0.06f, 0.12f));
        Layout.Label(world, canvas, "Title", new Vector2(0, 250), "CADVANE", 88, Layout.AccentColour, 900);

        var title = Panel(world, canvas, "Title Panel");
        Layout.Label(world, title.Placement, "Tagline", new Vector2(0, 60), "Hit the notes as they reach the line.", 30, Layout.DimTextColour, 800);
        var start = Layout.Button(world, title.Placement, "Start", new Vector2(0, -60), "Start");

        var menu = Panel(world, canvas, "Menu Panel");
        // Menu buttons stand 90 units apart, at y 130, 40, -50 and -140. Play and Quit take two of
        // these places here; Messages (130) and Settings (-50) are added to the same panel further
        // down.
        var play = Layout.Button(world, menu.Placement, "Play", new Vector2(0, 40), "Play");
        var quit = Layout.Button(world, menu.Placement, "Quit", new Vector2(0, -140), "Quit", colour: new Colour(0.45f, 0.2f, 0.25f));
        // All panels share one position, so every panel but the title is switched off as built.
        // Later additions to a switched-off panel still become its children.
        menu.Deactivate();

        var select = Panel(world, canvas, "Difficulty Panel");
        Layout.Label(world, select.Placement, "Heading", new Vector2(0, 110), "Difficulty", 34, Layout.DimTextColour);
        var easier = Layout.Button(world, select.Placement, "Easier", new Vector2(-220, 30), "<", new Vector2(80, 64));
        var harder = Layout.Button(world, select.Placement, "Harder", new Vector2(220, 30), ">", new Vector2(80, 64));
        var indicators = new SceneObject[DifficultyNames.Length];
        for (var i = 0; i < indicators.Length; i++)
        {
            // The indicators are stacked on one spot, 300 wide (x -150 to 150), which leaves 30
            // units to the stepper buttons, whose inner edges are at -180 and 180. All stay active
            // here; the manager receives them as diffyImages.
            var indicator = Layout.Box(world, select.Placement, DifficultyNames[i], new Vector2(0, 30), new Vector2(300, 64), Level(i));
            Layout.Label(world, indicator.Placement, "Name", Vector2.Zero, DifficultyNames[i], 32, Colour.Black, 300);
            indicators[i] = indicator.Owner;
        }

        var freePlay = Layout.Button(world, select.Placement, "Free Play", new Vector2(0, -80), "Free Play");
        var backFromSelect = Layout.Button(world, select.Placement, "Back", new Vector2(0, -170), "Back", new Vector2(200, 56), new Colour(0.3f, 0.3f, 0.38f));
        select.Deactivate();

        var songs = Panel(world, canvas, "Free Play Panel");
        Layout.Label(world, songs.Placement, "Heading", new Vector2(0, 100), "Free Play", 40);
        Layout.Label(world, songs.Placement, "Count", new Vector2(0, 50), SongCount(content), 26, Layout.DimTextColour, 700);
        var playSongs = Layout.Button(world, songs.Placement, "Play Songs", new Vector2(0, -40), "Choose a Song", new Vector2(320, 70));
        var backFromSongs = Layout.Button(world, songs.Placement, "Back", new Vector2(0, -140), "Back", new Vector2(200, 56), new Colour(0.3f, 0.3f, 0.38f));
        songs.Deactivate();

        // Notices in the free band under the panels; the list of messages from the menu panel, above Play.
        Notices.NoticeArea.Build(world, canvas, new Vector2(0, -282), new Vector2(1200, 44), Notices.PlayerMessages.MaxNotices);
        var messages = Layout.Button(world, menu.Placement, "Messages", new Vector2(0, 130), "Messages", new Vector2(260, 56), new Colour(0.3f, 0.3f, 0.38f));
        messages.OnClick.Bind(world.Create("Messages Link").Add<Notices.OpenMessages>(), nameof(Notices.OpenMessages.Open));

        // The fade covers everything, drawn last; it starts clear.
        var fade = Layout.Box(world, canvas, "Fade", Vector2.Zero, new Vector2(1280, 720), Colour.Clear);

        // Must come after the four panels, the fade, the music and the indicators, since the
        // initializer hands over those very objects.
        var manager = world.Create("Menu Manager").Add<MyMainMenuManager>(m =>
        {
            m.img = fade;
            m.MainMenuPanel = title;
            m.MenuPanel = menu;
            m.MenuSelect = select;
            m.FreeplayMenuSelect = songs;
            m.mainMenuAudio = music;
            m.diffyImages = indicators;
        });

        start.OnClick.Bind(manager, nameof(MyMainMenuManager.SettMenuPanelEnable));
        play.OnClick.Bind(manager, nameof(MyMainMenuManager.SettMenuSelectPanelEnable));
        quit.OnClick.Bind(actions, nameof(MenuActions.QuitGame));
        // A binding names only a target and a method, so the step's direction lives in the
        // component: one DifficultyStep with -1 and another with 1.
        easier.OnClick.Bind(world.Create("Easier Step").Add<DifficultyStep>(s => { s.menu = manager; s.amount = -1; }), nameof(DifficultyStep.Step));
        harder.OnClick.Bind(world.Create("Harder Step").Add<DifficultyStep>(s => { s.menu = manager; s.amount = 1; }), nameof(DifficultyStep.Step));
        freePlay.OnClick.Bind(manager, nameof(MyMainMenuManager.SettFreePlayMenuSelectPanelEnable));
        backFromSelect.OnClick.Bind(manager, nameof(MyMainMenuManager.BackToMenuPanel));
        playSongs.OnClick.Bind(actions, nameof(MenuActions.PlayGame));
        backFromSongs.OnClick.Bind(manager, nameof(MyMainMenuManager.BackToMenuPanel));

        // The settings entry and keyboard focus on every panel (Up/Down/Tab, Enter, Left/Right steps the difficulty, Escape back).
        var settings = Layout.Button(world, menu.Placement, "Settings", new Vector2(0, -50), "Settings");
        settings.OnClick.Bind(world.Create("Settings Link").Add<Settings.OpenSettings>(), nameof(Settings.OpenSettings.Open));
        title.Add<Settings.KeyboardMenu>(m => m.entries = new[] { start });
        menu.Add<Settings.KeyboardMenu>(m => m.entries = new[] { play, settings, quit, messages });
        // The steppers are not entries but the left and right buttons. Back is given twice, as an
        // entry and as the escape button.
        select.Add<Settings.KeyboardMenu>(m => (m.entries, m.escapeButton, m.leftButton, m.rightButton) = (new[] { freePlay, backFromSelect }, backFromSelect, easier, harder));
        songs.Add<Settings.KeyboardMenu>(m => (m.entries, m.escapeButton) = (new[] { playSongs, backFromSongs }, backFromSongs));
    }

    /// <summary>
    /// Centred on y -40 and 420 tall, a panel spans y -250 to 170. That keeps it under the title
    /// label, which ends near 188, and over the notice band, which begins at -260.
    /// </summary>
    private static SceneObject Panel(World world, Placement canvas, string name) =>
        Layout.Box(world, canvas, name, new Vector2(0, -40), new Vector2(620, 420), Layout.PanelColour).Owner;

    /// <summary>
    /// Level 2 and any other value get the last colour, so a fourth difficulty name would look like
    /// Hard until it has its own case.
    /// </summary>
    private static Colour Level(int level) => level switch
    {
        0 => new Colour(0.45f, 0.9f, 0.5f),
        1 => new Colour(1f, 0.8f, 0.3f),
        _ => new Colour(1f, 0.4f, 0.4f),
    };

    /// <summary>
    /// Evaluated once while the scene is built, so the label keeps that count. Only exactly one
    /// song takes the singular; none gives "0 songs to play".
    /// </summary>
    private static string SongCount(GameContent content) =>
        content.Songs.Count == 1 ? "1 song to play" : $"{content.Songs.Count} songs to play";
}
