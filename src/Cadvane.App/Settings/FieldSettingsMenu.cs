using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Settings;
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

    public void NextDim() => Step(dimEntry, 1);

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
            setting.Store(World.Settings, setting.Cycled(setting.Read(World.Settings, Log), direction));
            ShowAll();
        }
    }

    private IntSetting? SettingOf(Button? entry) =>
        entry is null ? null
        : entry == directionEntry ? GameSettings.ScrollDirection
        : entry == coverEntry ? GameSettings.LaneCover
        : entry == coverAmountEntry ? GameSettings.LaneCoverAmount
        : entry == widthEntry ? GameSettings.LaneWidth
        : entry == hitLineEntry ? GameSettings.HitLinePosition
        : entry == dimEntry ? GameSettings.BackgroundDim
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
        Show(skinEntry, $"Skin: < {SkinCatalog.Chosen(World)} >");
        foreach (var entry in new[] { directionEntry, coverEntry, coverAmountEntry, widthEntry, hitLineEntry, dimEntry })
        {
            if (SettingOf(entry) is { } setting)
            {
                Show(entry, setting.Row(setting.Read(World.Settings, Log)));
            }
        }
    }

    private static void Show(Button? entry, string text)
    {
        if (entry is not null && entry.Owner.GetInChildren<TextLabel>() is { } caption)
        {
            caption.Text = text;
        }
    }
}
