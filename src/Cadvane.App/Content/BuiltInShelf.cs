using Cadvane.App.Library;
using Cadvane.App.Library.Index;
using Cadvane.Engine.Audio;

namespace Cadvane.App.Content;

/// <summary>
/// The built-in songs other than the demo, listed like the library's: their charts are the game's
/// own, and their audio is synthesised the first time each is chosen, not at every start.
/// </summary>
internal sealed class BuiltInShelf : ISongShelf
{
    private readonly Dictionary<string, (SongDefinition Chart, Func<AudioClip> Audio)> m_Songs = new(StringComparer.Ordinal);

    public BuiltInShelf(NoteKit notes)
    {
        Notes = notes;
    }

    public SongAssetBuilder Build { get; } = SongAssets.Build;

    public NoteKit Notes { get; }

    /// <summary>Lists a song: its chart, and how its audio is made.</summary>
    public LibrarySong Add(SongDefinition chart, Func<AudioClip> audio)
    {
        m_Songs[chart.Name] = (chart, audio);
        var entry = ChartIndexer.Summarise(chart, 0, new IndexedFile(string.Empty, 0, 0, string.Empty, 0), null);
        return new LibrarySong(entry, this);
    }

    public SongDefinition? ReadChart(IndexedChart entry, out string? problem)
    {
        problem = null;
        return m_Songs[entry.Name].Chart;
    }

    public AudioClip? ReadAudio(IndexedChart entry, SongDefinition chart, out string? problem)
    {
        problem = null;
        return m_Songs[entry.Name].Audio();
    }
}
