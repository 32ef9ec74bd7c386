namespace Cadvane.App.Content;

/// <summary>One note of the demo chart: its beat, lane, kind and (for holds) length in beats or (for swipes) direction index.</summary>
internal readonly record struct ChartNote(double Beat, int Lane, ChartKind Kind, double Extra = 0);
