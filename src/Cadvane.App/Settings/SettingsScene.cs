/*
 * Builds the settings scene as four panels on one canvas and wires their buttons to the components
 * that do the work; no stored setting is read or written here. Each panel follows the same steps:
 * place the buttons, give a KeyboardMenu the list of them with Back as its escape button, add the
 * components that hold the references, then bind each click to a method by name. The main panel
 * comes first because the other screens return to it, and the three others end up deactivated, so
 * only the main one shows at the start. The title and message labels hang on the canvas itself,
 * outside the panels, and are shared.
 */
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The "Settings" scene: the settings menu and, in its place when chosen, the key bindings screen.
/// Both work with the keyboard alone (Up/Down/Tab, Enter, Left/Right, Escape) as well as the pointer.
/// The menu's first column holds offsets, keys, scroll speed and the hit-error bar; the second the
/// play field's look (skin, scroll direction, lane cover, lane width, hit line, background dim),
/// under the way to the score server's login ("Online").
/// </summary>
public static class SettingsScene
{
    private static readonly Vector2 s_EntrySize = new(460, 60);
    /// <summary>
    /// Eight right-column rows at a 56 step need this lower size: 52 high leaves a gap of 4, where
    /// the 60 of s_EntrySize would overlap.
    /// </summary>
    private static readonly Vector2 s_FieldEntrySize = new(460, 52);
    /// <summary>
    /// Column centres. With entries 460 wide the left column spans -480 to -20 and the right one 20
    /// to 480, which leaves 40 between them; a wider entry needs both moved.
    /// </summary>
    private const float c_Left = -250;
    private const float c_Right = 250;
    private static readonly Colour s_BackColour = new(0.3f, 0.3f, 0.38f);

    /// <summary>
    /// The null is not resolved in this class: it travels on to FieldSettingsMenu.catalog.
    /// </summary>
    public static void Build(World world) => Build(world, null);

    /// <summary>The scene, listing the skins of <paramref name="skins"/> (the user's skins folder when none).</summary>
    public static void Build(World world, SkinCatalog? skins)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = Layout.Canvas(world);
        canvas.Owner.Add<Ads.MenuScreen>(); // the game's adverts may show over the settings
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour);
        var title = Layout.Label(world, canvas, "Title", new Vector2(0, 310), "SETTINGS", 48, Layout.AccentColour, 600);
        var message = Layout.Label(world, canvas, "Message", new Vector2(0, -320), "", 24, Layout.DimTextColour, 1100);

        // Everything that must vanish when another screen opens goes under this group, since the
        // sub-screens are handed it as the object to return to.
        var main = Layout.Group(world, canvas, "Settings Panel");
        var calibrate = Entry(world, main, "Calibrate", 150, "Calibrate offsets");
        var keys = Entry(world, main, "Key Bindings", 70, "Key bindings");
        var scroll = Entry(world, main, "Scroll Speed", -10, GameSettings.ScrollSpeedTenths.Label);
        // The row text is made from the default, not from the stored value; SettingsMenu receives
        // the caption label below so that it can write the current one.
        var hitError = Entry(world, main, "Hit-Error Bar", -90, GameSettings.HitErrorBar.Row(GameSettings.HitErrorBar.Default));
        var scrollChanges = Entry(world, main, "Scroll Changes", -170, GameSettings.ScrollChanges.Row(GameSettings.ScrollChanges.Default));
        // Entry places buttons at x 0, so the left column is shifted afterwards; adding to the
        // position keeps each button's height. Back is left out of the loop to stay centred under
        // both columns.
        foreach (var entry in new[] { calibrate, keys, scroll, hitError, scrollChanges })
        {
            entry.Owner.Placement.LocalPosition += new Vector3(c_Left, 0, 0);
        }

        // The right column steps down by 56 from 200 to -192. The last row's lower edge is at -218
        // and Back's upper edge at -220, so there is no room for another row without moving
        // something.
        var skin = FieldEntry(world, main, "Skin", 200, GameSettings.Skin.Label);
        var direction = FieldEntry(world, main, "Scroll Direction", 144, GameSettings.ScrollDirection.Label);
        var cover = FieldEntry(world, main, "Lane Cover", 88, GameSettings.LaneCover.Label);
        var coverAmount = FieldEntry(world, main, "Lane Cover Size", 32, GameSettings.LaneCoverAmount.Label);
        var width = FieldEntry(world, main, "Lane Width", -24, GameSettings.LaneWidth.Label);
        var hitLine = FieldEntry(world, main, "Hit Line", -80, GameSettings.HitLinePosition.Label);
        var offset = FieldEntry(world, main, "Audio Offset", -136, GameSettings.AudioOffset.Label);
        var dim = FieldEntry(world, main, "Background Dim", -192, GameSettings.BackgroundDim.Label);
        var back = Entry(world, main, "Back", -250, "Back", s_BackColour);
        Layout.Label(world, main.Placement, "Help", new Vector2(0, -310), "Up/Down move · Enter choose · Left/Right change · Esc back", 20, Layout.DimTextColour, 1000);
        // Volumes and display on a screen of their own, opened from the top of the left column.
        var soundAndDisplay = Entry(world, main, "Sound And Display", 230, "Sound and display");
        soundAndDisplay.Owner.Placement.LocalPosition += new Vector3(c_Left, 0, 0);
        // Built before the click is bound because Bind needs the component that carries the Open
        // method, and that component is created with its panel.
        var rowsPanel = BuildSoundAndDisplay(world, canvas, main);
        soundAndDisplay.OnClick.Bind(rowsPanel, nameof(SettingRowsPanel.Open));
        // Logging in to the score server, on a screen of its own opened from the top of the right column.
        // Shorter than the rows under it, to fit between the title and the skin.
        var online = Entry(world, main, "Online", 253, "Online: log in", size: new Vector2(460, 44));
        online.Owner.Placement.LocalPosition += new Vector3(c_Right, 0, 0);
        var onlinePanel = BuildOnline(world, canvas, main);
        online.OnClick.Bind(onlinePanel, nameof(Online.OnlinePanel.Open));
        // Created ahead of the setting components because they each take this menu as a reference.
        // The array is written by hand, so a new row on the main panel has to be added here too.
        var mainMenu = main.Add<KeyboardMenu>(m =>
        {
            m.entries = new[] { calibrate, keys, scroll, hitError, scrollChanges, skin, direction, cover, coverAmount, width, hitLine, offset, dim, soundAndDisplay, online, back };
            m.escapeButton = back;
        });

        // The bindings screen gets no object to return to, unlike the other two; its link to the
        // main panel runs through SettingsMenu, which holds it and must therefore be created after
        // it.
        var bindings = BuildBindings(world, canvas, title, message);
        var settings = main.Add<SettingsMenu>(s =>
        {
            s.menu = mainMenu;
            s.scrollEntry = scroll;
            s.calibrateCaption = Caption(calibrate);
            s.scrollCaption = Caption(scroll);
            s.hitErrorCaption = Caption(hitError);
            s.scrollChangesCaption = Caption(scrollChanges);
            s.message = message;
            s.bindings = bindings;
        });

        // The audio offset is drawn among the play field rows but has a component of its own, so
        // its entry is absent from FieldSettingsMenu below.
        var offsetEntry = main.Add<AudioOffsetEntry>(o => (o.menu, o.entry, o.caption) = (mainMenu, offset, Caption(offset)));
        offset.OnClick.Bind(offsetEntry, nameof(AudioOffsetEntry.Choose));
        // Bind takes the method as a string; nameof makes a renamed method fail at compile time
        // instead of leaving a stale name.
        calibrate.OnClick.Bind(settings, nameof(SettingsMenu.Calibrate));
        keys.OnClick.Bind(settings, nameof(SettingsMenu.OpenKeyBindings));
        scroll.OnClick.Bind(settings, nameof(SettingsMenu.NextScrollSpeed));
        hitError.OnClick.Bind(settings, nameof(SettingsMenu.ToggleHitErrorBar));
        scrollChanges.OnClick.Bind(settings, nameof(SettingsMenu.ToggleScrollChanges));
        back.OnClick.Bind(settings, nameof(SettingsMenu.Back));

        var field = main.Add<FieldSettingsMenu>(f =>
        {
            f.menu = mainMenu;
            f.skinEntry = skin;
            f.directionEntry = direction;
            f.coverEntry = cover;
            f.coverAmountEntry = coverAmount;
            f.widthEntry = width;
            f.hitLineEntry = hitLine;
            f.dimEntry = dim;
            f.catalog = skins;
        });
        skin.OnClick.Bind(field, nameof(FieldSettingsMenu.NextSkin));
        direction.OnClick.Bind(field, nameof(FieldSettingsMenu.NextDirection));
        cover.OnClick.Bind(field, nameof(FieldSettingsMenu.NextCover));
        coverAmount.OnClick.Bind(field, nameof(FieldSettingsMenu.NextCoverAmount));
        width.OnClick.Bind(field, nameof(FieldSettingsMenu.NextWidth));
        hitLine.OnClick.Bind(field, nameof(FieldSettingsMenu.NextHitLine));
        dim.OnClick.Bind(field, nameof(FieldSettingsMenu.NextDim));
    }

    /// <summary>The sound and display rows, one column between the title and a low Back, each stored and applied as it changes.</summary>
    private static SettingRowsPanel BuildSoundAndDisplay(World world, Placement canvas, SceneObject main)
    {
        var panel = Layout.Group(world, canvas, "Sound And Display Panel");
        var entries = new List<Button>();
        // Centre of the first row, lowered by Row through the ref, so the display rows carry on
        // where the sound rows stop. Nine rows fit in all: the ninth is centred at 248 - 8 * 56 =
        // -200 with its lower edge at -226, above Back's upper edge at -248. A tenth, at -256,
        // would cover Back.
        var y = 248f;
        foreach (var setting in GameSettings.SoundRows)
        {
            // Sound rows hand SettingRow a callback that takes the world; the display rows below
            // pass null, so their Applied stays empty.
            entries.Add(Row(world, panel, setting, ref y, Sound.SoundSettings.Apply));
        }

        foreach (var setting in GameSettings.DisplayRows)
        {
            entries.Add(Row(world, panel, setting, ref y, null));
        }

        var back = Entry(world, panel, "Back", -270, "Back", s_BackColour, new Vector2(460, 44));
        // Added after both loops, so Back is the last entry however many settings the two lists
        // hold.
        entries.Add(back);
        var menu = panel.Add<KeyboardMenu>(m =>
        {
            m.entries = entries.ToArray();
            m.escapeButton = back;
        });
        var screen = panel.Add<SettingRowsPanel>(p =>
        {
            p.menu = menu;
            p.returnTo = main;
        });
        back.OnClick.Bind(screen, nameof(SettingRowsPanel.Close));
        // Hidden only once its components are added and bound; the caller binds Open to bring it
        // up.
        panel.Deactivate();
        return screen;
    }

    /// <summary>The score server's login: a name and a password field, log in, register, log out, the status line and the way back.</summary>
    private static Online.OnlinePanel BuildOnline(World world, Placement canvas, SceneObject main)
    {
        var panel = Layout.Group(world, canvas, "Online Panel");
        // Starts empty and is handed to OnlinePanel as serverLabel, as the status label is further
        // down, so the text is the panel's to supply.
        var server = Layout.Label(world, panel.Placement, "Server", new Vector2(0, 232), string.Empty, 22, Layout.DimTextColour, 1000);
        var name = Entry(world, panel, "Name", 170, "Name: ", size: s_FieldEntrySize);
        var password = Entry(world, panel, "Password", 108, "Password: ", size: s_FieldEntrySize);
        var logIn = Entry(world, panel, "Log In", 46, "Log in", size: s_FieldEntrySize);
        var register = Entry(world, panel, "Register", -16, "Register", size: s_FieldEntrySize);
        var logOut = Entry(world, panel, "Log Out", -78, "Log out", s_BackColour, s_FieldEntrySize);
        var status = Layout.Label(world, panel.Placement, "Status", new Vector2(0, -140), string.Empty, 24, Layout.AccentColour, 1100);
        Layout.Label(world, panel.Placement, "Help", new Vector2(0, -190), "Type in the focused field · Up/Down or Tab move · Enter choose · Esc back", 20, Layout.DimTextColour, 1000);
        var back = Entry(world, panel, "Back", -250, "Back", s_BackColour);
        var menu = panel.Add<KeyboardMenu>(m =>
        {
            m.entries = new[] { name, password, logIn, register, logOut, back };
            m.escapeButton = back;
        });
        var screen = panel.Add<Online.OnlinePanel>(p =>
        {
            p.menu = menu;
            p.returnTo = main;
            p.nameEntry = name;
            p.passwordEntry = password;
            p.nameCaption = Caption(name);
            p.passwordCaption = Caption(password);
            p.serverLabel = server;
            p.status = status;
        });
        // The two fields are buttons as well, so choosing one has to do something: the name leads
        // on to the next field, and the password logs in just as the Log in button does.
        name.OnClick.Bind(screen, nameof(Online.OnlinePanel.NextField));
        password.OnClick.Bind(screen, nameof(Online.OnlinePanel.LogIn));
        logIn.OnClick.Bind(screen, nameof(Online.OnlinePanel.LogIn));
        register.OnClick.Bind(screen, nameof(Online.OnlinePanel.Register));
        logOut.OnClick.Bind(screen, nameof(Online.OnlinePanel.LogOut));
        back.OnClick.Bind(screen, nameof(Online.OnlinePanel.Close));
        panel.Deactivate();
        return screen;
    }

    /// <summary>A row for one stored whole number, stepped by Left/Right and Enter; <paramref name="y"/> moves down a row.</summary>
    private static Button Row(World world, SceneObject parent, Engine.Settings.IntSetting setting, ref float y, Action<World>? applied)
    {
        var entry = Layout.Button(world, parent.Placement, setting.Label, new Vector2(0, y), setting.Row(setting.Default), s_FieldEntrySize);
        // Moves the caller's y after the button is placed, so rows land at 248, 192, 136 and so
        // on. The step must stay above the 52 height of s_FieldEntrySize or rows overlap.
        y -= 56;
        var caption = Caption(entry);
        // The component sits on the button's own object, one per row, whereas the main panel's
        // setting components sit on the panel and serve entries by reference.
        var row = entry.Owner.Add<SettingRow>(r =>
        {
            r.caption = caption;
            r.Setting = setting;
            r.Applied = applied;
        });
        entry.OnClick.Bind(row, nameof(SettingRow.Next));
        return entry;
    }

    /// <summary>
    /// A right-column entry: the shorter size, then a shift from x 0 to c_Right that leaves the
    /// height as passed.
    /// </summary>
    private static Button FieldEntry(World world, SceneObject parent, string name, float y, string caption)
    {
        var entry = Entry(world, parent, name, y, caption, size: s_FieldEntrySize);
        entry.Owner.Placement.LocalPosition += new Vector3(c_Right, 0, 0);
        return entry;
    }

    private static KeyBindingsPanel BuildBindings(World world, Placement canvas, TextLabel title, TextLabel message)
    {
        var panel = Layout.Group(world, canvas, "Key Bindings Panel");
        var count = Entry(world, panel, "Key Count", 245, "Keys: < 4 >", size: new Vector2(360, 50));
        // A button is made for each possible lane, whatever the current key count, and the whole
        // array goes to the panel.
        var lanes = new Button[LaneBindings.MaxLanes];
        for (var i = 0; i < lanes.Length; i++)
        {
            // Lane i is centred at 190 - 44 * i and shown with a number from 1. Ten lanes fit: the
            // tenth is at -206 with its lower edge at -225, above the buttons' upper edge at -240.
            // If MaxLanes goes beyond ten, the step or the sizes must shrink.
            lanes[i] = Entry(world, panel, $"Lane {i + 1}", 190 - (i * 44), $"Lane {i + 1}", size: new Vector2(360, 38));
        }

        var reset = Entry(world, panel, "Reset", -250, "Reset to defaults", s_BackColour, new Vector2(250, 44));
        // Assigned rather than added to, so it replaces the -250 given to Entry. At 250 wide,
        // centres of -135 and 135 put Reset and Back side by side with a gap of 20.
        reset.Owner.Placement.LocalPosition = new Vector3(-135, -262, 0);
        var back = Entry(world, panel, "Back", -250, "Back", s_BackColour, new Vector2(250, 44));
        back.Owner.Placement.LocalPosition = new Vector3(135, -262, 0);

        var entries = new List<Button> { count };
        entries.AddRange(lanes);
        entries.Add(reset);
        entries.Add(back);
        var menu = panel.Add<KeyboardMenu>(m =>
        {
            m.entries = entries.ToArray();
            m.escapeButton = back;
        });
        var screen = panel.Add<KeyBindingsPanel>(p =>
        {
            p.menu = menu;
            p.countEntry = count;
            p.countCaption = Caption(count);
            p.lanes = lanes;
            // Built from lanes in the same order, so laneCaptions[i] is the text of lanes[i]; keep
            // the two arrays in step.
            p.laneCaptions = lanes.Select(Caption).ToArray();
            p.message = message;
            // The title and message belong to the canvas, so they stay visible while the main
            // panel is hidden and this screen can write to them.
            p.title = title;
        });
        count.OnClick.Bind(screen, nameof(KeyBindingsPanel.NextCount));
        reset.OnClick.Bind(screen, nameof(KeyBindingsPanel.ResetKeys));
        back.OnClick.Bind(screen, nameof(KeyBindingsPanel.Close));
        panel.Deactivate();
        return screen;
    }

    /// <summary>
    /// The size is nullable because a static Vector2 cannot be a default parameter value; null
    /// falls back to s_EntrySize. A null colour is passed on for Layout.Button to settle.
    /// </summary>
    private static Button Entry(World world, SceneObject parent, string name, float y, string caption, Colour? colour = null, Vector2? size = null) =>
        Layout.Button(world, parent.Placement, name, new Vector2(0, y), caption, size ?? s_EntrySize, colour);

    /// <summary>
    /// Relies on Layout.Button putting a TextLabel under the button's object. The ! only quiets the
    /// compiler, so if that changed, a null would be stored in the components without an error
    /// here.
    /// </summary>
    private static TextLabel Caption(Button button) => button.Owner.GetInChildren<TextLabel>()!;
}
