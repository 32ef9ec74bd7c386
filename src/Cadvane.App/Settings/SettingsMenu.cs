using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The settings menu's entries: offsets calibration (its own scene, when the game has it), key
/// bindings (a panel of this scene), scroll speed (Left/Right, stored at once), the hit-error bar
/// (Enter toggles it), the rows of volumes and display settings (<see cref="SettingRow"/>) and the
/// way back to the main menu.
/// </summary>
public sealed class SettingsMenu : Component
{
    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public Button? scrollEntry;

    [Authored]
    public TextLabel? calibrateCaption;

    [Authored]
    public TextLabel? scrollCaption;

    [Authored]
    public TextLabel? hitErrorCaption;

    [Authored]
    public TextLabel? scrollChangesCaption;

    [Authored]
    public TextLabel? message;

    [Authored]
    public KeyBindingsPanel? bindings;

    private int m_ScrollTenths = GameSettings.ScrollSpeedTenths.Default;

    /// <summary>The scroll speed shown, in tenths.</summary>
    public int ScrollTenths => m_ScrollTenths;

    public bool CanCalibrate => World.Scenes.IndexOf(SceneNames.Calibration) >= 0;

    public void Calibrate()
    {
        if (CanCalibrate)
        {
            World.Scenes.Load(SceneNames.Calibration);
        }
        else
        {
            Say("Offset calibration is not part of this build.");
        }
    }

    public void OpenKeyBindings()
    {
        if (IsLive(bindings))
        {
            Owner.Deactivate();
            bindings.Open(this);
        }
    }

    /// <summary>Enter on the scroll speed entry: one step faster, round to the slowest after the fastest.</summary>
    public void NextScrollSpeed() => SetScrollSpeed(m_ScrollTenths >= GameSettings.ScrollSpeedTenths.Max ? GameSettings.ScrollSpeedTenths.Min : m_ScrollTenths + 1);

    public void ToggleHitErrorBar()
    {
        var on = !HitErrorBarOn();
        GameSettings.HitErrorBar.Store(World.Settings, on);
        ShowHitErrorBar(on);
    }

    /// <summary>Whether songs' scroll changes are drawn, as stored.</summary>
    public static bool ScrollChangesOn(Cadvane.Engine.Settings.StoredSettings settings) =>
        settings is null || GameSettings.ScrollChanges.Read(settings);

    public void ToggleScrollChanges()
    {
        var on = !ScrollChangesOn(World.Settings);
        GameSettings.ScrollChanges.Store(World.Settings, on);
        ShowScrollChanges(on);
    }

    public void Back() => World.Scenes.Load(SceneNames.MainMenu);

    protected override void OnCreated()
    {
        if (IsLive(menu))
        {
            menu.Stepped += OnStepped;
        }
    }

    protected override void OnFirstFrame()
    {
        m_ScrollTenths = ScrollSpeed.Read(World.Settings, World.Log);
        ShowScrollSpeed();
        ShowHitErrorBar(HitErrorBarOn());
        ShowScrollChanges(ScrollChangesOn(World.Settings));
        if (IsLive(calibrateCaption))
        {
            calibrateCaption.Text = CanCalibrate ? "Calibrate offsets" : "Calibrate offsets (not available)";
        }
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
        if (entry == scrollEntry)
        {
            SetScrollSpeed(m_ScrollTenths + direction);
        }
        else if (entry.Owner.Get<SettingRow>() is { } row)
        {
            row.Step(direction);
        }
    }

    private void SetScrollSpeed(int tenths)
    {
        m_ScrollTenths = ScrollSpeed.Store(World.Settings, tenths);
        ShowScrollSpeed();
    }

    private bool HitErrorBarOn() => GameSettings.HitErrorBar.Read(World.Settings);

    private void ShowScrollSpeed()
    {
        if (IsLive(scrollCaption))
        {
            scrollCaption.Text = GameSettings.ScrollSpeedTenths.Row(m_ScrollTenths);
        }
    }

    private void ShowHitErrorBar(bool on)
    {
        if (IsLive(hitErrorCaption))
        {
            hitErrorCaption.Text = GameSettings.HitErrorBar.Row(on);
        }
    }

    private void ShowScrollChanges(bool on)
    {
        if (IsLive(scrollChangesCaption))
        {
            scrollChangesCaption.Text = GameSettings.ScrollChanges.Row(on);
        }
    }

    private void Say(string text)
    {
        if (IsLive(message))
        {
            message.Text = text;
        }
    }
}
