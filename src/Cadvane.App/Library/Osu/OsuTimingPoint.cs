namespace Cadvane.App.Library.Osu;

/// <summary>One tempo-setting timing point: its time and beat length, both in milliseconds, and the line it came from.</summary>
internal readonly record struct OsuTimingPoint(double Time, double BeatLength, int Line);
