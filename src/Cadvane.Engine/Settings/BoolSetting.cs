namespace Cadvane.Engine.Settings;

/// <summary>
/// An on/off setting, stored as 1 (on) or 0 (off); any stored value but 0 reads as on. A menu
/// shows it as "Label: on" or "Label: off" (or the setting's own two texts).
/// </summary>
public sealed class BoolSetting : Setting
{
    private readonly string m_OnText;
    private readonly string m_OffText;

    public BoolSetting(string key, bool defaultValue, string label, string onText = "on", string offText = "off")
        : base(key, label)
    {
        Default = defaultValue;
        m_OnText = onText;
        m_OffText = offText;
        Choice = new ChoiceSetting(key, DefaultStored, label, [offText, onText]);
    }

    /// <summary>
    /// The same stored value as a choice of two (off first), for a menu row stepped like the others:
    /// "Hit sounds: &lt; chart's own &gt;". It stores 0 or 1 under the same key.
    /// </summary>
    public ChoiceSetting Choice { get; }

    public bool Default { get; }

    /// <summary>The default as stored: 1 or 0.</summary>
    public int DefaultStored => Default ? 1 : 0;

    public override string StoredDefault => Default ? "1" : "0";

    /// <summary>The number stored (the default's when none), for a reader that checks it is 0 or 1.</summary>
    public int ReadStored(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(Key, DefaultStored);
    }

    public bool Read(StoredSettings settings) => ReadStored(settings) != 0;

    public void Store(StoredSettings settings, bool on)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(Key, on ? 1 : 0);
    }

    /// <summary>"on" or "off" (or the setting's own texts).</summary>
    public string Show(bool on) => on ? m_OnText : m_OffText;

    /// <summary>The menu row: "Hit-error bar: on".</summary>
    public string Row(bool on) => $"{Label}: {Show(on)}";
}
