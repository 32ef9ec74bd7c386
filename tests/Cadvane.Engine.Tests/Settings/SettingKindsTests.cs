/*
 * Pins how typed setting declarations read, clamp, step, display and store values. A declaration
 * holds the key, default and label, while the values live in a StoredSettings passed to the read
 * and store calls, so the static declarations can be shared as long as a test makes its own store.
 * Reading through a declaration gives the usable value; ReadStored gives the raw number behind it.
 */
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.Engine.Tests.Settings;

public sealed class SettingKindsTests
{
    private static readonly IntSetting s_Percent = IntSetting.Percent("VOLUME", 60, "Volume");
    /// <summary>
    /// Tenths kept as a whole number: 25 splits into 25 / 10 = 2 and 25 % 10 = 5, and shows as
    /// 2.5x.
    /// </summary>
    private static readonly IntSetting s_Tenths = new("SPEED", 10, 5, 40, "Speed", v => $"{v / 10}.{v % 10}x");
    private static readonly ChoiceSetting s_Mode = new("MODE", 0, "Mode", ["Windowed", "Borderless", "Fullscreen"]);

    [Fact]
    public void A_whole_number_reads_its_default_clamps_what_is_stored_outside_its_range_with_one_warning_and_stores_clamped()
    {
        var log = new GameLog();
        // The null first argument makes a store that calls itself '(memory)' in the log message
        // checked below.
        var settings = new StoredSettings(null, log);
        Assert.Equal(60, s_Percent.Read(settings, log));
        Assert.Equal(60, s_Percent.ReadStored(settings));

        settings.SetInt("VOLUME", 130);
        Assert.Equal(100, s_Percent.Read(settings, log));
        // Reading clamps the result without changing the store: 130 is still there afterwards.
        Assert.Equal(130, s_Percent.ReadStored(settings));
        // Single also shows that the earlier reads of the unset key logged nothing.
        Assert.Equal("Stored settings '(memory)': \"VOLUME\" is 130, outside 0..100; using 100.", Assert.Single(log.Lines).Message);

        Assert.Equal(0, s_Percent.Store(settings, -5));
        // The fallback 99 would come back if nothing had been stored, so 0 proves the clamped
        // value was written.
        Assert.Equal(0, settings.GetInt("VOLUME", 99));
    }

    public static TheoryData<IntSetting, int, int, int, int> Steps => new()
    {
        // setting, value, direction: stepped (held at the ends), cycled (round from one end to the other)
        { s_Percent, 95, 1, 100, 100 },
        { s_Percent, 100, 1, 100, 0 },
        { s_Percent, 0, -1, 0, 100 },
        { s_Tenths, 40, 1, 40, 5 },
        { s_Tenths, 12, -1, 11, 11 },
        { s_Mode, 2, 1, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_holds_at_the_ends_and_cycling_goes_round(IntSetting setting, int value, int direction, int stepped, int cycled)
    {
        // From 100, a step up stays at 100 while cycling goes to 0. From 95 both land on 100, so
        // going round starts from the end itself and not on reaching it.
        Assert.Equal(stepped, setting.Stepped(value, direction));
        Assert.Equal(cycled, setting.Cycled(value, direction));
    }

    [Fact]
    public void Rows_show_the_label_and_the_value_as_declared()
    {
        Assert.Equal("Volume: < 80 % >", s_Percent.Row(80));
        Assert.Equal("Speed: < 2.5x >", s_Tenths.Row(25));
        Assert.Equal("Mode: < Borderless >", s_Mode.Row(1));
        Assert.Equal((0, 2), (s_Mode.Min, s_Mode.Max));
        Assert.Equal(new[] { "Windowed", "Borderless", "Fullscreen" }, s_Mode.Choices);
        Assert.Equal(("60", "10", "0"), (s_Percent.StoredDefault, s_Tenths.StoredDefault, s_Mode.StoredDefault));
    }

    [Fact]
    public void An_on_off_setting_is_stored_as_one_or_zero_and_reads_anything_but_zero_as_on()
    {
        var settings = new StoredSettings(null, new GameLog());
        var bar = new BoolSetting("BAR", true, "Bar");
        var changes = new BoolSetting("CHANGES", true, "Changes", "shown", "off");
        Assert.True(bar.Read(settings));
        Assert.Equal(("1", 1), (bar.StoredDefault, bar.ReadStored(settings)));

        bar.Store(settings, false);
        Assert.Equal(0, settings.GetInt("BAR", 9));
        Assert.False(bar.Read(settings));
        // Store writes 1 or 0, but another number such as 7 still counts as on, and ReadStored
        // hands it back as 7.
        settings.SetInt("BAR", 7);
        Assert.True(bar.Read(settings));
        Assert.Equal(7, bar.ReadStored(settings));

        Assert.Equal(("Bar: on", "Bar: off"), (bar.Row(true), bar.Row(false)));
        Assert.Equal(("Changes: shown", "Changes: off"), (changes.Row(true), changes.Row(false)));
    }

    [Fact]
    public void A_text_setting_reads_its_default_until_one_is_stored()
    {
        var settings = new StoredSettings(null, new GameLog());
        var skin = new TextSetting("LOOK", "bars", "Look");
        Assert.Equal("bars", skin.Read(settings));
        Assert.False(skin.IsStored(settings));
        skin.Store(settings, "arrows");
        Assert.Equal("arrows", settings.GetText("LOOK"));
        Assert.True(skin.IsStored(settings));
        Assert.Equal("bars", skin.StoredDefault);
    }

    [Fact]
    public void A_key_family_makes_one_key_per_part()
    {
        var keys = new SettingFamily("KEYS_");
        Assert.Equal("KEYS_4", keys.KeyOf(4));
        Assert.Equal("KEYS_x", keys.KeyOf("x"));
        Assert.True(keys.Holds("KEYS_7"));
        // The bare prefix has no part after it, so it is not a key of the family.
        Assert.False(keys.Holds("KEYS_"));
        Assert.False(keys.Holds("PADS_4"));
    }

    [Fact]
    public void A_declaration_whose_default_is_outside_its_range_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new IntSetting("X", 5, 0, 4, "X"));
        // The default 0 lies within 0..4 here, so the zero step alone causes the refusal.
        Assert.Throws<ArgumentException>(() => new IntSetting("X", 0, 0, 4, "X", step: 0));
        // Two choices allow the indices 0 and 1, so a default of 3 points past the end.
        Assert.Throws<ArgumentException>(() => new ChoiceSetting("X", 3, "X", ["a", "b"]));
        Assert.Throws<ArgumentException>(() => new BoolSetting(" ", false, "X"));
    }
}
