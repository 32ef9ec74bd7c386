namespace Cadvane.App.Library.Osu;

/// <summary>
/// One note of a beatmap as written: its horizontal position (0 to 512 across the playfield), its
/// time and, for a hold, its end time, in milliseconds (<see cref="End"/> is negative for a tap).
/// </summary>
internal readonly record struct OsuHitObject(double X, double Time, double End, OsuSample Sample = default)
{
    public bool IsHold => End >= 0;
}
