using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// One stored whole-number setting, declared once: its key, default, range and step. A stored
/// value outside the range is clamped with one warning.
/// </summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max, int Step = 1)
{
    public int Read(StoredSettings settings, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var value = settings.GetInt(Key, Default);
        var clamped = Math.Clamp(value, Min, Max);
        if (clamped != value)
        {
            log.Warning($"Stored settings '{settings.FilePath ?? "(memory)"}': \"{Key}\" is {value}, outside {Min}..{Max}; using {clamped}.");
        }

        return clamped;
    }

    /// <summary>Stores <paramref name="value"/> clamped to the range; the value stored.</summary>
    public int Store(StoredSettings settings, int value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clamped = Math.Clamp(value, Min, Max);
        settings.SetInt(Key, clamped);
        return clamped;
    }

    /// <summary><paramref name="steps"/> steps on from <paramref name="value"/>, round from the end to the start and back.</summary>
    public int Stepped(int value, int steps)
    {
        var next = value + (steps * Step);
        return next > Max ? Min : next < Min ? Max : next;
    }
}
