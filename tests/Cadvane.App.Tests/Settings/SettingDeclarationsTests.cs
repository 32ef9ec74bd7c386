using System.Reflection;
using System.Text.RegularExpressions;
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Settings;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Settings;

/// <summary>
/// Every stored setting and scene name is declared once. The table below is what players' settings
/// files hold: a key renamed or a default changed loses what they chose, so a change here is a
/// change of every settings file and must be made on purpose.
/// </summary>
public sealed partial class SettingDeclarationsTests
{
    // Where the declarations live; a key or scene name written anywhere else fails the scan.
    private const string c_Settings = "src/Cadvane.App/Settings/GameSettings.cs";
    private const string c_Scenes = "src/Cadvane.App/Content/SceneNames.cs";
    private const string c_Records = "src/Cadvane.Rhythm/Scoring/BestScoreKeeper.cs";

    /// <summary>Key, stored default, and for whole numbers "min..max/step", as the game stored them before they were declared.</summary>
    private static readonly (string Key, string Default, string? Range)[] s_Stored =
    [
        ("MASTER_VOLUME", "100", "0..100/5"),
        ("MUSIC_VOLUME", "100", "0..100/5"),
        ("EFFECTS_VOLUME", "100", "0..100/5"),
        ("HIT_SOUND_VOLUME", "60", "0..100/5"),
        ("PREFER_SKIN_HIT_SOUND", "0", null),
        ("DISPLAY_MODE", "0", "0..2/1"),
        ("VSYNC", "0", "0..1/1"),
        ("FRAME_LIMIT", "0", "0..5/1"),
        ("UI_SCALE", "100", "50..100/5"),
        ("WINDOW_WIDTH", "1280", "320..16384/1"),
        ("WINDOW_HEIGHT", "720", "180..16384/1"),
        ("SCROLL_SPEED", "10", "5..40/1"),
        ("HIT_ERROR_BAR", "1", null),
        ("SCROLL_CHANGES", "1", null),
        ("AUDIO_OFFSET_MS", "0", "-500..500/1"),
        ("VISUAL_OFFSET_MS", "0", "-500..500/1"),
        ("DIFFY", "1", "0..2/1"),
        ("SKIN", "bars", null),
        ("SCROLL_DIRECTION", "0", "0..1/1"),
        ("LANE_COVER", "0", "0..2/1"),
        ("LANE_COVER_AMOUNT", "40", "10..80/5"),
        ("LANE_WIDTH", "100", "50..150/10"),
        ("HIT_LINE_POSITION", "90", "30..360/10"),
        ("BACKGROUND_DIM", "80", "0..100/5"),
        ("ChooserSong", "", null),
        ("ChooserSort", "0", "0..{last sort}/1"), // one of the sorts the chooser offers
        ("ChooserGrouped", "0", null),
        ("ONLINE_SERVER", "", null),
        ("ADS_GDPR_CONSENT", "0", null), // absent until answered: the question is asked
        ("ADS_CCPA_CONSENT", "0", null),
        ("PASSED", "1", null), // the welcome panel alone reads it as 0 when absent
    ];

    /// <summary>The key families: one key per song or per lane count.</summary>
    private static readonly string[] s_Families = ["offset:", "KEYS_", "PADS_", "best:"];

    private static readonly string[] s_SceneNames = ["Startup", "MainMenu", "Game", "Calibration", "Settings", "Messages"];

    /// <summary>Texts on screen (titles, captions, object names) that happen to equal a scene's name.</summary>
    private static readonly (string File, string Text)[] s_SceneNameTexts =
    [
        ("src/Cadvane.App/Calibration/CalibrationScene.cs", "Calibration"),
        ("src/Cadvane.App/Content/MainMenuScene.cs", "Messages"),
        ("src/Cadvane.App/Content/MainMenuScene.cs", "Settings"),
    ];

    /// <summary>Upper-case names with underscores in the code that are not settings: environment variables, a database file.</summary>
    private static readonly string[] s_NotSettings = ["XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "PG_VERSION"];

    private static IReadOnlyList<Setting> Declared { get; } = Fields<Setting>();

    private static IReadOnlyList<SettingFamily> DeclaredFamilies { get; } = Fields<SettingFamily>();

    [Fact]
    public void Every_declared_setting_keeps_the_key_default_and_range_players_files_hold()
    {
        var declared = Declared.Select(Describe).Order().ToArray();
        var lastSort = (Enum.GetValues<App.Library.Search.SongSort>().Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var stored = s_Stored.Select(s => $"{s.Key} = {s.Default}{(s.Range is null ? "" : " in " + s.Range.Replace("{last sort}", lastSort, StringComparison.Ordinal))}").Order().ToArray();
        Assert.Equal(stored, declared);
        Assert.Equal(s_Families.Order(), DeclaredFamilies.Select(f => f.Prefix).Order());
    }

    [Fact]
    public void Keys_are_declared_once_and_no_key_is_taken_by_a_family()
    {
        var keys = Declared.Select(s => s.Key).ToArray();
        Assert.Equal(keys.Distinct(StringComparer.Ordinal).Order(), keys.Order());
        Assert.Empty(keys.Where(k => DeclaredFamilies.Any(f => f.Holds(k))));
        Assert.Equal(s_SceneNames.Order(), typeof(SceneNames).GetFields().Select(f => (string)f.GetRawConstantValue()!).Order());
    }

    [Fact]
    public void No_settings_key_or_scene_name_is_written_outside_its_declaration()
    {
        var keys = Declared.Select(s => s.Key).ToHashSet(StringComparer.Ordinal);
        var prefixes = DeclaredFamilies.Select(f => f.Prefix).ToHashSet(StringComparer.Ordinal);
        var scenes = s_SceneNames.ToHashSet(StringComparer.Ordinal);
        var bad = new List<string>();
        foreach (var literal in SourceLiteral.All)
        {
            var text = literal.Text;
            if (keys.Contains(text) && literal.File != c_Settings)
            {
                bad.Add($"settings key \"{text}\" at {literal}");
            }
            else if (prefixes.Contains(text) && literal.File != c_Settings && literal.File != c_Records)
            {
                bad.Add($"settings key family \"{text}\" at {literal}");
            }
            else if (UpperCaseName().IsMatch(text) && !keys.Contains(text) && !s_NotSettings.Contains(text))
            {
                bad.Add($"an upper-case name \"{text}\" that is no declared setting (declare it in {c_Settings}, or list it here if it is none) at {literal}");
            }
            else if (scenes.Contains(text) && literal.File != c_Scenes && !s_SceneNameTexts.Contains((literal.File, text)))
            {
                bad.Add($"scene name \"{text}\" at {literal}");
            }
        }

        // A text handed straight to the settings store or to the scenes is a key or a scene name not declared.
        foreach (var line in SourceLiteral.All.Select(l => (l.File, l.LineText, Where: l.ToString())).Distinct())
        {
            if (BareStoreCall().IsMatch(line.LineText) || BareSceneCall().IsMatch(line.LineText))
            {
                bad.Add($"a bare text given to the settings store or the scenes at {line.Where}");
            }
        }

        Assert.True(bad.Count == 0, string.Join('\n', bad));

        // And each is written in its declaration, so the scan above reads what it should.
        var inSettings = SourceLiteral.All.Where(l => l.File == c_Settings).Select(l => l.Text).ToHashSet(StringComparer.Ordinal);
        var inScenes = SourceLiteral.All.Where(l => l.File == c_Scenes).Select(l => l.Text).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(keys.Concat(prefixes.Where(p => p != BestScoreKeeper.Records.Prefix)).Where(k => !inSettings.Contains(k)));
        Assert.Empty(scenes.Where(n => !inScenes.Contains(n)));
    }

    [Fact]
    public void The_settings_menu_rows_come_from_the_declarations()
    {
        Assert.Equal(
            new[] { "Master volume: < 100 % >", "Music volume: < 100 % >", "Effects volume: < 100 % >", "Hit sound volume: < 60 % >", "Hit sounds: < chart's own >" },
            GameSettings.SoundRows.Select(s => s.Row(s.Default)));
        Assert.Equal(
            new[] { "Display: < Windowed >", "VSync: < off >", "Frame limit: < display rate >", "UI scale: < 100 % >" },
            GameSettings.DisplayRows.Select(s => s.Row(s.Default)));
        Assert.Equal(
            new[] { "Scroll direction: < down >", "Lane cover: < off >", "Lane cover size: < 40 % >", "Lane width: < 100 % >", "Hit line: < 90 px >", "Background dim: < 80 % >" },
            GameSettings.FieldRows.Select(s => s.Row(s.Default)));
        Assert.Equal(
            ("Scroll speed: < 1.0x >", "Hit-error bar: on", "Scroll changes: off"),
            (GameSettings.ScrollSpeedTenths.Row(10), GameSettings.HitErrorBar.Row(true), GameSettings.ScrollChanges.Row(false)));
    }

    private static string Describe(Setting setting) => setting is IntSetting i
        ? $"{i.Key} = {i.StoredDefault} in {i.Min}..{i.Max}/{i.Step}"
        : $"{setting.Key} = {setting.StoredDefault}";

    /// <summary>Every public static field of type <typeparamref name="T"/> in the game's assemblies.</summary>
    private static IReadOnlyList<T> Fields<T>() =>
        new[] { typeof(GameSettings).Assembly, typeof(BestScoreKeeper).Assembly, typeof(Setting).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => typeof(T).IsAssignableFrom(f.FieldType))
            .Select(f => (T)f.GetValue(null)!)
            .Distinct()
            .ToArray();

    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex UpperCaseName();

    [GeneratedRegex(@"\b(GetInt|GetText|SetInt|SetText|HasKey|DeleteKey)\(\s*\$?""")]
    private static partial Regex BareStoreCall();

    [GeneratedRegex(@"(\bScenes\.(Load|Register|IndexOf)\(\s*""|\w*[Ss]cene\w*\s*=\s*"")")]
    private static partial Regex BareSceneCall();
}
