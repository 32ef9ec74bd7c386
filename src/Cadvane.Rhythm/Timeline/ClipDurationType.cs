namespace Cadvane.Rhythm.Timeline;

/// <summary>How a note definition sets the duration of the clips that use it.</summary>
public enum ClipDurationType
{
    Free = 0,
    Crochet = 1,
    HalfCrochet = 2,
    QuarterCrochet = 3,
    ScaledCrochet = 4,
}
