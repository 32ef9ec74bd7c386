namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Where each of a chart's K tracks plays: itself, mirrored (i → K−1−i), shuffled by a seed, or
/// shuffled then mirrored. The shuffle uses its own generator, so a seed gives the same lanes on
/// every machine and every version of the runtime.
/// </summary>
public static class LaneShuffle
{
    /// <summary>Lane of each track; empty when nothing moves (every track on its own lane).</summary>
    public static int[] Map(PlayMods mods, int seed, int lanes)
    {
        if (lanes <= 1 || (mods & (PlayMods.Mirror | PlayMods.Random)) == 0)
        {
            return Array.Empty<int>();
        }

        var map = new int[lanes];
        for (var i = 0; i < lanes; i++)
        {
            map[i] = i;
        }

        if ((mods & PlayMods.Random) != 0)
        {
            var state = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
            for (var i = lanes - 1; i > 0; i--)
            {
                var j = (int)(Next(ref state) % (ulong)(i + 1));
                (map[i], map[j]) = (map[j], map[i]);
            }
        }

        if ((mods & PlayMods.Mirror) != 0)
        {
            for (var i = 0; i < lanes; i++)
            {
                map[i] = lanes - 1 - map[i];
            }
        }

        return map;
    }

    // SplitMix64: small, fast and the same everywhere.
    private static ulong Next(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
