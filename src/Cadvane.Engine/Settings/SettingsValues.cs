namespace Cadvane.Engine.Settings;

/// <summary>The keys and values of a settings file: whole numbers and texts, each key in one of the two.</summary>
internal sealed class SettingsValues
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>Sets, replaces or (with null for both) deletes a key; true when anything changed.</summary>
    public bool Apply(string key, SettingsChange change)
    {
        if (change.Int is int i)
        {
            var changed = Texts.Remove(key) | !(Ints.TryGetValue(key, out var old) && old == i);
            Ints[key] = i;
            return changed;
        }

        if (change.Text is string text)
        {
            var changed = Ints.Remove(key) | !(Texts.TryGetValue(key, out var old) && old == text);
            Texts[key] = text;
            return changed;
        }

        return Ints.Remove(key) | Texts.Remove(key);
    }

    public void Clear()
    {
        Ints.Clear();
        Texts.Clear();
    }

    public void CopyFrom(SettingsValues other)
    {
        Clear();
        foreach (var (key, value) in other.Ints)
        {
            Ints[key] = value;
        }

        foreach (var (key, value) in other.Texts)
        {
            Texts[key] = value;
        }
    }
}
