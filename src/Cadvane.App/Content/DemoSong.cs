using Cadvane.App.Library;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// The built-in song, so a fresh install plays at once: its audio is synthesised when first heard
/// and its chart uses every kind of note in time with the music. Taps and swipes are due at their
/// clip's middle, holds are pressed on their first beat and released on their last, counters are
/// rolled around their beat. It is built like a song read from a file.
/// </summary>
public static class DemoSong
{
    public const string Name = "First Steps";

    public static CadvaneAsset Create(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return SongAssets.Build(Definition(), notes, DemoSongAudio.Create(Name, DemoChart.Notes));
    }

    /// <summary>The demo's chart: four lanes at the music's tempo, no preview of its own (the list plays it from the start).</summary>
    public static SongDefinition Definition() =>
        ChartSong.Definition(Name, "The built-in demo: taps, swipes, holds and counters.", 2, 4, DemoSongAudio.Bpm, DemoChart.Notes);
}
