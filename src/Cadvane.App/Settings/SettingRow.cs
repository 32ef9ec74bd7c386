using Cadvane.Engine.Core;
using Cadvane.Engine.Settings;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// One settings-menu row for a whole-number setting: its caption shows "Name: &lt; value &gt;",
/// Left/Right step it, Enter steps up and wraps round from the top. Each change is stored at once
/// and handed to <see cref="Applied"/> (the mixer's volumes, say) so it takes effect at once.
/// </summary>
public sealed class SettingRow : Component
{
    [Authored]
    public TextLabel? caption;

    public Engine.Settings.IntSetting? Setting { get; set; }

    /// <summary>Called with the world after every change.</summary>
    public Action<World>? Applied { get; set; }

    public int Value { get; private set; }

    public void Step(int direction)
    {
        if (Setting is not { } setting)
        {
            return;
        }

        Set(setting.Stepped(Value, direction));
    }

    /// <summary>Enter on the row: one step up, or the lowest after the highest.</summary>
    public void Next()
    {
        if (Setting is not { } setting)
        {
            return;
        }

        Set(Value >= setting.Max ? setting.Min : setting.Stepped(Value, 1));
    }

    protected override void OnFirstFrame()
    {
        if (Setting is { } setting)
        {
            Value = setting.Read(World.Settings, World.Log);
            Show();
        }
    }

    private void Set(int value)
    {
        Value = Setting!.Store(World.Settings, value);
        Show();
        Applied?.Invoke(World);
    }

    private void Show()
    {
        if (IsLive(caption) && Setting is { } setting)
        {
            caption.Text = setting.Row(Value);
        }
    }
}
