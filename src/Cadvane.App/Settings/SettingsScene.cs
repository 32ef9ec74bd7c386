using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The "Settings" scene: the settings menu and, in its place when chosen, the key bindings screen.
/// Both work with the keyboard alone (Up/Down/Tab, Enter, Left/Right, Escape) as well as the pointer.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    private const float LeftColumn = -270;
    private const float RightColumn = 270;

    private static readonly Vector2 s_EntrySize = new(500, 60);
    private static readonly Colour s_BackColour = new(0.3f, 0.3f, 0.38f);

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = Layout.Canvas(world);
        canvas.Owner.Add<Ads.MenuScreen>(); // the game's adverts may show over the settings
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour);
        var title = Layout.Label(world, canvas, "Title", new Vector2(0, 310), "SETTINGS", 48, Layout.AccentColour, 600);
        var message = Layout.Label(world, canvas, "Message", new Vector2(0, -325), "", 22, Layout.DimTextColour, 1100);

        // Two columns: the game's own settings on the left, sound and display on the right.
        var main = Layout.Group(world, canvas, "Settings Panel");
        var calibrate = Entry(world, main, "Calibrate", 210, "Calibrate offsets", at: LeftColumn);
        var keys = Entry(world, main, "Key Bindings", 140, "Key bindings", at: LeftColumn);
        var scroll = Entry(world, main, "Scroll Speed", 70, "Scroll speed", at: LeftColumn);
        var hitError = Entry(world, main, "Hit-Error Bar", 0, "Hit-error bar: on", at: LeftColumn);
        var scrollChanges = Entry(world, main, "Scroll Changes", -70, "Scroll changes: shown", at: LeftColumn);
        var rows = new List<Button>();
        var display = DisplaySettings.Rows;
        var y = -140f;
        rows.Add(Row(world, main, display[0], LeftColumn, ref y, null));

        y = 210f;
        foreach (var setting in Sound.SoundSettings.All)
        {
            rows.Add(Row(world, main, setting, RightColumn, ref y, Sound.SoundSettings.Apply));
        }

        for (var i = 1; i < display.Count; i++)
        {
            rows.Add(Row(world, main, display[i], RightColumn, ref y, null));
        }

        var back = Entry(world, main, "Back", -210, "Back", s_BackColour, at: LeftColumn);
        Layout.Label(world, main.Placement, "Help", new Vector2(0, -280), "Up/Down move · Enter choose · Left/Right change · Esc back", 20, Layout.DimTextColour, 1000);
        var entries = new List<Button> { calibrate, keys, scroll, hitError, scrollChanges };
        entries.AddRange(rows);
        entries.Add(back);
        var mainMenu = main.Add<KeyboardMenu>(m =>
        {
            m.entries = entries.ToArray();
            m.escapeButton = back;
        });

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

        calibrate.OnClick.Bind(settings, nameof(SettingsMenu.Calibrate));
        keys.OnClick.Bind(settings, nameof(SettingsMenu.OpenKeyBindings));
        scroll.OnClick.Bind(settings, nameof(SettingsMenu.NextScrollSpeed));
        hitError.OnClick.Bind(settings, nameof(SettingsMenu.ToggleHitErrorBar));
        scrollChanges.OnClick.Bind(settings, nameof(SettingsMenu.ToggleScrollChanges));
        back.OnClick.Bind(settings, nameof(SettingsMenu.Back));
    }

    private static KeyBindingsPanel BuildBindings(World world, Placement canvas, TextLabel title, TextLabel message)
    {
        var panel = Layout.Group(world, canvas, "Key Bindings Panel");
        var count = Entry(world, panel, "Key Count", 245, "Keys: < 4 >", size: new Vector2(360, 50));
        var lanes = new Button[LaneBindings.MaxLanes];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = Entry(world, panel, $"Lane {i + 1}", 190 - (i * 44), $"Lane {i + 1}", size: new Vector2(360, 38));
        }

        var reset = Entry(world, panel, "Reset", -250, "Reset to defaults", s_BackColour, new Vector2(250, 44));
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
            p.laneCaptions = lanes.Select(Caption).ToArray();
            p.message = message;
            p.title = title;
        });
        count.OnClick.Bind(screen, nameof(KeyBindingsPanel.NextCount));
        reset.OnClick.Bind(screen, nameof(KeyBindingsPanel.ResetKeys));
        back.OnClick.Bind(screen, nameof(KeyBindingsPanel.Close));
        panel.Deactivate();
        return screen;
    }

    private static Button Entry(World world, SceneObject parent, string name, float y, string caption, Colour? colour = null, Vector2? size = null, float at = 0) =>
        Layout.Button(world, parent.Placement, name, new Vector2(at, y), caption, size ?? s_EntrySize, colour);

    /// <summary>A row for one stored whole number, stepped by Left/Right and Enter; <paramref name="y"/> moves down a row.</summary>
    private static Button Row(World world, SceneObject parent, Engine.Settings.IntSetting setting, float x, ref float y, Action<World>? applied)
    {
        var entry = Entry(world, parent, setting.Label, y, setting.Row(setting.Default), at: x);
        y -= 70;
        var caption = Caption(entry);
        var row = entry.Owner.Add<SettingRow>(r =>
        {
            r.caption = caption;
            r.Setting = setting;
            r.Applied = applied;
        });
        entry.OnClick.Bind(row, nameof(SettingRow.Next));
        return entry;
    }

    private static TextLabel Caption(Button button) => button.Owner.GetInChildren<TextLabel>()!;
}
