using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Settings;

/// <summary>
/// The player's scroll speed in the game scene: applied to the director before the first frame and
/// changed during play by <see cref="ScrollSpeed.SlowerKey"/> and <see cref="ScrollSpeed.FasterKey"/>
/// one tenth at a time, stored at once; a label shows the new speed for <see cref="showSeconds"/>
/// of real time. Nothing is allocated on frames without such a key. The player's choice of showing
/// songs' scroll changes is applied with it.
/// </summary>
public sealed class ScrollSpeedKeys : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public TextLabel? label;

    [Authored]
    public float showSeconds = 1.5f;

    private double m_HideAt = double.NegativeInfinity;

    /// <summary>The speed in tenths.</summary>
    public int Tenths { get; private set; } = GameSettings.ScrollSpeedTenths.Default;

    protected override void OnFirstFrame()
    {
        Tenths = ScrollSpeed.Read(World.Settings, World.Log);
        Apply();
        if (IsLive(director))
        {
            director.ShowScrollChanges = SettingsMenu.ScrollChangesOn(World.Settings);
        }

        if (IsLive(label))
        {
            label.Owner.Deactivate();
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var step = (input.WentDown(ScrollSpeed.FasterKey) ? 1 : 0) - (input.WentDown(ScrollSpeed.SlowerKey) ? 1 : 0);
        var now = World.Time.UnscaledTime;
        if (step != 0)
        {
            Tenths = ScrollSpeed.Store(World.Settings, Tenths + step);
            Apply();
            if (IsLive(label))
            {
                label.Text = $"Scroll speed {ScrollSpeed.Text(Tenths)}";
                label.Owner.Activate();
                m_HideAt = now + showSeconds;
            }
        }
        else if (now >= m_HideAt && IsLive(label) && label.Owner.IsSelfActive)
        {
            label.Owner.Deactivate();
        }
    }

    private void Apply()
    {
        if (IsLive(director))
        {
            director.NoteSpeedScale = ScrollSpeed.Factor(Tenths);
        }
    }
}
