using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// How fast notes travel, as a factor on the song's own note speed, kept in tenths under
/// "SCROLL_SPEED" (10 = 1.0x, 5 to 40). A stored value outside that range is clamped with one warning.
/// </summary>
public static class ScrollSpeed
{
    public const string StoredKey = "SCROLL_SPEED";
    public const int Default = 10;
    public const int Min = 5;
    public const int Max = 40;

    /// <summary>During play: one tenth slower.</summary>
    public const Key SlowerKey = Key.F3;

    /// <summary>During play: one tenth faster.</summary>
    public const Key FasterKey = Key.F4;

    /// <summary>The stored speed in tenths, clamped to <see cref="Min"/>..<see cref="Max"/>.</summary>
    public static int Read(StoredSettings settings, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var tenths = settings.GetInt(StoredKey, Default);
        var clamped = Math.Clamp(tenths, Min, Max);
        if (clamped != tenths)
        {
            log.Warning($"Stored settings '{settings.FilePath ?? "(memory)"}': \"{StoredKey}\" is {tenths}, outside {Min}..{Max}; using {clamped}.");
        }

        return clamped;
    }

    /// <summary>Stores <paramref name="tenths"/> clamped to the range; the value stored.</summary>
    public static int Store(StoredSettings settings, int tenths)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clamped = Math.Clamp(tenths, Min, Max);
        settings.SetInt(StoredKey, clamped);
        return clamped;
    }

    /// <summary>The factor on note speed.</summary>
    public static float Factor(int tenths) => tenths / 10f;

    /// <summary>"1.0x", "2.5x".</summary>
    public static string Text(int tenths) => $"{tenths / 10}.{tenths % 10}x";
}
