using Cadvane.Engine.Input;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// The player's pad controls per lane for each lane count, stored beside the keys as "PADS_&lt;n&gt;":
/// one entry per lane, lane 0 first, a control on any pad ("Pad.Left") or "-" for a lane played by
/// its key alone ("Pad.Left Pad.Down Pad.Up Pad.Right"). A lane plays from its key and its pad
/// control alike. An absent value means no pad controls; a value that cannot be used gives none and a
/// problem to report. Bindings name the control on any pad, since a pad's number follows the order
/// pads were plugged in.
/// </summary>
public static class PadBindings
{
    public const string NoControl = "-";

    public static string StoredKey(int laneCount) => GameSettings.LanePads.KeyOf(Content.DefaultLaneKeys.Clamp(laneCount));

    /// <summary>The pad controls for <paramref name="laneCount"/> lanes (<see cref="ControlId.None"/> where a lane has none).</summary>
    public static ControlId[] Read(StoredSettings settings, int laneCount, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(settings);
        problem = null;
        var count = Content.DefaultLaneKeys.Clamp(laneCount);
        var key = StoredKey(count);
        var text = settings.GetText(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return new ControlId[count];
        }

        if (TryParse(text, count, out var pads, out var why))
        {
            return pads;
        }

        problem = $"Stored settings '{settings.FilePath ?? "(memory)"}': \"{key}\" holds \"{text}\", which cannot be used ({why}); the lanes have no pad controls.";
        return new ControlId[count];
    }

    /// <summary>Stores <paramref name="pads"/> as the set for their lane count; a set with no control at all is forgotten.</summary>
    public static void Store(StoredSettings settings, IReadOnlyList<ControlId> pads)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(pads);
        if (pads.Count is < 1 or > LaneBindings.MaxLanes)
        {
            throw new ArgumentException($"A lane set has 1 to {LaneBindings.MaxLanes} entries.", nameof(pads));
        }

        if (pads.All(p => p.IsNone))
        {
            settings.DeleteKey(StoredKey(pads.Count));
            return;
        }

        settings.SetText(StoredKey(pads.Count), Format(pads));
    }

    public static void Reset(StoredSettings settings, int laneCount)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.DeleteKey(StoredKey(laneCount));
    }

    public static string Format(IReadOnlyList<ControlId> pads) =>
        string.Join(' ', pads.Select(p => p.IsNone ? NoControl : p.OnAnyPad.ToString()));

    /// <summary>Reads a stored set: exactly <paramref name="laneCount"/> entries, each a pad control or "-", no control twice.</summary>
    public static bool TryParse(string text, int laneCount, out ControlId[] pads, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        pads = Array.Empty<ControlId>();
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (names.Length != laneCount)
        {
            problem = $"{names.Length} entr{(names.Length == 1 ? "y" : "ies")} for {laneCount} lane{(laneCount == 1 ? "" : "s")}";
            return false;
        }

        var read = new ControlId[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == NoControl)
            {
                continue;
            }

            if (!ControlId.TryParse(names[i], out var control) || !control.IsPad)
            {
                problem = $"'{names[i]}' is not a pad control";
                return false;
            }

            read[i] = control.OnAnyPad;
            var earlier = Array.IndexOf(read, read[i], 0, i);
            if (earlier >= 0)
            {
                problem = $"{names[i]} is given for lanes {earlier + 1} and {i + 1}";
                return false;
            }
        }

        pads = read;
        problem = "";
        return true;
    }

    /// <summary>How a pad control is shown to the player, e.g. "Pad Left".</summary>
    public static string DisplayName(ControlId control) => control.IsPad ? $"Pad {control.Control}" : string.Empty;

    /// <summary>Why <paramref name="control"/> cannot become lane <paramref name="lane"/>'s pad control; null when it can.</summary>
    public static string? Refusal(IReadOnlyList<ControlId> pads, int lane, ControlId control)
    {
        ArgumentNullException.ThrowIfNull(pads);
        var any = control.OnAnyPad;
        if (PadMenu.IsPause(any))
        {
            return $"{DisplayName(any)} is the pause button";
        }

        for (var i = 0; i < pads.Count; i++)
        {
            if (i != lane && pads[i] == any)
            {
                return $"{DisplayName(any)} is already lane {i + 1}";
            }
        }

        return null;
    }
}
