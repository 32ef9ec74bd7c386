namespace Cadvane.Engine.Settings;

/// <summary>One key's change not yet written: a whole number, a text, or (neither) a deletion.</summary>
internal readonly record struct SettingsChange(int? Int, string? Text)
{
    public static SettingsChange Delete => default;
}
