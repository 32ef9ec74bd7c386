namespace Cadvane.App.Library.Osu;

/// <summary>
/// A slider of a beatmap as written: its position, start time in milliseconds, the number of
/// times it is slid along (1 plus its repeats) and its length in the playfield's units. It is
/// played as a hold once the timing points give its duration.
/// </summary>
internal readonly record struct OsuSlider(double X, double Time, int Slides, double Length, int Line, OsuSample Sample = default);
