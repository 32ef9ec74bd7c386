using Cadvane.App.Library.Index;
using Cadvane.Engine.Audio;

namespace Cadvane.App.Library;

/// <summary>Where a <see cref="LibrarySong"/> reads its chart and its audio from when it is chosen.</summary>
public interface ISongShelf
{
    /// <summary>Makes the song asset of a chart (with its audio, or without it for the notes alone).</summary>
    SongAssetBuilder Build { get; }

    /// <summary>The note kinds songs are built with.</summary>
    Content.NoteKit Notes { get; }

    /// <summary>The chart again, on the main thread; null with the reason (one line naming the file) when it is gone or changed.</summary>
    SongDefinition? ReadChart(IndexedChart entry, out string? problem);

    /// <summary>
    /// The chart's audio, on a background thread; null with the reason when it cannot be had. A clip
    /// with a reason is sound that could be decoded only so far: the clip ends where decoding stopped.
    /// </summary>
    AudioClip? ReadAudio(IndexedChart entry, SongDefinition chart, out string? problem);

    /// <summary>Only the first <paramref name="seconds"/> of the chart's audio, for a preview that starts before the rest is decoded; null when there is none to be had this way.</summary>
    AudioClip? ReadAudioHead(IndexedChart entry, SongDefinition chart, double seconds) => null;

    /// <summary>The chart's own sounds (hit samples, key sounds) decoded, on the thread that decodes its audio; null when it names none.</summary>
    Sound.ChartSamples? ReadSamples(IndexedChart entry, SongDefinition chart) => null;
}
