namespace Cadvane.App.Sound;

/// <summary>Which of a press's sounds a layer is: the normal hit sound, or a beatmap note's whistle, finish or clap on top of it.</summary>
public enum HitSoundKind
{
    Normal,
    Whistle,
    Finish,
    Clap,
}
