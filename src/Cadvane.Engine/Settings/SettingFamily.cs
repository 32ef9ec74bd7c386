namespace Cadvane.Engine.Settings;

/// <summary>
/// A family of stored keys made of one prefix and a part of their own: one key per song
/// ("offset:" and the song's name) or per lane count ("KEYS_" and 4). Declared once, like a setting.
/// </summary>
public sealed class SettingFamily
{
    public SettingFamily(string prefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(prefix);
        Prefix = prefix;
    }

    /// <summary>What every key of the family starts with.</summary>
    public string Prefix { get; }

    /// <summary>The family's key for <paramref name="part"/>.</summary>
    public string KeyOf(string part) => Prefix + part;

    /// <summary>The family's key for a number (a lane count).</summary>
    public string KeyOf(int part) => Prefix + part.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool Holds(string key) => key is not null && key.StartsWith(Prefix, StringComparison.Ordinal) && key.Length > Prefix.Length;

    public override string ToString() => Prefix;
}
