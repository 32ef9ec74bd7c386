namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Changes a player may make to how a song is played. No-fail and autoplay keep no best score;
/// the others do. Lane covers (sudden, hidden, fade-in) hide part of every lane.
/// </summary>
[Flags]
public enum PlayMods
{
    None = 0,

    /// <summary>A full fail meter does not end the song.</summary>
    NoFail = 1 << 0,

    /// <summary>Lane i of K plays on lane K−1−i.</summary>
    Mirror = 1 << 1,

    /// <summary>The lanes are shuffled, the same way for the same seed.</summary>
    Random = 1 << 2,

    /// <summary>Covers the top of the lanes: notes appear late.</summary>
    Sudden = 1 << 3,

    /// <summary>Covers the bottom of the lanes: notes vanish before the hit line.</summary>
    Hidden = 1 << 4,

    /// <summary>Notes fade in as they come down from the top half of the lanes.</summary>
    FadeIn = 1 << 5,

    /// <summary>Notes approach at a constant speed: the chart's scroll changes are not drawn (judging is the same).</summary>
    ConstantScroll = 1 << 6,

    /// <summary>The bot plays the song; shown as a mod so the result says so.</summary>
    Autoplay = 1 << 7,
}
