namespace Cadvane.App.Library;

/// <summary>A stretch of a chart at one tempo: from <paramref name="Start"/> seconds (beat <paramref name="Beat"/>) at <paramref name="Bpm"/>.</summary>
public readonly record struct TempoSegment(double Start, double Beat, double Bpm);
