namespace Cadvane.App.Sound;

/// <summary>
/// One layer of a note's sound as a file to look up in the song folder. A <paramref name="Named"/>
/// file is the chart's own choice (a key sound, a beatmap's custom file): its absence is a problem.
/// Otherwise <paramref name="Name"/> is a sample name tried as ".wav" then ".ogg" and quietly absent
/// in most songs. Without a file, a layer that <paramref name="FallsBack"/> sounds the default hit
/// sound and any other (an addition, of <paramref name="Kind"/>) the skin's sound of its kind, if
/// any; no name at all means the default straight away.
/// </summary>
public readonly record struct SampleRequest(string? Name, bool Named, float Gain, bool FallsBack, HitSoundKind Kind = HitSoundKind.Normal);
