using Cadvane.App.Content;
using Cadvane.Engine.Input;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// The player's lane keys for each lane count, stored as "KEYS_&lt;n&gt;": key names joined by spaces,
/// lane 0 first ("D F J K"). An absent value means the default set; a value that cannot be used
/// (an unknown key name, the wrong number of keys, a key twice) gives the defaults and a problem to report.
/// </summary>
public static class LaneBindings
{
    /// <summary>The most lanes a song is played on.</summary>
    public const int MaxLanes = DefaultLaneKeys.MaxLanes;

    /// <summary>The stored-settings key for <paramref name="laneCount"/> lanes.</summary>
    public static string StoredKey(int laneCount) => GameSettings.LaneKeys.KeyOf(DefaultLaneKeys.Clamp(laneCount));

    /// <summary>The game's own keys for <paramref name="laneCount"/> lanes.</summary>
    public static IReadOnlyList<Key> Defaults(int laneCount) => DefaultLaneKeys.For(laneCount);

    /// <summary>
    /// The keys for <paramref name="laneCount"/> lanes (clamped to 1 to <see cref="MaxLanes"/>): the stored
    /// set, else the defaults. <paramref name="problem"/> names the stored value and why it was not used.
    /// </summary>
    public static Key[] Read(StoredSettings settings, int laneCount, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(settings);
        problem = null;
        var count = DefaultLaneKeys.Clamp(laneCount);
        var key = StoredKey(count);
        var text = settings.GetText(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return DefaultLaneKeys.For(count).ToArray();
        }

        if (TryParse(text, count, out var keys, out var why))
        {
            return keys;
        }

        var file = settings.FilePath ?? "(memory)";
        problem = $"Stored settings '{file}': \"{key}\" holds \"{text}\", which cannot be used ({why}); using the default keys {Format(DefaultLaneKeys.For(count))}.";
        return DefaultLaneKeys.For(count).ToArray();
    }

    /// <summary>Stores <paramref name="keys"/> as the set for their lane count.</summary>
    public static void Store(StoredSettings settings, IReadOnlyList<Key> keys)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count is < 1 or > MaxLanes)
        {
            throw new ArgumentException($"A lane set has 1 to {MaxLanes} keys.", nameof(keys));
        }

        settings.SetText(StoredKey(keys.Count), Format(keys));
    }

    /// <summary>Forgets the stored set for <paramref name="laneCount"/> lanes: the defaults apply again.</summary>
    public static void Reset(StoredSettings settings, int laneCount)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.DeleteKey(StoredKey(laneCount));
    }

    /// <summary>Reads a stored set: exactly <paramref name="laneCount"/> known, distinct key names.</summary>
    public static bool TryParse(string text, int laneCount, out Key[] keys, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        keys = Array.Empty<Key>();
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (names.Length != laneCount)
        {
            problem = $"{names.Length} key{(names.Length == 1 ? "" : "s")} for {laneCount} lane{(laneCount == 1 ? "" : "s")}";
            return false;
        }

        var read = new Key[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!TryKey(names[i], out read[i]))
            {
                problem = $"'{names[i]}' is not a key";
                return false;
            }

            var earlier = Array.IndexOf(read, read[i], 0, i);
            if (earlier >= 0)
            {
                problem = $"{names[i]} is given for lanes {earlier + 1} and {i + 1}";
                return false;
            }
        }

        keys = read;
        problem = "";
        return true;
    }

    /// <summary>The stored form of a set: key names joined by spaces.</summary>
    public static string Format(IReadOnlyList<Key> keys) => string.Join(' ', keys);

    /// <summary>How a key is shown to the player: its name, or its symbol for punctuation.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.Semicolon => ";",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Apostrophe => "'",
        Key.Backquote => "`",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>The on-screen line naming a set, e.g. "Lanes D F J K" or "Lane Space".</summary>
    public static string Hint(IReadOnlyList<Key> keys) => (keys.Count == 1 ? "Lane " : "Lanes ") + string.Join(' ', keys.Select(DisplayName));

    /// <summary>
    /// Why <paramref name="key"/> cannot become the key of lane <paramref name="lane"/> (0-based) in
    /// <paramref name="keys"/>, e.g. "F is already lane 2"; null when it can.
    /// </summary>
    public static string? Refusal(IReadOnlyList<Key> keys, int lane, Key key)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (ReservedKeys.Why(key) is { } reserved)
        {
            return $"{DisplayName(key)} {reserved}";
        }

        for (var i = 0; i < keys.Count; i++)
        {
            if (i != lane && keys[i] == key)
            {
                return $"{DisplayName(key)} is already lane {i + 1}";
            }
        }

        return null;
    }

    private static bool TryKey(string name, out Key key)
    {
        // Names only: a number would otherwise read as the key with that code.
        key = Key.None;
        return !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
