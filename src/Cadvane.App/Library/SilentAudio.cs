using Cadvane.Engine.Audio;

namespace Cadvane.App.Library;

/// <summary>
/// The music of a chart that names none: silence as long as its notes (and a second more), so the
/// song plays on the audio clock like any other. At a low rate and at most three hours long, it
/// costs little memory; notes past it still play.
/// </summary>
internal static class SilentAudio
{
    public const string Note = "This chart names no music: it plays in silence, and no best score is kept.";

    private const int c_Rate = 1000;
    private const double c_MaxSeconds = 3 * 60 * 60;

    public static AudioClip For(SongDefinition song)
    {
        var seconds = Math.Clamp(song.Length + SongAssets.StartShift(song) + 1, 1, c_MaxSeconds);
        return AudioClip.FromSamples($"{song.Name} (silence)", new float[(int)Math.Ceiling(seconds * c_Rate)], 1, c_Rate);
    }
}
