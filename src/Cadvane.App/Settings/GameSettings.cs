using Cadvane.App.Library.Search;
using Cadvane.App.Offsets;
using Cadvane.App.Skins;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// Every setting the game stores, each declared once with its key, default, range and how a menu
/// shows it. The keys and defaults are those players' settings files already hold: never rename one.
/// Nothing else in the game names a stored key.
/// </summary>
public static class GameSettings
{
    // Sound: volumes in percent, in steps of 5.
    public static readonly IntSetting MasterVolume = IntSetting.Percent("MASTER_VOLUME", 100, "Master volume");
    public static readonly IntSetting MusicVolume = IntSetting.Percent("MUSIC_VOLUME", 100, "Music volume");
    public static readonly IntSetting EffectsVolume = IntSetting.Percent("EFFECTS_VOLUME", 100, "Effects volume");
    public static readonly IntSetting HitSoundVolume = IntSetting.Percent("HIT_SOUND_VOLUME", 60, "Hit sound volume");

    /// <summary>Whether a press sounds the chart's own hit sound or key sound where it names one (off), or always the skin's or built-in one (on).</summary>
    public static readonly BoolSetting PreferSkinHitSound = new("PREFER_SKIN_HIT_SOUND", false, "Hit sounds", "skin's", "chart's own");

    // Display.
    public static readonly ChoiceSetting DisplayMode = new("DISPLAY_MODE", DisplaySettings.Windowed, "Display", ["Windowed", "Borderless", "Fullscreen"]);
    public static readonly ChoiceSetting VSync = new("VSYNC", 0, "VSync", ["off", "on"]);

    /// <summary>An index into the limits: the display's rate, 60, 120, 144, 240 or none.</summary>
    public static readonly IntSetting FrameLimit = new("FRAME_LIMIT", 0, 0, DisplaySettings.LimitCount - 1, "Frame limit", DisplaySettings.LimitText);

    /// <summary>The interface's size in percent of the largest that fits the window.</summary>
    public static readonly IntSetting UiScale = IntSetting.Percent("UI_SCALE", 100, "UI scale", min: 50);
    public static readonly IntSetting WindowWidth = new("WINDOW_WIDTH", 1280, 320, 16384, "Window width");
    public static readonly IntSetting WindowHeight = new("WINDOW_HEIGHT", 720, 180, 16384, "Window height");

    // Play: speed, offsets and what is drawn.

    /// <summary>In tenths of the song's own note speed: 10 is 1.0x.</summary>
    public static readonly IntSetting ScrollSpeedTenths = new("SCROLL_SPEED", 10, 5, 40, "Scroll speed", ScrollSpeed.Text);
    public static readonly BoolSetting HitErrorBar = new("HIT_ERROR_BAR", true, "Hit-error bar");

    /// <summary>On: songs' scroll changes are drawn; off: notes always approach at a constant speed.</summary>
    public static readonly BoolSetting ScrollChanges = new("SCROLL_CHANGES", true, "Scroll changes", "shown", "off");

    /// <summary>How late the player hears the music, in milliseconds.</summary>
    public static readonly IntSetting AudioOffset = new("AUDIO_OFFSET_MS", 0, -OffsetSettings.Limit, OffsetSettings.Limit, "Audio offset");

    /// <summary>How late the player sees the screen, in milliseconds.</summary>
    public static readonly IntSetting VisualOffset = new("VISUAL_OFFSET_MS", 0, -OffsetSettings.Limit, OffsetSettings.Limit, "Visual offset");

    /// <summary>One chart's own offset in milliseconds, by the song's name, added to the audio offset.</summary>
    public static readonly SettingFamily ChartOffset = new("offset:");

    /// <summary>The difficulty level of the main menu: 0, 1 or 2.</summary>
    public static readonly IntSetting Difficulty = new("DIFFY", 1, 0, 2, "Difficulty");

    // The play field's look.
    public static readonly TextSetting Skin = new("SKIN", BuiltInSkins.BarsName, "Skin");

    /// <summary>Down to a hit line at the bottom (0) or up to one at the top (1).</summary>
    public static readonly ChoiceSetting ScrollDirection = new("SCROLL_DIRECTION", 0, "Scroll direction", ["down", "up"]);

    /// <summary>None (0), sudden over where notes appear (1) or hidden over where they arrive (2).</summary>
    public static readonly ChoiceSetting LaneCover = new("LANE_COVER", 0, "Lane cover", ["off", "sudden", "hidden"]);
    public static readonly IntSetting LaneCoverAmount = IntSetting.Percent("LANE_COVER_AMOUNT", 40, "Lane cover size", min: 10, max: 80);
    public static readonly IntSetting LaneWidth = IntSetting.Percent("LANE_WIDTH", 100, "Lane width", step: 10, min: 50, max: 150);

    /// <summary>The hit line's distance from its edge, in pixels of the 720-pixel reference height.</summary>
    public static readonly IntSetting HitLinePosition = new("HIT_LINE_POSITION", 90, 30, 360, "Hit line", v => $"{v} px", 10);

    /// <summary>How far the playing song's picture behind the lanes is dimmed, in percent; at 100 none is shown.</summary>
    public static readonly IntSetting BackgroundDim = IntSetting.Percent("BACKGROUND_DIM", 80, "Background dim");

    // Controls: one stored set per lane count.
    public static readonly SettingFamily LaneKeys = new("KEYS_");
    public static readonly SettingFamily LanePads = new("PADS_");

    // The song chooser.
    public static readonly TextSetting ChooserSong = new("ChooserSong", string.Empty, "Selected song");
    public static readonly IntSetting ChooserSort = new("ChooserSort", (int)SongSort.Found, 0, Enum.GetValues<SongSort>().Length - 1, "Sort");
    public static readonly BoolSetting ChooserGrouped = new("ChooserGrouped", false, "Grouped");

    // The score server: none unless set, so the game is offline by default.
    public static readonly TextSetting OnlineServer = new("ONLINE_SERVER", string.Empty, "Score server");

    // Adverts: consent answers, 1 granted, 0 denied; absent until the player answered.
    public static readonly BoolSetting GdprConsent = new("ADS_GDPR_CONSENT", false, "Data-protection consent");
    public static readonly BoolSetting CcpaConsent = new("ADS_CCPA_CONSENT", false, "Californian privacy consent");

    /// <summary>The review flag: 1 once the app has passed review.</summary>
    public static readonly BoolSetting PassedReview = new("PASSED", true, "Passed review");

    /// <summary>The sound rows of the settings menu, in order: the volumes, then which hit sounds play.</summary>
    public static readonly IReadOnlyList<IntSetting> SoundRows = [MasterVolume, MusicVolume, EffectsVolume, HitSoundVolume, PreferSkinHitSound.Choice];

    /// <summary>The display rows of the settings menu, in order.</summary>
    public static readonly IReadOnlyList<IntSetting> DisplayRows = [DisplayMode, VSync, FrameLimit, UiScale];

    /// <summary>The play field's rows of the settings menu (after the skin), in order.</summary>
    public static readonly IReadOnlyList<IntSetting> FieldRows = [ScrollDirection, LaneCover, LaneCoverAmount, LaneWidth, HitLinePosition, BackgroundDim];
}
