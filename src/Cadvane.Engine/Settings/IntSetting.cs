using System.Globalization;
using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Settings;

/// <summary>
/// One whole-number setting, declared once: its stored key, default, range, step and how a menu
/// shows it. Reading clamps a stored value outside the range (with one warning); storing clamps too.
/// </summary>
public class IntSetting : Setting
{
    private readonly Func<int, string> m_Show;

    public IntSetting(string key, int defaultValue, int min, int max, string label, Func<int, string>? show = null, int step = 1)
        : base(key, label)
    {
        if (min > max || defaultValue < min || defaultValue > max || step < 1)
        {
            throw new ArgumentException($"Setting \"{key}\": the default {defaultValue} must lie in {min}..{max} and the step be positive.");
        }

        Default = defaultValue;
        Min = min;
        Max = max;
        Step = step;
        m_Show = show ?? (v => v.ToString(CultureInfo.InvariantCulture));
    }

    public int Default { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>How far one Left/Right press moves the value.</summary>
    public int Step { get; }

    public override string StoredDefault => Default.ToString(CultureInfo.InvariantCulture);

    /// <summary>A percentage ("80 %"), 0 to 100 unless told, in steps of <paramref name="step"/>.</summary>
    public static IntSetting Percent(string key, int defaultValue, string label, int step = 5, int min = 0, int max = 100) =>
        new(key, defaultValue, min, max, label, v => $"{v} %", step);

    /// <summary>The value as shown ("80 %").</summary>
    public string Show(int value) => m_Show(value);

    /// <summary>The menu row: "Master volume: &lt; 80 % &gt;".</summary>
    public string Row(int value) => $"{Label}: < {Show(value)} >";

    /// <summary>The stored value, or the default, clamped to the range; one warning when it was out of range.</summary>
    public int Read(StoredSettings settings, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var value = settings.GetInt(Key, Default);
        var clamped = Math.Clamp(value, Min, Max);
        if (clamped != value)
        {
            log?.Warning($"Stored settings '{settings.FilePath ?? "(memory)"}': \"{Key}\" is {value}, outside {Min}..{Max}; using {clamped}.");
        }

        return clamped;
    }

    /// <summary>The number stored (the default when none), not clamped, for a reader with its own checks.</summary>
    public int ReadStored(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(Key, Default);
    }

    /// <summary>Stores <paramref name="value"/> clamped to the range; the value stored.</summary>
    public int Store(StoredSettings settings, int value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clamped = Math.Clamp(value, Min, Max);
        settings.SetInt(Key, clamped);
        return clamped;
    }

    /// <summary>One step up or down from <paramref name="value"/>, within the range.</summary>
    public int Stepped(int value, int direction) => Math.Clamp(value + (Math.Sign(direction) * Step), Min, Max);

    /// <summary><paramref name="steps"/> steps on from <paramref name="value"/>, round from the end to the start and back.</summary>
    public int Cycled(int value, int steps)
    {
        var next = value + (steps * Step);
        return next > Max ? Min : next < Min ? Max : next;
    }
}
