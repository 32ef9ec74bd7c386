using Cadvane.App.Library;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// The songs that come with the game, in the song list's order: "First Steps" (normal,
/// four lanes), "Lazy River" (easy, three lanes) and "Neon Rush" (hard, six lanes). Each one's
/// audio is synthesised the first time it is heard (played or previewed), the same every time;
/// the list holds the easy and the hard song by their charts until first chosen.
/// </summary>
public static class BuiltInSongs
{
    public const string Easy = "Lazy River";
    public const string Hard = "Neon Rush";

    /// <summary>The song list's difficulty numbers of the built-in songs.</summary>
    public const int EasyLevel = 1;
    public const int NormalLevel = 2;
    public const int HardLevel = 3;

    private const string c_EasyText = "An easy stroll on three lanes: taps, holds, swipes and counters at an easy pace.";
    private const string c_HardText = "A hard run on six lanes: streams, chords, swipes every way, holds and counters.";

    /// <summary>The charts of the built-in songs, in the list's order, without their audio.</summary>
    public static IReadOnlyList<SongDefinition> Definitions() => new[]
    {
        DemoSong.Definition(),
        ChartSong.Definition(Easy, c_EasyText, EasyLevel, LazyRiverChart.Lanes, LazyRiverChart.Style.Bpm, LazyRiverChart.Notes),
        ChartSong.Definition(Hard, c_HardText, HardLevel, NeonRushChart.Lanes, NeonRushChart.Style.Bpm, NeonRushChart.Notes),
    };

    /// <summary>
    /// The songs as the song list holds them: the demo whole (its audio is the menus' music), the
    /// easy and the hard song listed by their charts, their audio synthesised when first chosen.
    /// </summary>
    public static IReadOnlyList<CadvaneAsset> Listed(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var shelf = new BuiltInShelf(notes);
        var definitions = Definitions();
        return new CadvaneAsset[]
        {
            DemoSong.Create(notes),
            shelf.Add(definitions[1], () => SongSynth.Create(Easy, LazyRiverChart.Style, LazyRiverChart.Notes)),
            shelf.Add(definitions[2], () => SongSynth.Create(Hard, NeonRushChart.Style, NeonRushChart.Notes)),
        };
    }

    /// <summary>The demo song, then the easy and the hard song, each whole.</summary>
    public static IReadOnlyList<CadvaneAsset> Create(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return new[]
        {
            DemoSong.Create(notes),
            ChartSong.Create(notes, Easy, c_EasyText, EasyLevel, LazyRiverChart.Lanes, LazyRiverChart.Style, LazyRiverChart.Notes),
            ChartSong.Create(notes, Hard, c_HardText, HardLevel, NeonRushChart.Lanes, NeonRushChart.Style, NeonRushChart.Notes),
        };
    }
}
