using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The settings menu's play-field rows: the skin (the built-in ones and the user's skins folder),
/// the scroll direction, the lane cover and its size, the lane width, the hit line's place and
/// how far the song's picture behind the lanes is dimmed.
/// Enter steps a row on, Left/Right step it either way; every change is stored at once and
/// applies from the next play.
/// </summary>
public sealed class FieldSettingsMenu : Component
{
    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public Button? skinEntry;

    [Authored]
    public Button? directionEntry;

    [Authored]
    public Button? coverEntry;

    [Authored]
    public Button? coverAmountEntry;

    [Authored]
    public Button? widthEntry;

    [Authored]
    public Button? hitLineEntry;

    [Authored]
    public Button? dimEntry;

    /// <summary>Where the skins are listed from; the user's skins folder when none.</summary>
    [Authored]
    public SkinCatalog? catalog;

    private IReadOnlyList<string> m_Skins = BuiltInSkins.Names;

    public void NextSkin() => StepSkin(1);

    public void NextDirection() => Step(directionEntry, 1);

    public void NextCover() => Step(coverEntry, 1);

    public void NextCoverAmount() => Step(coverAmountEntry, 1);

    public void NextWidth() => Step(widthEntry, 1);

    public void NextHitLine() => Step(hitLineEntry, 1);

    /// <summary>Enter on the dim row: one step up, or none after the most.</summary>
    public void NextDim()
    {
        var dim = FieldSettings.BackgroundDim;
        var value = dim.Read(World.Settings, Log);
        dim.Store(World.Settings, value >= dim.Max ? dim.Min : dim.Stepped(value, 1));
        ShowAll();
    }

    protected override void OnCreated()
    {
        if (IsLive(menu))
        {
            menu.Stepped += OnStepped;
        }
    }

    protected override void OnFirstFrame()
    {
        m_Skins = (catalog ?? SkinCatalog.User()).Names();
        ShowAll();
    }

    protected override void OnDestroyed()
    {
        if (IsLive(menu))
        {
            menu.Stepped -= OnStepped;
        }
    }

    private void OnStepped(Button entry, int direction)
    {
        if (entry == skinEntry)
        {
            StepSkin(direction);
        }
        else if (entry == dimEntry)
        {
            var dim = FieldSettings.BackgroundDim;
            dim.Store(World.Settings, dim.Stepped(dim.Read(World.Settings, Log), direction));
            ShowAll();
        }
        else
        {
            Step(entry, direction);
        }
    }

    private void StepSkin(int direction)
    {
        var at = IndexOf(SkinCatalog.Chosen(World));
        var next = ((at + direction) % m_Skins.Count + m_Skins.Count) % m_Skins.Count;
        SkinCatalog.Choose(World, m_Skins[next]);
        ShowAll();
    }

    private void Step(Button? entry, int direction)
    {
        if (SettingOf(entry) is { } setting)
        {
            setting.Store(World.Settings, setting.Stepped(setting.Read(World.Settings, Log), direction));
            ShowAll();
        }
    }

    private IntSetting? SettingOf(Button? entry) =>
        entry is null ? null
        : entry == directionEntry ? FieldSettings.ScrollDirection
        : entry == coverEntry ? FieldSettings.LaneCover
        : entry == coverAmountEntry ? FieldSettings.LaneCoverAmount
        : entry == widthEntry ? FieldSettings.LaneWidth
        : entry == hitLineEntry ? FieldSettings.HitLinePosition
        : null;

    private int IndexOf(string name)
    {
        for (var i = 0; i < m_Skins.Count; i++)
        {
            if (m_Skins[i] == name)
            {
                return i;
            }
        }

        return 0;
    }

    private void ShowAll()
    {
        var field = FieldSettings.Read(World);
        Show(skinEntry, $"Skin: < {SkinCatalog.Chosen(World)} >");
        Show(directionEntry, $"Scroll direction: < {FieldSettings.DirectionText(field.Upscroll ? 1 : 0)} >");
        Show(coverEntry, $"Lane cover: < {FieldSettings.CoverText(field.Cover)} >");
        Show(coverAmountEntry, $"Lane cover size: < {field.CoverPercent} % >");
        Show(widthEntry, $"Lane width: < {field.LaneWidthPercent} % >");
        Show(hitLineEntry, $"Hit line: < {field.HitLinePixels} px >");
        Show(dimEntry, FieldSettings.BackgroundDim.Row(FieldSettings.BackgroundDim.Read(World.Settings, Log)));
    }

    private static void Show(Button? entry, string text)
    {
        if (entry is not null && entry.Owner.GetInChildren<TextLabel>() is { } caption)
        {
            caption.Text = text;
        }
    }
}
