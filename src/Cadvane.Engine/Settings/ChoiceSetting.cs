namespace Cadvane.Engine.Settings;

/// <summary>
/// A setting that is one of a fixed list, stored as its place in the list (0 for the first) and
/// shown by the list's text for it ("Windowed", "Borderless", "Fullscreen").
/// </summary>
public sealed class ChoiceSetting : IntSetting
{
    public ChoiceSetting(string key, int defaultValue, string label, IReadOnlyList<string> choices)
        : base(key, defaultValue, 0, Last(choices), label, v => choices[Math.Clamp(v, 0, choices.Count - 1)])
    {
        Choices = choices;
    }

    /// <summary>The texts shown, by stored value.</summary>
    public IReadOnlyList<string> Choices { get; }

    private static int Last(IReadOnlyList<string> choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        return choices.Count - 1;
    }
}
