namespace Cadvane.App.Content;

/// <summary>
/// The hard song: 150 BPM on six lanes over a driving E minor, C, G, D loop with sixteenth
/// hi-hats. Quarter taps with doubles, eighth-note streams spread over the lanes with swipes in
/// all four directions, holds under runs, counters between taps, chords of two lanes, a staircase
/// of overlapping holds, and a closing double hold. Notes on one lane never overlap.
/// </summary>
internal static class NeonRushChart
{
    public const int Lanes = 6;

    public static SongStyle Style { get; } = new()
    {
        Bpm = 150,
        Beats = 160,
        Chords = new[] { new[] { 52, 55, 59, 64 }, new[] { 48, 52, 55, 60 }, new[] { 55, 59, 62, 67 }, new[] { 50, 54, 57, 62 } },
        Kick = "x...x...x...x.x.",
        Snare = "....x.......x...",
        Hat = "xoxoxoxoxoxoxoxo",
        Bass = "0.0.3.0.0.0.3.2.",
        LeadTranspose = 12,
        LeadBright = 0.9f,
        LeadDecay = 12f,
        LeadLevel = 0.11f,
        Seed = 0x85EBCA6Bu,
    };

    public static IReadOnlyList<ChartNote> Notes { get; } = Build();

    private static ChartNote[] Build()
    {
        var notes = new List<ChartNote>();
        int[] spread = { 0, 2, 4, 1, 3, 5 };

        // Quarter taps spread over the lanes, doubled on every bar's first and third beat.
        for (var b = 8; b < 24; b++)
        {
            var lane = spread[(b - 8) % 6];
            notes.Add(new ChartNote(b, lane, ChartKind.Tap));
            if (b % 2 == 0 && (b - 8) % 6 is 0 or 4)
            {
                notes.Add(new ChartNote(b, (lane + 3) % 6, ChartKind.Tap));
            }
        }

        Stream(notes, 24, 28, spread, 0);

        // A hold on an outer lane under a run of taps.
        for (var b = 40; b < 56; b += 4)
        {
            var held = (b / 4) % 2 == 0 ? 0 : 5;
            notes.Add(new ChartNote(b, held, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 1, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 1.5, 3, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2.5, 1, ChartKind.Tap));
            notes.Add(new ChartNote(b + 3, 4, ChartKind.Tap));
            notes.Add(new ChartNote(b + 3.5, held, ChartKind.Tap));
        }

        // Counters in the middle, taps outside, a double hold and a swipe.
        for (var b = 56; b < 72; b += 8)
        {
            notes.Add(new ChartNote(b, 2, ChartKind.Counter, 4));
            notes.Add(new ChartNote(b + 1, 0, ChartKind.Tap));
            notes.Add(new ChartNote(b + 1.5, 5, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 3, ChartKind.Counter, 4));
            notes.Add(new ChartNote(b + 3, 1, ChartKind.Tap));
            notes.Add(new ChartNote(b + 3.5, 4, ChartKind.Tap));
            notes.Add(new ChartNote(b + 4, 0, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 4, 5, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 6.5, 2, ChartKind.Swipe, (b / 8) % 4));
            notes.Add(new ChartNote(b + 7, 3, ChartKind.Tap));
        }

        Stream(notes, 72, 30, new[] { 0, 3, 1, 4, 2, 5 }, 1);

        // Two-lane chords closing in, and a swipe on the lanes left free.
        for (var b = 88; b < 104; b += 4)
        {
            Chord(notes, b, 0, 5);
            Chord(notes, b + 1, 1, 4);
            Chord(notes, b + 2, 2, 3);
            notes.Add(new ChartNote(b + 3, (b / 4) % 2 == 0 ? 1 : 4, ChartKind.Swipe, (b / 4) % 4));
        }

        // A staircase of holds, two at a time, with taps across.
        for (var i = 0; i < 6; i++)
        {
            notes.Add(new ChartNote(104 + (2 * i), i, ChartKind.Hold, 3));
            notes.Add(new ChartNote(105 + (2 * i), (i + 3) % 6, ChartKind.Tap));
        }

        Stream(notes, 118.5, 16, new[] { 5, 3, 1, 4, 2, 0 }, 2, swipes: false);
        for (var i = 0; i < 4; i++)
        {
            var b = 127 + (2 * i);
            notes.Add(new ChartNote(b, i % 2 == 0 ? 1 : 4, ChartKind.Counter, 3));
            notes.Add(new ChartNote(b + 1, i % 2 == 0 ? 5 : 0, ChartKind.Tap));
        }

        for (var b = 136; b < 148; b += 4)
        {
            Chord(notes, b, 0, 5);
            Chord(notes, b + 1, 2, 3);
            notes.Add(new ChartNote(b + 2, (b / 4) % 2 == 0 ? 1 : 4, ChartKind.Swipe, (b / 4) % 4));
            notes.Add(new ChartNote(b + 3, (b / 4) % 2 == 0 ? 2 : 3, ChartKind.Tap));
        }

        notes.Add(new ChartNote(148, 0, ChartKind.Hold, 4));
        notes.Add(new ChartNote(148, 5, ChartKind.Hold, 4));
        notes.Add(new ChartNote(150, 2, ChartKind.Tap));
        notes.Add(new ChartNote(151, 3, ChartKind.Tap));
        return notes.ToArray();
    }

    /// <summary>Eighth notes from <paramref name="from"/>, one lane after another; every eighth one a swipe, turning through the directions.</summary>
    private static void Stream(List<ChartNote> notes, double from, int count, int[] lanes, int firstDirection, bool swipes = true)
    {
        for (var k = 0; k < count; k++)
        {
            var lane = lanes[k % lanes.Length];
            notes.Add(swipes && k % 8 == 6
                ? new ChartNote(from + (k * 0.5), lane, ChartKind.Swipe, (firstDirection + (k / 8)) % 4)
                : new ChartNote(from + (k * 0.5), lane, ChartKind.Tap));
        }
    }

    private static void Chord(List<ChartNote> notes, double beat, int a, int b)
    {
        notes.Add(new ChartNote(beat, a, ChartKind.Tap));
        notes.Add(new ChartNote(beat, b, ChartKind.Tap));
    }
}
