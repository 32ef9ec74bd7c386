/*
 * Builds the demo's note list once, section by section, on a running beat count where every four
 * beats make a bar. `DemoSong` hands the same list to the chart and to the audio synthesis, so a
 * change here alters both. Lanes run from 0 to 3, and a swipe's last argument indexes the four
 * directions in `ChartSong`.
 */
namespace Cadvane.App.Content;

/// <summary>
/// The demo song's chart at 120 BPM over 32 bars: taps, swipes in all four directions, holds,
/// counters, then everything mixed, then eighth-note runs and a closing two-lane hold. Notes on
/// one lane never overlap, and every note lands on the beat grid the music is built on.
/// </summary>
internal static class DemoChart
{
    public const int Beats = 128;

    public static IReadOnlyList<ChartNote> Notes { get; } = Build();

    private static ChartNote[] Build()
    {
        var notes = new List<ChartNote>();
        int[] walk = { 0, 1, 2, 3, 3, 2, 1, 0 };
        // The first eight beats stay empty as a lead-in.
        for (var b = 8; b < 24; b++)
        {
            notes.Add(new ChartNote(b, walk[b % 8], ChartKind.Tap));
        }

        int[] cross = { 0, 2, 1, 3 };
        for (var b = 24; b < 40; b++)
        {
            // The fourth beat of each bar is a swipe whose lane and direction share one number:
            // beat 27 gives 6 % 4 = 2, and the four bars use each once.
            notes.Add(b % 4 == 3
                ? new ChartNote(b, (b / 4) % 4, ChartKind.Swipe, (b / 4) % 4)
                : new ChartNote(b, cross[b % 4], ChartKind.Tap));
        }

        for (var b = 40; b < 56; b += 4)
        {
            // A hold's clip reaches half a beat beyond both ends, here b - 0.5 to b + 2.5, so lane
            // 0 is free again before the next one at b + 4.
            notes.Add(new ChartNote(b, 0, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 1, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 3, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 3, 1, ChartKind.Tap));
        }

        for (var b = 56; b < 72; b += 4)
        {
            notes.Add(new ChartNote(b, 1, ChartKind.Counter, 3));
            notes.Add(new ChartNote(b + 1, 3, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 2, ChartKind.Counter, 3));
            notes.Add(new ChartNote(b + 3, 0, ChartKind.Tap));
        }

        for (var b = 72; b < 88; b++)
        {
            // Taps alternate between the outer lanes and swipes between the inner ones; the
            // direction moves on every two beats.
            notes.Add(b % 2 == 0
                ? new ChartNote(b, (b / 2) % 2 == 0 ? 0 : 3, ChartKind.Tap)
                : new ChartNote(b, (b / 2) % 2 == 0 ? 1 : 2, ChartKind.Swipe, (b / 2) % 4));
        }

        for (var b = 88; b < 104; b += 8)
        {
            notes.Add(new ChartNote(b, 0, ChartKind.Hold, 3));
            notes.Add(new ChartNote(b + 1, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 2, 3, ChartKind.Tap));
            notes.Add(new ChartNote(b + 3, 1, ChartKind.Swipe, (b / 8) % 4));
            notes.Add(new ChartNote(b + 4, 3, ChartKind.Counter, 3));
            notes.Add(new ChartNote(b + 5, 2, ChartKind.Tap));
            notes.Add(new ChartNote(b + 5, 1, ChartKind.Hold, 2));
            notes.Add(new ChartNote(b + 6, 0, ChartKind.Tap));
            notes.Add(new ChartNote(b + 7, 2, ChartKind.Swipe, ((b / 8) + 2) % 4));
        }

        for (var i = 0; i < 32; i++)
        {
            notes.Add(new ChartNote(104 + (i * 0.5), i % 4, ChartKind.Tap));
        }

        // Held to beat 124, leaving the last bar without notes.
        notes.Add(new ChartNote(120, 0, ChartKind.Hold, 4));
        notes.Add(new ChartNote(120, 1, ChartKind.Hold, 4));
        return notes.ToArray();
    }
}
