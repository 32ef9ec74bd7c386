namespace Cadvane.App.Library;

/// <summary>
/// One note of a song as a clip on its lane: start and duration in seconds on the song's timeline,
/// its kind and, for counters, the number of presses. Taps and swipes are due at the clip's middle;
/// holds are pressed half a beat after the start and released half a beat before the end.
/// <paramref name="Sound"/> is the index of the note's sound in its chart's sounds, or -1.
/// </summary>
public readonly record struct SongClip(double Start, double Duration, ClipKind Kind, int Count = 0, int Sound = -1)
{
    public double End => Start + Duration;
}
