using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// How fast notes travel, as a factor on the song's own note speed, kept in tenths
/// (<see cref="GameSettings.ScrollSpeedTenths"/>: 10 = 1.0x, 5 to 40). A stored value outside that
/// range is clamped with one warning.
/// </summary>
public static class ScrollSpeed
{
    /// <summary>During play: one tenth slower.</summary>
    public const Key SlowerKey = Key.F3;

    /// <summary>During play: one tenth faster.</summary>
    public const Key FasterKey = Key.F4;

    /// <summary>The stored speed in tenths, clamped to the setting's range.</summary>
    public static int Read(StoredSettings settings, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return GameSettings.ScrollSpeedTenths.Read(settings, log);
    }

    /// <summary>Stores <paramref name="tenths"/> clamped to the range; the value stored.</summary>
    public static int Store(StoredSettings settings, int tenths) => GameSettings.ScrollSpeedTenths.Store(settings, tenths);

    /// <summary>The factor on note speed.</summary>
    public static float Factor(int tenths) => tenths / 10f;

    /// <summary>"1.0x", "2.5x".</summary>
    public static string Text(int tenths) => $"{tenths / 10}.{tenths % 10}x";
}
