namespace Cadvane.Engine.Timeline;

/// <summary>What moves a timeline player's time forward.</summary>
public enum TimelineClockMode
{
    /// <summary>Scaled frame time.</summary>
    GameTime,

    /// <summary>Frame time ignoring the time scale.</summary>
    UnscaledGameTime,

    /// <summary>The song clock: the audio clock as heard, smoothed between its buffer steps.</summary>
    AudioClock,

    /// <summary>Only set by hand.</summary>
    Manual,
}
