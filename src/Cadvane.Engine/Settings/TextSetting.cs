namespace Cadvane.Engine.Settings;

/// <summary>A setting that holds a text (a name, an address), with the text it has when none is stored.</summary>
public sealed class TextSetting : Setting
{
    public TextSetting(string key, string defaultValue, string label)
        : base(key, label)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        Default = defaultValue;
    }

    public string Default { get; }

    public override string StoredDefault => Default;

    public string Read(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetText(Key, Default);
    }

    public void Store(StoredSettings settings, string value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetText(Key, value);
    }

    /// <summary>Whether the settings file holds this key at all.</summary>
    public bool IsStored(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.HasKey(Key);
    }
}
