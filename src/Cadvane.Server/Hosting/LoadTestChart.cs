using System.Globalization;
using System.Text;

namespace Cadvane.Server.Hosting;

/// <summary>
/// The load test's song: a hard four-lane chart of three minutes at 150 BPM, written as the
/// canonical text the game uploads and the verifier plays. Eight-beat phrases on an eighth-note
/// grid take turns: streams with a jump on each bar's first beat, jumps on every beat, holds on an
/// outer lane under a stream, and jumptrills, about seven notes a second; it closes on a double
/// hold that ends two seconds before the music. Taps are clips 0.2 s either side of their eighth
/// and holds carry half a beat either side of their held beats, as the game writes them, and notes
/// on one lane never overlap.
/// </summary>
internal static class LoadTestChart
{
    public const int Lanes = 4;
    public const int Bpm = 150;

    /// <summary>The music's length: the chart's end and the verifier's two seconds of tail.</summary>
    public const double Seconds = 180;

    // All times in whole microseconds, as the canonical text has them.
    private const long Slot = 200_000;
    private const long Beat = 2 * Slot;
    private const long TapHalf = 200_000;
    private const long HoldHalf = Beat / 2;
    private const long End = 178_000_000;
    private const int PhraseSlots = 16;

    // Notes wanted on each slot of a phrase, by phrase kind; a hold phrase also holds an outer lane on every other beat.
    private static readonly int[][] s_Phrases =
    {
        [2, 1, 1, 1, 1, 1, 1, 1, 2, 1, 1, 1, 1, 1, 1, 1],
        [2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1],
        [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1],
        [2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1],
        [2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2],
    };

    private const int HoldPhrase = 2;

    /// <summary>The chart's canonical text.</summary>
    public static string Text()
    {
        var lanes = new List<(long Start, long Duration, string Kind)>[Lanes];
        var freeFrom = new long[Lanes];
        var lastUsed = new long[Lanes];
        for (var i = 0; i < Lanes; i++)
        {
            lanes[i] = [];
            lastUsed[i] = long.MinValue + i;
        }

        // The closing double hold: two beats held, released half a beat before the chart's end.
        const long closing = End - HoldHalf - (2 * Beat);
        var seed = 0x9E3779B9u;
        var step = 0;
        for (var at = 4 * Beat; at + TapHalf <= closing - TapHalf; at += Slot, step++)
        {
            var slot = step % PhraseSlots;
            var kind = step / PhraseSlots % s_Phrases.Length;
            if (kind == HoldPhrase && slot % 4 == 0)
            {
                // One beat held on an outer lane, the other lanes streaming over it.
                var held = slot % 8 == 0 ? 0 : Lanes - 1;
                var end = at + Beat + HoldHalf;
                if (freeFrom[held] <= at - HoldHalf && end + TapHalf <= closing - TapHalf)
                {
                    lanes[held].Add((at - HoldHalf, Beat + (2 * HoldHalf), "Hold"));
                    freeFrom[held] = end;
                    lastUsed[held] = at;
                }
            }

            var wanted = s_Phrases[kind][slot];
            for (var n = 0; n < wanted; n++)
            {
                // The free lane used longest ago, ties broken by a fixed scramble, so the patterns vary but are the same every run.
                seed = (seed * 1_664_525) + 1_013_904_223;
                var pick = -1;
                for (var k = 0; k < Lanes; k++)
                {
                    var lane = (int)((k + (seed >> 28)) % Lanes);
                    if (freeFrom[lane] <= at - TapHalf && lastUsed[lane] != at && (pick < 0 || lastUsed[lane] < lastUsed[pick]))
                    {
                        pick = lane;
                    }
                }

                if (pick < 0)
                {
                    break;
                }

                lanes[pick].Add((at - TapHalf, 2 * TapHalf, "Tap"));
                freeFrom[pick] = at + TapHalf;
                lastUsed[pick] = at;
            }
        }

        foreach (var lane in new[] { 0, Lanes - 1 })
        {
            lanes[lane].Add((closing - HoldHalf, (2 * Beat) + (2 * HoldHalf), "Hold"));
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"bpm {Bpm * 1_000_000L}\n");
        for (var i = 0; i < Lanes; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"lane {i} {lanes[i].Count}\n");
            foreach (var (start, duration, kind) in lanes[i].OrderBy(n => n.Start))
            {
                text.Append(CultureInfo.InvariantCulture, $"{start} {duration} {kind.Length}:{kind} 0\n");
            }
        }

        return text.ToString();
    }
}
