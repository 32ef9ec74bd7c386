namespace Cadvane.App.Content;

/// <summary>
/// The easy song: 88 BPM on three lanes over a mellow D, Bm, G, A loop. Taps every other beat,
/// then every beat, single holds, swipes left and right, long holds on the outer lanes, then
/// counters with swipes up and down, and a closing hold. Notes on one lane never overlap.
/// </summary>
internal static class LazyRiverChart
{
    public const int Lanes = 3;

    public static SongStyle Style { get; } = new()
    {
        Bpm = 88,
        Beats = 96,
        Chords = new[] { new[] { 62, 66, 69, 74 }, new[] { 59, 62, 66, 71 }, new[] { 55, 59, 62, 67 }, new[] { 57, 61, 64, 69 } },
        Kick = "x.......x.......",
        Snare = "....o.......o...",
        Hat = "x.o.x.o.x.o.x.o.",
        Bass = "0.......2...3...",
        LeadTranspose = 12,
        LeadBright = 0.15f,
        LeadDecay = 5f,
        DrumLevel = 0.8f,
        Seed = 0x1B873593u,
    };

    public static IReadOnlyList<ChartNote> Notes { get; } = Build();

    private static ChartNote[] Build()
    {
        var notes = new List<ChartNote>();
        int[] walk = { 0, 1, 2, 1 };
        for (var b = 8; b < 16; b += 2)
        {
            notes.Add(new ChartNote(b, walk[(b / 2) % 4], ChartKind.Tap));
        }

        for (var b = 16; b < 24; b++)
        {
            notes.Add(new ChartNote(b, walk[b % 4], ChartKind.Tap));
        }

        for (var b = 24; b < 40; b += 4)
        {
            notes.Add(new ChartNote(b, 1, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 2, 0, ChartKind.Tap));
            notes.Add(new ChartNote(b + 3, 2, ChartKind.Tap));
        }

        // Swipes left and right in turn, between taps.
        for (var b = 40; b < 56; b += 4)
        {
            notes.Add(new ChartNote(b, 0, ChartKind.Tap));
            notes.Add(new ChartNote(b + 1, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 1, ChartKind.Swipe, (b / 4) % 2));
            notes.Add(new ChartNote(b + 3, 1, ChartKind.Tap));
        }

        for (var b = 56; b < 72; b += 8)
        {
            notes.Add(new ChartNote(b, 0, ChartKind.Hold, 3));
            notes.Add(new ChartNote(b + 1, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 1, ChartKind.Tap));
            notes.Add(new ChartNote(b + 4, 2, ChartKind.Hold, 3));
            notes.Add(new ChartNote(b + 5, 0, ChartKind.Tap));
            notes.Add(new ChartNote(b + 6, 1, ChartKind.Tap));
        }

        // Counters on the middle lane; swipes up and down on the outer ones.
        for (var b = 72; b < 88; b += 4)
        {
            var outer = (b / 4) % 2 == 0 ? 0 : 2;
            notes.Add(new ChartNote(b, 1, ChartKind.Counter, 2));
            notes.Add(new ChartNote(b + 2, outer, ChartKind.Swipe, 2 + ((b / 4) % 2)));
            notes.Add(new ChartNote(b + 3, 2 - outer, ChartKind.Tap));
        }

        notes.Add(new ChartNote(88, 1, ChartKind.Hold, 4));
        notes.Add(new ChartNote(88, 0, ChartKind.Tap));
        notes.Add(new ChartNote(90, 2, ChartKind.Tap));
        return notes.ToArray();
    }
}
