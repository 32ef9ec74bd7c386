using System.Globalization;
using System.Runtime.CompilerServices;
using Cadvane.App.Settings;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Offsets;

/// <summary>
/// The two stored timing offsets, in milliseconds: how late the player hears the music
/// (<see cref="GameSettings.AudioOffset"/>) and how late they see the screen
/// (<see cref="GameSettings.VisualOffset"/>). Both default to 0 and are held within
/// ±<see cref="Limit"/>; a stored value outside that is used clamped and
/// named in one warning (once per value, however often it is read).
/// </summary>
public static class OffsetSettings
{
    public const int Limit = 500;

    // The last out-of-range value warned about, per store and key.
    private static readonly ConditionalWeakTable<StoredSettings, Dictionary<string, int>> s_Warned = new();

    public static int AudioMs(StoredSettings settings, GameLog log) => Read(settings, log, GameSettings.AudioOffset);

    public static int VisualMs(StoredSettings settings, GameLog log) => Read(settings, log, GameSettings.VisualOffset);

    /// <summary>Stores <paramref name="ms"/> as <paramref name="offset"/>, clamped to the range.</summary>
    public static void Store(StoredSettings settings, IntSetting offset, int ms)
    {
        ArgumentNullException.ThrowIfNull(offset);
        offset.Store(settings, ms);
    }

    private static int Read(StoredSettings settings, GameLog log, IntSetting offset)
    {
        var key = offset.Key;
        var stored = settings.GetInt(key, offset.Default);
        var clamped = Math.Clamp(stored, offset.Min, offset.Max);
        if (clamped != stored)
        {
            var warned = s_Warned.GetOrCreateValue(settings);
            if (!warned.TryGetValue(key, out var last) || last != stored)
            {
                warned[key] = stored;
                log.Warning(string.Create(
                    CultureInfo.InvariantCulture,
                    $"The stored setting {key} = {stored} ms is outside {-Limit}..{Limit}; {clamped} ms is used."));
            }
        }

        return clamped;
    }
}
