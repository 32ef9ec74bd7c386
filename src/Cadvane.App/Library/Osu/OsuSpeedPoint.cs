namespace Cadvane.App.Library.Osu;

/// <summary>
/// A change of scroll speed: from <paramref name="Time"/> milliseconds the notes approach at
/// <paramref name="Multiplier"/> times the normal speed. A tempo point sets it back to 1.
/// </summary>
internal readonly record struct OsuSpeedPoint(double Time, double Multiplier);
