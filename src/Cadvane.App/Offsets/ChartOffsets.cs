using System.Globalization;
using Cadvane.App.Settings;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Offsets;

/// <summary>
/// Each chart's own audio offset in milliseconds, added to the global one while that chart plays:
/// kept beside the chart's best record in the stored settings, under <see cref="GameSettings.ChartOffset"/> and the song's name,
/// within ±<see cref="OffsetSettings.Limit"/>; 0 when none is kept.
/// </summary>
public static class ChartOffsets
{
    public static string KeyOf(CadvaneAsset song) => GameSettings.ChartOffset.KeyOf(song.Name);

    public static int Ms(StoredSettings settings, CadvaneAsset song, GameLog log)
    {
        var key = KeyOf(song);
        var stored = settings.GetInt(key, 0);
        var clamped = Math.Clamp(stored, -OffsetSettings.Limit, OffsetSettings.Limit);
        if (clamped != stored)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored offset of '{song.Name}' ({key} = {stored} ms) is outside {-OffsetSettings.Limit}..{OffsetSettings.Limit}; {clamped} ms is used."));
        }

        return clamped;
    }

    public static int Store(StoredSettings settings, CadvaneAsset song, int ms)
    {
        var clamped = Math.Clamp(ms, -OffsetSettings.Limit, OffsetSettings.Limit);
        settings.SetInt(KeyOf(song), clamped);
        return clamped;
    }

    /// <summary>The offset a play is judged with: the global and the chart's, within the limit.</summary>
    public static int Total(int globalMs, int chartMs) => Math.Clamp(globalMs + chartMs, -OffsetSettings.Limit, OffsetSettings.Limit);
}
