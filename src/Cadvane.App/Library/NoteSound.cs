namespace Cadvane.App.Library;

/// <summary>
/// The sound a chart names for a note, kept for playing key sounds: a file of the song's folder
/// (a step chart's key sound, a beatmap's own sample), or a beatmap's sample set ("normal", "soft",
/// "drum") and addition set, custom sample index, volume (0 to 100) and hit sounds (whistle 2,
/// finish 4, clap 8), as in effect at the note.
/// </summary>
public sealed record NoteSound(string? File, string? SampleSet = null, string? AdditionSet = null, int Index = 0, int Volume = 0, int HitSound = 0);
