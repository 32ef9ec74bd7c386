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
    public const string CalibrationScene = "Calibration";
    public const string MainMenuScene = Content.GameContent.MainMenuScene;
    public const string HitErrorBarKey = HitError.HitErrorBar.SettingKey;

    /// <summary>1 (the default): songs' scroll changes are drawn; 0: notes always approach at a constant speed.</summary>
    public const string ScrollChangesKey = "SCROLL_CHANGES";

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

    private int m_ScrollTenths = ScrollSpeed.Default;

    /// <summary>The scroll speed shown, in tenths.</summary>
    public int ScrollTenths => m_ScrollTenths;

    public bool CanCalibrate => World.Scenes.IndexOf(CalibrationScene) >= 0;

    public void Calibrate()
    {
        if (CanCalibrate)
        {
            World.Scenes.Load(CalibrationScene);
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
    public void NextScrollSpeed() => SetScrollSpeed(m_ScrollTenths >= ScrollSpeed.Max ? ScrollSpeed.Min : m_ScrollTenths + 1);

    public void ToggleHitErrorBar()
    {
        var on = !HitErrorBarOn();
        World.Settings.SetInt(HitErrorBarKey, on ? 1 : 0);
        ShowHitErrorBar(on);
    }

    /// <summary>Whether songs' scroll changes are drawn, as stored.</summary>
    public static bool ScrollChangesOn(Cadvane.Engine.Settings.StoredSettings settings) =>
        settings?.GetInt(ScrollChangesKey, 1) != 0;

    public void ToggleScrollChanges()
    {
        var on = !ScrollChangesOn(World.Settings);
        World.Settings.SetInt(ScrollChangesKey, on ? 1 : 0);
        ShowScrollChanges(on);
    }

    public void Back() => World.Scenes.Load(MainMenuScene);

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

    private bool HitErrorBarOn() => World.Settings.GetInt(HitErrorBarKey, HitError.HitErrorBar.DefaultValue) != 0;

    private void ShowScrollSpeed()
    {
        if (IsLive(scrollCaption))
        {
            scrollCaption.Text = $"Scroll speed: < {ScrollSpeed.Text(m_ScrollTenths)} >";
        }
    }

    private void ShowHitErrorBar(bool on)
    {
        if (IsLive(hitErrorCaption))
        {
            hitErrorCaption.Text = on ? "Hit-error bar: on" : "Hit-error bar: off";
        }
    }

    private void ShowScrollChanges(bool on)
    {
        if (IsLive(scrollChangesCaption))
        {
            scrollChangesCaption.Text = on ? "Scroll changes: shown" : "Scroll changes: off";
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
