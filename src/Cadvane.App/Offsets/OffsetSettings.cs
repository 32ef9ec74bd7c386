using System.Globalization;
using System.Runtime.CompilerServices;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Offsets;

/// <summary>
/// The two stored timing offsets, in milliseconds: how late the player hears the music
/// ("AUDIO_OFFSET_MS") and how late they see the screen ("VISUAL_OFFSET_MS"). Both default to 0
/// and are held within ±<see cref="Limit"/>; a stored value outside that is used clamped and
/// named in one warning (once per value, however often it is read).
/// </summary>
public static class OffsetSettings
{
    public const string AudioKey = "AUDIO_OFFSET_MS";
    public const string VisualKey = "VISUAL_OFFSET_MS";
    public const int Limit = 500;

    // The last out-of-range value warned about, per store and key.
    private static readonly ConditionalWeakTable<StoredSettings, Dictionary<string, int>> s_Warned = new();

    public static int AudioMs(StoredSettings settings, GameLog log) => Read(settings, log, AudioKey);

    public static int VisualMs(StoredSettings settings, GameLog log) => Read(settings, log, VisualKey);

    /// <summary>Stores <paramref name="ms"/> under <paramref name="key"/>, clamped to the range.</summary>
    public static void Store(StoredSettings settings, string key, int ms) => settings.SetInt(key, Math.Clamp(ms, -Limit, Limit));

    private static int Read(StoredSettings settings, GameLog log, string key)
    {
        var stored = settings.GetInt(key, 0);
        var clamped = Math.Clamp(stored, -Limit, Limit);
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
