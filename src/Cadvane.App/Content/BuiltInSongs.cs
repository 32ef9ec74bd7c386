using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// The songs that come with the game, in the song list's order: "First Steps" (normal,
/// four lanes), "Lazy River" (easy, three lanes) and "Neon Rush" (hard, six lanes). Each one's
/// audio is synthesised when it is made, the same every time.
/// </summary>
public static class BuiltInSongs
{
    public const string Easy = "Lazy River";
    public const string Hard = "Neon Rush";

    /// <summary>The song list's difficulty numbers of the built-in songs.</summary>
    public const int EasyLevel = 1;
    public const int NormalLevel = 2;
    public const int HardLevel = 3;

    /// <summary>The demo song, then the easy and the hard song.</summary>
    public static IReadOnlyList<CadvaneAsset> Create(NoteKit notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return new[]
        {
            DemoSong.Create(notes),
            ChartSong.Create(notes, Easy, "An easy stroll on three lanes: taps, holds, swipes and counters at an easy pace.", EasyLevel, LazyRiverChart.Lanes, LazyRiverChart.Style, LazyRiverChart.Notes),
            ChartSong.Create(notes, Hard, "A hard run on six lanes: streams, chords, swipes every way, holds and counters.", HardLevel, NeonRushChart.Lanes, NeonRushChart.Style, NeonRushChart.Notes),
        };
    }
}
