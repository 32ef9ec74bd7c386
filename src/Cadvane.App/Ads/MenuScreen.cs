using Cadvane.Engine.Core;

namespace Cadvane.App.Ads;

/// <summary>
/// Marks a menu screen (the main menu, the settings, the song chooser): the game's overlays (its
/// adverts and the consent dialog) open only while such a screen is up and no song runs. A screen
/// counts from the frame after it was shown, so one that gives way at once (a play started from
/// the command line) is never covered.
/// </summary>
public sealed class MenuScreen : Component
{
    /// <summary>The frame in which the screen was last shown.</summary>
    public int ShownInFrame { get; private set; } = -1;

    /// <summary>True when the screen is up and was already up before the current frame.</summary>
    public bool IsSettled => IsAlive && Owner.IsActive && ShownInFrame >= 0 && ShownInFrame < World.Time.FrameCount;

    protected override void OnActivated() => ShownInFrame = World.Time.FrameCount;
}
