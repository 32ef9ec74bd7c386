namespace Cadvane.App.Library;

/// <summary>From <paramref name="Start"/> seconds the chart's notes approach at <paramref name="Factor"/> times the normal speed (0 stands, below 0 goes back).</summary>
public readonly record struct ScrollChange(double Start, double Factor);
