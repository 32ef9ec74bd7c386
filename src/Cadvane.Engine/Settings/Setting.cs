namespace Cadvane.Engine.Settings;

/// <summary>
/// One stored setting, declared once: its key in the settings file, its default and the name a
/// menu shows it by. The kinds (<see cref="IntSetting"/>, <see cref="ChoiceSetting"/>,
/// <see cref="BoolSetting"/>, <see cref="TextSetting"/>) add their range and how a value is shown.
/// </summary>
public abstract class Setting
{
    protected Setting(string key, string label)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(label);
        Key = key;
        Label = label;
    }

    /// <summary>The key in the settings file ("MASTER_VOLUME").</summary>
    public string Key { get; }

    /// <summary>The setting's name as a menu row shows it ("Master volume").</summary>
    public string Label { get; }

    /// <summary>The default as the settings file holds it: a whole number or a text.</summary>
    public abstract string StoredDefault { get; }

    public override string ToString() => Key;
}
